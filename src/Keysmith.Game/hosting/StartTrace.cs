using System.Diagnostics;

namespace Keysmith.Hosting;

/// <summary>
/// One line per start-up phase on the error stream, in wall-clock milliseconds since the process
/// started, so the shipped build can be timed where it runs. Off unless switched on by --verbose or
/// KEYSMITH_START_TRACE=1; when off, a mark costs a field read.
/// </summary>
public static class StartTrace
{
    static readonly object Gate = new();
    static bool _on = Environment.GetEnvironmentVariable("KEYSMITH_START_TRACE") == "1";
    static DateTime _processStart;

    public static bool On => _on;

    public static void Enable() => _on = true;

    public static void Mark(string phase)
    {
        if (!_on) return;
        lock (Gate)
        {
            if (_processStart == default)
            {
                try { _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
                catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
                {
                    _processStart = DateTime.UtcNow;
                }
            }
            double ms = (DateTime.UtcNow - _processStart).TotalMilliseconds;
            string thread = Environment.CurrentManagedThreadId == 1 ? "main" : "worker";
            try { Console.Error.WriteLine($"start: {ms,7:F0} ms  {phase} ({thread})"); }
            catch (IOException) { }
        }
    }
}
