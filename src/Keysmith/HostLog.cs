using Keysmith.Engine.Diagnostics;

namespace Keysmith.Desktop;

public enum HostLogLevel { Info, Warning, Error }

/// <summary>
/// The host's own messages (window, renderer, audio). Until the game log exists they go to the
/// console; afterwards into the game log, so one file describes the whole session, and the console
/// carries only what the player needs to read. It is an
/// <see cref="ILog"/> itself, for engine code that reports before the game log is open.
/// </summary>
public sealed class HostLog : ILog
{
    private readonly object _gate = new();
    private readonly TextWriter _console;
    private ILog _sink;

    public HostLog(TextWriter console) => _console = console;

    /// <summary>From now on every line goes to <paramref name="sink"/> alone; the console hears only <see cref="Tell"/>.</summary>
    public void Attach(ILog sink)
    {
        lock (_gate)
            _sink = sink;
    }

    /// <summary>
    /// A line the player needs (where the data is, that there is no sound): in the log like any other,
    /// and on the console too, which otherwise stays quiet once the game log is open.
    /// </summary>
    public void Tell(string message)
    {
        Write(HostLogLevel.Info, message);
        lock (_gate)
        {
            if (_sink == null) return;
            try
            {
                _console?.WriteLine((message ?? "").ReplaceLineEndings(" ").TrimEnd());
            }
            catch (IOException)
            {
            }
        }
    }

    public void Info(string message) => Write(HostLogLevel.Info, message);
    public void Warn(string message) => Write(HostLogLevel.Warning, message);
    public void Error(string message) => Write(HostLogLevel.Error, message);

    public void Write(HostLogLevel level, string message)
    {
        // Native messages sometimes carry their own line breaks; one entry stays one line.
        string flat = (message ?? "").ReplaceLineEndings(" ").TrimEnd();
        if (level == HostLogLevel.Warning)
            flat = "warning: " + flat;
        lock (_gate)
        {
            if (_sink is { } sink)
            {
                if (level == HostLogLevel.Error) sink.Error(flat);
                else sink.Info(flat);
                return;
            }
            try
            {
                _console?.WriteLine(level == HostLogLevel.Error ? "[error] " + flat : "[info] " + flat);
            }
            catch (IOException)
            {
                // A closed pipe on stdout must not take the game down.
            }
        }
    }
}
