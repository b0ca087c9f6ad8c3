using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberfist.Art;

/// <summary>
/// Value noise on an integer lattice. With a period the lattice wraps along x, so a texture that spans exactly one
/// period tiles sideways without a seam (backdrop panels).
/// </summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Value(float x, float y, int seed, int periodX = 0)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float tx = x - fx, ty = y - fy;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int x0 = ix, x1 = ix + 1;
        if (periodX > 0)
        {
            // One division per lookup: the neighbour wraps by comparison.
            x0 = ix % periodX;
            if (x0 < 0) x0 += periodX;
            x1 = x0 + 1 == periodX ? 0 : x0 + 1;
        }
        var a = Hash(x0, iy, seed);
        var b = Hash(x1, iy, seed);
        var c = Hash(x0, iy + 1, seed);
        var d = Hash(x1, iy + 1, seed);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Octaves of value noise in 0..1; each octave doubles the frequency (and the period).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int octaves, int seed, int periodX = 0)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 131, periodX) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2f;
            y *= 2f;
            if (periodX > 0) periodX *= 2;
        }
        return sum / norm;
    }
}

/// <summary>
/// A smooth field sampled every <see cref="Step"/> px on first use and read back bilinearly: soft textures
/// over a whole screen cost a sixteenth of the noise evaluations.
/// </summary>
public sealed class FieldCache(int width, int height, Func<float, float, float> field)
{
    public const int Step = 4;
    private readonly int _gw = width / Step + 2, _gh = height / Step + 2;
    private float[]? _v;

    public float At(float x, float y)
    {
        var v = _v ??= NewGrid();
        float gx = Math.Clamp(x / Step, 0f, _gw - 1.001f), gy = Math.Clamp(y / Step, 0f, _gh - 1.001f);
        int ix = (int)gx, iy = (int)gy;
        float tx = gx - ix, ty = gy - iy;
        var a = Node(v, ix, iy);
        var b = Node(v, ix + 1, iy);
        var c = Node(v, ix, iy + 1);
        var d = Node(v, ix + 1, iy + 1);
        var top = a + (b - a) * tx;
        return top + (c + (d - c) * tx - top) * ty;
    }

    private float[] NewGrid()
    {
        var g = new float[_gw * _gh];
        Array.Fill(g, float.NaN);
        return g;
    }

    private float Node(float[] v, int ix, int iy)
    {
        var i = iy * _gw + ix;
        var n = v[i];
        if (float.IsNaN(n)) v[i] = n = field(ix * Step, iy * Step);
        return n;
    }
}

/// <summary>Two colours mixed by fractal noise: stone, moss, bark, cloud.</summary>
public sealed class NoisePaint : Paint
{
    private readonly Vector4 _a, _b;
    private readonly float _invX, _invY, _contrast;
    private readonly int _oct, _seed, _period;
    private readonly FieldCache? _cache;

    /// <param name="cached">Canvas size to sample the noise on a coarse grid over (for big soft areas); empty to evaluate per pixel.</param>
    public NoisePaint(Vector4 a, Vector4 b, float cellSize, int octaves, int seed, float contrast = 1f, int periodX = 0, float cellY = 0f, (int W, int H) cached = default)
    {
        _a = a; _b = b;
        _invX = 1f / cellSize; _invY = 1f / (cellY > 0 ? cellY : cellSize);
        _contrast = contrast; _oct = octaves; _seed = seed; _period = periodX;
        if (cached.W > 0) _cache = new FieldCache(cached.W, cached.H, Raw);
    }

    private float Raw(float x, float y) => Noise.Fbm(x * _invX, y * _invY, _oct, _seed, _period);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y)
    {
        var n = _cache != null ? _cache.At(x, y) : Raw(x, y);
        n = Math.Clamp(0.5f + (n - 0.5f) * _contrast, 0f, 1f);
        return _a + (_b - _a) * n;
    }
}
