namespace Keysmith.Engine.Diagnostics;

/// <summary>Keeps every line in memory so tests can look at what was reported.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    public IReadOnlyList<string> Errors => TextsOf(LogLevel.Error);

    public IReadOnlyList<string> Infos => TextsOf(LogLevel.Info);

    public void Info(string line) => _lines.Add(new LogLine(LogLevel.Info, line ?? ""));

    public void Error(string line) => _lines.Add(new LogLine(LogLevel.Error, line ?? ""));

    public IReadOnlyList<string> TextsOf(LogLevel level)
    {
        var texts = new List<string>();
        foreach (LogLine line in _lines)
        {
            if (line.Level == level)
                texts.Add(line.Text);
        }
        return texts;
    }

    /// <summary>How many lines of <paramref name="level"/> contain <paramref name="fragment"/> (ordinal); null counts all.</summary>
    public int Count(LogLevel level, string? fragment = null)
    {
        int count = 0;
        foreach (LogLine line in _lines)
        {
            if (line.Level == level && (fragment == null || line.Text.Contains(fragment, StringComparison.Ordinal)))
                count++;
        }
        return count;
    }

    public bool Contains(LogLevel level, string fragment) => Count(level, fragment) > 0;

    public void Clear() => _lines.Clear();
}
