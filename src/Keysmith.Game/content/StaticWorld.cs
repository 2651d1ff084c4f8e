using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content;

/// <summary>
/// Builds the unchanging part of the scene: desk, keyboard and keys, monitor, tools, work spots and
/// camera framings. Components that play the game are added afterwards by the setup files.
/// </summary>
public static class StaticWorld
{
    /// <summary>
    /// The overview looks steeply down on a point past the board's middle: in a portrait frame the
    /// board's width is what limits it, so a high view gives the rows more height and the board
    /// sits a little below the middle, under the monitor and above the tap prompt.
    /// </summary>
    public static readonly Vector3 OverviewTarget = new(9f, 0f, 0f);

    public static WorldRefs Build(Scene scene)
    {
        var w = new WorldRefs { ToolSwatches = ToolArt.CreateAtlas() };
        BuildCameraAndLight(scene, w);
        BuildDesk(scene, w);
        BuildKeyboard(scene, w);
        if (Art.LegendFont.Problem != null)
            scene.Log.Error($"key legends left off: {Art.LegendFont.Problem}");
        BuildMonitor(scene, w);
        BuildSpots(scene, w);
        BuildTools(scene, w);
        BuildMold(scene, w);
        BuildBlower(scene, w);
        w.CanvasRoot = scene.CreateUIObject("Canvas");
        w.CanvasRoot.Layer = Layers.UI;
        return w;
    }

    static void BuildCameraAndLight(Scene scene, WorldRefs w)
    {
        w.Camera = scene.CreateObject("Main Camera");
        w.Camera.Tag = "MainCamera";
        w.MainCamera = w.Camera.AddComponent<Camera>();
        w.MainCamera.BackgroundColor = Palette.Background;
        w.MainCamera.FarClip = 400f;
        var light = scene.CreateObject("Desk Lamp");
        light.Transform.Rotation = Rotation.LookRotation(new Vector3(0.45f, -0.85f, -0.35f));
        w.Light = light.AddComponent<Light>();
        w.Light.Color = Color.FromHex("#ffe9cf");
        // With the sky ambient on top, a full-strength lamp bleaches pale faces that point up.
        w.Light.Intensity = 0.82f;
    }

    static void BuildDesk(Scene scene, WorldRefs w)
    {
        // Deep enough behind the monitor that blown keys land on wood.
        var min = new Vector3(-48f, WorkSpots.DeskTop - 3f, -92f);
        var max = new Vector3(72f, WorkSpots.DeskTop, 100f);
        var wood = ArtCache.Get("Desk wood", () => SetArt.DeskWood(min.X, min.Z, max.X, max.Z, DeskShadows()));
        w.Desk = Solid(scene, "Desk", null, SetMeshes.Desk(min, max), Lit("Desk", wood));
        w.Desk.Layer = Layers.Default;
        // The room around the desk, so wide views end in a wall and a floor rather than in the dark.
        const float floorY = WorkSpots.DeskTop - 30f;
        var wall = Solid(scene, "Back Wall", null, SetMeshes.Wall(170f, 220f), Lit("Back Wall", ArtCache.Get("Wall", SetArt.Wall)));
        wall.Transform.Position = new Vector3(max.X + 6f, floorY, 0);
        var room = Solid(scene, "Floor", null, SetMeshes.Mat(160f, 220f, 0.1f), Lit("Floor", SetArt.Plain("Floor", Color.FromHex("#3b312d"))));
        room.Transform.Position = new Vector3(max.X + 6f - 160f, floorY - 0.1f, 0);
    }

    /// <summary>Shadows baked into the desk, nudged away from the lamp (which shines towards +x and −z).</summary>
    static SetArt.DeskShadow[] DeskShadows() => new SetArt.DeskShadow[]
    {
        new(0.8f, -0.6f, SetMeshes.BoardHalfDepth, SetMeshes.BoardHalfLength, 2.2f, 0.55f),
        new(1.5f, -1.2f, SetMeshes.BoardHalfDepth + 2f, SetMeshes.BoardHalfLength + 2f, 7f, 0.2f),
        new(MonitorX + 1.8f, -0.4f, 5f, 8f, 1.6f, 0.45f),
        new(MonitorX + 14f, -6f, 4f, 30f, 10f, 0.22f),
    };

    const float MonitorX = 27f;

    static void BuildKeyboard(Scene scene, WorldRefs w)
    {
        w.Keyboard = scene.CreateObject("Keyboard");
        w.BoardTextures = SetArt.BoardFinishes();
        var boardMesh = SetMeshes.Board();
        var board = Solid(scene, "Board", w.Keyboard.Transform, boardMesh, Lit("Board", w.BoardTextures[0]));
        board.Layer = Layers.Board;
        w.Board = board.GetComponent<MeshRenderer>();

        var swap = Solid(scene, "Board Swap", w.Keyboard.Transform, boardMesh, Lit("Board Swap", w.BoardTextures[0]));
        swap.Layer = Layers.Board;
        swap.Transform.LocalPosition = new Vector3(0, 30, 0);
        swap.GetComponent<MeshRenderer>().Batchable = false;
        swap.SetActive(false);
        w.BoardSwap = swap.GetComponent<MeshRenderer>();

        var keysRoot = scene.CreateObject("Keys", w.Keyboard.Transform);
        KeyArt.Prebake(KeyboardLayout.Keys);
        var meshes = new Dictionary<KeyShape, Mesh>();
        var byId = new Dictionary<string, KeySlot>();
        foreach (var def in KeyboardLayout.Keys)
        {
            if (!meshes.TryGetValue(def.Shape, out var mesh)) meshes[def.Shape] = mesh = KeycapMesh.Build(def.Shape);
            var slot = new KeySlot
            {
                Type = def.Type,
                Tray = def.Tray,
                Legend = def.Legend,
                Mesh = mesh,
                Def = def,
                CleanTexture = KeyArt.CleanTexture(def),
                DirtyTexture = KeyArt.DirtyTexture(def),
            };
            var go = scene.CreateObject(def.ObjectName, keysRoot.Transform);
            go.Tag = "KeyCap";
            go.Layer = Layers.Key;
            go.Transform.Position = KeyboardLayout.PositionOf(def);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Lit(def.ObjectName, slot.DirtyTexture);
            r.Batchable = true;
            go.AddComponent<MeshCollider>().Mesh = mesh;
            slot.Key = go;
            byId[def.Id] = slot;
        }
        w.Keys = KeyboardLayout.DesignerOrder.Select(d => byId[d.Id]).ToList();
    }

    static void BuildMonitor(Scene scene, WorldRefs w)
    {
        const float screenBottom = 5f;
        w.Monitor = Solid(scene, "Monitor", null, SetMeshes.MonitorBody(0, screenBottom), Lit("Monitor", SetArt.Plain("Monitor body", Palette.MonitorBody)));
        w.Monitor.Transform.Position = new Vector3(MonitorX, WorkSpots.DeskTop, 0);
        w.ScreenTextures = SetArt.ScreenPictures();
        var screen = Solid(scene, "Screen", w.Monitor.Transform, SetMeshes.Screen(), new Material("Screen", "Unlit") { MainTexture = w.ScreenTextures[0] });
        screen.Transform.LocalPosition = new Vector3(-0.82f, screenBottom + SetMeshes.ScreenHeight / 2, 0);
        w.Screen = screen.GetComponent<MeshRenderer>();
    }

    static void BuildSpots(Scene scene, WorldRefs w)
    {
        var mat = ArtCache.Get("Cutting mat", SetArt.CuttingMat);
        var paint = WorkSpots.PaintSpot;
        Studio(scene, "Paint", paint, 24f, PaintStanding(paint));
        Solid(scene, "Paint Mat", null, SetMeshes.Mat(3.2f, 4.2f, 0.12f), Lit("Paint Mat", mat)).Transform.Position = new Vector3(paint.X, WorkSpots.DeskTop + 0.02f, paint.Z);
        Solid(scene, "Paint Stand", null, SetMeshes.Pedestal(1.05f, paint.Y - KeycapSpec.Height / 2 - WorkSpots.DeskTop), Lit("Paint Stand", SetArt.Plain("Stand", Color.FromHex("#5d646d"))))
            .Transform.Position = paint - new Vector3(0, KeycapSpec.Height / 2, 0);
        Props(scene, paint, w);
        var brk = WorkSpots.BreakSpot;
        // Narrower: the liquid station stands just past this end of the desk.
        Studio(scene, "Break", brk, 15f);
        Solid(scene, "Break Mat", null, SetMeshes.Mat(4f, 4.5f, 0.12f), Lit("Break Mat", mat)).Transform.Position = new Vector3(brk.X, WorkSpots.DeskTop + 0.02f, brk.Z);
        Solid(scene, "Anvil", null, SetMeshes.Stand(2f, brk.Y - KeycapSpec.Height / 2 - WorkSpots.DeskTop), Lit("Anvil", SetArt.Plain("Anvil", Color.FromHex("#55595f"))))
            .Transform.Position = brk - new Vector3(0, KeycapSpec.Height / 2, 0);

        w.PaintSpot = Anchor(scene, "Paint Spot", paint);
        w.BreakSpot = Anchor(scene, "Break Spot", brk);
        w.ViewSpot = Anchor(scene, "View Spot", paint + new Vector3(0, 4f, 0));
        w.LiquidTable = Anchor(scene, "Liquid Table", WorkSpots.LiquidTable);

        w.CamOverview = Framing(scene, "Cam Overview", OverviewTarget, 64f, 102f);
        // The follow offsets of the work stages, frozen as framings.
        w.CamPaint = Framing(scene, "Cam Paint", paint + new Vector3(-9.3f, 7.5f, 0), paint);
        w.CamBreak = Framing(scene, "Cam Break", brk + new Vector3(-9.3f, 7.5f, 0), brk);
        // Far enough and aimed high enough that the whole spray can over the mold stays below the stage
        // guide, with the key in the lower half, yet steep enough that a drag up the screen moves the can
        // over the key's top at the pointer's pace; portrait and landscape alike.
        w.CamDecal = Framing(scene, "Cam Decal", paint + new Vector3(-9f, 12.5f, 0), paint + new Vector3(0, 2.6f, 0));
        var table = WorkSpots.LiquidTable + new Vector3(0, 3f, 0);
        w.CamFluid = Framing(scene, "Cam Fluid", table + new Vector3(-16f, 14f, 0), table);
        // The whole board stays in view, so the blower can reach every key on screen.
        w.CamBlow = Framing(scene, "Cam Blow", new Vector3(4f, 0, 0), 56f, 102f);
        var screenCentre = w.Screen.Transform.Position;
        w.CamScreen = Framing(scene, "Cam Screen", screenCentre + new Vector3(-95f, 4f, 0), screenCentre);

        w.Camera.Transform.SetPositionAndRotation(w.CamOverview.Position, w.CamOverview.Rotation);
    }

    /// <summary>
    /// A photo sweep behind a work spot: its floor starts in front of the camera's view and its wall
    /// rises behind the spot, filling the upper half of the work view. It stays clear of the carry,
    /// which reaches the spot from the keyboard side in front of the wall.
    /// </summary>
    /// <param name="half">Half the sweep's width: wide enough for a landscape window, short of the neighbouring stations.</param>
    static void Studio(Scene scene, string name, Vector3 spot, float half, params (float x, float z, float r)[] standing)
    {
        const float floor = 15f, bend = 5f, height = 15f, front = 10f;
        float length = SetMeshes.SweepLength(floor, bend, height);
        // Shadows fall a little away from the lamp, which shines towards +x and −z.
        var shadows = standing.Select(p => new System.Numerics.Vector4(
            (half - (p.z - spot.Z - 0.3f)) / (2 * half), (p.x - spot.X + front + 0.35f) / length, p.r * 1.6f / (2 * half), p.r * 1.6f / length)).ToArray();
        var texture = ArtCache.Get(name + " backdrop", () => SetArt.Backdrop(name + " backdrop", shadows));
        var sweep = Solid(scene, name + " Backdrop", null, SetMeshes.Sweep(half, floor, bend, height), new Material(name + " Backdrop", "Unlit") { MainTexture = texture });
        sweep.Transform.Position = new Vector3(spot.X - front, WorkSpots.DeskTop + 0.01f, spot.Z);
    }

    /// <summary>Paint jars and a pencil cup behind the paint spot, low enough to pass under the opened mold.</summary>
    static void Props(Scene scene, Vector3 spot, WorldRefs w)
    {
        var b = new MeshBuilder();
        float floor = WorkSpots.DeskTop + 0.01f;
        foreach (var (jar, body, lid) in Jars(spot))
            SetMeshes.Jar(b, new Vector3(jar.x, floor, jar.z), jar.r, jar.h, ToolArt.Uv(body), ToolArt.Uv(lid));
        var cup = new Vector3(PencilCup(spot).x, floor, PencilCup(spot).z);
        b.Lathe(cup, Vector3.UnitY, new System.Numerics.Vector2[] { new(0, 0.7f), new(2.1f, 0.75f), new(2.1f, 0.65f), new(0.25f, 0.62f) }, 12, ToolArt.Uv(ToolArt.Swatch.Dark), caps: false);
        b.Cylinder(cup + new Vector3(0.1f, 0.2f, 0.1f), cup + new Vector3(-0.5f, 3.6f, 0.7f), 0.12f, 0.12f, 6, ToolArt.Uv(ToolArt.Swatch.Yellow));
        b.Cylinder(cup + new Vector3(0.1f, 0.2f, -0.1f), cup + new Vector3(0.6f, 3.3f, -0.8f), 0.12f, 0.12f, 6, ToolArt.Uv(ToolArt.Swatch.Cyan));
        b.Cylinder(cup + new Vector3(-0.1f, 0.2f, 0), cup + new Vector3(-0.2f, 3.0f, -0.1f), 0.15f, 0.15f, 6, ToolArt.Uv(ToolArt.Swatch.Wood));
        Solid(scene, "Paint Props", null, b.Build("Paint props"), Lit("Paint Props", w.ToolSwatches));
    }

    static ((float x, float z, float r, float h) jar, ToolArt.Swatch body, ToolArt.Swatch lid)[] Jars(Vector3 spot) => new[]
    {
        ((spot.X + 4.5f, spot.Z + 3.4f, 0.75f, 1.7f), ToolArt.Swatch.Red, ToolArt.Swatch.White),
        ((spot.X + 2.6f, spot.Z + 4.3f, 0.6f, 1.2f), ToolArt.Swatch.Yellow, ToolArt.Swatch.Dark),
        ((spot.X + 5.2f, spot.Z + 1.6f, 0.5f, 1.0f), ToolArt.Swatch.Mint, ToolArt.Swatch.White),
    };

    static (float x, float z) PencilCup(Vector3 spot) => (spot.X + 4.2f, spot.Z - 3.6f);

    /// <summary>What stands on the paint spot's sweep, for its baked shadows.</summary>
    static (float x, float z, float r)[] PaintStanding(Vector3 spot) =>
        Jars(spot).Select(j => (j.jar.x, j.jar.z, j.jar.r)).Append((PencilCup(spot).x, PencilCup(spot).z, 0.75f)).ToArray();

    static void BuildTools(Scene scene, WorldRefs w)
    {
        var paint = WorkSpots.PaintSpot;
        w.CleanerRest = Anchor(scene, "Cleaner Rest", paint + new Vector3(-5f, 7f, 8f), WorkSpots.ToolRestEuler);
        w.BrushRest = Anchor(scene, "Brush Rest", paint + new Vector3(-5f, 7f, -8f), WorkSpots.ToolRestEuler);
        w.CleaningSpray = Tool(scene, "Cleaning Spray", ToolMeshes.CleaningSpray(), w.CleanerRest, w.ToolSwatches);
        w.PaintBrush = Tool(scene, "Paint Brush", ToolMeshes.PaintBrush(), w.BrushRest, w.ToolSwatches);

        var probeAt = paint + new Vector3(-7f, 4.5f, 0);
        var toSpot = paint - probeAt;
        float tilt = MathF.Atan2(toSpot.Y, toSpot.X) * Mathf.Rad2Deg;
        w.ToolProbeFrame = Anchor(scene, "Tool Probe Frame", probeAt, new Vector3(0, 0, tilt));
        w.CleanerProbe = scene.CreateObject("Cleaner Probe", w.ToolProbeFrame).Transform;
        w.BrushProbe = scene.CreateObject("Brush Probe", w.ToolProbeFrame).Transform;
    }

    static void BuildMold(Scene scene, WorldRefs w)
    {
        w.DecalPainter = scene.CreateObject("Decal Painter");
        var mold = scene.CreateObject("Stamp Mold", w.DecalPainter.Transform);
        mold.Layer = Layers.Tool;
        mold.Transform.LocalPosition = WorkSpots.MoldParking;
        mold.Transform.EulerAngles = WorkSpots.MoldFoldedEuler;
        w.StampMold = mold.Transform;
        var tools = Lit("Mold", w.ToolSwatches);

        var frame = Solid(scene, "Mold Frame", mold.Transform, StampMoldMesh.Frame(), tools);
        frame.Layer = Layers.Tool;
        w.MoldFrame = frame.GetComponent<MeshRenderer>();
        w.MoldFrame.Material.SetFloat("Multiplier", 0.5f);

        w.MoldFlapLeft = Flap(scene, "Mold Flap Left", mold.Transform, StampMoldMesh.HalfSize, 0, tools);
        w.MoldFlapRight = Flap(scene, "Mold Flap Right", mold.Transform, -StampMoldMesh.HalfSize, 180, tools);
        w.SetMoldFold(0.5f);

        var mask = Solid(scene, "Mold Mask", mold.Transform, StampMoldMesh.Mask(), new Material("Mold Mask", "Unlit") { Transparent = true, Color = new Color(1, 1, 1, 0.35f) });
        mask.Layer = Layers.Tool;
        w.MoldMask = mask.GetComponent<MeshRenderer>();

        w.SprayCanFrame = Anchor(scene, "Spray Can Frame", WorkSpots.PaintSpot + new Vector3(0, 3.2f, 0));
        w.SprayCanFrame.SetParent(w.DecalPainter.Transform, true);
        var can = Solid(scene, "Spray Can", w.SprayCanFrame, ToolMeshes.SprayCan(), Lit("Spray Can", w.ToolSwatches));
        can.Layer = Layers.Tool;
        can.SetActive(false);
        w.SprayCan = can;
        w.DecalPainter.SetActive(false);
    }

    static Transform Flap(Scene scene, string name, Transform mold, float hingeX, float yaw, Material material)
    {
        var hinge = scene.CreateObject(name, mold);
        hinge.Transform.LocalPosition = new Vector3(hingeX, -StampMoldMesh.Drop, 0);
        hinge.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var flap = Solid(scene, name + " Panel", hinge.Transform, StampMoldMesh.Flap(), material);
        flap.Layer = Layers.Tool;
        return hinge.Transform;
    }

    static void BuildBlower(Scene scene, WorldRefs w)
    {
        w.BlowerStart = Anchor(scene, "Blower Start", WorkSpots.BlowerStart);
        w.Blower = Solid(scene, "Blower", null, ToolMeshes.Blower(), Lit("Blower", w.ToolSwatches));
        w.Blower.Layer = Layers.Tool;
        w.Blower.Transform.Position = WorkSpots.BlowerStart;
        w.Blower.GetComponent<MeshRenderer>().Batchable = false;
        w.Blower.SetActive(false);
    }

    // ---- helpers ----

    static GameObject Tool(Scene scene, string name, Mesh mesh, Transform rest, Texture2D swatches)
    {
        var go = Solid(scene, name, null, mesh, Lit(name, swatches));
        go.Layer = Layers.Tool;
        go.Transform.SetPositionAndRotation(rest.Position, rest.Rotation);
        go.GetComponent<MeshRenderer>().Batchable = false;
        go.SetActive(false);
        return go;
    }

    static GameObject Solid(Scene scene, string name, Transform parent, Mesh mesh, Material material)
    {
        var go = scene.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Batchable = true;
        return go;
    }

    static Material Lit(string name, Texture2D texture) => new(name, "Lit") { MainTexture = texture };

    static Transform Anchor(Scene scene, string name, Vector3 position, Vector3 euler = default)
    {
        var t = scene.CreateObject(name).Transform;
        t.Position = position;
        t.EulerAngles = euler;
        return t;
    }

    static Transform Framing(Scene scene, string name, Vector3 position, Vector3 lookAt)
    {
        var t = scene.CreateObject(name).Transform;
        t.Position = position;
        t.LookAt(lookAt);
        return t;
    }

    /// <summary>A framing looking along +x, down by a pitch, from a distance before a target.</summary>
    static Transform Framing(Scene scene, string name, Vector3 target, float pitch, float distance)
    {
        float p = pitch * Mathf.Deg2Rad;
        return Framing(scene, name, target + new Vector3(-MathF.Cos(p), MathF.Sin(p), 0) * distance, target);
    }
}
