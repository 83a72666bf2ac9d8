namespace Kestrune.Engine.Services;

/// <summary>The persistent key-value store: int, float and text values; every read names its default.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    /// <summary>Writes pending changes to the device now (pause, quit).</summary>
    void Save();

    /// <summary>Called once per frame with real seconds since start; a store that batches writes flushes here.</summary>
    void Tick(double realtimeSinceStartup);
}
