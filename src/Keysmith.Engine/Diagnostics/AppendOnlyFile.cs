using System.Globalization;

namespace Keysmith.Engine.Diagnostics;

/// <summary>
/// What the log and the analytics file share: a file in the data folder that lines are only ever
/// appended to, readable by others while it is written, and whose failures are reported, never thrown.
/// </summary>
internal static class AppendOnlyFile
{
    /// <summary>UTC time stamps as both files write them, e.g. 2025-01-31T18:04:05.123Z.</summary>
    public static string Stamp(DateTime utc) =>
        utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The full path of a file in the data folder; the folder is created when missing.</summary>
    public static string PathIn(string dataFolder, string fileName)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), fileName);
        // A full path always has a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>
    /// Writes bytes at the file's end as it is now, and hands them to the OS. A stream opened for
    /// appending keeps its own idea of where the end is, so another writer's lines (a second game,
    /// a tool) would be overwritten; seeking first puts each write after everyone's.
    /// </summary>
    public static void Append(FileStream file, ReadOnlySpan<byte> bytes)
    {
        file.Seek(0, SeekOrigin.End);
        file.Write(bytes);
        file.Flush();
    }

    /// <summary>
    /// Opens the file for appending. A kill or a full disk can leave the last line without its end, so a
    /// file that does not end in a line break gets one first: the next line never joins a torn one.
    /// </summary>
    public static FileStream Open(string path)
    {
        bool torn = EndsTorn(path);
        var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (!torn)
            return file;
        try
        {
            Append(file, "\n"u8);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return file;
    }

    static bool EndsTorn(string path)
    {
        if (!File.Exists(path))
            return false;
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (reader.Length == 0)
            return false;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }

    /// <summary>Closes the file; every line was flushed as it was written, so a failed close loses nothing.</summary>
    public static void CloseQuietly(IDisposable? file)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (IsProblem(e))
        {
        }
    }

    /// <summary>The failures a file in the data folder can have that must not stop the game.</summary>
    public static bool IsProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or ObjectDisposedException;
}
