namespace Keysmith.Engine;

/// <summary>The drawing surface's size in pixels, kept current by the host.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    public void SetSize(int width, int height)
    {
        // A minimised or collapsed window reports zero; keep a usable size instead.
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
