using System.Diagnostics;

namespace Keysmith.Tests.Desktop;

/// <summary>The built game started as a player would, in a process of its own, with its exit code and what it printed.</summary>
internal static class GameProcess
{
    /// <param name="env">Variables to set; a null value removes the variable.</param>
    public static (int Code, string Out, string Err) Run(ITestOutputHelper output, IDictionary<string, string> env, params string[] args) =>
        Run(output, TimeSpan.FromSeconds(120), env, args);

    /// <param name="patience">How long the game may run before the test fails.</param>
    public static (int Code, string Out, string Err) Run(ITestOutputHelper output, TimeSpan patience, IDictionary<string, string> env, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keysmith.dll"));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        TestCache.Use(start);
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(patience))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit within {patience.TotalSeconds:0} s");
        }
        output.WriteLine(stdout.Result);
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
