using System.Runtime.CompilerServices;

namespace Emberfist.Sound;

/// <summary>Times in seconds; Decay is roughly the time to settle on Sustain.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release);

/// <summary>
/// Linear attack, exponential decay, and a cubic release that lands exactly on zero,
/// so a rendered note never ends on a step.
/// </summary>
public struct Envelope
{
    private readonly float _attackStep;
    private readonly float _decayCoef;
    private readonly float _sustain;
    private readonly int _gate;
    private readonly int _release;
    private readonly float _releaseStep;
    private int _i;
    private float _level;
    private bool _attacking;
    private float _releaseFrom;

    public Envelope(Adsr adsr, int gateSamples, int sampleRate)
    {
        _attackStep = 1f / MathF.Max(1f, adsr.Attack * sampleRate);
        _decayCoef = MathF.Exp(-4f / MathF.Max(1f, adsr.Decay * sampleRate));
        _sustain = adsr.Sustain;
        _gate = Math.Max(0, gateSamples);
        _release = Math.Max(1, (int)(adsr.Release * sampleRate));
        _releaseStep = 1f / _release;
        _i = 0;
        _level = 0f;
        _attacking = true;
        _releaseFrom = 0f;
    }

    public static int Length(Adsr adsr, int gateSamples, int sampleRate) =>
        Math.Max(0, gateSamples) + Math.Max(1, (int)(adsr.Release * sampleRate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var i = _i++;
        if (i < _gate)
        {
            if (_attacking)
            {
                _level += _attackStep;
                if (_level >= 1f)
                {
                    _level = 1f;
                    _attacking = false;
                }
            }
            else
            {
                _level = _sustain + (_level - _sustain) * _decayCoef;
            }
            _releaseFrom = _level;
            return _level;
        }
        var t = 1f - (i - _gate) * _releaseStep;
        if (t <= 0f) return 0f;
        return _releaseFrom * t * t * t;
    }
}

/// <summary>Exponential glide from one frequency to another over a time, then holds.</summary>
public struct Sweep
{
    private float _value;
    private readonly float _ratio;
    private int _left;

    public Sweep(float from, float to, float seconds, int sampleRate)
    {
        _value = from;
        _left = Math.Max(1, (int)(seconds * sampleRate));
        _ratio = MathF.Pow(to / from, 1f / _left);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var v = _value;
        if (_left > 0)
        {
            _value *= _ratio;
            _left--;
        }
        return v;
    }
}

/// <summary>exp(-t / tau), stepped one sample at a time.</summary>
public struct Falloff
{
    private readonly float _k;
    private float _v;

    public Falloff(float tau, int sampleRate)
    {
        _k = MathF.Exp(-1f / (tau * sampleRate));
        _v = 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var v = _v;
        _v *= _k;
        if (_v < 1e-9f) _v = 0f;
        return v;
    }
}

/// <summary>Short linear ramps in and out, so a drum neither starts nor stops on a step.</summary>
public readonly struct Edges
{
    private readonly int _length;
    private readonly float _in;
    private readonly float _out;

    public Edges(int length, float fadeIn, float fadeOut, int sampleRate)
    {
        _length = length;
        _in = 1f / MathF.Max(1f, fadeIn * sampleRate);
        _out = 1f / MathF.Max(1f, fadeOut * sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(int i) => MathF.Min(1f, MathF.Min(i * _in, (_length - i) * _out));
}
