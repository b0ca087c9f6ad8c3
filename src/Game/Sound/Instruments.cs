/*
 * Turns a note or chord into samples, through a family of synthesised instruments behind one
 * abstract base. Song first asks Samples for the length, sets aside a span of that size, then has
 * RenderChord fill it. The base RenderChord runs Render for one pitch after another and sums the
 * results, while Pad and Brass mix their oscillators first and pass the sum through one filter and
 * envelope. Oscillators, filters and envelopes are locals built per call, so an instrument holds
 * only its settings and one instance can serve several worker threads.
 */
using System.Runtime.CompilerServices;

namespace Emberfist.Sound;

public abstract class Instrument
{
    /// <summary>Seconds the sound goes on after the key is let go.</summary>
    public abstract float Tail { get; }

    /// <summary>Struck rather than held: the sound lasts Tail seconds whatever the note's length.</summary>
    public virtual bool OneShot => false;

    /// <summary>
    /// Sizes the span that Render must fill. With a gate of 22050, Pad needs 22050 samples plus its
    /// release, while Kick needs its decay alone, because a one-shot drops the gate.
    /// </summary>
    public int Samples(int gate, int sampleRate) => (OneShot ? 0 : gate) + Dsp.Samples(Tail, sampleRate);

    /// <summary>Writes every sample of output: the held part is gate samples long, the rest is the tail.</summary>
    public abstract void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed);

    /// <summary>
    /// Scratch for one pitch of a chord. Song renders on several threads at once, so each thread
    /// keeps its own. It has no initialiser, since that would run on just one thread and leave null
    /// on the others.
    /// </summary>
    [ThreadStatic] private static float[]? _voice;

    /// <summary>Several pitches struck and let go together; instruments that can share a filter override this.</summary>
    public virtual void RenderChord(Span<float> output, int gate, ReadOnlySpan<float> pitches, float velocity, int sampleRate, uint seed)
    {
        // A lone pitch goes straight into the output, uncleared, which holds only because Render
        // overwrites the whole span. An instrument whose Render calls RenderChord must override
        // RenderChord too, or the two would call each other without end.
        if (pitches.Length == 1)
        {
            Render(output, gate, pitches[0], velocity, sampleRate, seed);
            return;
        }
        if (_voice == null || _voice.Length < output.Length) _voice = new float[output.Length];
        var voice = _voice.AsSpan(0, output.Length);
        // The sum starts from silence, as the caller's span may still hold an earlier note; an
        // empty pitch list therefore yields silence.
        output.Clear();
        for (var i = 0; i < pitches.Length; i++)
        {
            // The odd multiplier gives the pitches of a chord different seeds, so their noise does
            // not coincide; the first pitch keeps the seed unchanged.
            Render(voice, gate, pitches[i], velocity, sampleRate, seed + (uint)i * 2654435761u);
            Dsp.MixInto(output, voice, 1f);
        }
    }
}

/// <summary>Detuned saws under a slowly breathing low-pass: the warm bed under a chord.</summary>
public sealed class Pad : Instrument
{
    public Adsr Envelope { get; init; } = new(0.4f, 1.0f, 0.8f, 1.2f);
    public float DetuneCents { get; init; } = 9f;
    public float Cutoff { get; init; } = 1400f;
    public float TriangleMix { get; init; } = 0.3f;

    public override float Tail => Envelope.Release;

    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed) =>
        RenderChord(output, gate, [pitch], velocity, sampleRate, seed);

    // A chord shares one filter and one envelope, which is most of the cost of a voice.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void RenderChord(Span<float> output, int gate, ReadOnlySpan<float> pitches, float velocity, int sampleRate, uint seed)
    {
        // The noise is not heard here: its values, from -1 to 1, only pick start phases, and Osc
        // wraps them into a cycle, so -0.25 becomes 0.75. The same seed gives the same pad.
        var noise = new Noise(seed);
        var up = Pitch.Cents(DetuneCents);
        var down = Pitch.Cents(-DetuneCents);
        // The three saws share what the triangle leaves: at 0.3 they get 0.7 / 3, about 0.233
        // apiece. The weights add up to 1 per pitch, not per chord, so more pitches sum louder.
        var sawGain = (1f - TriangleMix) / 3f;
        output.Clear();
        // Oscillators voice by voice, each loop with its phases in registers; then one shared filter pass.
        foreach (var pitch in pitches)
        {
            // Cycles per sample, the unit Osc expects: A4 at 440 Hz and 44100 samples a second
            // gives about 0.00998.
            var inc = Pitch.ToHz(pitch) / sampleRate;
            var (incUp, incDown) = (inc * up, inc * down);
            Osc a = new(noise.Next()), b = new(noise.Next()), c = new(noise.Next()), t = new(0f);
            for (var i = 0; i < output.Length; i++)
                output[i] += (a.Saw(inc) + b.Saw(incUp) + c.Saw(incDown)) * sawGain + t.Triangle(inc) * TriangleMix;
        }
        var env = new Envelope(Envelope, gate, sampleRate);
        var filter = new Svf(Cutoff, 0.7f, sampleRate);
        // The LFO steps once per 32 samples, so its increment is 32 times that of a 0.23 Hz sine;
        // changing the block size in the mask below means changing this factor too.
        var lfoInc = 0.23f * 32f / sampleRate;
        var lfo = new Osc(noise.Next());
        for (var i = 0; i < output.Length; i++)
        {
            // Runs at i = 0 as well, so the first sample already has the swayed cutoff: 1050 to
            // 1750 Hz for a Cutoff of 1400.
            if ((i & 31) == 0) filter.Set(Cutoff * (1f + 0.25f * lfo.Sine(lfoInc)), 0.7f, sampleRate);
            filter.Process(output[i]);
            output[i] = filter.Low * env.Next() * velocity;
        }
    }
}

/// <summary>Saw and sine under a low-pass that snaps open on each note and closes again.</summary>
public sealed class Bass : Instrument
{
    public Adsr Envelope { get; init; } = new(0.004f, 0.3f, 0.7f, 0.08f);
    public float SawMix { get; init; } = 0.6f;
    public float CutoffBase { get; init; } = 250f;
    public float CutoffPeak { get; init; } = 1800f;
    public float FilterDecay { get; init; } = 0.12f;
    public float Resonance { get; init; } = 1.1f;

    public override float Tail => Envelope.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var inc = Pitch.ToHz(pitch) / sampleRate;
        // Both start at a zero crossing, as a saw at phase 0.5 gives 2 * 0.5 - 1 = 0, so the note
        // opens without a step.
        Osc saw = new(0.5f), sine = new(0f);
        var env = new Envelope(Envelope, gate, sampleRate);
        var filter = new Svf(CutoffPeak, Resonance, sampleRate);
        // Decay factor per 16 samples, to match the block below: at 0.12 s and 44100 Hz it is
        // exp(-16 / 5292), about 0.997.
        var fDecay = MathF.Exp(-16f / (FilterDecay * sampleRate));
        // Velocity also sets how far the filter opens: half the sweep at 0, the whole at 1. At 0.7
        // the sweep is 1550 * 0.85, so the cutoff starts near 1568 Hz.
        var fAmount = (CutoffPeak - CutoffBase) * (0.5f + 0.5f * velocity);
        for (var i = 0; i < output.Length; i++)
        {
            if ((i & 15) == 0)
            {
                filter.Set(CutoffBase + fAmount, Resonance, sampleRate);
                fAmount *= fDecay;
            }
            filter.Process(saw.Saw(inc) * SawMix);
            // The sine joins after the filter, so the fundamental keeps its level when the cutoff
            // closes.
            output[i] = (filter.Low + sine.Sine(inc) * (1f - SawMix)) * env.Next() * velocity;
        }
    }
}

/// <summary>Square, saw and triangle blend with a vibrato that comes in after the note has spoken.</summary>
public sealed class Lead : Instrument
{
    public Adsr Envelope { get; init; } = new(0.015f, 0.3f, 0.75f, 0.2f);
    public float SquareMix { get; init; } = 0.4f;
    public float SawMix { get; init; } = 0.3f;
    public float TriangleMix { get; init; } = 0.3f;
    public float PulseWidth { get; init; } = 0.35f;
    public float Cutoff { get; init; } = 3000f;
    public float VibratoCents { get; init; } = 18f;
    public float VibratoRate { get; init; } = 5.5f;
    public float VibratoDelay { get; init; } = 0.18f;
    public float Breath { get; init; }

    public override float Tail => Envelope.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var inc = Pitch.ToHz(pitch) / sampleRate;
        Osc sq = new(0f), saw = new(0.5f), tri = new(0f), vib = new(0f);
        var env = new Envelope(Envelope, gate, sampleRate);
        var filter = new Svf(Cutoff, 0.8f, sampleRate);
        var breath = new Svf(Pitch.ToHz(pitch) * 2f, 2f, sampleRate);
        var vibInc = VibratoRate / sampleRate;
        // Depth as a fraction of the frequency: 18 cents is a ratio of about 1.01045, so k sways
        // by about 1 percent.
        var vibDepth = Pitch.Cents(VibratoCents) - 1f;
        var delay = (int)(VibratoDelay * sampleRate);
        var ramp = 1f / (0.25f * sampleRate);
        for (var i = 0; i < output.Length; i++)
        {
            // Zero through the delay, then a linear rise over a quarter second: with a delay of
            // 0.18 s, full depth comes at 0.43 s. The vibrato oscillator runs meanwhile, so its
            // phase counts from the note's start.
            var depth = i < delay ? 0f : MathF.Min(1f, (i - delay) * ramp) * vibDepth;
            var k = inc * (1f + depth * vib.Sine(vibInc));
            var x = sq.Square(k, PulseWidth) * SquareMix + saw.Saw(k) * SawMix + tri.Triangle(k) * TriangleMix;
            // Breath joins ahead of the main filter, so Cutoff and the envelope shape it too. At 0
            // the noise is never drawn, and the seed has no effect.
            if (Breath > 0f)
            {
                breath.Process(noise.Next());
                x += breath.Band * Breath;
            }
            filter.Process(x);
            output[i] = filter.Low * env.Next() * velocity;
        }
    }
}

/// <summary>Short plucked note: the filter closes fast, which gives it the pick.</summary>
public sealed class Pluck : Instrument
{
    public float Decay { get; init; } = 0.25f;
    public float PulseWidth { get; init; } = 0.5f;
    public float SawMix { get; init; }
    public float CutoffBase { get; init; } = 600f;
    public float CutoffPeak { get; init; } = 5000f;
    public float FilterDecay { get; init; } = 0.08f;

    public override float Tail => 0.06f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var inc = Pitch.ToHz(pitch) / sampleRate;
        Osc sq = new(0f), saw = new(0.5f);
        // A sustain of 0 lets the note die away after Decay even when the key is held longer; the
        // release, equal to Tail, serves a gate that ends sooner.
        var env = new Envelope(new Adsr(0.002f, Decay, 0f, Tail), gate, sampleRate);
        var filter = new Svf(CutoffPeak, 1.2f, sampleRate);
        var fDecay = MathF.Exp(-16f / (FilterDecay * sampleRate));
        var fAmount = CutoffPeak - CutoffBase;
        for (var i = 0; i < output.Length; i++)
        {
            if ((i & 15) == 0)
            {
                filter.Set(CutoffBase + fAmount, 1.2f, sampleRate);
                fAmount *= fDecay;
            }
            filter.Process(sq.Square(inc, PulseWidth) * (1f - SawMix) + saw.Saw(inc) * SawMix);
            output[i] = filter.Low * env.Next() * velocity;
        }
    }
}

/// <summary>Two-operator FM with an off-integer ratio, which is what makes it ring like metal or glass.</summary>
public sealed class Bell : Instrument
{
    public override bool OneShot => true;
    public float Decay { get; init; } = 1.2f;
    public float Ratio { get; init; } = 3.5f;
    public float Index { get; init; } = 1.6f;
    public float IndexDecay { get; init; } = 0.25f;

    public override float Tail => Decay;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var hz = Pitch.ToHz(pitch);
        var inc = hz / sampleRate;
        // The modulator's frequency limits the index below: a 1000 Hz note modulates at 3500 Hz
        // and keeps 1.6, while a 2000 Hz note, at 7000 Hz, gets 1.6 * 4000 / 7000, about 0.91.
        var modInc = inc * Ratio;
        // Reaches exp(-5), about 0.7 percent, after Decay seconds, which is the whole buffer; the
        // release ramp takes off the rest.
        var ampDecay = MathF.Exp(-5f / (Decay * sampleRate));
        var idxDecay = MathF.Exp(-1f / (IndexDecay * sampleRate));
        // The modulator must not push sidebands past Nyquist on high notes.
        var index = Index * MathF.Min(1f, 4000f / (hz * Ratio));
        var amp = 1f;
        var attack = (int)(0.002f * sampleRate);
        var release = Math.Max(1, (int)(0.05f * sampleRate));
        var carrier = 0f;
        var mod = new Osc(0f);
        for (var i = 0; i < output.Length; i++)
        {
            // Sin01 takes cycles while the index is in radians, hence the division by Tau: 1.6
            // becomes about 0.255 of a cycle. The sum may leave the 0 to 1 range, which Sin01
            // folds back.
            var x = Osc.Sin01(carrier + mod.Sine(modInc) * index * (1f / MathF.Tau));
            carrier += inc;
            if (carrier >= 1f) carrier -= 1f;
            // A copy, so the edge ramps do not feed into the running product.
            var a = amp;
            if (i < attack) a *= (float)i / attack;
            var left = output.Length - i;
            if (left < release) a *= (float)left / release;
            output[i] = x * a * velocity;
            amp *= ampDecay;
            index *= idxDecay;
        }
    }
}

/// <summary>Brass-like: the low-pass swells open just after the start, with a small scoop up in pitch.</summary>
public sealed class Brass : Instrument
{
    public Adsr Envelope { get; init; } = new(0.03f, 0.4f, 0.75f, 0.25f);
    public float Cutoff { get; init; } = 2400f;
    public float DetuneCents { get; init; } = 6f;

    public override float Tail => Envelope.Release;

    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed) =>
        RenderChord(output, gate, [pitch], velocity, sampleRate, seed);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void RenderChord(Span<float> output, int gate, ReadOnlySpan<float> pitches, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var up = Pitch.Cents(DetuneCents);
        output.Clear();
        foreach (var pitch in pitches)
        {
            var inc = Pitch.ToHz(pitch) / sampleRate;
            Osc a = new(noise.Next()), b = new(noise.Next());
            var scoop = new Sweep(Pitch.Cents(-40f), 1f, 0.05f, sampleRate);
            for (var i = 0; i < output.Length; i++)
            {
                var k = inc * scoop.Next();
                output[i] += (a.Saw(k) + b.Saw(k * up)) * 0.5f;
            }
        }
        var env = new Envelope(Envelope, gate, sampleRate);
        var filter = new Svf(300f, 1f, sampleRate);
        var swell = 0f;
        // The swell rises once per 16 samples and is full after 0.08 s: at 44100 Hz a step is
        // about 0.0045, so 221 blocks.
        var swellStep = 16f / (0.08f * sampleRate);
        for (var i = 0; i < output.Length; i++)
        {
            // Read once and kept, because e drives both cutoff and loudness, and a second Next
            // would run the envelope twice as fast.
            var e = env.Next();
            if ((i & 15) == 0)
            {
                swell = MathF.Min(1f, swell + swellStep);
                // The envelope moves the cutoff as well: with swell and velocity at 1 and e at
                // 0.75, open is 0.8875 and the filter sits near 2164 Hz.
                var open = swell * (0.55f + 0.45f * e);
                filter.Set(300f + (Cutoff - 300f) * open * (0.6f + 0.4f * velocity), 1f, sampleRate);
            }
            filter.Process(output[i]);
            output[i] = filter.Low * e * velocity;
        }
    }
}

/// <summary>A sine that drops fast in pitch, with a short click on top.</summary>
public sealed class Kick : Instrument
{
    public override bool OneShot => true;
    public float Decay { get; init; } = 0.35f;
    /// <summary>
    /// Hz on top of Base, scaled by the drop falloff: 46 + 120 gives 166 Hz where the falloff is 1,
    /// sinking towards 46. The pitch argument is not used.
    /// </summary>
    public float Punch { get; init; } = 120f;
    public float Base { get; init; } = 46f;

    public override float Tail => Decay;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var click = new OnePole(3000f, sampleRate);
        var osc = new Osc(0f);
        var dt = 1f / sampleRate;
        var len = output.Length;
        // Decays kept as running products: one multiply a sample instead of an exp.
        Falloff drop = new(0.035f, sampleRate), body = new(Decay * 0.4f, sampleRate), tick = new(0.004f, sampleRate);
        var edge = new Edges(len, 0.0015f, 0.01f, sampleRate);
        for (var i = 0; i < len; i++)
        {
            var f = Base + Punch * drop.Next();
            var x = osc.Sine(f * dt) * body.Next() + click.Low(noise.Next()) * tick.Next() * 0.6f;
            output[i] = x * edge.At(i) * velocity;
        }
    }
}

/// <summary>A tuned body under a burst of bright noise.</summary>
public sealed class Snare : Instrument
{
    public override bool OneShot => true;
    public float Decay { get; init; } = 0.18f;
    public float Tone { get; init; } = 190f;
    public float NoiseMix { get; init; } = 0.7f;

    public override float Tail => Decay * 1.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var hp = new Svf(1800f, 0.7f, sampleRate);
        var osc = new Osc(0f);
        var dt = 1f / sampleRate;
        var len = output.Length;
        Falloff bend = new(0.01f, sampleRate), body = new(0.04f, sampleRate), hiss = new(Decay * 0.35f, sampleRate);
        var edge = new Edges(len, 0.001f, 0.01f, sampleRate);
        for (var i = 0; i < len; i++)
        {
            var tone = osc.Sine(Tone * (1f + 0.3f * bend.Next()) * dt) * body.Next();
            hp.Process(noise.Next());
            // High and Band both come from the single Process step above, so that must run first,
            // once per sample.
            var h = (hp.High * 0.7f + hp.Band * 0.5f) * hiss.Next();
            output[i] = (tone * (1f - NoiseMix) + h * NoiseMix) * edge.At(i) * velocity;
        }
    }
}

/// <summary>High-passed noise; short for a closed hat or shaker, long for an open hat or cymbal.</summary>
public sealed class Hat : Instrument
{
    public override bool OneShot => true;
    public float Decay { get; init; } = 0.05f;
    public float Cutoff { get; init; } = 7000f;
    public float Body { get; init; }

    public override float Tail => Decay * 1.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var filter = new Svf(Cutoff, 0.9f, sampleRate);
        // Falls to exp(-3), about 5 percent, in Decay seconds; Tail runs half as long again, so
        // the buffer ends near exp(-4.5), about 1 percent.
        var decay = MathF.Exp(-3f / (Decay * sampleRate));
        var amp = 1f;
        var len = output.Length;
        var edge = new Edges(len, 0.0008f, 0.008f, sampleRate);
        for (var i = 0; i < len; i++)
        {
            filter.Process(noise.Next());
            output[i] = (filter.High + filter.Band * Body) * amp * edge.At(i) * velocity;
            amp *= decay;
        }
    }
}

/// <summary>Tuned drum: a sine falling a little in pitch plus an overtone, for timpani and toms.</summary>
public sealed class Tom : Instrument
{
    public override bool OneShot => true;
    public float Decay { get; init; } = 0.7f;

    public override float Tail => Decay;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, int gate, float pitch, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var thump = new OnePole(900f, sampleRate);
        var hz = Pitch.ToHz(pitch);
        Osc a = new(0f), b = new(0f);
        var dt = 1f / sampleRate;
        var len = output.Length;
        // The overtone's falloff is given less time than the fundamental's, 0.105 s against 0.245
        // s at a Decay of 0.7, so the tone grows plainer as it rings.
        Falloff bend = new(0.05f, sampleRate), low = new(Decay * 0.35f, sampleRate), high = new(Decay * 0.15f, sampleRate), hit = new(0.02f, sampleRate);
        var edge = new Edges(len, 0.0015f, 0.02f, sampleRate);
        for (var i = 0; i < len; i++)
        {
            // Already in cycles per sample. Both oscillators take their pitch from f, so the
            // overtone stays at 1.5 times the fundamental while the drum bends.
            var f = hz * (1f + 0.12f * bend.Next()) * dt;
            var x = a.Sine(f) * low.Next() + b.Sine(f * 1.5f) * 0.3f * high.Next() + thump.Low(noise.Next()) * 0.8f * hit.Next();
            output[i] = x * edge.At(i) * velocity;
        }
    }
}
