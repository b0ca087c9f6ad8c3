/*
 * Builds four sound effects in code and keeps each as one clip. A clip's first read runs its wave
 * method at the shared rate, and later reads return the same object. Every wave method fills a
 * mono array sample by sample from elapsed time, adding pitch to a phase counted in cycles, then
 * hands the array to SoundEffects.Finish.
 */
using Emberfist.Audio;
using Emberfist.Engine;

namespace Emberfist.Battle.Feel;

/// <summary>The impact layer's own sounds, synthesized the first time a battle needs them.</summary>
public static class FeelSounds
{
    private const int Rate = GameSounds.SampleRate;

    private static readonly Lazy<AudioClip> ChargeClip = new(() => new AudioClip("FeelCharge", ChargeWave(Rate), Rate));
    private static readonly Lazy<AudioClip> ThumpClip = new(() => new AudioClip("FeelThump", ThumpWave(Rate), Rate));
    private static readonly Lazy<AudioClip> BoomClip = new(() => new AudioClip("FeelBoom", BoomWave(Rate), Rate));
    private static readonly Lazy<AudioClip> FallClip = new(() => new AudioClip("FeelFall", FallWave(Rate), Rate));

    /// <summary>A boss gathering its beam: a whine rising over the wind-up, with a tremble that quickens.</summary>
    public static AudioClip Charge => ChargeClip.Value;

    /// <summary>Under a heavy hit: a short low knock.</summary>
    public static AudioClip Thump => ThumpClip.Value;

    /// <summary>A boss breaking apart.</summary>
    public static AudioClip Boom => BoomClip.Value;

    /// <summary>The hero falling: a slow sinking tone.</summary>
    public static AudioClip Fall => FallClip.Value;

    /// <summary>
    /// Pitch climbs with the square of progress, from 220 Hz through 445 Hz halfway to about 1120
    /// Hz at 0.6 s.
    /// </summary>
    public static float[] ChargeWave(int sr)
    {
        var x = new float[(int)(0.6f * sr)];
        double phase = 0, phase2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            var k = t / 0.6f;
            var f = 220f + 900f * k * k;
            // Summed step by step because the pitch moves; multiplying the current pitch by t
            // would sweep too far.
            phase += f / sr;
            phase2 += f * 1.5f / sr;
            var trem = 0.7f + 0.3f * MathF.Sin(MathF.Tau * (8f + 30f * k) * t);
            // Fades in over 50 ms and out over the last tenth: k = 0.95 gives 0.5.
            var env = MathF.Min(1f, t / 0.05f) * (k < 0.9f ? 1f : (1f - k) / 0.1f);
            var tone = MathF.Sin((float)(MathF.Tau * phase)) * 0.6f + Saw(phase2) * 0.25f;
            x[i] = tone * trem * env * (0.25f + 0.35f * k);
        }
        return SoundEffects.Finish(x, sr);
    }

    public static float[] ThumpWave(int sr)
    {
        var x = new float[(int)(0.22f * sr)];
        double phase = 0;
        // A fixed seed gives the same noise on every build of the clip.
        var seed = 12345u;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            phase += (48f + 90f * MathF.Exp(-t / 0.03f)) / sr;
            seed = seed * 1664525u + 1013904223u;
            // The top 23 bits, divided by 2^22 and less 1, land from -1 up to just under 1.
            var noise = (seed >> 9) / 4194304f - 1f;
            x[i] = (MathF.Sin((float)(MathF.Tau * phase)) * 0.9f + noise * 0.25f * MathF.Exp(-t / 0.01f)) * MathF.Exp(-t / 0.07f);
        }
        return SoundEffects.Finish(x, sr);
    }

    public static float[] BoomWave(int sr)
    {
        var x = new float[(int)(0.9f * sr)];
        double phase = 0;
        var seed = 987654u;
        var low = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            phase += (40f + 70f * MathF.Exp(-t / 0.08f)) / sr;
            seed = seed * 1664525u + 1013904223u;
            var noise = (seed >> 9) / 4194304f - 1f;
            // Moves 8% toward the noise per sample, which leaves a rumble; its depth shifts with
            // the sample rate.
            low += (noise - low) * 0.08f;
            var crackle = (seed & 0x3F) == 0 ? noise * MathF.Exp(-t / 0.4f) : 0f;
            x[i] = MathF.Sin((float)(MathF.Tau * phase)) * MathF.Exp(-t / 0.25f) * 0.8f + low * 1.6f * MathF.Exp(-t / 0.3f) + crackle * 0.5f;
        }
        return SoundEffects.Finish(x, sr, fadeOut: 0.1f);
    }

    public static float[] FallWave(int sr)
    {
        var x = new float[(int)(1.1f * sr)];
        double a = 0, b = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (float)i / sr;
            // Halves every 0.6 s, so 330 Hz sinks to about 93 Hz by the end.
            var f = 330f * MathF.Pow(0.5f, t / 0.6f);
            a += f / sr;
            b += f * 1.19f / sr;
            var env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.5f);
            x[i] = (Saw(a) * 0.35f + Saw(b) * 0.3f) * env;
        }
        return SoundEffects.Finish(x, sr, fadeOut: 0.15f);
    }

    /// <summary>
    /// Takes cycles, not radians: 0.25 gives 0.5, and 0.5 wraps to -1.
    /// </summary>
    private static float Saw(double phase) => (float)(2.0 * (phase - Math.Floor(phase + 0.5)));
}
