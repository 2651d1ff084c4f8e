// Placeholder service interfaces until the storage and platform work lands.
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Engine.Diagnostics
{
    public interface ILog { void Info(string line); void Error(string line); }
    /// <summary>
    /// Both levels go into one list in call order, with nothing in a line to tell them apart.
    /// </summary>
    public sealed class MemoryLog : ILog
    {
        public readonly List<string> Lines = new();
        public void Info(string line) => Lines.Add(line);
        public void Error(string line) => Lines.Add(line);
    }
}

namespace Keysmith.Engine.Storage
{
    public interface IStoredSettings
    {
        int GetInt(string key, int defaultValue = 0); float GetFloat(string key, float defaultValue = 0f); string GetString(string key, string defaultValue = "");
        void SetInt(string key, int value); void SetFloat(string key, float value); void SetString(string key, string value);
        bool HasKey(string key); void DeleteKey(string key); void Save();
    }
    public sealed class MemorySettings : IStoredSettings
    {
        /// <summary>
        /// Values are boxed under their own type, and a getter returns its default unless the
        /// stored type matches exactly. After SetInt("a", 3), GetFloat("a", 1f) gives 1, not 3.
        /// </summary>
        readonly Dictionary<string, object> _v = new();
        public int GetInt(string key, int d = 0) => _v.TryGetValue(key, out var o) && o is int i ? i : d;
        public float GetFloat(string key, float d = 0f) => _v.TryGetValue(key, out var o) && o is float f ? f : d;
        public string GetString(string key, string d = "") => _v.TryGetValue(key, out var o) && o is string s ? s : d;
        public void SetInt(string key, int value) => _v[key] = value;
        public void SetFloat(string key, float value) => _v[key] = value;
        /// <summary>
        /// A null value is stored as an entry, so HasKey is true while GetString returns the
        /// default.
        /// </summary>
        public void SetString(string key, string value) => _v[key] = value;
        public bool HasKey(string key) => _v.ContainsKey(key);
        public void DeleteKey(string key) => _v.Remove(key);
        /// <summary>
        /// Nothing to write out: values live only as long as this instance.
        /// </summary>
        public void Save() { }
    }
}

namespace Keysmith.Engine.Platform
{
    public interface IAnalytics { void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters); }
    public sealed class MemoryAnalytics : IAnalytics
    {
        public readonly List<(string, IReadOnlyDictionary<string, object>)> Events = new();
        /// <summary>
        /// Keeps the caller's dictionary by reference, so changing it after the call also changes
        /// the recorded event.
        /// </summary>
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => Events.Add((eventName, parameters));
    }
    public interface IUrlOpener { bool Open(string url); }
}
