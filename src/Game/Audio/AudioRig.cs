using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Audio;

/// <summary>The audio manager every scene brings along; the first one lives for the whole run.</summary>
public static class AudioRig
{
    public static void Ensure(World world, GameContent content)
    {
        // A scene's copy would remove itself at once; not building it saves the work.
        if (AudioManager.instance is { IsAlive: true } live && live.World == world) return;

        var go = world.CreateObject("AudioManager");
        var music = go.AddComponent(new AudioSource { Loop = true });
        var sources = new AudioSource[content.Sounds.Length];
        for (var i = 0; i < sources.Length; i++)
        {
            var child = world.CreateObject(content.Sounds[i].Name, go.Transform);
            sources[i] = child.AddComponent(new AudioSource { Clip = content.Sounds[i] });
        }
        var manager = go.AddComponent(new AudioManager());
        manager.Music = music;
        manager.MusicBackground = content.Music;
        manager.Sound = sources;
    }
}
