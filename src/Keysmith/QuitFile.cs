namespace Keysmith.Desktop;

/// <summary>
/// Lets a test that drives the window end the game as soon as what it checks holds: when the file named
/// by <see cref="Variable"/> appears, the window closes as if its close button was pressed (one last
/// frame, then the usual shutdown that keeps the data). A whole number in the file first lets that many
/// frames more run, for a check that needs the game to go on a known while. Unset, nothing is watched.
/// </summary>
internal sealed class QuitFile : IDisposable
{
    public const string Variable = "KEYSMITH_TEST_QUIT_FILE";

    readonly string _path;
    readonly Timer _timer;
    // -1 until the file is seen; then the frames still to run.
    int _framesLeft = -1;

    QuitFile(string path)
    {
        _path = path;
        // Looked for off the frame thread: the frame only reads a number.
        _timer = new Timer(_ => Look(), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(100));
    }

    void Look()
    {
        if (Volatile.Read(ref _framesLeft) >= 0 || !File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path).Trim(); }
        catch (IOException) { return; }
        Interlocked.CompareExchange(ref _framesLeft, int.TryParse(text, out int frames) && frames > 0 ? frames : 0, -1);
        _timer.Change(Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>The watch the environment asks for; null when it asks for none.</summary>
    public static QuitFile FromEnvironment(Func<string, string> environment)
    {
        string path = environment(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : new QuitFile(Path.GetFullPath(path));
    }

    /// <summary>Called once a frame: true when this frame is to be the last.</summary>
    public bool LastFrame()
    {
        int left = Volatile.Read(ref _framesLeft);
        if (left <= 0) return left == 0;
        // Only this thread counts down once the watch has set the count.
        Volatile.Write(ref _framesLeft, left - 1);
        return false;
    }

    public void Dispose() => _timer.Dispose();
}
