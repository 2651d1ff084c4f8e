/*
 * Maps the first command-line word to one bench, passes along the remaining words where that bench
 * takes them, and returns its result as the process exit code.
 */
namespace Keysmith.Bench;

/// <summary>Benchmarks run by hand; see bench/README.md. The first argument picks one.</summary>
public static class Program
{
    /// <summary>
    /// Kept by hand beside the switch below, so a new mode has to be added in both.
    /// </summary>
    const string Usage = "usage: Keysmith.Bench [paint | upload | alloc [--by-component] [--each] [--showcase] [--resin] | frame [--full-scale] [--to-painting [seconds]] | physics | showcase | bare | startup [runs] | memory [window] | parts | castkeys [picture.png] | castlook [picture.png [key]] | castcalls [keys [picture.png | list]] | scale | profile [keys] | timelapse [keys]]";

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "paint";
        // The mode word is dropped, so a bench finds its own options from index 0: "timelapse 5"
        // arrives as just "5".
        string[] rest = args.Length > 1 ? args[1..] : [];
        switch (mode)
        {
            case "paint": return PaintingBench.Run();
            case "upload": return UploadBench.Run();
            case "alloc": return AllocBench.Run(rest);
            case "frame": return FrameBench.Run(rest);
            case "physics": return PhysicsBench.Run();
            // The same frame bench, given a factory that builds its script from the scene.
            case "showcase": return FrameBench.Run(rest, scene => new ShowcaseScript(scene));
            case "parts": return StartParts.Run();
            case "bare": return BareWindow.Run();
            case "startup": return StartupBench.Run(rest);
            case "memory": return MemoryBench.Run(rest);
            case "castkeys": return CastKeysBench.Run(rest);
            case "scale": return CastKeysBench.RunScales();
            case "castlook": return CastLook.Run(rest);
            case "castcalls": return CastLook.Calls(rest);
            case "profile": return StepProfile.Run(rest);
            case "timelapse": return TimelapseBench.Run(rest);
            // Matching is case-sensitive, so "Paint" lands here too and exits with 2.
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
