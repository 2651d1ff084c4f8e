/*
 * Checks that the host log prints tagged lines to the console until a game log is attached, and
 * afterwards only what is told.
 */
using Keysmith.Desktop;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Tests.Desktop;

public class HostLogTests
{
    [Fact]
    public void Once_the_game_log_is_open_the_console_hears_only_what_the_player_is_told()
    {
        var console = new StringWriter();
        var log = new HostLog(console);
        log.Info("window: opening");
        Assert.Contains("[info] window: opening", console.ToString());

        var file = new MemoryLog();
        log.Attach(file);
        // Emptied so the comparison below covers only lines written after the attach.
        console.GetStringBuilder().Clear();
        log.Info("Ornament Slot 1 Up");
        log.Error("render: shader failed");
        log.Tell("keysmith: data folder /tmp/x");

        // Exact equality: a level tag, or either of the other two lines, would fail it.
        Assert.Equal("keysmith: data folder /tmp/x" + Environment.NewLine, console.ToString());
        Assert.True(file.Contains(LogLevel.Info, "Ornament Slot 1 Up"));
        Assert.True(file.Contains(LogLevel.Info, "data folder /tmp/x"));
        Assert.True(file.Contains(LogLevel.Error, "shader failed"));
    }
}
