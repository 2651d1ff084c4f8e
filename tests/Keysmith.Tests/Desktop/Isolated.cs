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

    public static void Run(ITestOutputHelper output, Type type, string method, int timeoutSeconds = 120)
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
        TestCache.Use(start);
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(timeoutSeconds * 1000))
        {
            child.Kill(entireProcessTree: true);
            throw new XunitException($"{type.Name}.{method} did not finish within {timeoutSeconds} s");
        }
        child.WaitForExit();
        output.WriteLine(stdout.Result);
        if (child.ExitCode != 0)
            throw new XunitException($"{type.Name}.{method} failed in its own process (exit {child.ExitCode}):\n{stderr.Result}");
    }

    /// <summary>The child's side: true when the arguments asked for an isolated test (and it was run).</summary>
    public static bool TryRunChild(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length != 3 || args[0] != Flag)
            return false;
        var type = typeof(Isolated).Assembly.GetType(args[1]);
        var method = type?.GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (method == null)
        {
            Console.Error.WriteLine($"no test body {args[1]}.{args[2]}");
            exitCode = 2;
            return true;
        }
        try
        {
            method.Invoke(null, new object[] { new ConsoleOutput() });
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
