using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;

namespace Keysmith.Desktop;

/// <summary>The real services a desktop session hands the scene, all kept in one data folder.</summary>
internal sealed class GameServices : IDisposable
{
    public string DataFolder { get; private init; }
    public GameLog Log { get; private init; }
    /// <summary>Still opening on a worker when <see cref="Open"/> returns; the first use waits for it.</summary>
    public OpeningSettings Settings { get; private init; }
    public JsonLinesAnalytics Analytics { get; private init; }
    public SceneServices Scene { get; private init; }
    DataFolderLock _lock;

    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="InvalidOperationException">No data folder is known.</exception>
    /// <exception cref="DataFolderInUseException">Another game plays from the folder.</exception>
    public static GameServices Open(string dataDirOverride)
    {
        string folder = Engine.Platform.DataFolder.Resolve(dataDirOverride);
        // Before anything opens a file there: the other game's log must not even be rotated away.
        var held = DataFolderLock.TryTake(folder) ?? throw new DataFolderInUseException(folder);
        // The game's own lines (stages, offers, drops) are for the file; the console keeps errors only,
        // and the host tells the player the few things they need.
        var log = new GameLog(folder, null, Console.Error);
        // SQLite's first open is the slowest part of this; the scene's build begins meanwhile.
        var settings = OpeningSettings.Begin(folder, log);
        var analytics = new JsonLinesAnalytics(folder, log);
        return new GameServices
        {
            _lock = held,
            DataFolder = folder,
            Log = log,
            Settings = settings,
            Analytics = analytics,
            Scene = new SceneServices
            {
                Log = log,
                Settings = settings,
                Analytics = analytics,
                UrlOpener = new SystemUrlOpener(log),
                Random = new GameRandom(),
                Timelapses = new TimelapseStore(folder, log),
            },
        };
    }

    public void Dispose()
    {
        // Settings last written by the game must reach the disk even when it never called Save.
        Settings.Dispose();
        Analytics.Dispose();
        Log.Dispose();
        _lock.Dispose();
    }
}

/// <summary>Another game already plays from the data folder.</summary>
internal sealed class DataFolderInUseException(string folder) : Exception($"the data folder {folder} is in use by another game")
{
    public string Folder { get; } = folder;
}
