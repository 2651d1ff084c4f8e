using Keysmith.Platform;
using Raylib_cs;

namespace Keysmith.Desktop;

/// <summary>The window's side of the stage tour: each stage's frame saved as it is drawn, and the run's end.</summary>
internal static class TourPicture
{
    public const int FailureExitCode = 1;

    /// <summary>Reads back the frame just drawn (before it is swapped away) into DIR/NAME.png; false and one line on stderr if it cannot.</summary>
    public static bool Save(string folder, string stage, HostLog log)
    {
        string path = Path.Combine(folder, stage + ".png");
        try
        {
            Directory.CreateDirectory(Path.GetFullPath(folder));
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
            Raylib.UnloadImage(image);
            if (ok)
            {
                log.Info($"tour: {stage} saved to {Path.GetFullPath(path)}");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"tour: could not write {path} ({e.Message})");
        }
        Console.Error.WriteLine($"keysmith: tour: could not write {path}");
        return false;
    }

    /// <summary>The exit code once the tour is over (every picture saved, a stage that never came, or the run cut short); null while it goes on.</summary>
    public static int? Over(StageTour tour, bool lastFrame, HostLog log)
    {
        if (tour.Failure is { } failure)
        {
            Console.Error.WriteLine("keysmith: " + failure);
            return FailureExitCode;
        }
        if (tour.Finished)
        {
            log.Info($"tour: {tour.Fired.Count} pictures saved");
            return 0;
        }
        if (!lastFrame) return null;
        Console.Error.WriteLine($"keysmith: tour: stopped before stage {tour.Waiting} came");
        return FailureExitCode;
    }
}
