using System.Runtime.CompilerServices;

namespace Emberfist.Sound;

public static class Pitch
{
    public static float ToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);
}

/// <summary>Phase accumulator with phase in [0, 1); the increment is frequency / sample rate.</summary>
public struct Osc
{
    public float Phase { get; set; }

    public Osc(float phase) => Phase = phase - MathF.Floor(phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine(float inc)
    {
        var p = Phase;
        Advance(inc);
        return Sin01(p);
    }

    /// <summary>
    /// sin(2π·p) for any p, by a polynomial: several times faster than MathF.Sin,
    /// with its error far below what a 16-bit output can show.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float p)
    {
        // Fold to [-0.25, 0.25] of a cycle, where the odd series converges fast.
        var x = p - MathF.Floor(p + 0.5f);
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        var z = x * MathF.Tau;
        var z2 = z * z;
        return z * (1f + z2 * (-1f / 6f + z2 * (1f / 120f + z2 * (-1f / 5040f + z2 * (1f / 362880f)))));
    }

    /// <summary>Starts at zero like the sine, so a note can open without a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle(float inc)
    {
        var p = Phase + 0.25f;
        if (p >= 1f) p -= 1f;
        Advance(inc);
        return 1f - 4f * MathF.Abs(p - 0.5f);
    }

    // PolyBLEP rounds off the jump of each cycle; without it the high notes fold back as whistles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw(float inc)
    {
        var p = Phase;
        Advance(inc);
        return 2f * p - 1f - Blep(p, inc);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Square(float inc, float width = 0.5f)
    {
        var p = Phase;
        Advance(inc);
        var v = p < width ? 1f : -1f;
        var q = p - width;
        if (q < 0f) q += 1f;
        return v + Blep(p, inc) - Blep(q, inc);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(float inc)
    {
        Phase += inc;
        if (Phase >= 1f) Phase -= MathF.Floor(Phase);
        else if (Phase < 0f) Phase -= MathF.Floor(Phase);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>Xorshift white noise; seeded so every build of the sounds is the same.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return (int)s * (1f / 2147483648f);
    }
}
