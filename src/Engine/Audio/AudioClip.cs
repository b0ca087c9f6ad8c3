namespace Emberfist.Engine.Audio;

/// <summary>Mono 32-bit float samples in [-1, 1], as our synthesizer writes them.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, new Lazy<float[]>(samples), sampleRate)
    {
    }

    /// <summary>A clip synthesized when first played or asked for (once, whichever thread asks first).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
        : this(name, new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication), sampleRate)
    {
    }

    private AudioClip(string name, Lazy<float[]> samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public float[] Samples => _samples.Value;
    public bool IsMade => _samples.IsValueCreated;
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip({Name})";
}
