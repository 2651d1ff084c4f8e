using System.Diagnostics;
using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Content.Meshes;
using Keysmith.Hosting;
using Raylib_cs;
using Color = Keysmith.Engine.Color;
using Material = Keysmith.Engine.Material;
using Mesh = Keysmith.Engine.Mesh;
using Transform = Keysmith.Engine.Transform;
using Texture2D = Keysmith.Engine.Texture2D;

namespace Keysmith.Bench;

/// <summary>
/// The real board in a 540 × 960 window, idle at the overview: frame times as it stands, then with
/// 20 keys given the cast look (resin over a textured base, an ornament inside), then while every
/// key is blown off the board and dropped back one a frame. Reports p50 / p99 / worst frame, draw
/// calls, batch rebuilds and bytes allocated per frame.
/// </summary>
public static class CastKeysBench
{
    const int CastKeys = 20, Frames = 600;
    static int Width = 540, Height = 960;

    public static int Run(string[] args) => OnBoard(540, 960, (scene, renderer, walk) =>
    {
        FixedScale(scene, 1f);
        Measure("plain board", scene, renderer, walk, null);

        List<GameObject> keys = scene.FindGameObjectsWithTag("KeyCap");
        MakeCast(scene, keys.Take(CastKeys).ToList());
        Measure($"{CastKeys} cast keys home", scene, renderer, walk, null, args.Length > 0 ? args[0] : null);

        var blow = new Blow(keys.Select(k => k.Transform).ToList());
        Measure("blown off, dropped back", scene, renderer, walk, blow.Frame);
    });

    /// <summary>
    /// The plain board in a 1080 × 1920 window at render scales 1, 0.75 and 0.5 and with the automatic
    /// scale the game starts with (the interface always at full size).
    /// </summary>
    public static int RunScales() => OnBoard(1080, 1920, (scene, renderer, walk) =>
    {
        foreach (float scale in new[] { 1f, 0.75f, 0.5f })
        {
            FixedScale(scene, scale);
            Measure($"render scale {scale:0.00}", scene, renderer, walk, null);
        }
        scene.MainCamera.AutoRenderScale = true;
        Measure("render scale auto", scene, renderer, walk, null);
    });

    // The game starts with the automatic scale (the pause menu sets it on its first frame); these cases hold one still.
    static void FixedScale(Scene scene, float scale)
    {
        scene.Step(1f / 60f);
        scene.MainCamera.AutoRenderScale = false;
        scene.MainCamera.RenderScale = scale;
    }

    /// <summary>Opens a window of the size, builds the real scene in it and runs the cases, with the table's heading.</summary>
    static int OnBoard(int width, int height, Action<Scene, SceneRenderer, SceneWalk> cases)
    {
        (Width, Height) = (width, height);
        var log = new HostLog(TextWriter.Null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "board bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"board bench: no window (run it under a display of at least {width} x {height}, e.g. xvfb-run)");
            return 3;
        }
        try
        {
            Scene scene = KeysmithGame.CreateScene(PlayScript.Services(), Width, Height);
            using var renderer = new SceneRenderer(log) { Paced = false };
            Console.WriteLine($"Board at the overview, {Width} x {Height} ({Rlgl.GetVersion()}, {Environment.ProcessorCount} cores), {Frames} frames each, ms");
            Console.WriteLine($"{"case",-28} {"p50",6} {"p99",6} {"worst",6} {"calls",5} {"rebuilds",8} {"B/frame",8} {"scale",9}");
            cases(scene, renderer, new SceneWalk());
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>What a cast key is on the board: its cap in resin, a textured base and an ornament inside.</summary>
    static void MakeCast(Scene scene, List<GameObject> keys)
    {
        var marble = new Texture2D(64, 64, "Marble");
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float v = 0.5f + 0.5f * MathF.Sin(x * 0.25f + MathF.Sin(y * 0.2f) * 2.5f);
            byte c = (byte)(170 + 80 * v);
            marble.SetPixel(x, y, new Color32(c, c, (byte)Math.Min(255, c + 8), 255));
        }
        Mesh slab = Cube(new Vector3(1.6f, 0.1f, 1.6f)), gem = Cube(new Vector3(0.5f, 0.5f, 0.5f));
        var baseMaterial = new Material("Base") { MainTexture = marble };
        var gold = new Material("Ornament") { Color = new Color(1f, 0.8f, 0.25f) };
        for (int i = 0; i < keys.Count; i++)
        {
            MeshRenderer cap = keys[i].GetComponent<MeshRenderer>();
            cap.SharedMaterial = new Material("Resin", "Resin") { Transparent = true };
            cap.Material.Color = Color.Lerp(new Color(0.95f, 0.3f, 0.45f), new Color(0.2f, 0.6f, 1f), i / (float)keys.Count) with { a = 0.4f };
            Child(scene, keys[i].Transform, "Base", slab, baseMaterial, new Vector3(0, -0.45f, 0));
            Child(scene, keys[i].Transform, "Ornament", gem, gold, new Vector3(0, 0.05f, 0)).Transform.LocalEulerAngles = new Vector3(30, 45, 20);
        }
    }

    static GameObject Child(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Batchable = true;
        return go;
    }

    static Mesh Cube(Vector3 size)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size);
        return b.Build("Cube");
    }

    /// <summary>Every key off the board at once, then back one a frame, put exactly where it was.</summary>
    sealed class Blow(List<Transform> keys)
    {
        readonly List<Vector3> _home = keys.Select(k => k.Position).ToList();

        public void Frame(int frame)
        {
            if (frame == 60)
            {
                foreach (Transform k in keys)
                {
                    k.Position += new Vector3(55, 4, 0);
                    k.LocalEulerAngles = new Vector3(35, 10, 20);
                }
            }
            int i = frame - 120;
            if (i >= 0 && i < keys.Count)
            {
                keys[i].Position = _home[i];
                keys[i].LocalEulerAngles = Vector3.Zero;
            }
        }
    }

    /// <param name="picture">Where to save the last frame as a PNG, to look at; null for none.</param>
    static void Measure(string name, Scene scene, SceneRenderer renderer, SceneWalk walk, Action<int> each, string picture = null)
    {
        var times = new List<double>(Frames);
        var bytes = new List<long>(Frames);
        var shares = new List<float>(Frames);
        int calls = 0, rebuilds = 0;
        var watch = new Stopwatch();
        for (int frame = 0; frame < Frames + 60; frame++)
        {
            each?.Invoke(frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            scene.Step(1f / 60f);
            walk.Collect(scene);
            Raylib.BeginDrawing();
            renderer.Draw(scene, walk, Width, Height);
            if (picture is not null && frame == Frames + 59)
            {
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(picture));
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            double ms = watch.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first second settles the batches after a change; the blow case is timed throughout.
            if (frame < 60 && each is null)
                continue;
            times.Add(ms);
            bytes.Add(allocated);
            shares.Add(renderer.Stats.SceneWidth / (float)Math.Max(1, Raylib.GetRenderWidth()));
            calls = Math.Max(calls, renderer.Stats.DrawCalls);
            rebuilds += renderer.Stats.BatchRebuilds;
        }
        double[] sorted = times.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * q) - 1)];
        Console.WriteLine($"{name,-28} {P(0.5),6:0.00} {P(0.99),6:0.00} {sorted[^1],6:0.00} {calls,5} {rebuilds,8} {bytes.Order().ElementAt(bytes.Count / 2),8} {shares.Min(),5:0.00}-{shares.Max():0.00}");
    }
}
