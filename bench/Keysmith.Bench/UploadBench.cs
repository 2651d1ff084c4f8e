using System.Numerics;
using System.Runtime.InteropServices;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Raylib_cs;
using EngineTexture = Keysmith.Engine.Texture2D;
using Color = Keysmith.Engine.Color;
using Material = Keysmith.Engine.Material;

namespace Keysmith.Bench;

/// <summary>
/// Times the host's upload of a painted region to the GPU in a real (hidden) window against a plain
/// memory copy of the same bytes. Each upload is followed by glFinish so the driver's work is inside
/// the figure; the cost of glFinish alone is measured too and taken off.
/// </summary>
public static unsafe class UploadBench
{
    static delegate* unmanaged<void> s_finish;

    static void Finish() => s_finish();

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "upload bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("upload bench: no window (run it under a display, e.g. xvfb-run)");
            return 3;
        }
        try
        {
            s_finish = (delegate* unmanaged<void>)Gl.Find("glFinish");
            Console.WriteLine($"Texture upload in a hidden window: {Rlgl.GetVersion()} on {Gl.Renderer}, GL unpack row length {(GlUnpack.Available ? "available" : "missing")}");
            using var cache = new TextureCache();
            foreach (int size in new[] { 256, 512 })
                Measure(cache, size);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    static void Measure(TextureCache cache, int size)
    {
        var (texture, dab) = DabbedTexture(size);
        RenderTextureDraw(cache, texture);
        var (x, y, w, h) = dab;
        Console.WriteLine();
        Console.WriteLine($"texture {size} x {size}, one dab's dirty region {w} x {h} ({w * h * 4} bytes)");
        Compare(cache, texture, "one texel", x, y, 1, 1);
        Compare(cache, texture, "dab region", x, y, w, h);
        Compare(cache, texture, "quarter", size / 4, size / 4, size / 2, size / 2);
        Compare(cache, texture, "whole", 0, 0, size, size);
        Formats(cache, texture);
    }

    /// <summary>The whole texture straight through GL in its own layout and in a swizzled one: a driver that converts shows it here.</summary>
    static void Formats(TextureCache cache, EngineTexture texture)
    {
        const int Texture2D = 0x0DE1, InternalFormat = 0x1003, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
        var gpu = cache.Get(texture);
        var bind = (delegate* unmanaged<int, uint, void>)Gl.Find("glBindTexture");
        var level = (delegate* unmanaged<int, int, int, int*, void>)Gl.Find("glGetTexLevelParameteriv");
        s_subImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Gl.Find("glTexSubImage2D");
        bind(Texture2D, gpu.Id);
        int internalFormat;
        level(Texture2D, 0, InternalFormat, &internalFormat);
        int calls = Math.Max(200, 2_000_000 / (texture.Width * texture.Height));
        double rgba = PaintingBench.MedianMicros(calls, () => { SubImage(texture, Rgba, UnsignedByte); Finish(); });
        double bgra = PaintingBench.MedianMicros(calls, () => { SubImage(texture, Bgra, UnsignedByte); Finish(); });
        bind(Texture2D, 0);
        Console.WriteLine($"  texture internal format 0x{internalFormat:X4} (RGBA8 is 0x8058); whole texture straight through GL: as RGBA {rgba:0.00} us, as BGRA {bgra:0.00} us");
    }

    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_subImage;

    static void SubImage(EngineTexture texture, int format, int type)
    {
        fixed (Color32* p = texture.Pixels)
            s_subImage(0x0DE1, 0, 0, 0, texture.Width, texture.Height, format, type, p);
    }

    static void Compare(TextureCache cache, EngineTexture texture, string what, int x, int y, int w, int h)
    {
        var gpu = cache.Get(texture);
        var flat = new Color32[w * h];
        int calls = Math.Max(200, 2_000_000 / (w * h));
        double finishUs = PaintingBench.MedianMicros(calls, Finish);
        double uploadUs = PaintingBench.MedianMicros(calls, () =>
        {
            cache.UploadRegion(gpu, texture, x, y, w, h);
            Finish();
        });
        double copyUs = PaintingBench.MedianMicros(calls * 10, () => texture.Pixels.AsSpan(0, flat.Length).CopyTo(flat));
        // The same rectangle row by row into an array as wide as the texture: the memory walk the driver makes.
        var wide = new Color32[texture.Pixels.Length];
        double rowsUs = PaintingBench.MedianMicros(calls * 10, () =>
        {
            for (int row = y; row < y + h; row++)
                Array.Copy(texture.Pixels, row * texture.Width + x, wide, row * texture.Width + x, w);
        });
        double net = Math.Max(0, uploadUs - finishUs);
        Console.WriteLine($"  {what,-10} {w,4} x {h,-4}: upload + glFinish {uploadUs,7:0.00} us (glFinish alone {finishUs:0.00}); " +
            $"flat copy {copyUs,6:0.00} us, ratio {net / copyUs,5:0.00}; row-by-row copy {rowsUs,6:0.00} us, ratio {net / rowsUs,5:0.00}");
    }

    /// <summary>A keycap texture after one dab of about 2 % of its surface, and the region the dab dirtied.</summary>
    static (EngineTexture Texture, (int x, int y, int w, int h) Region) DabbedTexture(int size)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var key = scene.CreateObject("key");
        var renderer = key.AddComponent<MeshRenderer>();
        renderer.Mesh = KeycapMesh.Build();
        renderer.SharedMaterial = new Material("key") { MainTexture = new EngineTexture(size, size, Color.Gray) };
        var texture = key.AddComponent<PaintableTexture>();
        var paintable = key.AddComponent<Paintable>();
        scene.Load();
        var brush = scene.CreateObject("brush").AddComponent<PaintSphere>();
        brush.Radius = PaintingBench.RadiusForShare(SurfaceMap.For(renderer.Mesh, size, size), new Vector3(0, 0.68f, 0), 0.02f);
        brush.Color = Color.Red;
        texture.Current.ClearDirty();
        brush.PaintAt(paintable, new Vector3(0, 0.68f, 0));
        return (texture.Current, texture.Current.DirtyRegion);
    }

    /// <summary>Brings the texture's GPU copy up to date and draws it once, so it is a texture the driver has really used.</summary>
    static void RenderTextureDraw(TextureCache cache, EngineTexture texture)
    {
        var gpu = cache.Get(texture);
        Raylib.BeginDrawing();
        Raylib.DrawTexture(gpu, 0, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>A few GL entry points the binding does not expose.</summary>
    static class Gl
    {
        public static IntPtr Find(string name)
        {
            string[] libs = OperatingSystem.IsWindows() ? ["opengl32.dll"] : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (string lib in libs)
            {
                if (NativeLibrary.TryLoad(lib, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr fn))
                    return fn;
            }
            throw new EntryPointNotFoundException(name);
        }

        public static string Renderer
        {
            get
            {
                const int GlRenderer = 0x1F01, GlVersion = 0x1F02;
                var getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
                return $"{Marshal.PtrToStringAnsi((IntPtr)getString(GlRenderer))}, {Marshal.PtrToStringAnsi((IntPtr)getString(GlVersion))}";
            }
        }
    }
}
