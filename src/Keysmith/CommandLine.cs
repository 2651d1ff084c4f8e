/*
 * Turns the argument list into one CommandLineResult. Parse walks the arguments once from left to
 * right, copying HostOptions with each accepted value, and returns at the first error, --help or
 * --version. Combinations that depend on two options are checked only after the loop, so the order
 * of flags does not matter there. Bad input is reported through the result's Error, not by
 * throwing.
 */
using System.Globalization;

namespace Keysmith.Desktop;

/// <summary>Outcome of reading the command line: options to run with, a help request, or one error line.</summary>
public sealed class CommandLineResult
{
    /// <summary>
    /// Null for help, version and errors, so look at those before using it.
    /// </summary>
    public HostOptions Options { get; private init; }
    public bool ShowHelp { get; private init; }
    public bool ShowVersion { get; private init; }

    /// <summary>The complete line for stderr ("keysmith: ...; see --help"), or null.</summary>
    public string Error { get; private init; }

    /// <summary>
    /// Help and version also give 0, since only Fail sets Error.
    /// </summary>
    public int ExitCode => Error is null ? 0 : CommandLine.UsageExitCode;

    /// <summary>
    /// The setters are private, so results come from these four factories, each filling one
    /// property; that keeps the outcomes exclusive.
    /// </summary>
    internal static CommandLineResult Run(HostOptions options) => new() { Options = options };
    internal static CommandLineResult Help() => new() { ShowHelp = true };
    internal static CommandLineResult Version() => new() { ShowVersion = true };
    internal static CommandLineResult Fail(string what) => new() { Error = $"keysmith: {what}; see --help" };
}

public static class CommandLine
{
    public const int UsageExitCode = 2;
    /// <summary>
    /// Both limits are inclusive. The size error message follows these constants, but HelpText
    /// spells the numbers out and must be edited with them.
    /// </summary>
    public const int MinSide = 64;
    public const int MaxSide = 8192;

    // Below a millisecond a step adds nothing visible to float timers (1e-300 s would freeze the game);
    // above a second every tween and sequence would jump past its end.
    public const double MinFixedDt = 0.001;
    public const double MaxFixedDt = 1;

    public const string HelpText =
        """
        Usage: keysmith [options]

          --data-dir DIR      keep settings and the log in DIR
          --frames N          quit after N frames (N >= 1)
          --screenshot FILE   save the last drawn frame as a PNG when quitting
          --headless          run the game without a window, drawing or sound
          --fixed-dt SECONDS  step every frame by SECONDS (0.001..1) instead of the clock
          --size WxH          window size in pixels, e.g. 1280x720 (each side 64..8192)
          --autoplay          let the game play itself
          --tour DIR          play a standard key, a resin key and a showcase by itself and save one
                              PNG per stage into DIR (01-overview.png, ...), then quit; needs a window
          --verbose           also log render statistics every 600 frames, and the start-up phases
          --version           print the version and exit
          --help              show this text

        Values may follow the flag (--frames 30) or be joined to it (--frames=30).
        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // Holds names with any joined value cut off, so "--frames=3 --frames 4" counts as a
        // repeat. Matching is case-sensitive throughout.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            // There are no positional arguments: a bare word, "-x", a lone "--" and a null entry
            // (read as empty) all stop here.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return CommandLineResult.Fail($"unexpected argument '{arg}'");

            string name = arg;
            string joined = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                joined = arg[(eq + 1)..];
            }

            bool takesValue;
            // This switch settles only whether the name is known and takes a value; the second one
            // applies it. A new option belongs in both, because one missing from the second would
            // be accepted and do nothing.
            switch (name)
            {
                case "--help":
                case "--version":
                case "--headless":
                case "--autoplay":
                case "--verbose":
                    takesValue = false;
                    break;
                case "--data-dir":
                case "--frames":
                case "--screenshot":
                case "--fixed-dt":
                case "--size":
                case "--tour":
                    takesValue = true;
                    break;
                default:
                    return CommandLineResult.Fail($"unknown option '{name}'");
            }

            if (!seen.Add(name))
                return CommandLineResult.Fail($"{name} given more than once");

            string value = null;
            if (takesValue)
            {
                if (joined is not null)
                {
                    // An empty joined value, as in "--frames=", fails below rather than falling
                    // back to the next argument.
                    value = joined;
                }
                else if (i + 1 < args.Count && !IsFlag(args[i + 1]))
                {
                    // Advancing i here keeps the loop from reading the value again as an argument
                    // of its own.
                    value = args[++i];
                }
                // A following "--flag" is never taken as a value, so a forgotten value
                // reports itself instead of swallowing the next option.
                if (string.IsNullOrEmpty(value))
                    return CommandLineResult.Fail($"{name} needs a value");
            }
            else if (joined is not null)
            {
                // "--headless=" fails too, because joined is then empty, not null.
                return CommandLineResult.Fail($"{name} takes no value");
            }

            switch (name)
            {
                case "--help":
                    // Later arguments go unread: "--help --bogus" shows the help, while "--bogus
                    // --help" is an error.
                    return CommandLineResult.Help();
                case "--version":
                    return CommandLineResult.Version();
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--tour":
                    options = options with { TourDir = value };
                    break;
                case "--screenshot":
                    // The length test turns down a bare ".png", which has no name before the
                    // extension.
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || value.Length <= 4)
                        return CommandLineResult.Fail($"--screenshot needs a file name ending in .png, got '{value}'");
                    options = options with { ScreenshotPath = value };
                    break;
                case "--frames":
                    // Digits only: a sign, a space or a separator fails, and so does a number too
                    // large for int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return CommandLineResult.Fail($"--frames needs a whole number of at least 1, got '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--fixed-dt":
                    // Accepts "0.02" and "2e-2" alike, with a point in every locale. The range
                    // test is negated as a whole so that NaN, which fails every comparison, is
                    // rejected.
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                            CultureInfo.InvariantCulture, out double dt) || !(dt >= MinFixedDt && dt <= MaxFixedDt))
                        return CommandLineResult.Fail($"--fixed-dt needs seconds from {MinFixedDt} to {MaxFixedDt}, got '{value}'");
                    options = options with { FixedDt = dt };
                    break;
                case "--size":
                    if (!TryParseSize(value, out int w, out int h))
                        return CommandLineResult.Fail(
                            $"--size needs WIDTHxHEIGHT with each side from {MinSide} to {MaxSide}, got '{value}'");
                    // SizeGiven separates a size asked for here from the default one.
                    options = options with { Width = w, Height = h, SizeGiven = true };
                    break;
            }
        }

        // Nothing is drawn without a window, so there would be no frame to save.
        if (options.Headless && options.ScreenshotPath is not null)
            return CommandLineResult.Fail("--screenshot needs a window and cannot be used with --headless");
        // The tour's pictures are the window's frames.
        if (options.Headless && options.TourDir is not null)
            return CommandLineResult.Fail("--tour needs a window and cannot be used with --headless");

        // An empty argument list also ends here, with the default options.
        return CommandLineResult.Run(options);
    }

    /// <summary>
    /// A null entry is no flag, so it is taken as the value and then reported as missing.
    /// </summary>
    private static bool IsFlag(string arg) => arg is not null && arg.StartsWith("--", StringComparison.Ordinal);

    /// <summary>
    /// The out values count only when this returns true; a bad height can leave width already set.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        int x = value.IndexOfAny(['x', 'X']);
        // "1280x720" splits at index 4 into 1280 and 720. No separator (-1) or no width (0) fails
        // here, and "1x2x3" fails on the height "2x3".
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide
            && height is >= MinSide and <= MaxSide;
    }
}
