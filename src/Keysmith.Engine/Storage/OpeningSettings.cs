namespace Keysmith.Engine.Storage;

/// <summary>
/// Stored settings whose file is still being opened on another thread: the game can start building
/// everything that needs no setting, and the first read or write waits for the open to finish.
/// Once open, every call goes straight to the opened store, from one thread as that store requires.
/// </summary>
public sealed class OpeningSettings : IStoredSettings, IDisposable
{
    readonly Task<SqliteSettings> _opening;
    SqliteSettings _open;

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

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public void SetString(string key, string value) => Store.SetString(key, value);

    public bool HasKey(string key) => Store.HasKey(key);

    public void DeleteKey(string key) => Store.DeleteKey(key);

    public void Prestore(string key, string value) => Store.Prestore(key, value);

    public void Save() => Store.Save();

    public string CannotSaveReason => Store.CannotSaveReason;

    public void Dispose() => Store.Dispose();
}
