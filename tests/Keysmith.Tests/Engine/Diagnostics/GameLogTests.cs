/*
 * Exercises a session log that sends each entry to a console stream and to a file. xUnit builds a
 * new instance for each test case, so each one starts with its own temporary folder and a pair of
 * in-memory writers in place of the console. The tests follow the file through its life: written
 * while open, appended to by a later session, moved aside when too large, and absent or closed
 * while the console carries on.
 */
using Keysmith.Engine.Diagnostics;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Diagnostics;

public sealed class GameLogTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly StringWriter _output = new();
    readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    string LogPath => _folder.File(GameLog.FileName);

    /// <summary>
    /// The share flags have to admit the writer's handle, which may still be open; a stricter mode
    /// would make this open fail on Windows. Empty entries are dropped, so the newline that ends
    /// the last entry does not count as a line.
    /// </summary>
    static string[] ReadLines(string path)
    {
        // Read while the log is still open, as someone tailing it would.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_go_to_their_console_stream_and_reach_the_file_before_the_call_returns()
    {
        using var log = new GameLog(_folder.Path, _output, _errors);

        log.Info("started");
        log.Error("no sound device");

        Assert.Equal("[info] started" + Environment.NewLine, _output.ToString());
        Assert.Equal("[error] no sound device" + Environment.NewLine, _errors.ToString());
        string[] lines = ReadLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] started$", lines[0]);
        Assert.EndsWith(" [error] no sound device", lines[1]);
    }

    [Fact]
    public void A_silenced_console_still_writes_the_file()
    {
        using (var log = new GameLog(_folder.Path, console: false))
            log.Info("headless");

        Assert.EndsWith("[info] headless", Assert.Single(ReadLines(LogPath)));
    }

    [Fact]
    public void A_new_session_appends_to_the_last_one()
    {
        // Disposing the first log before opening the second makes these two separate sessions on
        // one file.
        using (var first = new GameLog(_folder.Path, null, null))
            first.Info("one");
        using (var second = new GameLog(_folder.Path, null, null))
            second.Info("two");

        string[] lines = ReadLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("one", lines[0]);
        Assert.EndsWith("two", lines[1]);
    }

    /// <summary>
    /// The limit itself is still allowed: a file of exactly RotateAboveBytes stays and grows, and
    /// one byte more moves it.
    /// </summary>
    [Theory]
    [InlineData(GameLog.RotateAboveBytes, false)]
    [InlineData(GameLog.RotateAboveBytes + 1, true)]
    public void A_log_over_one_mebibyte_is_moved_aside_at_open_replacing_the_older_one(long size, bool rotates)
    {
        File.WriteAllBytes(LogPath, Enumerable.Repeat((byte)'x', (int)size).ToArray());
        string previous = _folder.File(GameLog.PreviousFileName);
        File.WriteAllText(previous, "older");

        using (var log = new GameLog(_folder.Path, null, null))
            log.Info("fresh");

        if (rotates)
        {
            // The matching size shows that the oversized file took the place of "older"; the
            // single line shows that a new file was begun.
            Assert.Equal(size, new FileInfo(previous).Length);
            Assert.EndsWith("fresh", Assert.Single(ReadLines(LogPath)));
        }
        else
        {
            Assert.Equal("older", File.ReadAllText(previous));
            Assert.True(new FileInfo(LogPath).Length > size);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_with_one_error_line()
    {
        // A directory that already holds the log's name makes opening the file fail.
        Directory.CreateDirectory(LogPath);

        using var log = new GameLog(_folder.Path, _output, _errors);
        log.Info("still here");
        log.Error("and errors too");

        Assert.Null(log.FilePath);
        Assert.Equal("[info] still here" + Environment.NewLine, _output.ToString());
        string[] errors = _errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The first line is the log's own report, which names the file; the second is the entry
        // logged above.
        Assert.Equal(2, errors.Length);
        Assert.Contains(GameLog.FileName, errors[0]);
        Assert.Equal("[error] and errors too", errors[1]);
    }

    [Fact]
    public void Logging_after_dispose_goes_to_the_console_only()
    {
        var log = new GameLog(_folder.Path, _output, _errors);
        log.Dispose();

        log.Info("late");

        Assert.Contains("[info] late", _output.ToString());
        // ReadLines throws when there is no file, so this also shows that opening the log created
        // one.
        Assert.Empty(ReadLines(LogPath));
    }
}
