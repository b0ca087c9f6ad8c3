namespace Emberfist.Engine;

/// <summary>Fills the span with a clip's samples, all of them.</summary>
public delegate void SampleReader(Span<float> into);

/// <summary>Mono 32-bit float samples in [-1, 1], as our synthesizer writes them.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    private readonly Lock _gate = new();
    private readonly Func<float[]>? _make;
    private readonly SampleReader? _read;
    private readonly int _count = -1;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        _samples = samples;
    }

    /// <summary>A clip synthesized when first played or asked for (once, whichever thread asks first).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        _make = make;
    }

    /// <summary>
    /// A clip of known length whose samples are read (from a file, say) each time they are needed and not held:
    /// <see cref="CopyTo"/> reads them into the caller's buffer; <see cref="Samples"/> reads and keeps a copy.
    /// </summary>
    public AudioClip(string name, int sampleCount, SampleReader read, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        _read = read;
        _count = sampleCount;
    }

    private AudioClip(string name, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }

    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } samples) return samples;
            lock (_gate)
            {
                if (_samples != null) return _samples;
                float[] made;
                if (_read != null)
                {
                    made = new float[_count];
                    _read(made);
                }
                else made = _make!();
                Volatile.Write(ref _samples, made);
                return made;
            }
        }
    }

    /// <summary>
    /// The samples are not held but read each time (see <see cref="CopyTo"/>): a player making its own copy reads them
    /// into scratch memory it frees, so no copy is left on the heap for a collection a quiet battle never runs.
    /// </summary>
    public bool ReadsWhenNeeded => _read != null && Volatile.Read(ref _samples) == null;

    /// <summary>Fills <paramref name="into"/> (of <see cref="SampleCount"/> floats) with the samples, without holding them.</summary>
    public void CopyTo(Span<float> into)
    {
        if (into.Length != SampleCount) throw new ArgumentException($"Needs {SampleCount} floats.", nameof(into));
        if (ReadsWhenNeeded) _read!(into);
        else Samples.CopyTo(into);
    }

    /// <summary>The length in samples; a clip of known length is not read for it.</summary>
    public int SampleCount => _count >= 0 ? _count : Samples.Length;

    /// <summary>Nothing is left to synthesize: the samples are in memory, or can be read.</summary>
    public bool IsMade => _read != null || Volatile.Read(ref _samples) != null;

    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    public override string ToString() => $"AudioClip({Name})";
}
