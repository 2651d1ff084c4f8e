using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>Builds the desk station: camera and lamp, the desk, the monitor and the canvas.</summary>
internal static class DeskWorld
{
    /// <summary>The tool swatches, camera, lamp and desk; the monitor and canvas follow later.</summary>
    public static DeskRefs Build(Scene scene)
    {
        var d = new DeskRefs { ToolSwatches = ToolArt.CreateAtlas() };
        BuildCameraAndLight(scene, d);
        BuildDesk(scene, d);
        return d;
    }

    static void BuildCameraAndLight(Scene scene, DeskRefs d)
    {
        d.Camera = scene.CreateObject("Main Camera");
        d.Camera.Tag = "MainCamera";
        d.MainCamera = d.Camera.AddComponent<Camera>();
        d.MainCamera.BackgroundColor = Palette.Background;
        // Far enough for the room's far corners and the view through its window.
        d.MainCamera.FarClip = 900f;
        var light = scene.CreateObject("Desk Lamp");
        light.Transform.Rotation = Rotation.LookRotation(new Vector3(0.45f, -0.85f, -0.35f));
        d.Light = light.AddComponent<Light>();
        d.Light.Color = Color.FromHex("#ffe9cf");
        // With the sky ambient on top, a full-strength lamp bleaches pale faces that point up.
        d.Light.Intensity = 0.82f;
    }

    static void BuildDesk(Scene scene, DeskRefs d)
    {
        var (min, max) = (DeskMin, DeskMax);
        d.Desk = Solid(scene, "Desk", null, SetMeshes.Desk(min, max), Lit("Desk", DeskWood()));
        d.Desk.Layer = Layers.Default;
    }

    // Deep enough behind the monitor that blown keys land on wood.
    internal static readonly Vector3 DeskMin = new(-48f, WorkSpots.DeskTop - 3f, -92f), DeskMax = new(72f, WorkSpots.DeskTop, 100f);

    internal static Texture2D DeskWood() =>
        ArtCache.Get("Desk wood", () => SetArt.DeskWood(DeskMin.X, DeskMin.Z, DeskMax.X, DeskMax.Z, DeskShadows()));

    /// <summary>Shadows baked into the desk, nudged away from the lamp (which shines towards +x and −z).</summary>
    static SetArt.DeskShadow[] DeskShadows() => new SetArt.DeskShadow[]
    {
        new(0.8f, -0.6f, SetMeshes.BoardHalfDepth, SetMeshes.BoardHalfLength, 2.2f, 0.55f),
        new(1.5f, -1.2f, SetMeshes.BoardHalfDepth + 2f, SetMeshes.BoardHalfLength + 2f, 7f, 0.2f),
        new(MonitorX + 1.8f, -0.4f, 5f, 8f, 1.6f, 0.45f),
        new(MonitorX + 14f, -6f, 4f, 30f, 10f, 0.22f),
    };

    const float MonitorX = 27f;

    public static void BuildMonitor(Scene scene, DeskRefs d)
    {
        const float screenBottom = 5f;
        d.Monitor = Solid(scene, "Monitor", null, SetMeshes.MonitorBody(0, screenBottom), Lit("Monitor", SetArt.Plain("Monitor body", Palette.MonitorBody)));
        d.Monitor.Transform.Position = new Vector3(MonitorX, WorkSpots.DeskTop, 0);
        d.ScreenTextures = SetArt.ScreenPictures();
        var screen = Solid(scene, "Screen", d.Monitor.Transform, SetMeshes.Screen(), new Material("Screen", "Unlit") { MainTexture = d.ScreenTextures[0] });
        screen.Transform.LocalPosition = new Vector3(-0.82f, screenBottom + SetMeshes.ScreenHeight / 2, 0);
        d.Screen = screen.GetComponent<MeshRenderer>();
    }

    public static void BuildCanvas(Scene scene, DeskRefs d)
    {
        d.CanvasRoot = scene.CreateUIObject("Canvas");
        d.CanvasRoot.Layer = Layers.UI;
    }
}
