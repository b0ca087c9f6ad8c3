namespace Emberfist.Engine.Audio;

/// <summary>Mono 32-bit float samples in [-1, 1], as our synthesizer writes them.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    private readonly Lock _gate = new();
    private readonly Func<float[]>? _make;
    private readonly int _count = -1;
    private readonly bool _readAgain;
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
    /// A clip of known length whose samples are read (from a file, say) when asked for; <see cref="LetGo"/> drops
    /// them and the next ask reads them again.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<float[]> read, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        _make = read;
        _count = sampleCount;
        _readAgain = true;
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
                var made = _make!();
                if (_count >= 0 && made.Length != _count)
                    throw new InvalidOperationException($"The clip '{Name}' came back with {made.Length} samples instead of {_count}.");
                Volatile.Write(ref _samples, made);
                return made;
            }
        }
    }

    /// <summary>The length in samples; a clip of known length is not read for it.</summary>
    public int SampleCount => _count >= 0 ? _count : Samples.Length;

    /// <summary>Nothing is left to synthesize: the samples are in memory, or can be read.</summary>
    public bool IsMade => _readAgain || Volatile.Read(ref _samples) != null;

    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>
    /// For a player that keeps its own copy: a clip that can read its samples again drops them; any other keeps them,
    /// as making them again would mean synthesizing.
    /// </summary>
    public void LetGo()
    {
        if (!_readAgain) return;
        lock (_gate) Volatile.Write(ref _samples, null);
    }

    public override string ToString() => $"AudioClip({Name})";
}
