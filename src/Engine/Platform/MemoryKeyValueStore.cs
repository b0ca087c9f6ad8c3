/*
 * Keeps ints and floats in two dictionaries behind one lock, with a key in at most one of them.
 * Writing one kind removes the other, so reading a key as the wrong kind falls through to the
 * default.
 */
namespace Emberfist.Engine.Platform;

/// <summary>In-memory store for tests and for a profile that could not be opened.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>
    /// Goes up on every write, even one that stores the value already there.
    /// </summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _floats.Remove(key);
            _ints[key] = value;
            WriteCount++;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            _ints.Remove(key);
            _floats[key] = value;
            WriteCount++;
        }
    }

    /// <summary>
    /// Reads, clamps and writes under a single lock, so concurrent adds to a key are not lost
    /// between steps.
    /// </summary>
    public int AddInt(string key, int delta, int seed, int min, int max)
    {
        lock (_gate)
        {
            var start = _ints.TryGetValue(key, out var current) ? current : seed;
            // Summed as long: int.MaxValue plus 1 clamps to max instead of wrapping negative.
            var sum = (int)Math.Clamp((long)start + delta, min, max);
            _floats.Remove(key);
            _ints[key] = sum;
            WriteCount++;
            return sum;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        // Copied inside the lock, so callers can enumerate while others write.
        get { lock (_gate) return _ints.Keys.Concat(_floats.Keys).ToList(); }
    }
}
