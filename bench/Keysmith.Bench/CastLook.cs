using System.Numerics;
using Keysmith.Core;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Hosting;
using Keysmith.Resin;
using Raylib_cs;
using Color = Keysmith.Engine.Color;

namespace Keysmith.Bench;

/// <summary>
/// A close look at cast keys on the board, for the eye rather than the clock: every resin key is
/// given its cast look in turn the two ways a player meets it (flown home after the tray flip, and
/// restored on start), with the camera low over them, and the frame is saved as a PNG.
/// </summary>
public static class CastLook
{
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
                int ornament = (i * 5) % model.ornaments.Length, texture = i % model.baseTextures.Length;
                var dye = dyes[i % dyes.Length];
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
                offered.SetActive(false);
                key.SetMat(model.GetTexture(texture), dye, offered);
                offered.SetActive(true);
                offered.Transform.Position = key.Transform.Position;
                offered.Transform.LocalScale = Vector3.One / 2.75f;
                offered.Transform.SetParent(key.Transform, true);
            }
            var look = keys.Count > 0 ? keys[0].Transform.Position : Vector3.Zero;
            if (args.Length > 1) look = keys.First(k => k.Name == args[1]).Transform.Position;
            var cam = scene.MainCamera.Transform;
            cam.Position = look + new Vector3(-7f, 7f, 0f);
            cam.Rotation = Rotation.LookRotation(look - cam.Position, Vector3.UnitY);
            using var renderer = new SceneRenderer(new HostLog(TextWriter.Null));
            var walk = new SceneWalk();
            for (int frame = 0; frame < 3; frame++)
            {
                scene.Step(1f / 60f);
                cam.Position = look + new Vector3(-7f, 7f, 0f);
                cam.Rotation = Rotation.LookRotation(look - cam.Position, Vector3.UnitY);
                walk.Collect(scene);
                Raylib.BeginDrawing();
                renderer.Draw(scene, walk, width, height);
                if (frame == 2)
                {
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
}
