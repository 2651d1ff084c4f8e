/*
 * Builds the real board scene in a raylib window and puts its Molder keys straight into their
 * finished look, without playing the steps that lead there. Run dresses them all at once and saves
 * one picture; Calls dresses them one after another and prints the renderer's counts, with a
 * picture or a listing of mesh renderers on request. Both make a frame in the same order: step the
 * scene, let the SceneWalk collect it, then have the SceneRenderer draw it between BeginDrawing
 * and EndDrawing. The window opens first and is closed in a finally block, so an exception in
 * between still closes it.
 */
using System.Diagnostics;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Hosting;
using Keysmith.Resin;
using Raylib_cs;
using Color = Keysmith.Engine.Color;
using Transform = Keysmith.Engine.Transform;

namespace Keysmith.Bench;

/// <summary>
/// A close look at cast keys on the board, for the eye rather than the clock: every resin key is
/// given its cast look in turn the two ways a player meets it (flown home after the tray flip, and
/// restored on start), with the camera low over them, and the frame is saved as a PNG.
/// </summary>
public static class CastLook
{
    /// <summary>
    /// The first argument is the picture's path and the second the name of the key to look at; both
    /// may be left out. Returns 3 when no window could be opened, otherwise 0.
    /// </summary>
    public static int Run(string[] args)
    {
        string picture = args.Length > 0 ? args[0] : "castlook.png";
        int width = 1280, height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "cast look");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("cast look: no window"); return 3; }
        try
        {
            Scene scene = KeysmithGame.CreateScene(PlayScript.Services(), width, height);
            scene.Step(1f / 60f);
            var model = KeyModel.instance;
            var holder = scene.FindObjectOfType<OrnamentPositioner>(true).OrnamentHolder;
            var keys = scene.FindObjectsOfType<BreakableKey>(true).Where(k => k.keyType == KeyType.Molder).ToList();
            var dyes = new[] { new Color(0.91f, 0.14f, 0.37f), new Color(1f, 0.48f, 0.27f), new Color(0.2f, 0.6f, 1f), new Color(0.3f, 0.8f, 0.45f) };
            for (int i = 0; i < keys.Count; i++)
            {
                var key = keys[i];
                // Stepping by 5 keeps neighbouring keys from getting neighbouring ornaments: with
                // 12 ornaments, say, keys 0 to 3 would get 0, 5, 10 and 3. The modulo keeps both
                // indices inside their arrays.
                int ornament = (i * 5) % model.ornaments.Length, texture = i % model.baseTextures.Length;
                var dye = dyes[i % dyes.Length];
                // Even keys are restored through LoadMat, odd ones get the flown-home treatment
                // below. With four dyes the parity carries over, so restored keys only show dyes 0
                // and 2, flown ones 1 and 3.
                if (i % 2 == 0)
                {
                    key.LoadMat(model.GetTexture(texture), dye, model.GetOrnament(ornament));
                    continue;
                }
                // As the tray flip leaves it: the offered copy glided in and carried home with the key.
                var offered = scene.Instantiate(model.GetOrnament(ornament), holder);
                offered.Transform.GetChild(0).LocalScale = Vector3.One * 1.5f;
                offered.Transform.LocalScale = Vector3.One;
                offered.Transform.SetParent(null, true);
                // The copy is inactive while SetMat receives it and is switched on again only
                // afterwards.
                offered.SetActive(false);
                key.SetMat(model.GetTexture(texture), dye, offered);
                offered.SetActive(true);
                offered.Transform.Position = key.Transform.Position;
                // Set while the copy has no parent, so it is a world scale. Together with the
                // child's 1.5 the ornament comes to 1.5 / 2.75, about 0.55 of its modelled size,
                // before it is hung on the key.
                offered.Transform.LocalScale = Vector3.One / 2.75f;
                offered.Transform.SetParent(key.Transform, true);
            }
            var look = keys.Count > 0 ? keys[0].Transform.Position : Vector3.Zero;
            // A name that matches no resin key makes First throw, which ends the run with no
            // picture.
            if (args.Length > 1) look = keys.First(k => k.Name == args[1]).Transform.Position;
            var cam = scene.MainCamera.Transform;
            // Equal offsets back and up look down at 45 degrees from about 9.9 units away.
            cam.Position = look + new Vector3(-7f, 7f, 0f);
            cam.Rotation = Rotation.LookRotation(look - cam.Position, Vector3.UnitY);
            // Disposed at the end of the try block, before the finally closes the window and takes
            // the graphics context with it.
            using var renderer = new SceneRenderer(new HostLog(TextWriter.Null));
            var walk = new SceneWalk();
            for (int frame = 0; frame < 3; frame++)
            {
                scene.Step(1f / 60f);
                // Placed again after the step and before the walk, so nothing the step does to the
                // camera reaches the picture.
                cam.Position = look + new Vector3(-7f, 7f, 0f);
                cam.Rotation = Rotation.LookRotation(look - cam.Position, Vector3.UnitY);
                walk.Collect(scene);
                Raylib.BeginDrawing();
                renderer.Draw(scene, walk, width, height);
                if (frame == 2)
                {
                    // Read before EndDrawing, because the buffer swap there leaves the back
                    // buffer's contents undefined. The image is native memory, hence the explicit
                    // unload.
                    Image image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, Path.GetFullPath(picture));
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            }
            Console.WriteLine(string.Join(", ", keys.Select((k, i) => $"{k.Name} {(i % 2 == 0 ? "restored" : "flown")}")));
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    /// <summary>
    /// Draw calls of the real board at the overview as resin keys come home cast one at a time (each
    /// with its own legend print, a base texture and an ornament), a second apart as in play: the
    /// calls with 0, 3 and 10 cast keys, and the worst frame of a key's seating into the batches.
    /// </summary>
    public static int Calls(string[] args)
    {
        int width = 540, height = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "cast calls");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("cast calls: no window"); return 3; }
        try
        {
            Scene scene = KeysmithGame.CreateScene(PlayScript.Services(), width, height);
            var model = KeyModel.instance;
            var keys = scene.FindObjectsOfType<BreakableKey>(true).Where(k => k.keyType == KeyType.Molder).ToList();
            var dyes = new[] { new Color(0.91f, 0.14f, 0.37f), new Color(1f, 0.48f, 0.27f), new Color(0.2f, 0.6f, 1f), new Color(0.3f, 0.8f, 0.45f) };
            using var renderer = new SceneRenderer(new HostLog(TextWriter.Null)) { Paced = false };
            var walk = new SceneWalk();
            double worst = 0;
            int rebuilds = 0;
            // Runs n frames and adds to the two captured totals, worst and rebuilds, which Report
            // prints and clears. The time spans step, walk, draw and buffer swap.
            void Frames(int n)
            {
                for (int f = 0; f < n; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    scene.Step(1f / 60f);
                    walk.Collect(scene);
                    Raylib.BeginDrawing();
                    renderer.Draw(scene, walk, width, height);
                    Raylib.EndDrawing();
                    worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    rebuilds += renderer.Stats.BatchRebuilds;
                }
            }
            void Report(int cast)
            {
                // The draw calls, batches and lone renderers are those of the last frame drawn;
                // only the worst time and the rebuilds cover the whole stretch since the previous
                // report.
                Console.WriteLine($"{cast,2} cast keys home: {renderer.Stats.DrawCalls} draw calls, {renderer.Stats.Clusters} batches, " +
                    $"{renderer.Stats.LoneRenderers} alone; worst frame {worst:0.0} ms, {rebuilds} rebuilds since the last line");
                worst = 0;
                rebuilds = 0;
            }
            Frames(120);
            // Drops the start-up frames' times, so the line for 0 keys shows a worst frame of 0.0
            // ms, while its rebuilds still count all 120 frames.
            worst = 0;
            Report(0);
            // A missing or unreadable count means 10; a count above the number of resin keys is
            // capped by the loop.
            int wanted = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10;
            Console.WriteLine($"({keys.Count} resin keys on the board)");
            for (int i = 0; i < Math.Min(wanted, keys.Count); i++)
            {
                keys[i].LoadMat(model.GetTexture(i % model.baseTextures.Length), dyes[i % dyes.Length], model.GetOrnament((i * 5) % model.ornaments.Length));
                Frames(60);
                // One condition, so a last key that is also the 3rd or 10th is reported once. With
                // 12 wanted and 20 on the board the lines come at 3, 10 and 12, and the line for
                // 10 covers keys 4 to 10.
                if (i + 1 == 3 || i + 1 == 10 || i + 1 == Math.Min(wanted, keys.Count))
                    Report(i + 1);
            }
            if (args.Length > 1 && args[1].EndsWith(".png"))
            {
                // A close look over the cast keys, to see each print and base in its place in the atlases.
                var look = keys[Math.Min(wanted, keys.Count) / 2].Transform.Position;
                var cam = scene.MainCamera.Transform;
                for (int f = 0; f < 2; f++)
                {
                    scene.Step(1f / 60f);
                    cam.Position = look + new System.Numerics.Vector3(-9f, 9f, 0f);
                    cam.Rotation = Rotation.LookRotation(look - cam.Position, System.Numerics.Vector3.UnitY);
                    walk.Collect(scene);
                    Raylib.BeginDrawing();
                    renderer.Draw(scene, walk, width, height);
                    if (f == 1)
                    {
                        Image image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, Path.GetFullPath(args[1]));
                        Raylib.UnloadImage(image);
                    }
                    Raylib.EndDrawing();
                }
            }
            // Prints a line for each object that has a MeshRenderer and goes down into the
            // children either way, so renderers below a plain grouping object are listed too.
            void List(Transform t)
            {
                if (t.GameObject.GetComponent<MeshRenderer>() is { } r)
                    Console.WriteLine($"  {r.GameObject.Name}: enabled {r.Enabled}, batchable {r.Batchable}, shader {r.SharedMaterial?.Shader}, " +
                        $"transparent {r.SharedMaterial?.Transparent}, {r.Mesh?.VertexCount} vertices, texture {r.SharedMaterial?.MainTexture?.Name} {r.SharedMaterial?.MainTexture?.Width}");
                for (int c = 0; c < t.ChildCount; c++)
                    List(t.GetChild(c));
            }
            if (args.Length > 1 && args[1] == "list")
                List(keys[0].Transform);
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }
}
