using Emberfist.Engine;

namespace Emberfist.Replay;

/// <summary>
/// The sound of a battle watched again: the game's own device, silent while the viewer runs ahead to a seek. A
/// looping sound started unheard (the battle's music) is started for real when the sound comes back.
/// </summary>
public sealed class ReplaySound(IAudioDevice device) : IAudioDevice
{
    private readonly HashSet<AudioSource> _unheard = new();

    public bool Muted
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (value) return;
            foreach (var source in _unheard)
                if (source.IsAlive && source.Loop) device.Play(source);
            _unheard.Clear();
        }
    }

    public void Play(AudioSource source)
    {
        if (Muted) _unheard.Add(source);
        else device.Play(source);
    }

    public void Stop(AudioSource source)
    {
        _unheard.Remove(source);
        device.Stop(source);
    }

    public void ApplyVolume(AudioSource source) => device.ApplyVolume(source);

    public bool IsPlaying(AudioSource source) => _unheard.Contains(source) || device.IsPlaying(source);

    public void Update() => device.Update();

    /// <summary>Stops every sound the watched battle still has going, before its world goes.</summary>
    public void StopAll(World battle)
    {
        var sources = new List<AudioSource>();
        foreach (var root in battle.Roots) root.GetComponentsInChildren(sources);
        foreach (var source in sources) Stop(source);
    }
}
