using System.Numerics;
using Raylib_cs;
using EngineColor = Keysmith.Engine.Color;
using Color32 = Keysmith.Engine.Color32;

namespace Keysmith.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws the 3D scene alone, from the given view, into an off-screen picture of its own size and
    /// reads it back, bottom row first; null when the driver cannot make the target. Run after the
    /// frame's own drawing, which it leaves as it was.
    /// </summary>
    public Color32[] DrawPicture(SceneWalk walk, Vector3 position, Quaternion rotation, float fieldOfView, float near, float far,
        int width, int height, EngineColor background, float time)
    {
        if (width <= 0 || height <= 0) return null;
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            DrawWorldInto(target, walk, new CameraView(position, rotation, fieldOfView, width / (float)height, near, far), time, background);

            Image image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Data == null || image.Width != width || image.Height != height || image.Format != PixelFormat.UncompressedR8G8B8A8)
                    return null;
                var pixels = new Color32[width * height];
                new ReadOnlySpan<Color32>(image.Data, pixels.Length).CopyTo(pixels);
                // The picture is the scene as it looks, not as its alpha was blended.
                for (int i = 0; i < pixels.Length; i++) pixels[i].a = 255;
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
