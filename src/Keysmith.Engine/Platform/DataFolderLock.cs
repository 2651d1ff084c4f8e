namespace Keysmith.Engine.Platform;

/// <summary>
/// Keeps a second game off a data folder that one is already playing from: both would write the same
/// settings, log and analytics. The lock is the OS's own on a file in the folder, so a game that is
/// killed lets go of it with its last breath; the file itself is left behind and means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "keysmith.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>The folder's lock, or null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (the folder is read-only, say).</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be opened.</exception>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the file on every system .NET runs on (flock on Unix).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && IsHeld(path))
        {
            return null;
        }
    }

    // Told apart from a folder that takes no files: the file is there and cannot be opened even to read.
    static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => _file.Dispose();
}
