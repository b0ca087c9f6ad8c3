/*
 * Small stateless operations on float samples, used to build and finish sounds. The block methods,
 * apart from Peak, write into the caller's span and allocate nothing, so a sound can pass through
 * them one after another. Lengths in seconds become sample counts through Samples, which rounds to
 * the nearest.
 */
using System.Runtime.CompilerServices;

namespace Emberfist.Sound;

public static class Dsp
{
    /// <summary>Smooth saturation close to tanh, reaching ±1 at ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        // The curve meets these limits, as 3 * (27 + 9) / (27 + 81) is 1; past 3 it would climb
        // again.
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    public static void SoftClip(Span<float> block, float drive)
    {
        // Makes an input of ±1 come out at ±1 whatever the drive, which must not be zero.
        var norm = 1f / SoftClip(drive);
        for (var i = 0; i < block.Length; i++) block[i] = SoftClip(block[i] * drive) * norm;
    }

    public static float Peak(ReadOnlySpan<float> block)
    {
        var peak = 0f;
        foreach (var v in block) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    public static void Normalize(Span<float> block, float target)
    {
        var peak = Peak(block);
        // A silent block has no peak to divide by and stays as it is.
        if (peak <= 0f) return;
        Scale(block, target / peak);
    }

    public static void Scale(Span<float> block, float gain)
    {
        for (var i = 0; i < block.Length; i++) block[i] *= gain;
    }

    /// <summary>Raised-cosine ramps: no corner at either end of the fade.</summary>
    public static void FadeIn(Span<float> block, int samples)
    {
        samples = Math.Min(samples, block.Length);
        for (var i = 0; i < samples; i++) block[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / samples);
    }

    public static void FadeOut(Span<float> block, int samples)
    {
        samples = Math.Min(samples, block.Length);
        var start = block.Length - samples;
        // i + 1 brings the last gain to 0: over four samples the gains are 0.85, 0.5, 0.15 and 0.
        for (var i = 0; i < samples; i++)
            block[start + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / samples);
    }

    public static void DcBlock(Span<float> block, int sampleRate, float cutoff = 20f)
    {
        var lp = new OnePole(cutoff, sampleRate);
        for (var i = 0; i < block.Length; i++) block[i] = lp.High(block[i]);
    }

    public static void MixInto(Span<float> dest, ReadOnlySpan<float> src, float gain)
    {
        var n = Math.Min(dest.Length, src.Length);
        for (var i = 0; i < n; i++) dest[i] += src[i] * gain;
    }

    public static int Samples(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);
}
