using System.Diagnostics;
using System.Globalization;

namespace Keysmith.Desktop;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The host's log: every line goes to stdout and, once a data directory is known, to
/// keysmith.log in it (rewritten each run, so it always describes the last session).
/// stderr is kept for the single line a player or script is meant to read on failure.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "keysmith.log";

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private StreamWriter _file;
    private readonly DateTime _processStart;

    public HostLog(TextWriter console)
    {
        _console = console;
        try
        {
            _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        }
        catch (Exception)
        {
            // Some sandboxes hide /proc; times are then relative to the log's creation.
            _processStart = DateTime.UtcNow;
        }
    }

    /// <summary>Full path of the log file, or null while only the console is written.</summary>
    public string FilePath { get; private set; }

    /// <summary>Milliseconds since this process started.</summary>
    public double SinceProcessStartMs => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    /// <summary>Starts writing the log file in <paramref name="dataDir"/>, creating the directory if needed.</summary>
    public void OpenFile(string dataDir)
    {
        string dir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, FileName);
        var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
        {
            AutoFlush = true,
        };
        lock (_gate)
        {
            _file?.Dispose();
            _file = writer;
            FilePath = path;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string line = Format(SinceProcessStartMs / 1000.0, level, message);
        lock (_gate)
        {
            try
            {
                _console?.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed pipe on stdout must not take the game down.
            }
            _file?.WriteLine(line);
        }
    }

    public static string Format(double seconds, LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        // Native messages sometimes carry their own line breaks; one entry stays one line.
        string flat = (message ?? "").ReplaceLineEndings(" ").TrimEnd();
        return string.Create(CultureInfo.InvariantCulture, $"[{seconds,8:0.000}] {tag} {flat}");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
