namespace Keysmith.Tests.Desktop;

/// <summary>
/// The cache folder the games these tests start keep their baked art in, instead of the runner's own
/// ~/.cache/keysmith. It outlives the run, as a player's cache does, so later starts find it warm.
/// </summary>
internal static class TestCache
{
    public static readonly string Home = Path.Combine(Path.GetTempPath(), "keysmith-tests-cache");

    /// <summary>Points a child process's XDG cache at the tests' folder unless the test chose one.</summary>
    public static void Use(System.Diagnostics.ProcessStartInfo start)
    {
        if (!start.Environment.ContainsKey("XDG_CACHE_HOME") || string.IsNullOrEmpty(start.Environment["XDG_CACHE_HOME"]))
            start.Environment["XDG_CACHE_HOME"] = Home;
    }
}
