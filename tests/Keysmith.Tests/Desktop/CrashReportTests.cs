/*
 * Checks what a crash leaves behind, in two ways. One test seeds a settings store, closes it, has
 * the game crash in its own process on the same folder, then reads the report and reopens the
 * store. The other calls CrashReport.TryWrite directly with a fixed time and a known log. Both
 * work in the _temp folder, which is new for each case because xunit builds the class afresh every
 * time.
 */
using Keysmith.Desktop;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Desktop;

/// <summary>A game that fails where nobody catches it: the report it leaves, its exit code and the progress it keeps.</summary>
public sealed class CrashReportTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder _temp = new();
    string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("loop")]
    [InlineData("task")]
    [InlineData("thread")]
    public void A_fault_anywhere_leaves_a_report_and_exit_code_four_and_the_stored_progress_as_it_was(string where)
    {
        var seedLog = new MemoryLog();
        // The block closes the store before the game starts, so the seeded values are stored and
        // the game finds the folder free.
        using (var seed = SqliteSettings.Open(_dir, seedLog))
        {
            seed.SetInt("KeyIndex", 7);
            seed.SetInt("AcceptedTerms", 1);
            seed.SetString("Probe", "kept as it was");
        }

        // The case name becomes the first half of the variable's value, as in "loop@10". Should
        // the fault not strike, the frame limit still ends the run, and the exit code check fails.
        var (code, _, err) = GameProcess.Run(output, new Dictionary<string, string> { [InjectedFault.Variable] = where + "@10" },
            "--headless", "--frames", "20000", "--fixed-dt", "0.0166", "--data-dir", _dir);

        Assert.True(code == CrashReport.ExitCode, $"exit {code}: {err}");
        string said = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("crashed"));
        string report = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        // The one line about the crash must end with the report's full path, so a player can find
        // the file.
        Assert.EndsWith(report, said.Trim());
        string text = File.ReadAllText(report);
        Assert.Contains("version: ", text);
        Assert.Contains("system: ", text);
        Assert.Contains($"injected fault", text);
        Assert.Contains("at Keysmith.Desktop.InjectedFault", text);
        // 16 is the length of "last log lines:\n", so the slice starts just after that heading.
        // Rewording the heading means changing this number and the Split in the test below.
        string[] lastLines = text[(text.IndexOf("last log lines:\n", StringComparison.Ordinal) + 16)..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lastLines, l => l.Contains("keysmith: data folder"));
        Assert.InRange(lastLines.Length, 1, GameLog.RecentCount);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        var log = new MemoryLog();
        using var stored = SqliteSettings.Open(_dir, log);
        // The fallback of -1 differs from both seeded numbers, so a lost key cannot pass for a
        // kept one.
        Assert.Equal((7, 1, "kept as it was"), (stored.GetInt("KeyIndex", -1), stored.GetInt("AcceptedTerms", -1), stored.GetString("Probe")));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_report_keeps_only_the_last_fifty_log_lines_oldest_first()
    {
        Directory.CreateDirectory(_dir);
        using var gameLog = new GameLog(_dir, console: false);
        for (int i = 0; i < 120; i++)
            gameLog.Info("line " + i);

        string path = CrashReport.TryWrite(new InvalidOperationException("boom"), _dir, gameLog.RecentLines(), new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        // The same instant as above, to make the two file names collide.
        string again = CrashReport.TryWrite(new InvalidOperationException("boom"), _dir, [], new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));

        Assert.Equal(Path.Combine(_dir, "crash-20260506T070809Z.txt"), path);
        Assert.NotEqual(path, again);   // a second crash in the same second keeps the first report
        string[] lines = File.ReadAllText(path).Split("last log lines:\n")[1].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Enumerable.Range(70, 50).Select(i => "[info] line " + i), lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }
}
