using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;

namespace Keysmith.Engine;

/// <summary>What a host hands the scene: where it logs, stores, reports and how it opens links.</summary>
public sealed class SceneServices
{
    public required ILog Log { get; init; }
    public required IStoredSettings Settings { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IUrlOpener UrlOpener { get; init; }
    /// <summary>The shared generator; seed it for repeatable tests.</summary>
    public GameRandom? Random { get; init; }
    /// <summary>Where each remade key's timelapse is kept; none (nothing written) when not given.</summary>
    public TimelapseStore? Timelapses { get; init; }

    /// <summary>Everything in memory: for tests and tools.</summary>
    public static SceneServices InMemory(int? seed = null)
    {
        var log = new MemoryLog();
        return new SceneServices
        {
            Log = log,
            Settings = new MemorySettings(log),
            Analytics = new MemoryAnalytics(),
            UrlOpener = new NullUrlOpener(),
            Random = seed.HasValue ? new GameRandom(seed.Value) : new GameRandom(),
        };
    }
}
