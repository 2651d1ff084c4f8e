using System.Diagnostics;
using Keysmith.Desktop.Rendering;

namespace Keysmith.Tests.Desktop;

/// <summary>The helper that fills a cold driver cache on a first start: when it starts, and that it leaves nothing of the game's behind.</summary>
[Collection(WindowCollection.Name)]
public sealed class DriverWarmUpTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keysmith-driver-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string, bool> Folders => new()
    {
        { "no cache folder at all", false },
        { "missing", true },
        { "empty", true },
        { "holding a picture", false },
        { "holding only a folder", false },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_helper_is_wanted_only_while_the_art_cache_is_new(string folder, bool wanted)
    {
        string art = Path.Combine(_dir, "keysmith");
        switch (folder)
        {
            case "empty": Directory.CreateDirectory(art); break;
            case "holding a picture":
                Directory.CreateDirectory(art);
                File.WriteAllBytes(Path.Combine(art, "0123abcd"), [1, 2, 3]);
                break;
            case "holding only a folder": Directory.CreateDirectory(Path.Combine(art, "tmp")); break;
        }
        Assert.Equal(wanted, DriverWarmUp.LooksCold(folder == "no cache folder at all" ? null : art));
    }

    public static TheoryData<string, string[]> Hosts => new()
    {
        // Through the dotnet host the game's dll comes first; anything more would start a whole game.
        { "/usr/share/dotnet/dotnet", ["/opt/keysmith/Keysmith.dll", DriverWarmUp.Flag] },
        { "/opt/keysmith/Keysmith", [DriverWarmUp.Flag] },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void The_helper_is_the_game_again_asked_only_to_warm_the_driver(string host, string[] arguments)
    {
        var start = DriverWarmUp.LaunchLine(host, "/opt/keysmith");
        Assert.Equal(host, start.FileName);
        Assert.Equal(arguments, start.ArgumentList);
        Assert.Equal("1", start.Environment["LP_NUM_THREADS"]);
        Assert.False(start.UseShellExecute);
        // Both streams are read (and dropped), so a chatty driver never blocks the helper.
        Assert.True(start.RedirectStandardOutput && start.RedirectStandardError);
    }

    [Fact]
    [Trait("Category", "Window")]
    public async Task The_helper_quits_by_itself_and_writes_nothing_of_the_games()
    {
        if (!WindowAvailability.Check(output))
            return;
        Directory.CreateDirectory(_dir);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keysmith.dll"));
        start.ArgumentList.Add(DriverWarmUp.Flag);
        // Every place the game could keep its data, settings or pictures points into the test's folder.
        foreach (string name in new[] { "HOME", "XDG_CACHE_HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME" })
            start.Environment[name] = _dir;
        using Process p = Process.Start(start)!;
        var cancel = TestContext.Current.CancellationToken;
        Task<string> stderr = p.StandardError.ReadToEndAsync(cancel);
        _ = p.StandardOutput.ReadToEndAsync(cancel);
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the helper did not quit");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}");
        // The driver may keep its cache there; nothing may be named after the game.
        string[] ours = Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories)
            .Where(e => Path.GetFileName(e).Contains("keysmith", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.Empty(ours);
    }
}
