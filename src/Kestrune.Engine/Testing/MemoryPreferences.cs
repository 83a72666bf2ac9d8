/*
 * Keeps ints, floats and strings in one dictionary, so setting a key replaces its earlier value
 * even when the type differs; saving only raises a counter.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>An in-memory store for tests; a value of another type under a key reads as the default.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => values[key] = value;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    /// <summary>
    /// Looks at the key alone, not the type: after SetInt("a", 1) this is true for "a", yet
    /// GetFloat("a", 2f) still returns 2f.
    /// </summary>
    public bool Contains(string key) => values.ContainsKey(key);

    public void Save() => SaveCount++;

    public void Tick(double realtimeSinceStartup)
    {
    }
}
