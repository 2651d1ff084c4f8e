/*
 * Passes each read and write straight to one in-memory SettingsCache, so type mismatches and null
 * keys are handled as in SqliteSettings.
 */
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Engine.Storage;

/// <summary>Stored settings that last only as long as the object: for tests and throwaway runs.</summary>
public sealed class MemorySettings : IStoredSettings
{
    readonly SettingsCache _cache;

    public MemorySettings(ILog log)
    {
        // The cache uses the log only on a mismatched read, so a null would otherwise surface
        // late.
        ArgumentNullException.ThrowIfNull(log);
        _cache = new SettingsCache(log);
    }

    public int GetInt(string key, int defaultValue = 0) => _cache.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _cache.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _cache.GetString(key, defaultValue);

    /// <summary>
    /// The cache's "changed" result is dropped: no file write depends on it.
    /// </summary>
    public void SetInt(string key, int value) => _cache.Set(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => _cache.Set(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value) => _cache.Set(key, StoredValue.OfString(value));

    public bool HasKey(string key) => _cache.Contains(key);

    public void DeleteKey(string key) => _cache.Remove(key);

    /// <summary>
    /// Nothing to flush, since values live only in the cache.
    /// </summary>
    public void Save()
    {
    }
}
