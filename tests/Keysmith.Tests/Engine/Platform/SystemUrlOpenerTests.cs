/*
 * Pins down which links SystemUrlOpener hands to the operating system and in what form. The
 * delegate that would start a process is replaced by one that records the start info or throws, so
 * nothing is launched. The host is fixed to Linux, which keeps the expected command the same on
 * every machine.
 */
using System.Diagnostics;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Xunit;

namespace Keysmith.Tests.Engine.Platform;

public class SystemUrlOpenerTests
{
    /// <summary>
    /// The last row shows that the normalised link is passed on: scheme and host become lower case,
    /// while the escaped space stays escaped.
    /// </summary>
    [Theory]
    [InlineData("https://keysmith.game/terms.html", "https://keysmith.game/terms.html")]
    [InlineData("market://details?id=com.keysmith.game", "market://details?id=com.keysmith.game")]
    [InlineData("HTTPS://Keysmith.Game/a%20b", "https://keysmith.game/a%20b")]
    public void Allowed_links_reach_the_opener_as_one_argument(string url, string expected)
    {
        var started = new List<ProcessStartInfo>();
        var log = new MemoryLog();
        var opener = new SystemUrlOpener(log, HostSystem.Linux, started.Add);

        Assert.True(opener.Open(url));
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { expected }, info.ArgumentList);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Null and empty text must give false and a log entry like any other refused link, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("http://keysmith.game/terms.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://keysmith.game/a b")]
    [InlineData("https://keysmith.game/;rm -rf ~")]
    [InlineData("https://trusted.example@elsewhere.example/")]
    [InlineData("https://keysmith.game/\u202Eexe")]
    [InlineData("market:details")]
    public void Other_links_are_refused_and_logged(string url)
    {
        var started = new List<ProcessStartInfo>();
        var log = new MemoryLog();
        var opener = new SystemUrlOpener(log, HostSystem.Linux, started.Add);

        Assert.False(opener.Open(url));
        Assert.Empty(started);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = new MemoryLog();
        // Process.Start throws this exception type when the program cannot be found, so the
        // delegate imitates a system without xdg-open.
        var opener = new SystemUrlOpener(log, HostSystem.Linux, _ => throw new System.ComponentModel.Win32Exception("not found"));

        Assert.False(opener.Open("https://keysmith.game/terms.html"));
        Assert.Single(log.Errors);
    }
}
