namespace Emberfist.Sound;

public interface IBlockEffect
{
    /// <summary>Processes in place, carrying its state over to the next block.</summary>
    void Process(Span<float> block);
}

/// <summary>Feedback delay with a darkening loop, so repeats soften as they fade.</summary>
public sealed class Echo : IBlockEffect
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _wet;
    private OnePole _damp;
    private int _pos;

    public Echo(float seconds, float feedback, float wet, int sampleRate, float damping = 4500f)
    {
        _line = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _feedback = feedback;
        _wet = wet;
        _damp = new OnePole(damping, sampleRate);
    }

    public void Process(Span<float> block)
    {
        var line = _line;
        var pos = _pos;
        for (var i = 0; i < block.Length; i++)
        {
            var x = block[i];
            var d = line[pos];
            line[pos] = x + _damp.Low(d) * _feedback;
            if (++pos == line.Length) pos = 0;
            block[i] = x + d * _wet;
        }
        _pos = pos;
    }
}

/// <summary>A small room: four damped combs side by side into two allpasses in a row; wet signal only.</summary>
public sealed class Reverb : IBlockEffect
{
    private static readonly int[] CombTimes = [1307, 1429, 1559, 1663];
    private static readonly int[] AllpassTimes = [389, 241];
    private const float Input = 0.12f;

    private readonly float[][] _combs;
    private readonly float[] _combState;
    private readonly int[] _combPos;
    private readonly float[][] _allpasses;
    private readonly int[] _allpassPos;
    private readonly float _feedback;
    private readonly float _damp;

    public Reverb(int sampleRate, float size = 0.8f, float damp = 0.3f)
    {
        var scale = sampleRate / 44100f;
        _combs = new float[CombTimes.Length][];
        for (var c = 0; c < _combs.Length; c++) _combs[c] = new float[Math.Max(1, (int)(CombTimes[c] * scale))];
        _combState = new float[_combs.Length];
        _combPos = new int[_combs.Length];
        _allpasses = new float[AllpassTimes.Length][];
        for (var a = 0; a < _allpasses.Length; a++) _allpasses[a] = new float[Math.Max(1, (int)(AllpassTimes[a] * scale))];
        _allpassPos = new int[_allpasses.Length];
        _feedback = Math.Clamp(size, 0f, 0.95f);
        _damp = Math.Clamp(damp, 0f, 0.99f);
    }

    public void Process(Span<float> block) => Run(block, block, replace: true);

    /// <summary>Feeds input and adds the wet signal into output; with an empty output it only listens.</summary>
    public void Mix(ReadOnlySpan<float> input, Span<float> output) => Run(input, output, replace: false);

    // Four combs and two allpasses written out, with every delay position in a local: the
    // reverb runs over whole songs, and this is several times faster than looping over arrays.
    private void Run(ReadOnlySpan<float> input, Span<float> output, bool replace)
    {
        var listen = output.IsEmpty;
        float[] c0 = _combs[0], c1 = _combs[1], c2 = _combs[2], c3 = _combs[3], a0 = _allpasses[0], a1 = _allpasses[1];
        int p0 = _combPos[0], p1 = _combPos[1], p2 = _combPos[2], p3 = _combPos[3], q0 = _allpassPos[0], q1 = _allpassPos[1];
        float s0 = _combState[0], s1 = _combState[1], s2 = _combState[2], s3 = _combState[3];
        float fb = _feedback, damp = _damp, keep = 1f - _damp;
        for (var i = 0; i < input.Length; i++)
        {
            var x = input[i] * Input;
            float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3];
            s0 = y0 * keep + s0 * damp;
            s1 = y1 * keep + s1 * damp;
            s2 = y2 * keep + s2 * damp;
            s3 = y3 * keep + s3 * damp;
            c0[p0] = x + s0 * fb;
            c1[p1] = x + s1 * fb;
            c2[p2] = x + s2 * fb;
            c3[p3] = x + s3 * fb;
            if (++p0 == c0.Length) p0 = 0;
            if (++p1 == c1.Length) p1 = 0;
            if (++p2 == c2.Length) p2 = 0;
            if (++p3 == c3.Length) p3 = 0;
            var sum = y0 + y1 + y2 + y3;
            var b0 = a0[q0];
            a0[q0] = sum + b0 * 0.5f;
            if (++q0 == a0.Length) q0 = 0;
            sum = b0 - sum;
            var b1 = a1[q1];
            a1[q1] = sum + b1 * 0.5f;
            if (++q1 == a1.Length) q1 = 0;
            sum = b1 - sum;
            if (listen) continue;
            if (replace) output[i] = sum;
            else output[i] += sum;
        }
        (_combPos[0], _combPos[1], _combPos[2], _combPos[3], _allpassPos[0], _allpassPos[1]) = (p0, p1, p2, p3, q0, q1);
        (_combState[0], _combState[1], _combState[2], _combState[3]) = (s0, s1, s2, s3);
    }
}

public static class LoopedEffect
{
    /// <summary>
    /// Runs an effect over a loop as if it had been playing forever: the loop's own tail primes
    /// the effect first, so the repeats at the start are those of the end and the seam stays whole.
    /// </summary>
    public static void ProcessLooped(this IBlockEffect effect, float[] loop, int warmupSamples)
    {
        var warm = Math.Min(warmupSamples, loop.Length);
        var primer = loop.AsSpan(loop.Length - warm).ToArray();
        effect.Process(primer);
        effect.Process(loop);
    }
}
