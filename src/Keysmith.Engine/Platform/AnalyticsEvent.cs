namespace Keysmith.Engine.Platform;

/// <summary>One event as <see cref="MemoryAnalytics"/> recorded it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object?> Parameters);
