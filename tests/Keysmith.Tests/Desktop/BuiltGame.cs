using System.Diagnostics;

namespace Keysmith.Tests.Desktop;

/// <summary>The built game run as a player starts it, in its own process, to its end.</summary>
internal static class BuiltGame
{
    /// <summary>Runs the game with the arguments and environment changes (a null value removes the variable); fails the test if it outlives the patience.</summary>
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
