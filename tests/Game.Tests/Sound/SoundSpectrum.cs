/*
 * Turns samples into spectra and compares them for the sound tests. Average cuts a clip into
 * overlapping frames and runs Fft on each; Bands condenses that average into a unit-length vector,
 * which Cosine then compares with another. Percentile stands apart and works on any list of
 * numbers.
 */
namespace Emberfist.Tests.Sound;

/// <summary>Measuring tools kept apart from the synthesizer, so a fault there cannot hide itself here.</summary>
internal static class Spectrum
{
    /// <summary>Mean magnitude spectrum over Hann-windowed frames; bin k is k · rate / size Hz.</summary>
    public static double[] Average(float[] x, int size = 2048)
    {
        // For real input the upper half of the transform mirrors the lower, so half the bins are
        // enough.
        var sum = new double[size / 2];
        var re = new double[size];
        var im = new double[size];
        var frames = 0;
        // Frames overlap by half. The Max guarantees one zero-padded frame for a short clip; 5000
        // samples at size 2048 give frames at 0, 1024 and 2048.
        for (var start = 0; start + size <= Math.Max(x.Length, size); start += size / 2)
        {
            for (var i = 0; i < size; i++)
            {
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
                re[i] = start + i < x.Length ? x[start + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < size / 2; k++) sum[k] += Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
            frames++;
        }
        for (var k = 0; k < sum.Length; k++) sum[k] /= frames;
        return sum;
    }

    /// <summary>Energy in bands a third of an octave wide from 50 Hz up, normalised to unit length.</summary>
    public static double[] Bands(float[] x, int sampleRate)
    {
        const int size = 2048;
        var spectrum = Average(x, size);
        var bands = new List<double>();
        // One band's upper edge is the next one's lower edge and both are truncated alike, so no
        // bin is counted twice.
        for (var lo = 50.0; lo < sampleRate / 2.0; lo *= Math.Pow(2, 1.0 / 3))
        {
            var hi = lo * Math.Pow(2, 1.0 / 3);
            double e = 0;
            for (var k = (int)(lo * size / sampleRate); k < Math.Min(spectrum.Length, (int)(hi * size / sampleRate)); k++)
                e += spectrum[k] * spectrum[k];
            bands.Add(e);
        }
        // Needs a clip with some energy, since the norm is the divisor.
        var norm = Math.Sqrt(bands.Sum(v => v * v));
        return bands.Select(v => v / norm).ToArray();
    }

    /// <summary>
    /// The dot product equals the cosine only for unit vectors such as those from Bands, and b must
    /// be at least as long as a.
    /// </summary>
    public static double Cosine(double[] a, double[] b)
    {
        double dot = 0;
        for (var i = 0; i < a.Length; i++) dot += a[i] * b[i];
        return dot;
    }

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // For 1000 values and p = 0.99 this picks index 990. The Min keeps p = 1 inside the array;
        // the list must not be empty.
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>
    /// Transforms both arrays in place and needs a length that is a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Puts samples in bit-reversed order, with j as the reversed i. For n = 8, index 1 swaps
        // with 4 and 3 with 6; the test i < j stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Merges neighbouring transforms of half the length, doubling until one spans the array.
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
                for (var k = 0; k < len / 2; k++)
                {
                    var (wr, wi) = (Math.Cos(angle * k), Math.Sin(angle * k));
                    var (ur, ui) = (re[i + k], im[i + k]);
                    var vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    var vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    (re[i + k], im[i + k]) = (ur + vr, ui + vi);
                    (re[i + k + len / 2], im[i + k + len / 2]) = (ur - vr, ui - vi);
                }
        }
    }
}
