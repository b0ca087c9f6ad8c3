namespace Emberfist.Engine.Platform;

/// <summary>
/// Persistent map from string keys to 32-bit integers and floats. A key holds one kind at a time;
/// reading it as the other kind gives the default. Every write is durable before the call returns, or, when the
/// disk refuses it, kept in memory (reads see it) until it can be written.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    /// <summary>
    /// Adds <paramref name="delta"/> to an int in one step, starting from <paramref name="seed"/> when the key holds
    /// no int, and keeps the sum within [<paramref name="min"/>, <paramref name="max"/>] instead of wrapping.
    /// Returns the stored sum.
    /// </summary>
    int AddInt(string key, int delta, int seed, int min, int max)
    {
        var start = TryGetInt(this, key, out var current) ? current : seed;
        var sum = (int)Math.Clamp((long)start + delta, min, max);
        SetInt(key, sum);
        return sum;
    }

    /// <summary>True when the key holds an int; a missing key or one that holds another kind gives false.</summary>
    static bool TryGetInt(IKeyValueStore store, string key, out int value)
    {
        // Two different defaults can only both come back when the key holds no int.
        value = store.GetInt(key, int.MinValue);
        return value != int.MinValue || store.GetInt(key, int.MaxValue) == int.MinValue;
    }
}
