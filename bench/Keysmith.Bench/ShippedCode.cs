using System.Reflection.PortableExecutable;

namespace Keysmith.Bench;

/// <summary>Whether the game's code the bench runs was compiled ahead of time, as the Release game ships.</summary>
public static class ShippedCode
{
    public static bool IsReadyToRun(Type inAssembly)
    {
        using var stream = File.OpenRead(inAssembly.Assembly.Location);
        using var pe = new PEReader(stream);
        // Ahead-of-time code is announced by the managed native header in the CLI header.
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    public static string Describe() =>
        IsReadyToRun(typeof(Keysmith.Hosting.KeysmithGame)) && IsReadyToRun(typeof(Keysmith.Engine.Scene))
            ? "ReadyToRun" : "JIT only (not ReadyToRun: the spikes of code compiled on the spot are the bench's, not the game's)";
}
