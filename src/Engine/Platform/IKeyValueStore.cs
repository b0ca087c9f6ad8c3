namespace Emberfist.Engine.Platform;

/// <summary>
/// Persistent map from string keys to 32-bit integers and floats. A key holds one kind at a time;
/// reading it as the other kind gives the default. Every write is durable before the call returns.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
}
