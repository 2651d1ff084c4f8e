using Keysmith.Engine.Storage;

namespace Keysmith.Tests.Journey;

/// <summary>A settings store that keeps, in order, which keys were written (set, prestored, deleted) and when they were saved.</summary>
public sealed class RecordingSettings(IStoredSettings inner) : IStoredSettings
{
    readonly List<string> _writes = new();

    /// <summary>"set KeyIndex", "prestore Key0", "delete Screen", "save", in the order they came; safe to read while a worker writes.</summary>
    public IReadOnlyList<string> Writes
    {
        get { lock (_writes) return _writes.ToArray(); }
    }

    void Note(string what)
    {
        lock (_writes) _writes.Add(what);
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);
    public void SetInt(string key, int value) { Note("set " + key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Note("set " + key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Note("set " + key); inner.SetString(key, value); }
    public void DeleteKey(string key) { Note("delete " + key); inner.DeleteKey(key); }
    public void Prestore(string key, string value) { Note("prestore " + key); inner.Prestore(key, value); }
    public void Save() { Note("save"); inner.Save(); }
}
