/*
 * Starts a writer on a file whose last line may have been cut short, then checks what is in the
 * file afterwards. For analytics, the new event must be readable along with the whole records
 * before it, and a torn line must be reported as skipped. For the log, the old text must stay in
 * place with the new entry after it.
 */
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Diagnostics;

/// <summary>What a kill or a full disk leaves at the end of the log and the analytics file.</summary>
public sealed class TornLineTests : IDisposable
{
    const string Whole = "{\"time\":\"2025-01-31T18:04:05.123Z\",\"event\":\"Finish Key\",\"parameters\":{\"Key\":1}}\n";

    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row pairs the text left behind with the number of records still readable in it. A last
    /// line without its newline counts as torn even if its JSON is closed, as in the fourth row.
    /// </summary>
    public static TheoryData<string, int> Endings => new()
    {
        { "", 0 },
        { Whole, 1 },
        { Whole + "{\"time\":\"2025-01-31T18:0", 1 },
        { Whole + "{\"time\":\"x\",\"event\":\"Finish Key\"}", 1 },
        { "\u00e9\u00e9", 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_next_event_starts_a_line_of_its_own_and_the_reader_skips_the_torn_one(string left, int wholeBefore)
    {
        string path = _folder.File(JsonLinesAnalytics.FileName);
        File.WriteAllText(path, left);

        using (var analytics = new JsonLinesAnalytics(_folder.Path, _log))
            analytics.CustomEvent("Finish Key", new Dictionary<string, object> { ["Key"] = 7 });

        IReadOnlyList<AnalyticsEvent> events = JsonLinesAnalytics.Read(path, _log);
        Assert.Equal(wholeBefore + 1, events.Count);
        Assert.Equal("Finish Key", events[^1].Name);
        // The value goes in as an int and is read back from JSON as a long, hence 7L.
        Assert.Equal(7L, events[^1].Parameters["Key"]);
        bool torn = left.Length > 0 && !left.EndsWith('\n');
        Assert.Equal(torn ? 1 : 0, _log.Errors.Count(line => line.Contains("skipped")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2025-01-31T18:04:05.123Z [info] whole\n")]
    [InlineData("2025-01-31T18:04:05.123Z [info] tor")]
    public void A_log_line_never_joins_a_torn_last_line(string left)
    {
        string path = _folder.File(GameLog.FileName);
        File.WriteAllText(path, left);

        using (var log = new GameLog(_folder.Path, null, null))
            log.Info("next session");

        string text = File.ReadAllText(path);
        Assert.StartsWith(left, text);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z \[info\] next session$", text[left.Length..].Trim('\n'));
    }
}
