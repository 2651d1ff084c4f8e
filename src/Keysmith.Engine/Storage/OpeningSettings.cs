namespace Keysmith.Engine.Storage;

/// <summary>
/// Stored settings whose file is still being opened on another thread: the game can start building
/// everything that needs no setting, and the first read or write waits for the open to finish.
/// Calls are taken one at a time, so the window may read its placement while the scene's build uses
/// the store on another thread; <see cref="Prestore"/> is the store's own worker path and is not held up.
/// </summary>
public sealed class OpeningSettings : IStoredSettings, IDisposable
{
    readonly Task<SqliteSettings> _opening;
    readonly object _gate = new();
    SqliteSettings? _open;

    OpeningSettings(Task<SqliteSettings> opening) => _opening = opening;

    /// <summary>Begins opening settings.db in <paramref name="dataFolder"/> on a thread of its own.</summary>
    public static OpeningSettings Begin(string dataFolder, Diagnostics.ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        // Its own thread: the pool may be saturated by start-up work, and everything waits for this.
        return new OpeningSettings(Task.Factory.StartNew(() => SqliteSettings.Open(dataFolder, log),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>Completes when the store is open.</summary>
    public Task Opened => _opening;

    /// <summary>The opened store, waiting for it if need be. The open itself never fails because of the file.</summary>
    public SqliteSettings Store => _open ??= _opening.GetAwaiter().GetResult();

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return Store.GetInt(key, defaultValue); }

    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return Store.GetFloat(key, defaultValue); }

    public string GetString(string key, string defaultValue = "") { lock (_gate) return Store.GetString(key, defaultValue); }

    public void SetInt(string key, int value) { lock (_gate) Store.SetInt(key, value); }

    public void SetFloat(string key, float value) { lock (_gate) Store.SetFloat(key, value); }

    public void SetString(string key, string value) { lock (_gate) Store.SetString(key, value); }

    public bool HasKey(string key) { lock (_gate) return Store.HasKey(key); }

    public void DeleteKey(string key) { lock (_gate) Store.DeleteKey(key); }

    public void Prestore(string key, string value) => Store.Prestore(key, value);

    public void Save() { lock (_gate) Store.Save(); }

    public string CannotSaveReason { get { lock (_gate) return Store.CannotSaveReason; } }

    public void Dispose() { lock (_gate) Store.Dispose(); }
}
