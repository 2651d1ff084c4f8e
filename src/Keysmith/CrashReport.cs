using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Desktop;

/// <summary>
/// What an exception nobody handled leaves behind: crash-&lt;time&gt;.txt in the data folder (the game's
/// version, the system, the exception with its stack and the log's last lines), one line on the
/// console saying where it is, and exit code <see cref="ExitCode"/>. Nothing is stored on the way out:
/// every setting was committed to the file as it was set, and the game's own clean-up (which stores
/// the window's place, say) is not run for a game in an unknown state.
/// </summary>
internal static class CrashReport
{
    public const int ExitCode = 4;

    static string _folder;
    static GameLog _log;
    static int _failing;

    /// <summary>Catches what the other threads throw from now on: a thread's own, and a task's nobody looked at.</summary>
    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += static (_, e) => Fail(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));
        TaskScheduler.UnobservedTaskException += static (_, e) => Fail(e.Exception);
    }

    /// <summary>Reports go to this folder with these log lines once the data folder is open; before that, to the temporary folder.</summary>
    public static void UseFolder(string folder, GameLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>
    /// Writes the report, says where it is and ends the process. Used as an exception filter on the
    /// main thread, so it runs before any finally block between the throw and here. Never returns.
    /// </summary>
    public static bool Fail(Exception e)
    {
        // Two threads failing at once: the first reports, the other waits for the exit.
        if (Interlocked.Exchange(ref _failing, 1) == 1)
            Thread.Sleep(Timeout.Infinite);
        string path = TryWrite(e, _folder ?? Path.GetTempPath(), _log?.RecentLines() ?? [], DateTime.UtcNow);
        try
        {
            Console.Error.WriteLine(path != null
                ? $"keysmith: the game crashed; a report is in {path}"
                : $"keysmith: the game crashed and no report could be written: {e}");
        }
        catch (IOException)
        {
        }
        Environment.Exit(ExitCode);
        return true;
    }

    /// <summary>Writes the report and returns its path, or null when the folder takes no file.</summary>
    internal static string TryWrite(Exception e, string folder, IReadOnlyList<string> lines, DateTime utc)
    {
        string name = "crash-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string text = Text(e, lines, utc);
        try
        {
            string path = Path.Combine(folder, name + ".txt");
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, $"{name}-{n}.txt");
            // Written beside and moved into place: a report is there whole or not at all.
            string temp = path + ".tmp";
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, path, overwrite: false);
            return path;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    internal static string Text(Exception e, IReadOnlyList<string> lines, DateTime utc)
    {
        var text = new StringBuilder();
        text.Append("Keysmith crash report\n");
        text.Append("time: ").Append(utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("version: ").Append(Version).Append('\n');
        text.Append("system: ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
            .Append(", ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append("thread: ").Append(Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append('\n').Append(e?.ToString() ?? "(no exception)").Append('\n');
        text.Append('\n').Append("last log lines:\n");
        foreach (string line in lines)
            text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>The game's version as its build stamped it.</summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";
}
