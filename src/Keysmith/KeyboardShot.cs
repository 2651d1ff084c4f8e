using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.UI;
using Raylib_cs;
using Color = Keysmith.Engine.Color;
using Color32 = Keysmith.Engine.Color32;
using Texture2D = Keysmith.Engine.Texture2D;

namespace Keysmith.Desktop;

/// <summary>
/// "Save a picture": the board drawn alone from the scene's picture framing, encoded and written on a
/// worker so the frame does not wait for the PNG. The task's result is the line the banner shows.
/// A scene without a framing (or a driver that cannot draw off screen) saves the window as it is.
/// </summary>
internal static class KeyboardShot
{
    public static Task<string> Take(Scene scene, SceneWalk walk, SceneRenderer renderer, string path, HostLog log)
    {
        var picture = scene.FindObjectOfType<KeyboardPicture>(includeInactive: true);
        Color32[] pixels = null;
        int width = 0, height = 0;
        if (picture != null && picture.TryFrame(out var position, out var rotation))
        {
            var camera = scene.MainCamera;
            (width, height) = (picture.width, picture.height);
            var putBack = picture.PoseForPicture();
            try
            {
                pixels = renderer.DrawPicture(walk, position, rotation, picture.fieldOfView, camera?.NearClip ?? 0.3f,
                    camera?.FarClip ?? 1000f, width, height, camera?.BackgroundColor ?? new Color(0.12f, 0.12f, 0.14f, 1f),
                    scene.Time.TimeSinceStart);
            }
            finally
            {
                putBack();
            }
        }
        if (pixels == null)
        {
            var screen = Raylib.LoadImageFromScreen();
            try
            {
                pixels = ScreenPixels(screen, out width, out height);
            }
            finally
            {
                Raylib.UnloadImage(screen);
            }
        }
        if (pixels == null) return Task.FromResult(CouldNotSave(path));
        return Task.Run(() => Write(pixels, width, height, path, log));
    }

    /// <summary>The screen's pixels turned bottom row first, as the encoder takes them.</summary>
    static unsafe Color32[] ScreenPixels(Image screen, out int width, out int height)
    {
        (width, height) = (screen.Width, screen.Height);
        if (screen.Data == null || width <= 0 || height <= 0 || screen.Format != PixelFormat.UncompressedR8G8B8A8) return null;
        var top = new ReadOnlySpan<Color32>(screen.Data, width * height);
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++) top.Slice((height - 1 - y) * width, width).CopyTo(pixels.AsSpan(y * width, width));
        return pixels;
    }

    /// <summary>Writes the PNG beside its final name first, so a picture is whole or absent.</summary>
    internal static string Write(Color32[] pixels, int width, int height, string path, HostLog log)
    {
        string part = path + ".part";
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(part, Texture2D.EncodeToPNG(pixels, width, height));
            File.Move(part, path);
            log.Info($"keysmith: picture saved to {Path.GetFullPath(path)}");
            return $"Picture saved to {folder}{Path.DirectorySeparatorChar}\n{Path.GetFileName(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"keysmith: could not write the picture {path} ({e.Message})");
            try { File.Delete(part); } catch (Exception) { }
            return CouldNotSave(path);
        }
    }

    static string CouldNotSave(string path) => "The picture could not be saved in " + Path.GetDirectoryName(path);
}
