using System.Diagnostics;
using System.Reflection;
using System.Text;
using Xunit.Sdk;

namespace Keysmith.Tests.Desktop;

/// <summary>
/// Runs a window test's body in a process of its own. The window library keeps process-wide state,
/// and opening and closing windows one after another inside the long-lived test process now and then
/// failed or took the whole test run down with it; a fresh process per window is what the game itself
/// does. The body is a static method of this assembly taking an <see cref="ITestOutputHelper"/>; its
/// assertions run in the child, and the parent fails with the child's message.
/// </summary>
internal static class Isolated
{
    const string Flag = "--isolated-window-test";

    public static void Run(ITestOutputHelper output, Type type, string method, int timeoutSeconds = 120) =>
        Report(output, Start(type, method, timeoutSeconds).GetAwaiter().GetResult());

    /// <summary>What a body run in its own process left: its exit code and what it printed, or that it ran out of time.</summary>
    public sealed record Outcome(string Name, int ExitCode, string Out, string Err, int TimeoutSeconds, bool TimedOut);

    /// <summary>
    /// Starts a body in its own process and returns at once; several can run side by side, as they
    /// share nothing. The body takes an <see cref="ITestOutputHelper"/> and then <paramref name="arguments"/>
    /// (whole numbers or text).
    /// </summary>
    public static async Task<Outcome> Start(Type type, string method, int timeoutSeconds, params object[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Isolated).Assembly.Location);
        start.ArgumentList.Add(Flag);
        start.ArgumentList.Add(type.FullName!);
        start.ArgumentList.Add(method);
        foreach (object a in arguments)
            start.ArgumentList.Add(Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)!);
        TestCache.Use(start);
        string name = $"{type.Name}.{method}({string.Join(", ", arguments)})";
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            await child.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill(entireProcessTree: true);
            return new Outcome(name, -1, "", "", timeoutSeconds, TimedOut: true);
        }
        return new Outcome(name, child.ExitCode, await stdout, await stderr, timeoutSeconds, TimedOut: false);
    }

    /// <summary>The parent's side: the child's output into the test's, and its failure as the test's.</summary>
    public static void Report(ITestOutputHelper output, Outcome outcome)
    {
        if (outcome.TimedOut)
            throw new XunitException($"{outcome.Name} did not finish within {outcome.TimeoutSeconds} s");
        output.WriteLine(outcome.Out);
        if (outcome.ExitCode != 0)
            throw new XunitException($"{outcome.Name} failed in its own process (exit {outcome.ExitCode}):\n{outcome.Err}");
    }

    /// <summary>The child's side: true when the arguments asked for an isolated test (and it was run).</summary>
    public static bool TryRunChild(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length < 3 || args[0] != Flag)
            return false;
        var type = typeof(Isolated).Assembly.GetType(args[1]);
        var method = type?.GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        var parameters = method?.GetParameters();
        if (method == null || parameters!.Length != args.Length - 2)
        {
            Console.Error.WriteLine($"no test body {args[1]}.{args[2]} taking {args.Length - 3} arguments");
            exitCode = 2;
            return true;
        }
        var values = new object[parameters.Length];
        values[0] = new ConsoleOutput();
        for (int i = 1; i < values.Length; i++)
            values[i] = Convert.ChangeType(args[i + 2], parameters[i].ParameterType, System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            method.Invoke(null, values);
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            exitCode = 1;
        }
        return true;
    }

    sealed class ConsoleOutput : ITestOutputHelper
    {
        readonly StringBuilder _written = new();

        public string Output => _written.ToString();
        public void Write(string message) => Console.Out.Write(Keep(message));
        public void Write(string format, params object[] args) => Write(string.Format(format, args));
        public void WriteLine(string message) => Console.Out.WriteLine(Keep(message));
        public void WriteLine(string format, params object[] args) => WriteLine(string.Format(format, args));

        string Keep(string message)
        {
            _written.Append(message);
            return message;
        }
    }
}

/// <summary>The test assembly's own entry point: an isolated window test in a child process, else the xunit runner.</summary>
public static class TestAssemblyProgram
{
    public static int Main(string[] args) =>
        Isolated.TryRunChild(args, out int code)
            ? code
            : Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
}
