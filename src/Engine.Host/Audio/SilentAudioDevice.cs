
namespace Emberfist.Engine.Host.Audio;

/// <summary>Stands in when there is no sound card: plays nothing, but a one-shot still "plays" for its length.</summary>
public sealed class SilentAudioDevice(TimeProvider? clock = null) : IAudioDevice
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Dictionary<AudioSource, long> _until = new();

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip) return;
        var end = source.Loop ? long.MaxValue : _clock.GetTimestamp() + (long)(clip.Length * _clock.TimestampFrequency);
        _until[source] = end;
    }

    public void Stop(AudioSource source) => _until.Remove(source);

    public void ApplyVolume(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => _until.TryGetValue(source, out var end) && _clock.GetTimestamp() < end;

    public void Update() { }
}
