using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Desktop;

/// <summary>Where the game is, in a crash report's words: the scene, and in a battle its level and hero.</summary>
internal static class CrashPlace
{
    public static string Describe(World world, int scene)
    {
        var name = world.Scenes.ActiveName;
        if (scene != SceneIndex.Battle) return $"scene {scene} ({name})";
        var level = world.Store.GetInt(ProfileKeys.LevelSelect);
        var hero = world.Store.GetInt(ProfileKeys.HeroActive);
        return $"scene {scene} ({name}), level {level + 1} (LevelSelect {level}), hero {hero} (HeroActive)";
    }
}
