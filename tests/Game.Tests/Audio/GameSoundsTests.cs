/*
 * Measures the generated sound bank sample by sample: clip names and order, loudness, how effects
 * start and stop, and whether music loops without a seam. xUnit creates one SoundBankFixture for
 * the test class, so the tests share a single built bank and only read from it. The theories draw
 * most of their cases from the two audio enums, so a new enum member is tested without an edit
 * here. Music tests also ask GameSounds.Song for the tempo and bar layout that the rendered clip
 * has to match.
 */
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Tests.Sound;

namespace Emberfist.Tests.Audio;

public sealed class SoundBankFixture
{
    /// <summary>
    /// The initializer runs once per fixture. An arrow-bodied property would build the bank again
    /// at each read, and Assert.Same would then compare clips from different banks.
    /// </summary>
    public SoundBank Bank { get; } = GameSounds.Build();
}

public sealed class GameSoundsTests : IClassFixture<SoundBankFixture>
{
    private readonly SoundBank _bank;

    public GameSoundsTests(SoundBankFixture fixture) => _bank = fixture.Bank;

    /// <summary>
    /// Passes names rather than enum values because a theory parameter has one type and the cases
    /// come from two enums.
    /// </summary>
    public static TheoryData<string> AllClips()
    {
        var data = new TheoryData<string>();
        foreach (var s in Enum.GetNames<AudioSound>()) data.Add(s);
        foreach (var m in Enum.GetNames<AudioMusic>()) data.Add(m);
        return data;
    }

    public static TheoryData<AudioSound> Effects() => new(Enum.GetValues<AudioSound>());

    public static TheoryData<AudioMusic> Music() => new(Enum.GetValues<AudioMusic>());

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a name has to be unique across
    /// effects and music together.
    /// </summary>
    private AudioClip Clip(string name) =>
        _bank.Sounds.Concat(_bank.Music).Single(c => c.Name == name);

    [Fact]
    public void Clips_stand_in_enum_order_and_carry_the_enum_names()
    {
        // Enum.GetNames sorts by underlying value, which ties list position to enum order. The
        // casts to an index below also need those values to run 0, 1, 2 without gaps.
        Assert.Equal(Enum.GetNames<AudioSound>(), _bank.Sounds.Select(c => c.Name));
        Assert.Equal(Enum.GetNames<AudioMusic>(), _bank.Music.Select(c => c.Name));
        Assert.Same(_bank.Sounds[(int)AudioSound.Die], _bank[AudioSound.Die]);
        Assert.Same(_bank.Music[(int)AudioMusic.Victoria], _bank[AudioMusic.Victoria]);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_finite_clearly_audible_and_below_clipping(string name)
    {
        var clip = Clip(name);
        // Checked on its own because Max passes over NaN when other numbers are present, so the
        // peak test would not reveal one.
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak is > 0.3f and <= 1f, $"peak {peak}");
        // A mean away from zero is a constant offset that shifts the whole wave. Averaging as
        // double keeps rounding error small over many samples.
        var mean = clip.Samples.Average(v => (double)v);
        Assert.InRange(mean, -0.005, 0.005);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_and_open_and_close_on_silence(AudioSound sound)
    {
        var clip = _bank[sound];
        var x = clip.Samples;
        // The lower bound gives way by one millisecond, to 0.049 s, so a clip meant to last 0.05 s
        // still passes after rounding to whole samples.
        Assert.InRange(clip.Length, 0.05f - 1e-3f, 1.2f);
        Assert.InRange(MathF.Abs(x[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(x[^1]), 0f, 1e-3f);
        // No step at the start: the first tenth of a millisecond is still close to zero.
        var opening = (int)(0.0001f * clip.SampleRate);
        // At 44100 Hz the opening is (int)4.41 = 4 samples. Below 10000 Hz it would be 0 and the
        // loop would check nothing.
        for (var i = 0; i < opening; i++) Assert.True(MathF.Abs(x[i]) < 0.05f, $"{x[i]} at sample {i}");
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        var bands = _bank.Sounds.Select(c => Spectrum.Bands(c.Samples, c.SampleRate)).ToArray();
        for (var i = 0; i < bands.Length; i++)
            for (var j = i + 1; j < bands.Length; j++)
            {
                // A pair fails only when spectrum and length both match. The limits 0.8 and 1.25
                // are reciprocals, so it makes no difference which clip is divided by which. Clips
                // of 0.5 s and 0.7 s give 0.71 and pass whatever their spectra.
                var similar = Spectrum.Cosine(bands[i], bands[j]);
                var lengths = _bank.Sounds[i].Length / _bank.Sounds[j].Length;
                var sameLength = lengths is > 0.8f and < 1.25f;
                Assert.False(similar > 0.95 && sameLength, $"{_bank.Sounds[i].Name} and {_bank.Sounds[j].Name}: {similar:F3}");
            }
    }

    [Theory]
    [InlineData(AudioMusic.Basic, 16f, 24f)]
    [InlineData(AudioMusic.Game, 16f, 24f)]
    [InlineData(AudioMusic.Victoria, 8f, 12f)]
    public void Music_lasts_a_whole_number_of_bars(AudioMusic music, float shortest, float longest)
    {
        var clip = _bank[music];
        var song = GameSounds.Song(music);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(song.SampleRate, clip.SampleRate);
        Assert.Equal(song.LengthSamples, clip.Samples.Length);
        // A remainder of zero puts the loop point on a bar line; a partial bar would make the
        // rhythm stumble at each repeat.
        Assert.Equal(0, clip.Samples.Length % song.BarSamples);
    }

    [Fact]
    public void Battle_music_drives_at_a_fighting_tempo()
    {
        Assert.InRange(GameSounds.Song(AudioMusic.Game).Bpm, 130f, 150f);
        Assert.True(GameSounds.Song(AudioMusic.Basic).Bpm < 110f);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_flows_from_its_last_sample_into_its_first(AudioMusic music)
    {
        var x = _bank[music].Samples;
        var n = x.Length;
        var steps = Enumerable.Range(1, n - 1).Select(i => (double)MathF.Abs(x[i] - x[i - 1]));
        // The second difference measures a change of slope and is zero on a straight line: 0.1,
        // 0.2, 0.3 gives 0.3 - 0.4 + 0.1 = 0. Like the steps above, it covers only joins inside
        // the clip, not the seam.
        var bends = Enumerable.Range(2, n - 2).Select(i => (double)MathF.Abs(x[i] - 2 * x[i - 1] + x[i - 2]));
        // The clip sets its own yardstick: the seam may be no rougher than the 99th percentile of
        // its inner joins, so loud or bright music gets a wider allowance than soft music.
        var typicalStep = Spectrum.Percentile(steps, 0.99);
        var typicalBend = Spectrum.Percentile(bends, 0.99);

        Assert.True(MathF.Abs(x[0] - x[n - 1]) <= typicalStep, $"step {x[0] - x[n - 1]} vs {typicalStep}");
        // Treats the clip as a ring in which x[n - 1] comes just before x[0]. This bend is centred
        // on the last sample, the next one on the first.
        Assert.True(MathF.Abs(x[0] - 2 * x[n - 1] + x[n - 2]) <= typicalBend, "slope breaks entering the seam");
        Assert.True(MathF.Abs(x[1] - 2 * x[0] + x[n - 1]) <= typicalBend, "slope breaks leaving the seam");
    }

    [Fact]
    public void Music_has_a_beat_and_keeps_playing_through_the_loop()
    {
        var clip = _bank[AudioMusic.Game];
        var song = GameSounds.Song(AudioMusic.Game);
        var beat = song.BeatSamples;
        // Loudness every sixteenth of a beat: the kick lands on the beat, so the quarter
        // just after a beat is louder than the quarter before the next one.
        double onBeat = 0, offBeat = 0;
        // Takes whole beats only. Both windows are a quarter beat long, one starting on the beat
        // and one halfway through it, and both sums get the same number of terms, so they compare
        // without averaging.
        for (var start = 0; start + beat <= clip.Samples.Length; start += beat)
        {
            onBeat += Rms(clip.Samples, start, beat / 4);
            offBeat += Rms(clip.Samples, start + beat / 2, beat / 4);
        }
        Assert.True(onBeat > offBeat * 1.2, $"{onBeat:F1} vs {offBeat:F1}");
        for (var bar = 0; bar < song.Bars; bar++)
            Assert.True(Rms(clip.Samples, bar * song.BarSamples, song.BarSamples) > 0.05, $"bar {bar} is silent");
    }

    /// <summary>
    /// Root mean square of one window, which must lie inside the array. A length of 0 gives NaN,
    /// and comparisons with NaN are false.
    /// </summary>
    private static double Rms(float[] x, int start, int length)
    {
        double sum = 0;
        for (var i = start; i < start + length; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / length);
    }
}
