/*
 * Exercises CommandLine.Parse in process, with no window or game started, and judges it only by
 * the result it returns. Good command lines are compared as whole HostOptions values, so a flag
 * that disturbs another option fails too. Bad ones must give no options, exit code 2 and a
 * single-line error. The tests share no state and can run in any order.
 */
using Keysmith.Desktop;

namespace Keysmith.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void No_flags_give_the_landscape_default_window()
    {
        // Only the size is spelled out in the expected value; the rest, SizeGiven included, must
        // stay as a fresh HostOptions has it.
        HostOptions o = CommandLine.Parse([]).Options;
        Assert.Equal(new HostOptions { Width = 1280, Height = 720 }, o);
    }

    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // Both lists hold the same flags in the same order, so one expected value serves for both.
        // --autoplay and --verbose take no value and look alike in each.
        HostOptions spaced = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--frames", "120", "--screenshot", "out.png", "--fixed-dt", "0.02", "--size", "300x600", "--autoplay", "--verbose", "--tour", "/tmp/t"]).Options;
        HostOptions joined = CommandLine.Parse(
            ["--data-dir=/tmp/d", "--frames=120", "--screenshot=out.png", "--fixed-dt=0.02", "--size=300x600", "--autoplay", "--verbose", "--tour=/tmp/t"]).Options;

        // --size alone accounts for three properties: 300x600 gives Width 300, Height 600 and
        // SizeGiven true.
        var expected = new HostOptions
        {
            DataDir = "/tmp/d", Frames = 120, ScreenshotPath = "out.png", FixedDt = 0.02, Width = 300, Height = 600, SizeGiven = true, Autoplay = true, Verbose = true, TourDir = "/tmp/t",
        };
        Assert.Equal(expected, spaced);
        Assert.Equal(expected, joined);
        // --headless gets a line of its own because the parser refuses it next to --screenshot or
        // --tour, which the lists above contain.
        Assert.True(CommandLine.Parse(["--headless", "--frames", "1"]).Options.Headless);
        Assert.True(CommandLine.Parse(["--frames", "3", "--help"]).ShowHelp);
        Assert.True(CommandLine.Parse(["--frames", "3", "--version"]).ShowVersion);
    }

    /// <summary>
    /// In each row the first string is a piece of the expected error and the rest are the
    /// arguments. "--frames --headless" shows that a following flag is not swallowed as the value,
    /// while "-5" is read as a value and then refused. 99999999999 is above int's limit of
    /// 2147483647, and "0,02" fails because a comma is not a decimal point.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("unexpected argument '-h'", "-h")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-5")]
    [InlineData("--frames needs a whole number", "--frames", "1.5")]
    [InlineData("--frames needs a whole number", "--frames", "99999999999")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "2")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "0,02")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "1e-300")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "0.0001")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "-0.0166")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "Infinity")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "inf")]
    [InlineData("--fixed-dt needs seconds", "--fixed-dt", "1e308")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540x")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "0x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540x960x2")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "99999x960")]
    [InlineData("--screenshot needs a file name ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--version takes no value", "--version=1.0.0")]
    [InlineData("--frames given more than once", "--frames", "2", "--frames", "3")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--tour needs a window and cannot be used with --headless", "--headless", "--tour", "pictures")]
    [InlineData("--tour needs a value", "--tour", "--size", "300x600")]
    public void Bad_command_lines_fail_with_one_line_and_exit_code_two(string expected, params string[] args)
    {
        CommandLineResult r = CommandLine.Parse(args);
        // A refused line must hand back no half-read options that a caller could go on to run
        // with.
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        // A fragment is enough here: "cannot be used with --headless", for one, starts in
        // mid-sentence.
        Assert.Contains(expected, r.Error);
        Assert.DoesNotContain('\n', r.Error);
    }
}
