using Emberfist.Engine;
using Emberfist.Engine.Host.Audio;

namespace Emberfist.Host.Tests;

public class SilentAudioDeviceTests
{
    private sealed class ManualClock : TimeProvider
    {
        public long Ticks;
        /// <summary>
        /// At 1000 ticks a second, Ticks reads as milliseconds, and the clip lasts 500 of them.
        /// </summary>
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Ticks;
    }

    private readonly ManualClock _clock = new();
    private readonly World _world;
    private readonly AudioSource _source;

    public SilentAudioDeviceTests()
    {
        _world = new World(new WorldServices { Audio = new SilentAudioDevice(_clock) });
        _source = _world.CreateObject("speaker").AddComponent<AudioSource>();
        _source.Clip = new AudioClip("hit", new float[22050], 44100); // half a second
    }

    [Fact]
    public void A_one_shot_plays_for_the_clip_length_then_ends()
    {
        _source.Play();
        _clock.Ticks = 490;
        Assert.True(_source.IsPlaying);

        _clock.Ticks = 510;
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped()
    {
        _source.Loop = true;
        _source.Play();
        _clock.Ticks = 1_000_000;
        Assert.True(_source.IsPlaying);

        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_length()
    {
        _source.Play();
        _clock.Ticks = 400;
        _source.Play();
        _clock.Ticks = 800;

        Assert.True(_source.IsPlaying);
    }
}
