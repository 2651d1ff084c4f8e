/*
 * Checks that two holders of one data folder do not harm each other: a second lock is refused
 * until the first is disposed, and two logs or two analytics writers open on one file both keep
 * all they write. Each test works in a temp folder that goes when the test instance is disposed.
 */
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;

namespace Keysmith.Tests.Engine.Platform;

/// <summary>Two writers on one data folder: the folder's lock, and files that others append to as well.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_folder_lock_is_refused_while_held_and_free_once_let_go()
    {
        var first = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(_folder.Path));

        first.Dispose();
        using var second = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(second);
    }

    [Fact]
    public void Two_logs_on_one_file_keep_every_line_of_both()
    {
        using (var a = new GameLog(_folder.Path, console: false))
        using (var b = new GameLog(_folder.Path, console: false))
        {
            // The longest line goes first: a second writer that kept its own file position from
            // the open would write over its start, and the comparison below would show it.
            a.Info("a one, which is the longer line");
            b.Info("b one");
            a.Info("a two");
        }
        // Cuts each line after its first space, leaving the text from "[info]" on.
        string[] lines = File.ReadAllLines(_folder.File(GameLog.FileName)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(["[info] a one, which is the longer line", "[info] b one", "[info] a two"], lines);
    }

    [Fact]
    public void Two_analytics_files_on_one_file_keep_every_event_of_both()
    {
        var log = new MemoryLog();
        using (var a = new JsonLinesAnalytics(_folder.Path, log))
        using (var b = new JsonLinesAnalytics(_folder.Path, log))
        {
            a.CustomEvent("Finish Key", new Dictionary<string, object> { ["Key"] = 1000 });
            b.CustomEvent("Finish Key", new Dictionary<string, object> { ["Key"] = 2 });
            a.CustomEvent("Finish Key", new Dictionary<string, object> { ["Key"] = 3 });
        }
        var events = JsonLinesAnalytics.Read(_folder.File(JsonLinesAnalytics.FileName), log);
        // The numbers went in as int and come back from the JSON as long.
        Assert.Equal([1000L, 2L, 3L], events.Select(e => e.Parameters["Key"]));
        Assert.Empty(log.Lines);
    }
}
