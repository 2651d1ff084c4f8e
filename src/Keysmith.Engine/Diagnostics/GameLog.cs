using System.Text;

namespace Keysmith.Engine.Diagnostics;

/// <summary>
/// The game's log: every line goes to the console and is appended to keysmith.log in the data folder.
/// Safe to call from any thread. Logging never throws; when the file cannot be used the log carries on
/// with the console alone.
/// </summary>
public sealed class GameLog : ILog, IDisposable
{
    public const string FileName = "keysmith.log";
    public const string PreviousFileName = "keysmith.log.1";

    /// <summary>A log file larger than this at start-up is moved to <see cref="PreviousFileName"/>.</summary>
    public const long RotateAboveBytes = 1024 * 1024;

    /// <summary>How many of the latest lines the log keeps in memory, for a crash report.</summary>
    public const int RecentCount = 50;

    readonly object _gate = new();
    readonly string[] _recent = new string[RecentCount];
    int _recentNext, _recentKept;
    readonly TextWriter? _output;
    readonly TextWriter? _errorOutput;
    StreamWriter? _file;

    /// <param name="console">False keeps the console quiet (tests, headless soak runs); the file is still written.</param>
    public GameLog(string dataFolder, bool console = true)
        : this(dataFolder, console ? Console.Out : null, console ? Console.Error : null)
    {
    }

    /// <param name="output">Receives info lines; null for none.</param>
    /// <param name="errorOutput">Receives error lines; null for none.</param>
    public GameLog(string dataFolder, TextWriter? output, TextWriter? errorOutput)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _output = output;
        _errorOutput = errorOutput;

        string? path = null;
        string? rotateProblem = null;
        try
        {
            path = AppendOnlyFile.PathIn(dataFolder, FileName);
            rotateProblem = RotateIfLarge(path);
            var stream = AppendOnlyFile.Open(path);
            // AutoFlush hands every line to the OS at once, so killing the game loses none of them.
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            FilePath = path;
        }
        catch (Exception e) when (AppendOnlyFile.IsProblem(e))
        {
            WriteConsole(LogLevel.Error, $"[error] cannot open the log file {path ?? dataFolder} ({e.Message}); logging to the console only");
        }

        if (rotateProblem != null)
            Error(rotateProblem);
    }

    /// <summary>Full path of the log file, or null when logging to the console only.</summary>
    public string? FilePath { get; private set; }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>The latest lines, oldest first, as the file has them (at most <see cref="RecentCount"/>).</summary>
    public string[] RecentLines()
    {
        lock (_gate)
        {
            var lines = new string[_recentKept];
            for (int i = 0; i < _recentKept; i++)
                lines[i] = _recent[(_recentNext - _recentKept + i + RecentCount) % RecentCount];
            return lines;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    void Write(LogLevel level, string line)
    {
        string text = (level == LogLevel.Error ? "[error] " : "[info] ") + line;
        lock (_gate)
        {
            WriteConsole(level, text);
            string stamped = AppendOnlyFile.Stamp(DateTime.UtcNow) + " " + text;
            _recent[_recentNext] = stamped;
            _recentNext = (_recentNext + 1) % RecentCount;
            _recentKept = Math.Min(_recentKept + 1, RecentCount);
            if (_file == null)
                return;
            try
            {
                // Nothing is left in the writer between lines (it flushes each), so the next goes at the file's end.
                _file.BaseStream.Seek(0, SeekOrigin.End);
                _file.WriteLine(stamped);
            }
            catch (Exception e) when (AppendOnlyFile.IsProblem(e))
            {
                CloseFile();
                WriteConsole(LogLevel.Error, $"[error] stopped writing the log file {FilePath} ({e.Message}); logging to the console only");
                FilePath = null;
            }
        }
    }

    void WriteConsole(LogLevel level, string text)
    {
        TextWriter? writer = level == LogLevel.Error ? _errorOutput : _output;
        if (writer == null)
            return;
        try
        {
            writer.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console (detached terminal, broken pipe) is no reason to stop the game.
        }
    }

    void CloseFile()
    {
        AppendOnlyFile.CloseQuietly(_file);
        _file = null;
    }

    /// <returns>A line to log when the old file could not be moved; the log then keeps appending to it.</returns>
    static string? RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RotateAboveBytes)
            return null;
        try
        {
            File.Move(path, Path.Combine(Path.GetDirectoryName(path) ?? ".", PreviousFileName), overwrite: true);
            return null;
        }
        catch (Exception e) when (AppendOnlyFile.IsProblem(e))
        {
            return $"could not move the large log file aside ({e.Message}); appending to it";
        }
    }
}
