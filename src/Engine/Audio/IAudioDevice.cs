namespace Emberfist.Engine;

public interface IAudioDevice
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void ApplyVolume(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>Called once per frame, for streaming.</summary>
    void Update();
}

/// <summary>Plays nothing but remembers what was asked, so tests can hear the game.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioSource> _playing = new();

    public List<string> Played { get; } = new();

    public void Play(AudioSource source)
    {
        Played.Add(source.Clip?.Name ?? "");
        _playing.Add(source);
    }

    public void Stop(AudioSource source) => _playing.Remove(source);

    public void ApplyVolume(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    public void Update() { }
}

/// <summary>Plays nothing and keeps no record but a count, so long headless runs do not grow a list of sounds.</summary>
public sealed class QuietAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioSource> _playing = new();

    public int Plays { get; private set; }

    public void Play(AudioSource source)
    {
        Plays++;
        _playing.Add(source);
    }

    public void Stop(AudioSource source) => _playing.Remove(source);

    public void ApplyVolume(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    public void Update() { }
}
