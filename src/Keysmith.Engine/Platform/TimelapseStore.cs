using Keysmith.Engine.Diagnostics;

namespace Keysmith.Engine.Platform;

/// <summary>
/// The remade keys' timelapses: one animated PNG per key in <c>timelapses/</c> of the data folder.
/// A file is written beside its name and moved into place, so a kill leaves the old file or the
/// new one, never half of one; a file that does not read is skipped with a log line.
/// </summary>
public sealed class TimelapseStore
{
    /// <summary>Largest file kept for one key.</summary>
    public const int MaxBytes = 300 * 1024;
    const string Extension = ".png";
    const string Partial = ".part";

    readonly ILog _log;

    public TimelapseStore(string dataFolder, ILog log)
    {
        Folder = Path.Combine(dataFolder, "timelapses");
        _log = log;
    }

    public string Folder { get; }

    /// <summary>The file a key's timelapse is kept in.</summary>
    public string PathOf(string key) => Path.Combine(Folder, FileName(key) + Extension);

    // Key names are the game's own ("Key Esc", "Key /"): anything a file system may refuse becomes "_".
    static string FileName(string key)
    {
        var chars = key.ToCharArray();
        var invalid = Path.GetInvalidFileNameChars();
        for (int i = 0; i < chars.Length; i++)
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                chars[i] = '_';
        return new string(chars);
    }

    /// <summary>Writes a key's timelapse in place of the one before; false (logged) when it cannot be written or is too large.</summary>
    public bool Write(string key, byte[] bytes, Action<string>? beforeMove = null)
    {
        if (bytes.Length > MaxBytes)
        {
            _log?.Error($"timelapse of {key} is {bytes.Length} bytes, more than {MaxBytes}; not kept");
            return false;
        }
        string path = PathOf(key), partial = path + Partial;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            beforeMove?.Invoke(partial);
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"timelapse of {key} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The frames of a key's timelapse; false when it has none, and (logged) when its file does not read.</summary>
    public bool TryRead(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<Color32[]>? frames, out int width, out int height)
    {
        frames = null;
        width = height = 0;
        string path = PathOf(key);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            if (new FileInfo(path).Length > MaxBytes)
            {
                _log?.Error($"timelapse of {key} is larger than {MaxBytes} bytes; skipped");
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"timelapse of {key} could not be read: {e.Message}; skipped");
            return false;
        }
        if (ApngDecoder.TryDecode(bytes, out frames, out width, out height, out string? problem)) return true;
        _log?.Error($"timelapse of {key} is damaged ({problem}); skipped");
        frames = null;
        return false;
    }

    /// <summary>True when a key has a timelapse file (not yet read).</summary>
    public bool Has(string key) => File.Exists(PathOf(key));

    /// <summary>Removes every timelapse, left-over partial files too.</summary>
    public void Clear()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.GetFiles(Folder))
                if (file.EndsWith(Extension, StringComparison.Ordinal) || file.EndsWith(Partial, StringComparison.Ordinal))
                    File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"timelapses could not all be cleared: {e.Message}");
        }
    }
}
