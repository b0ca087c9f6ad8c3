/*
 * Tests the sound code in two halves. SequencerTests covers how text scores become notes and how a
 * Song renders them into a loop of exact length; SynthTests covers the oscillator, envelope and
 * soft clipper underneath. Rms and AliasDb turn sample arrays into single figures, so the tests
 * can compare loudness and aliasing rather than single samples.
 */
using Emberfist.Audio;
using Emberfist.Sound;

namespace Emberfist.Tests.Sound;

public sealed class SequencerTests
{
    /// <summary>
    /// A sharp adds one and a flat takes one away: F5 is 77, so F#5 is 78, and B3 is 59, so Bb3 is
    /// 58.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("B1", 35)]
    public void Note_names_map_to_midi_numbers(string name, float midi) =>
        Assert.Equal(midi, Score.Midi(name));

    [Fact]
    public void A_line_places_notes_rests_and_chords_on_the_beat_grid()
    {
        var notes = Score.Line("C4:1 r:.5 E4+G4:.5@0.5 r:2 | A4:4 |", startBeat: 8f);

        Assert.Equal(
            [new Note(8f, 1f, 60f), new Note(9.5f, 0.5f, 64f, 0.5f), new Note(9.5f, 0.5f, 67f, 0.5f), new Note(12f, 4f, 69f)],
            notes);
    }

    /// <summary>
    /// A bar holds four beats; these lines come to 3 and 4.5, one too short and one too long.
    /// </summary>
    [Theory]
    [InlineData("C4:1 D4:1 E4:1 |")]
    [InlineData("C4:4 D4:.5 |")]
    public void A_bar_that_does_not_add_up_is_refused(string line) =>
        Assert.Throws<FormatException>(() => Score.Line(line));

    [Fact]
    public void Steps_turn_a_grid_into_hits_with_their_accents()
    {
        // Each character is a quarter-beat step from beat 4, so the x at index 7 falls on 4 + 7 *
        // 0.25 = 5.75. Dots are silent, and X, x, o and - stand for velocities 1, 0.8, 0.55 and
        // 0.3.
        var hits = Score.Steps("X.o.-..x", 0.25f, pitch: 36f, startBeat: 4f);

        Assert.Equal([4f, 4.5f, 5f, 5.75f], hits.Select(h => h.Beat));
        Assert.Equal([1f, 0.55f, 0.3f, 0.8f], hits.Select(h => h.Velocity));
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_comes_back_in_at_the_start()
    {
        // One bar at 120 BPM; a pad note struck in the last beat whose release runs well past the end.
        var song = new Song("wrap", 120f, 1);
        // The note runs from beat 3 to beat 4, the loop's end, so its whole one-second release,
        // two beats at this tempo, lies past it.
        song.Add(new Track(new Pad { Envelope = new Adsr(0.01f, 0.1f, 0.8f, 1.0f) }, 1f)).Notes.Add(new Note(3f, 1f, 57f));

        var x = song.Render();

        // The length stays at one bar: the tail is mixed into the start and not appended.
        Assert.Equal(song.BarSamples, x.Length);
        var head = Rms(x, 0, song.BeatSamples / 2);
        var middle = Rms(x, song.BeatSamples, song.BeatSamples);
        Assert.True(head > 0.05, $"tail missing at the start: {head}");
        Assert.True(middle < head * 0.25, "the tail should be dying out by the middle of the loop");
        // The last sample is followed by the first when the loop repeats, so a large jump between
        // them would click.
        Assert.InRange(MathF.Abs(x[0] - x[^1]), 0f, 0.05f);
    }

    [Fact]
    public void Rendering_gives_the_same_samples_every_time()
    {
        var first = GameSounds.Song(AudioMusic.Victoria).Render();
        var second = GameSounds.Song(AudioMusic.Victoria).Render();

        // Arrays are compared sample by sample without tolerance, so any unseeded randomness in
        // the render would fail here.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Root mean square over a window, which must lie inside the array and not be empty, as the sum
    /// is divided by its length.
    /// </summary>
    private static double Rms(float[] x, int start, int length)
    {
        double sum = 0;
        for (var i = start; i < start + length; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / length);
    }
}

public sealed class SynthTests
{
    [Fact]
    public void Band_limited_saw_folds_back_far_less_than_a_plain_ramp()
    {
        const int rate = 44100;
        // At 4700 Hz the fifth harmonic, 23500 Hz, passes half the sample rate and folds back to
        // 20600 Hz, well away from any true harmonic.
        const float hz = 4700f;
        var smooth = new float[1 << 15];
        var plain = new float[1 << 15];
        var osc = new Osc(0f);
        var phase = 0f;
        for (var i = 0; i < smooth.Length; i++)
        {
            smooth[i] = osc.Saw(hz / rate) * 0.5f;
            plain[i] = (2f * phase - 1f) * 0.5f;
            phase += hz / rate;
            if (phase >= 1f) phase -= 1f;
        }

        Assert.True(AliasDb(smooth, hz, rate) < AliasDb(plain, hz, rate) - 10, "aliases should sit at least 10 dB lower");
    }

    /// <summary>
    /// The phase is in turns, not radians, and may lie outside 0 to 1: 3.4 has to give the same as
    /// 0.4, and negative phases have to work too.
    /// </summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.13f)]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    [InlineData(3.4f)]
    [InlineData(-1.2f)]
    public void Fast_sine_matches_the_library_sine(float phase) =>
        Assert.Equal(MathF.Sin(phase * MathF.Tau), Osc.Sin01(phase), 5e-5f);

    [Fact]
    public void Envelope_rises_from_zero_holds_and_lands_on_zero()
    {
        // At 1000 samples per second the times are easy to count: attack 10 samples, decay 50,
        // release 100 after a hold of 200. Sample 199 is therefore the last one at the sustain
        // level.
        const int rate = 1000;
        var adsr = new Adsr(0.01f, 0.05f, 0.5f, 0.1f);
        var env = new Envelope(adsr, 200, rate);
        var values = Enumerable.Range(0, Envelope.Length(adsr, 200, rate)).Select(_ => env.Next()).ToArray();

        Assert.True(values[0] <= 0.1f);
        Assert.Equal(1f, values.Max(), 3);
        Assert.Equal(0.5f, values[199], 2);
        Assert.Equal(0f, values[^1], 4);
        for (var i = 201; i < values.Length; i++) Assert.True(values[i] <= values[i - 1]);
    }

    [Fact]
    public void Soft_clip_keeps_small_signals_and_never_exceeds_one()
    {
        Assert.Equal(0.1f, Dsp.SoftClip(0.1f), 2);
        for (var x = -10f; x <= 10f; x += 0.01f) Assert.InRange(Dsp.SoftClip(x), -1f, 1f);
        // The curve still rises above 1, so loud signals are bent and not cut flat at that point.
        Assert.True(Dsp.SoftClip(2f) > Dsp.SoftClip(1f));
    }

    /// <summary>
    /// Gives the share of energy lying off the harmonics of f0, in decibels; a more negative result
    /// means less aliasing.
    /// </summary>
    private static double AliasDb(float[] x, float f0, int rate)
    {
        var s = Spectrum.Average(x, 4096);
        double alias = 0, total = 0;
        // Starts at 1 to leave out the constant offset in bin 0.
        for (var k = 1; k < s.Length; k++)
        {
            var e = s[k] * s[k];
            total += e;
            var harmonic = k * (double)rate / 4096 / f0;
            // The distance to the nearest whole harmonic is turned back into hertz, and up to 60
            // Hz is put down to the harmonic's own spread over bins about 10.8 Hz wide. For f0 =
            // 4700, energy at 20600 Hz is 1800 Hz from the fourth harmonic and counts as alias.
            if (Math.Abs(harmonic - Math.Round(harmonic)) * f0 > 60) alias += e;
        }
        return 10 * Math.Log10(alias / total);
    }
}
