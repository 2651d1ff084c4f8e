namespace Keysmith.Engine.Platform;

/// <summary>Records events in memory for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        // Copied: callers often reuse one dictionary for every event they send.
        var copy = parameters == null
            ? new Dictionary<string, object?>()
            : new Dictionary<string, object?>(parameters);
        _events.Add(new AnalyticsEvent(eventName, copy));
    }

    public int Count(string eventName) => _events.Count(e => e.Name == eventName);

    public void Clear() => _events.Clear();
}
