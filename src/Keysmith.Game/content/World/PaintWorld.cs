/*
 * Fills one part of the scene with the backdrop, props and tools for painting a key, all placed
 * relative to the computed paint spot. Three entry points run separately: the studio pass only
 * creates objects, while the tool and mold passes also store what they create in a shared
 * PaintRefs record. Everything takes its colours from a single swatch texture through ToolArt
 * coordinates, so callers must pass the ToolArt atlas. The mold pass ends by hiding its whole
 * subtree, leaving later code to activate it.
 */
using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>Builds the paint station: its sweep, mat, stand and props, the surface tools, and the stamp mold with the spray can.</summary>
internal static class PaintWorld
{
    public static void BuildStudio(Scene scene, Texture2D cuttingMat, Texture2D swatches)
    {
        var paint = WorkSpots.PaintSpot;
        Studio(scene, "Paint", paint, WorkSpots.SweepFront, WorkSpots.SweepHalfWidth, WorkSpots.SweepHeight, PaintStanding(paint));
        Solid(scene, "Paint Mat", null, SetMeshes.Mat(3.2f, 4.2f, 0.12f), Lit("Paint Mat", cuttingMat)).Transform.Position = new Vector3(paint.X, WorkSpots.DeskTop + 0.02f, paint.Z);
        // The stand is placed at the key's underside and sized to reach down to the desk top. With
        // the paint spot at y 3.05 minus half a key height, that makes it 4.85 minus one key
        // height tall, so it follows changes to the mold clearance or key height.
        Solid(scene, "Paint Stand", null, SetMeshes.Pedestal(1.05f, paint.Y - KeycapProportions.Height / 2 - WorkSpots.DeskTop), Lit("Paint Stand", SetArt.Plain("Stand", Color.FromHex("#5d646d"))))
            .Transform.Position = paint - new Vector3(0, KeycapProportions.Height / 2, 0);
        Props(scene, paint, swatches);
    }

    /// <summary>Paint jars and a pencil cup behind the paint spot, low enough to pass under the opened mold.</summary>
    static void Props(Scene scene, Vector3 spot, Texture2D swatches)
    {
        // Jars, cup and pencils go into one mesh with one material; only their swatch coordinates
        // differ in colour.
        var b = new MeshBuilder();
        float floor = WorkSpots.DeskTop + 0.01f;
        foreach (var (jar, body, lid) in Jars(spot))
            SetMeshes.Jar(b, new Vector3(jar.x, floor, jar.z), jar.r, jar.h, ToolArt.Uv(body), ToolArt.Uv(lid));
        var cup = new Vector3(PencilCup(spot).x, floor, PencilCup(spot).z);
        // Profile points pair height with radius: up the outside to the rim at 2.1, inward by 0.1,
        // then down the inside to 0.25, which leaves a hollow cup for the pencils.
        b.Lathe(cup, Vector3.UnitY, new System.Numerics.Vector2[] { new(0, 0.7f), new(2.1f, 0.75f), new(2.1f, 0.65f), new(0.25f, 0.62f) }, 12, ToolArt.Uv(ToolArt.Swatch.Dark), caps: false);
        // This is the tallest pencil: its axis ends 3.6 above the floor, at about y 1.81, below
        // the flat mold's 3.3.
        b.Cylinder(cup + new Vector3(0.1f, 0.2f, 0.1f), cup + new Vector3(-0.5f, 3.6f, 0.7f), 0.12f, 0.12f, 6, ToolArt.Uv(ToolArt.Swatch.Yellow));
        b.Cylinder(cup + new Vector3(0.1f, 0.2f, -0.1f), cup + new Vector3(0.6f, 3.3f, -0.8f), 0.12f, 0.12f, 6, ToolArt.Uv(ToolArt.Swatch.Cyan));
        b.Cylinder(cup + new Vector3(-0.1f, 0.2f, 0), cup + new Vector3(-0.2f, 3.0f, -0.1f), 0.15f, 0.15f, 6, ToolArt.Uv(ToolArt.Swatch.Wood));
        Solid(scene, "Paint Props", null, b.Build("Paint props"), Lit("Paint Props", swatches));
    }

    /// <summary>
    /// Both the prop meshes and the baked shadows read this list, so moving a jar here moves its
    /// shadow too.
    /// </summary>
    static ((float x, float z, float r, float h) jar, ToolArt.Swatch body, ToolArt.Swatch lid)[] Jars(Vector3 spot) => new[]
    {
        ((spot.X + 4.5f, spot.Z + 3.4f, 0.75f, 1.7f), ToolArt.Swatch.Red, ToolArt.Swatch.White),
        ((spot.X + 2.6f, spot.Z + 4.3f, 0.6f, 1.2f), ToolArt.Swatch.Yellow, ToolArt.Swatch.Dark),
        ((spot.X + 5.2f, spot.Z + 1.6f, 0.5f, 1.0f), ToolArt.Swatch.Mint, ToolArt.Swatch.White),
    };

    /// <summary>
    /// The shadow radius of 0.75 in PaintStanding repeats the cup's rim radius in Props; change
    /// them together.
    /// </summary>
    static (float x, float z) PencilCup(Vector3 spot) => (spot.X + 4.2f, spot.Z - 3.6f);

    /// <summary>What stands on the paint spot's sweep, for its baked shadows.</summary>
    static (float x, float z, float r)[] PaintStanding(Vector3 spot) =>
        Jars(spot).Select(j => (j.jar.x, j.jar.z, j.jar.r)).Append((PencilCup(spot).x, PencilCup(spot).z, 0.75f)).ToArray();

    public static void BuildTools(Scene scene, PaintRefs p, Texture2D swatches)
    {
        var paint = WorkSpots.PaintSpot;
        p.CleanerRest = Anchor(scene, "Cleaner Rest", paint + new Vector3(-5f, 7f, 8f), WorkSpots.ToolRestEuler);
        p.BrushRest = Anchor(scene, "Brush Rest", paint + new Vector3(-5f, 7f, -8f), WorkSpots.ToolRestEuler);
        p.CleaningSpray = Tool(scene, "Cleaning Spray", ToolMeshes.CleaningSpray(), p.CleanerRest, swatches);
        p.PaintBrush = Tool(scene, "Paint Brush", ToolMeshes.PaintBrush(), p.BrushRest, swatches);

        var probeAt = paint + new Vector3(-7f, 4.5f, 0);
        var toSpot = paint - probeAt;
        // The offset to the spot is (7, -4.5), giving a tilt of about -32.7 degrees, which turns
        // the frame's +x down onto the key's centre.
        float tilt = MathF.Atan2(toSpot.Y, toSpot.X) * Mathf.Rad2Deg;
        p.ToolProbeFrame = Anchor(scene, "Tool Probe Frame", probeAt, new Vector3(0, 0, tilt));
        p.CleanerProbe = scene.CreateObject("Cleaner Probe", p.ToolProbeFrame).Transform;
        p.BrushProbe = scene.CreateObject("Brush Probe", p.ToolProbeFrame).Transform;
    }

    public static void BuildMold(Scene scene, PaintRefs p, Texture2D swatches)
    {
        p.DecalPainter = scene.CreateObject("Decal Painter");
        p.DecalPainter.Transform.Position = WorkSpots.PaintStation;
        var mold = scene.CreateObject("Stamp Mold", p.DecalPainter.Transform);
        mold.Layer = Layers.Tool;
        mold.Transform.Position = WorkSpots.MoldParking;
        mold.Transform.EulerAngles = WorkSpots.MoldFoldedEuler;
        p.StampMold = mold.Transform;
        var tools = Lit("Mold", swatches);

        var frame = Solid(scene, "Mold Frame", mold.Transform, StampMoldMesh.Frame(), tools);
        frame.Layer = Layers.Tool;
        p.MoldFrame = frame.GetComponent<MeshRenderer>();
        // SetMoldFold turns only the hinges, so this material value is set separately and has to
        // agree with the 0.5 passed below.
        p.MoldFrame.Material.SetFloat("Multiplier", 0.5f);

        p.MoldFlapLeft = Flap(scene, "Mold Flap Left", mold.Transform, StampMoldMesh.HalfSize, 0, tools);
        p.MoldFlapRight = Flap(scene, "Mold Flap Right", mold.Transform, -StampMoldMesh.HalfSize, 180, tools);
        // Needs both hinges assigned first, since it writes to them directly; 0.5 stands each flap
        // at 90 degrees.
        p.SetMoldFold(0.5f);

        var mask = Solid(scene, "Mold Mask", mold.Transform, StampMoldMesh.Mask(), new Material("Mold Mask", "Unlit") { Transparent = true, Color = new Color(1, 1, 1, 0.35f) });
        mask.Layer = Layers.Tool;
        p.MoldMask = mask.GetComponent<MeshRenderer>();

        p.SprayCanFrame = Anchor(scene, "Spray Can Frame", WorkSpots.PaintSpot + new Vector3(0, 3.2f, 0));
        // The anchor is placed in world space over the paint spot before it is parented, because
        // the parent stands at the station's offset rather than at the origin.
        p.SprayCanFrame.SetParent(p.DecalPainter.Transform, true);
        var can = Solid(scene, "Spray Can", p.SprayCanFrame, ToolMeshes.SprayCan(), Lit("Spray Can", swatches));
        can.Layer = Layers.Tool;
        // The can has its own inactive flag, so activating the Decal Painter brings up the mold
        // without it.
        can.SetActive(false);
        p.SprayCan = can;
        p.DecalPainter.SetActive(false);
    }

    /// <summary>
    /// Both flaps use the same panel mesh; a yaw of 180 turns the right one to face the opposite
    /// way. SetMoldFold overwrites all three hinge angles, so the yaws passed here must match its 0
    /// and 180.
    /// </summary>
    static Transform Flap(Scene scene, string name, Transform mold, float hingeX, float yaw, Material material)
    {
        var hinge = scene.CreateObject(name, mold);
        hinge.Transform.LocalPosition = new Vector3(hingeX, -StampMoldMesh.Drop, 0);
        hinge.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var flap = Solid(scene, name + " Panel", hinge.Transform, StampMoldMesh.Flap(), material);
        flap.Layer = Layers.Tool;
        return hinge.Transform;
    }
}
