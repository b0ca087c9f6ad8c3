/*
 * Two filters that run one sample at a time and keep their memory in the struct, so a copy carries
 * on separately from the source. OnePole returns its output directly, while Svf leaves three
 * outputs of the same step in properties.
 */
using System.Runtime.CompilerServices;

namespace Emberfist.Sound;

public struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(float cutoff, int sampleRate)
    {
        _a = 0f;
        _y = 0f;
        SetCutoff(cutoff, sampleRate);
    }

    /// <summary>
    /// Caps the cutoff just under half the sample rate and leaves _y alone, so the output does not
    /// jump. 4500 Hz at 44100 gives _a of about 0.47.
    /// </summary>
    public void SetCutoff(float cutoff, int sampleRate) =>
        _a = 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoff, 0.49f * sampleRate) / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    /// <summary>
    /// Steps the same state as Low, so call only one of them per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>
/// Trapezoidal state-variable filter: stays stable while the cutoff moves every few samples,
/// which the sweeps lean on. Process once, then read Low, Band or High.
/// </summary>
public struct Svf
{
    private float _k, _a1, _a2, _a3;
    private float _ic1, _ic2;
    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public Svf(float cutoff, float q, int sampleRate)
    {
        this = default;
        Set(cutoff, q, sampleRate);
    }

    public void Set(float cutoff, float q, int sampleRate)
    {
        // The upper clamp keeps Tan short of its pole at half the sample rate.
        var fc = Math.Clamp(cutoff, 10f, 0.45f * sampleRate);
        var g = MathF.Tan(MathF.PI * fc / sampleRate);
        _k = 1f / MathF.Max(0.1f, q);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        // Both integrators must take this step's v1 and v2 before the next sample.
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}
