using System.ComponentModel;
using System.Diagnostics;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Engine.Platform;

/// <summary>
/// Opens absolute https links and store (market:) links with the operating system's opener. The opener is
/// started directly, never through a shell, with the link as its only argument; any other kind of link is
/// refused and logged.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly ILog _log;
    readonly HostSystem _system;
    readonly Action<ProcessStartInfo> _start;

    public SystemUrlOpener(ILog log)
        : this(log, HostSystems.Current, StartProcess)
    {
    }

    /// <param name="start">Starts the opener; tests pass one that records instead of launching.</param>
    internal SystemUrlOpener(ILog log, HostSystem system, Action<ProcessStartInfo> start)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(start);
        _log = log;
        _system = system;
        _start = start;
    }

    public bool Open(string url)
    {
        string? refusal = Check(url, out Uri? link);
        if (refusal != null || link == null)
        {
            _log.Error($"refused to open link {LogText.Quote(url)}: {refusal}");
            return false;
        }

        var startInfo = new ProcessStartInfo(OpenerProgram(_system)) { UseShellExecute = false };
        // What was checked is what is opened: the parsed form of a web link, not the raw text another
        // parser might read differently. A store link keeps its exact text (already checked to be plain
        // ASCII without spaces), because parsing turns "market://details?id=" into "market://details/?id=".
        startInfo.ArgumentList.Add(link.Scheme == "market" ? url : link.AbsoluteUri);
        try
        {
            _start(startInfo);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or FileNotFoundException or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"cannot open link {LogText.Quote(url)} with {startInfo.FileName} ({e.Message})");
            return false;
        }
    }

    internal static string OpenerProgram(HostSystem system) => system switch
    {
        HostSystem.Windows => "explorer",
        HostSystem.MacOS => "open",
        _ => "xdg-open",
    };

    internal static void StartProcess(ProcessStartInfo startInfo)
    {
        using Process? process = Process.Start(startInfo);
    }

    /// <returns>Null when <paramref name="url"/> may be opened; otherwise why not.</returns>
    static string? Check(string url, out Uri? link)
    {
        link = null;
        if (string.IsNullOrEmpty(url))
            return "it is empty";

        // The game's links are its own and plain ASCII. Whitespace, control characters and anything
        // beyond ASCII (look-alike letters, direction overrides) are more likely a trick than a link.
        foreach (char c in url)
        {
            if (c <= ' ' || c > '~')
                return "it contains whitespace, control or non-ASCII characters";
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out link))
            return "it is not an absolute link";
        // Compared with the text too: Uri calls a bare path such as /etc/passwd an absolute file link.
        if (!url.StartsWith(link.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            return "it does not start with its scheme";
        if (link.Scheme != "https" && link.Scheme != "market")
            return $"the {link.Scheme} scheme is not allowed";
        if (string.IsNullOrEmpty(link.Host))
            return "it has no host";
        // https://trusted.example@elsewhere.example goes to elsewhere.example.
        if (link.UserInfo.Length > 0)
            return "it carries a user name";
        return null;
    }
}
