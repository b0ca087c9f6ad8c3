
/*
 * Holds a clip with its loop flag and volume, and leaves playback, including whether it is
 * playing, to the world's audio device.
 */
namespace Emberfist.Engine;

public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // NaN becomes 0 first because Math.Clamp would let it through; 1.5 becomes 1.
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            World.Audio.ApplyVolume(this);
        }
    }

    public bool IsPlaying => World.Audio.IsPlaying(this);

    /// <summary>Plays the clip from its beginning; a source that is still playing restarts.</summary>
    public void Play()
    {
        if (Clip != null) World.Audio.Play(this);
    }

    public void Stop() => World.Audio.Stop(this);

    protected override void OnDestroy() => World.Audio.Stop(this);
}
