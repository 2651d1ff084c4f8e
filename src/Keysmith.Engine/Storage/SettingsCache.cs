using Keysmith.Engine.Diagnostics;

namespace Keysmith.Engine.Storage;

/// <summary>
/// The typed key-value map behind every <see cref="IStoredSettings"/>, so all stores agree on what a
/// type mismatch does.
/// </summary>
internal sealed class SettingsCache
{
    readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // Keys whose mismatch was already reported: a setting read every frame must not flood the log.
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly ILog _log;

    public SettingsCache(ILog log)
    {
        _log = log;
    }

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, StoredKind.Int, out StoredValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, StoredKind.Float, out StoredValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, StoredKind.String, out StoredValue value) ? value.Text! : defaultValue;   // a string value always has its text

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public bool TryGet(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    /// <returns>True when the stored value changed.</returns>
    public bool Set(string key, in StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _reported.Remove(key);
        if (_values.TryGetValue(key, out StoredValue old) && old.SameAs(value))
            return false;
        _values[key] = value;
        return true;
    }

    /// <returns>True when the key was there.</returns>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _reported.Remove(key);
        return _values.Remove(key);
    }

    bool TryGet(string key, StoredKind wanted, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out value))
            return false;
        if (value.Kind == wanted)
            return true;
        if (_reported.Add(key))
        {
            _log.Error($"stored setting {LogText.Quote(key)} is {StoredValue.Describe(value.Kind)}, not "
                + $"{StoredValue.Describe(wanted)}; using the default");
        }
        return false;
    }
}
