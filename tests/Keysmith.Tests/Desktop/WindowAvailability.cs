using Keysmith.Desktop;

namespace Keysmith.Tests.Desktop;

/// <summary>Window tests run where a display is reachable (a desktop, or CI's virtual one); elsewhere they count as skipped.</summary>
internal static class WindowAvailability
{
    /// <summary>True when a display is reachable; otherwise the test stops here and is reported as skipped.</summary>
    public static bool Check(ITestOutputHelper output)
    {
        Assert.SkipUnless(DisplayProbe.HasDisplay(), "no display is reachable (run under xvfb-run to include the window tests)");
        return true;
    }

    /// <summary>True when the picture has at least two clearly different colours.</summary>
    public static bool HasContrast(Keysmith.Engine.Texture2D picture, int minDifference = 24)
    {
        Keysmith.Engine.Color32 first = picture.Pixels[0];
        foreach (Keysmith.Engine.Color32 p in picture.Pixels)
        {
            if (Math.Abs(p.r - first.r) + Math.Abs(p.g - first.g) + Math.Abs(p.b - first.b) >= minDifference)
                return true;
        }
        return false;
    }
}
