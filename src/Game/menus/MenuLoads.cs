using Emberfist.Profile;

namespace Emberfist.Menus;

/// <summary>
/// How the roster and the map change scene: through the scene's loading overlay when it holds a live one,
/// otherwise straight away (and only to a build index that exists).
/// </summary>
internal static class MenuLoads
{
    /// <summary>The overlay's fixed bar, with the interstitial pacing: back buttons.</summary>
    internal static void IsDone(int scene)
    {
        if (LoadScene.instance is { IsAlive: true } overlay) overlay.LoadingSceneIsDone(scene);
        else LoadDirectly(scene);
    }

    /// <summary>The overlay's bar of random pace: the battle.</summary>
    internal static void Async(int scene)
    {
        if (LoadScene.instance is { IsAlive: true } overlay) overlay.LoadingSceneAsync(scene);
        else LoadDirectly(scene);
    }

    private static void LoadDirectly(int index)
    {
        var scenes = GameManager.BoundWorld.Scenes;
        if (index >= 0 && index < scenes.Count) scenes.LoadScene(index);
    }
}
