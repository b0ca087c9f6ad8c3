/*
 * Synthesizes the game's short effects as single-channel float buffers, one public method per
 * effect. A method allocates a buffer for its length, fills it with decaying layers and passes it
 * to Finish, which brings it to the common peak level. Frequencies are divided by the sample rate
 * to give cycles per sample, so pitch does not depend on the rate. Sweeps, oscillators and filters
 * carry state from sample to sample, so they must be stepped in order and exactly as often as
 * their rate assumes. They are all locals, so calls share no state here and GameSounds can run
 * them side by side.
 */
using System.Runtime.CompilerServices;
using Emberfist.Sound;

namespace Emberfist.Audio;

/// <summary>Every effect is built from scratch at the given rate, then trimmed to a clean start and end.</summary>
public static class SoundEffects
{
    /// <summary>
    /// Ten to the power of -3/20 is about 0.708, so the loudest sample sits near 71 percent of full
    /// scale.
    /// </summary>
    public const float PeakLevel = 0.708f;

    /// <summary>
    /// Asks the JIT for full optimisation at the first call, because a loop rendered once gains
    /// little from tiered warm-up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UpgradeHero(int sr)
    {
        var x = new float[Dsp.Samples(1.1f, sr)];
        // A rising, filtered saw pair carries the power-up...
        Osc a = new(0.5f), b = new(0.2f), trem = new(0f);
        var sweep = new Sweep(196f, 784f, 0.85f, sr);
        var cutoff = new Sweep(500f, 6000f, 0.85f, sr);
        var filter = new Svf(500f, 2.5f, sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            var f = sweep.Next();
            var c = cutoff.Next();
            // Refreshing the filter every 16 samples, about 0.36 ms at 44100, saves coefficient
            // work. The cutoff sweep is still stepped on every sample; stepping it only here would
            // make it 16 times slower.
            if ((i & 15) == 0) filter.Set(c, 2.5f, sr);
            // The second saw runs 0.7 percent sharp, so the pair beats at about 1.4 Hz at the
            // bottom of the sweep and 5.5 Hz at the top.
            filter.Process((a.Saw(f / sr) + b.Saw(f * 1.007f / sr)) * 0.5f);
            // Rises over 40 ms, holds until 0.75 s, then falls in a line to zero at 1.1 s, exactly
            // the buffer's length. Changing one of these times means changing the others.
            var env = MathF.Min(1f, t / 0.04f) * (t < 0.75f ? 1f : MathF.Max(0f, 1f - (t - 0.75f) / 0.35f));
            x[i] = filter.Low * env * 0.5f * (0.8f + 0.2f * trem.Sine(14f / sr));
        }
        // ...while a glassy arpeggio climbs over it for the shimmer.
        float[] notes = [72, 76, 79, 84, 88, 91, 96];
        var bell = new Bell { Ratio = 3.5f, Index = 1.2f, Decay = 0.45f, IndexDecay = 0.1f };
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Dsp.Samples(0.09f * n, sr);
            // Keeps the note inside the buffer. The last one starts at 0.54 s and ends at 0.99 s,
            // so the cap only bites if the timings or the length change.
            var len = Math.Min(Dsp.Samples(0.45f, sr), x.Length - start);
            var note = new float[len];
            bell.Render(note, len, notes[n], 0.55f, sr, (uint)(n + 1));
            Dsp.MixInto(x.AsSpan(start), note, 1f);
        }
        // The echo works in place, so repeats beyond the buffer's end are lost. It runs before
        // Finish so that its repeats count towards the peak and are faded too.
        new Echo(0.085f, 0.35f, 0.35f, sr, 6000f).Process(x);
        return Finish(x, sr, fadeOut: 0.06f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BasicSkill(int sr)
    {
        var x = new float[Dsp.Samples(0.24f, sr)];
        var noise = new Noise(11);
        Osc sq = new(0f), buzz = new(0f);
        var sweep = new Sweep(950f, 260f, 0.16f, sr);
        var hiss = new Svf(2500f, 1.2f, sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            var f = sweep.Next();
            // Ring modulation at 55 Hz turns a plain square into an electric crackle.
            var tone = sq.Square(f / sr, 0.35f) * (0.6f + 0.4f * buzz.Sine(55f / sr));
            hiss.Process(noise.Next());
            // The hiss drops to 37 percent after 30 ms, the tone only after 70 ms, so noise marks
            // the attack and the tone forms the body.
            var burst = hiss.Band * MathF.Exp(-t / 0.03f) * 1.5f;
            x[i] = Dsp.SoftClip((tone * MathF.Exp(-t / 0.07f) + burst) * 1.6f);
        }
        // Has to follow the soft clipping, because it dulls the harsh harmonics that the clipping
        // adds.
        var smooth = new OnePole(7000f, sr);
        for (var i = 0; i < x.Length; i++) x[i] = smooth.Low(x[i]);
        return Finish(x, sr, fadeOut: 0.02f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ClickButton(int sr)
    {
        var x = new float[Dsp.Samples(0.05f, sr)];
        var noise = new Noise(3);
        var tick = new Svf(4200f, 1.5f, sr);
        Osc body = new(0f);
        var sweep = new Sweep(1900f, 1150f, 0.02f, sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            tick.Process(noise.Next());
            x[i] = body.Sine(sweep.Next() / sr) * MathF.Exp(-t / 0.009f) + tick.Band * 0.5f * MathF.Exp(-t / 0.0015f);
        }
        // The tick decays with a 1.5 ms time constant, so the default 2 ms fade-in would swallow
        // most of it; 0.8 ms keeps the snap.
        return Finish(x, sr, fadeIn: 0.0008f, fadeOut: 0.01f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CoinPickUp(int sr)
    {
        var x = new float[Dsp.Samples(0.55f, sr)];
        // D6 then A6: a bright fifth, the second note left ringing.
        Chime(x, sr, 1174.66f, 0f, 0.075f, 0.05f, 1f);
        // Starts at 0.075 s, just where the first note ends, and its 0.475 s fill the buffer to
        // 0.55 s.
        Chime(x, sr, 1760f, 0.075f, 0.475f, 0.11f, 1f);
        return Finish(x, sr, fadeOut: 0.03f);
    }

    /// <summary>
    /// Adds one note to the buffer: a sine with its second and third harmonics, which have extra
    /// decays of their own so that the note starts bright and turns pure.
    /// </summary>
    private static void Chime(float[] x, int sr, float hz, float at, float length, float decay, float gain)
    {
        var start = Dsp.Samples(at, sr);
        var len = Math.Min(Dsp.Samples(length, sr), x.Length - start);
        Osc a = new(0f), b = new(0f), c = new(0f);
        var release = Dsp.Samples(0.006f, sr);
        for (var i = 0; i < len; i++)
        {
            var t = (float)i / sr;
            var v = a.Sine(hz / sr) + 0.35f * b.Sine(2f * hz / sr) * MathF.Exp(-t / 0.05f) + 0.15f * c.Sine(3f * hz / sr) * MathF.Exp(-t / 0.03f);
            // The last factor ramps the final 6 ms down. Without it the first coin note would stop
            // at about 22 percent of its level, exp(-0.075 / 0.05), and click.
            var env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay) * MathF.Min(1f, (len - i) / (float)release);
            x[start + i] += v * env * gain;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ItemPickUp(int sr)
    {
        var x = new float[Dsp.Samples(0.3f, sr)];
        // Three quick bubbles, each a short upward glide, each starting higher.
        (float at, float from, float to)[] bubbles = [(0f, 420f, 820f), (0.075f, 620f, 1200f), (0.15f, 880f, 1760f)];
        foreach (var (at, from, to) in bubbles)
        {
            var start = Dsp.Samples(at, sr);
            // Bubbles last 0.15 s but start 0.075 s apart, so neighbours overlap and the samples
            // must be added, not assigned. The third ends at 0.3 s, the end of the buffer.
            var len = Math.Min(Dsp.Samples(0.15f, sr), x.Length - start);
            var sweep = new Sweep(from, to, 0.06f, sr);
            Osc tri = new(0f), sine = new(0f);
            for (var i = 0; i < len; i++)
            {
                var t = (float)i / sr;
                var f = sweep.Next();
                var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.035f) * MathF.Min(1f, (len - i) / (0.005f * sr));
                x[start + i] += (sine.Sine(f / sr) * 0.7f + tri.Triangle(f / sr) * 0.3f) * env;
            }
        }
        return Finish(x, sr, fadeOut: 0.02f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion(int sr)
    {
        var x = new float[Dsp.Samples(1.0f, sr)];
        var noise = new Noise(77);
        var filter = new Svf(8000f, 0.8f, sr);
        var cutoff = new Sweep(7000f, 220f, 0.6f, sr);
        var rumble = new Svf(160f, 0.8f, sr);
        var thump = new Osc(0f);
        var thumpHz = new Sweep(115f, 36f, 0.18f, sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            var c = cutoff.Next();
            if ((i & 15) == 0) filter.Set(c, 0.8f, sr);
            // One noise sample feeds both filters, so the burst and the rumble are two bands of
            // the same noise.
            var n = noise.Next();
            filter.Process(n);
            var burst = filter.Low * MathF.Exp(-t / 0.22f) * 1.3f;
            rumble.Process(n);
            // A low-pass at 160 Hz lets through only a small part of the noise, hence the gain of
            // 4. The slower decay leaves the rumble sounding after the burst.
            var low = rumble.Low * 4f * MathF.Exp(-t / 0.4f);
            var body = thump.Sine(thumpHz.Next() / sr) * MathF.Exp(-t / 0.2f) * 1.1f;
            // The gain of 1.8 drives the sum into the clipper, so it sets how dense the blast
            // sounds; Finish decides the final peak.
            x[i] = Dsp.SoftClip((burst + low + body) * 1.8f);
        }
        return Finish(x, sr, fadeOut: 0.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FlashSkill(int sr)
    {
        var x = new float[Dsp.Samples(0.5f, sr)];
        Osc saw = new(0.5f), sine = new(0f), wob = new(0f);
        var sweep = new Sweep(3200f, 280f, 0.3f, sr);
        var filter = new Svf(3000f, 5f, sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            var f = sweep.Next();
            // The filter follows the pitch at 1.6 times its frequency, from 5120 Hz down to 448
            // Hz. This pitch falls fast, so the refresh comes every 8 samples. Sample 0 already
            // sets it, which replaces the constructor's 3000 Hz before any sound passes.
            if ((i & 7) == 0) filter.Set(f * 1.6f, 5f, sr);
            // Sways the pitch by 4 percent either way. Saw and sine both use it, so they stay in
            // tune with each other.
            var vib = 1f + 0.04f * wob.Sine(38f / sr);
            filter.Process(saw.Saw(f * vib / sr));
            var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.16f);
            x[i] = (filter.Band * 0.7f + sine.Sine(f * vib / sr) * 0.5f) * env;
        }
        new Echo(0.06f, 0.3f, 0.3f, sr).Process(x);
        return Finish(x, sr, fadeOut: 0.05f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Die(int sr)
    {
        var x = new float[Dsp.Samples(1.2f, sr)];
        var noise = new Noise(5);
        Osc sine = new(0f), saw = new(0.5f);
        var boom = new Sweep(150f, 30f, 1.0f, sr);
        var growl = new Sweep(320f, 45f, 0.9f, sr);
        var sawFilter = new Svf(900f, 1.4f, sr);
        var sawCut = new Sweep(1000f, 110f, 0.9f, sr);
        var dust = new Svf(1500f, 0.7f, sr);
        var dustCut = new Sweep(1800f, 120f, 0.8f, sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            // Both cutoff sweeps advance on every sample, outside the block below, to keep their
            // 0.9 s and 0.8 s lengths.
            var sc = sawCut.Next();
            var dc = dustCut.Next();
            if ((i & 15) == 0)
            {
                sawFilter.Set(sc, 1.4f, sr);
                dust.Set(dc, 0.7f, sr);
            }
            sawFilter.Process(saw.Saw(growl.Next() / sr));
            dust.Process(noise.Next());
            // The layers fade at different speeds: dust first, then the growl, with the sine boom
            // lasting longest.
            var v = sine.Sine(boom.Next() / sr) * MathF.Exp(-t / 0.5f)
                    + sawFilter.Low * 0.9f * MathF.Exp(-t / 0.4f)
                    + dust.Low * 0.9f * MathF.Exp(-t / 0.3f);
            x[i] = Dsp.SoftClip(v * 2.2f);
        }
        return Finish(x, sr, fadeOut: 0.15f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LumbraSkill(int sr)
    {
        var x = new float[Dsp.Samples(1.0f, sr)];
        var noise = new Noise(21);
        var band = new Svf(400f, 1.6f, sr);
        var soften = new Svf(3000f, 0.7f, sr);
        Osc hum = new(0f), fifth = new(0f), tri = new(0f), trem = new(0f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            // The band climbs then falls back: the orb rushing past.
            var arc = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.9f));
            // Squaring the arc makes the climb start gently: 280 Hz at the start, 930 Hz at 0.15
            // s, 2880 Hz at the 0.45 s peak, and back to 280 Hz at 0.9 s.
            var centre = 280f + 2600f * arc * arc;
            if ((i & 15) == 0)
            {
                band.Set(centre, 1.6f, sr);
                soften.Set(centre * 2.5f, 0.7f, sr);
            }
            band.Process(noise.Next());
            soften.Process(band.Band);
            // Rises over 0.3 s, holds until 0.45 s, where the band is at its highest, then falls
            // to zero at 1.0 s, the end of the buffer.
            var swell = MathF.Min(1f, t / 0.3f) * MathF.Max(0f, 1f - MathF.Max(0f, t - 0.45f) / 0.55f);
            // 72, 108 and 144 Hz form a root, its fifth and its octave, and the tremolo moves
            // their level between half and full.
            var orb = (hum.Sine(72f / sr) + 0.6f * fifth.Sine(108f / sr) + 0.3f * tri.Triangle(144f / sr))
                      * (0.75f + 0.25f * trem.Sine(7f / sr));
            x[i] = Dsp.SoftClip((soften.Low * 1.8f + orb * 0.55f) * swell * 1.4f);
        }
        new Echo(0.11f, 0.3f, 0.25f, sr, 3000f).Process(x);
        return Finish(x, sr, fadeOut: 0.08f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ZentorivaSkill(int sr)
    {
        var x = new float[Dsp.Samples(1.15f, sr)];
        var noise = new Noise(99);
        Osc charge = new(0f), chargeTrem = new(0f), a = new(0.1f), b = new(0.6f), c = new(0.3f), wobble = new(0f);
        var chargeHz = new Sweep(180f, 900f, 0.32f, sr);
        var roar = new Svf(1500f, 3f, sr);
        const float beamAt = 0.3f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            // Charge-up: a whine climbing with a tremolo that speeds up as it nears release.
            var cf = chargeHz.Next();
            // Grows to full level at 0.3 s, then decays with a 50 ms time constant, so the whine
            // overlaps the start of the beam instead of stopping dead.
            var chargeEnv = MathF.Min(1f, t / 0.05f) * (t < beamAt ? t / beamAt : MathF.Exp(-(t - beamAt) / 0.05f));
            // The tremolo rate climbs from 8 Hz to 48 Hz at release and stays there.
            var whine = charge.Sine(cf / sr) * (0.6f + 0.4f * chargeTrem.Sine((8f + 40f * MathF.Min(1f, t / beamAt)) / sr));
            var v = whine * chargeEnv * 0.6f;
            if (t >= beamAt)
            {
                var bt = t - beamAt;
                // The wobble is stepped only once per 16 samples, so its increment is multiplied
                // by 16 to keep it at 11 Hz. Changing the mask means changing this factor as well.
                if ((i & 15) == 0) roar.Set(1100f + 350f * wobble.Sine(11f * 16f / sr), 2.5f, sr);
                // The saws at 96 and 97.3 Hz beat 1.3 times a second, and the third lies just off
                // the octave at 192 Hz, which keeps the beam moving.
                roar.Process((a.Saw(96f / sr) + b.Saw(97.3f / sr) + 0.5f * c.Saw(192.5f / sr)) * 0.4f + noise.Next() * 0.4f);
                // Counted from the beam's start: 15 ms of attack, full until 0.5 s, zero at 0.85
                // s. With the 0.3 s charge that makes 1.15 s, the buffer's length.
                var beamEnv = MathF.Min(1f, bt / 0.015f) * (bt < 0.5f ? 1f : MathF.Max(0f, 1f - (bt - 0.5f) / 0.35f));
                v += (roar.Low + roar.Band * 0.8f) * beamEnv * 1.3f;
            }
            x[i] = Dsp.SoftClip(v * 2.5f);
        }
        return Finish(x, sr, fadeOut: 0.06f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Success(int sr)
    {
        var x = new float[Dsp.Samples(0.8f, sr)];
        // C E G C, quick and rising; the top note lasts.
        float[] notes = [72, 76, 79, 84];
        var pluck = new Pluck { Decay = 0.2f, PulseWidth = 0.25f, CutoffBase = 1200f, CutoffPeak = 6000f, FilterDecay = 0.1f };
        var bell = new Bell { Ratio = 2f, Index = 1f, Decay = 0.5f };
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Dsp.Samples(0.07f * n, sr);
            var last = n == notes.Length - 1;
            // Notes start 0.07 s apart but last 0.16 s, so they overlap. The top one starts at
            // 0.21 s and ends at 0.71 s, leaving the rest of the 0.8 s to the echo.
            var len = Math.Min(Dsp.Samples(last ? 0.5f : 0.16f, sr), x.Length - start);
            var note = new float[len];
            // Closes the gate one tail before the end, so that the pluck's release fits inside the
            // note.
            var gate = len - Dsp.Samples(pluck.Tail, sr);
            pluck.Render(note, gate, notes[n], 0.8f, sr, (uint)n);
            Dsp.MixInto(x.AsSpan(start), note, 1f);
            // Twelve semitones up puts the bell an octave above the pluck, at less than half its
            // level.
            bell.Render(note, len, notes[n] + 12, 0.35f, sr, (uint)n);
            Dsp.MixInto(x.AsSpan(start), note, 1f);
        }
        new Echo(0.11f, 0.25f, 0.25f, sr).Process(x);
        return Finish(x, sr, fadeOut: 0.05f);
    }

    /// <summary>No offset, a soft first millisecond, a faded tail, peaks at -3 dBFS.</summary>
    public static float[] Finish(float[] x, int sr, float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        // The order matters. Removing the offset can move the ends away from zero, so the fades
        // follow it; both steps change the peak, so the levelling comes last, and scaling leaves
        // faded ends at zero. The work is done in the caller's array, which is also what is
        // returned.
        Dsp.DcBlock(x, sr);
        Dsp.FadeIn(x, Dsp.Samples(fadeIn, sr));
        Dsp.FadeOut(x, Dsp.Samples(fadeOut, sr));
        Dsp.Normalize(x, PeakLevel);
        return x;
    }
}
