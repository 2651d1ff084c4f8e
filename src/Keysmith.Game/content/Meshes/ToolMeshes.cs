using System.Numerics;
using Keysmith.Engine;
using static Keysmith.Content.Art.ToolArt;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The hand tools. Each points its working end along local +z with its origin at that end, so the
/// rest pose Euler (0, 90, 0) points it along +x, at the key. The spray bottle's body hangs along
/// local −x, which is down once the tool is rolled a quarter turn to face a surface.
/// </summary>
public static class ToolMeshes
{
    /// <summary>
    /// A trigger spray bottle: nozzle and shroud along +z, the trigger under the nozzle, the bottle
    /// hanging from a screw collar along −x. About key-sized, so it frames the key instead of hiding it.
    /// </summary>
    public static Mesh CleaningSpray()
    {
        var b = new MeshBuilder();
        BottleParts(b);
        // Scaled about the nozzle, which stays at the origin where the tool's probe expects it.
        var scaled = new MeshBuilder();
        scaled.Append(b, Matrix4x4.CreateScale(0.85f));
        return scaled.Build("Cleaning spray");
    }

    static void BottleParts(MeshBuilder b)
    {
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[] { new(0, 0.07f), new(0.04f, 0.11f), new(0.22f, 0.13f) }, 8, Uv(Swatch.Dark));  // nozzle
        b.Box(new Vector3(0.02f, 0, -0.72f), new Vector3(0.42f, 0.4f, 1.0f), Uv(Swatch.White));                                             // shroud
        b.Box(new Vector3(0.12f, 0, -1.3f), new Vector3(0.3f, 0.34f, 0.25f), Uv(Swatch.White));                                             // shroud's back
        var trigger = new MeshBuilder();
        trigger.Box(new Vector3(-0.28f, 0, 0), new Vector3(0.56f, 0.14f, 0.14f), Uv(Swatch.Cyan));
        b.Append(trigger, Matrix4x4.CreateRotationY(-0.35f) * Matrix4x4.CreateTranslation(-0.15f, 0, -0.42f));
        var down = -Vector3.UnitX;
        var axis = new Vector3(-0.2f, 0, -0.95f);
        b.Lathe(axis, down, new Vector2[] { new(0, 0.2f), new(0.32f, 0.22f), new(0.32f, 0.26f), new(0.5f, 0.26f) }, 10, Uv(Swatch.White));      // collar
        b.Lathe(axis, down, new Vector2[]
        {
            new(0.5f, 0.2f), new(0.62f, 0.34f), new(0.82f, 0.5f), new(1.0f, 0.55f), new(2.75f, 0.57f), new(2.85f, 0.52f), new(2.9f, 0.4f),
        }, 12, Uv(Swatch.Glass));                                                                                                           // bottle
        b.Lathe(axis, down, new Vector2[] { new(1.35f, 0.585f), new(2.25f, 0.585f) }, 12, Uv(Swatch.Cyan), caps: false);                  // label
    }

    /// <summary>A round brush: a full belly of bristles to a fine point, a crimped ferrule and a lacquered handle.</summary>
    public static Mesh PaintBrush()
    {
        var b = new MeshBuilder();
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[] { new(0, 0.03f), new(0.18f, 0.16f), new(0.5f, 0.27f), new(0.85f, 0.25f) }, 10, Uv(Swatch.Bristle));
        int bristles = b.VertexCount;
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[]
        {
            new(0.8f, 0.26f), new(0.8f, 0.29f), new(1.25f, 0.29f), new(1.32f, 0.26f), new(1.4f, 0.29f), new(1.75f, 0.25f),
        }, 10, Uv(Swatch.Metal));                                                                                                           // ferrule
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[]
        {
            new(1.75f, 0.22f), new(2.15f, 0.27f), new(3.2f, 0.2f), new(4.5f, 0.15f), new(4.75f, 0.17f), new(4.95f, 0.1f),
        }, 10, Uv(Swatch.Red));                                                                                                             // handle
        var mesh = b.Build("Paint brush");
        // Vertex alpha below one takes the material's tip colour: the paint soaks the point, less towards the ferrule.
        for (int i = 0; i < bristles; i++)
            mesh.Colors[i].a = (byte)(255 * Mathf.Clamp01(-mesh.Vertices[i].Z / 0.85f * 0.65f));
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>An upright can whose nozzle sits on top; its origin is the nozzle, which sprays straight down.</summary>
    public static Mesh SprayCan()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.3f, 0.3f, 0.3f), Uv(Swatch.Dark));                                                 // actuator
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(0.15f, 0.3f), new(0.6f, 0.33f), new(0.62f, 0.3f) }, 12, Uv(Swatch.White)); // cap
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(0.62f, 0.38f), new(0.72f, 0.5f), new(0.9f, 0.65f), new(1.0f, 0.7f) }, 14, Uv(Swatch.Metal), caps: false); // dome
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(1.0f, 0.7f), new(1.0f, 0.7f), new(3.9f, 0.7f), new(4.0f, 0.66f) }, 14, Uv(Swatch.Yellow)); // body
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(1.9f, 0.715f), new(3.0f, 0.715f) }, 14, Uv(Swatch.Dark), caps: false);    // label band
        return b.Build("Spray can");
    }

    /// <summary>The showcase air blower; it blows along +x from its nozzle at the origin.</summary>
    /// <summary>How far the blower's body reaches back from its nozzle mouth (at the origin), and its thickest radius.</summary>
    public const float BlowerLength = 7.4f, BlowerRadius = 1.7f;

    /// <summary>
    /// A power-tool air blower pointing along +x: a dark flared nozzle, a long tube, a bright motor
    /// housing with an intake and a carry handle on top, so it reads as a blower even from high above.
    /// </summary>
    public static Mesh Blower()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, 0), new Vector3(-0.5f, 0, 0), 0.95f, 0.8f, 14, Uv(Swatch.Dark));                 // flared mouth
        b.Cylinder(new Vector3(-0.5f, 0, 0), new Vector3(-3.2f, 0, 0), 0.62f, 0.8f, 14, Uv(Swatch.Dark));             // tube
        b.Cylinder(new Vector3(-3.2f, 0, 0), new Vector3(-3.8f, 0, 0), 1.0f, 1.45f, 14, Uv(Swatch.Yellow));           // collar
        b.Cylinder(new Vector3(-3.8f, 0, 0), new Vector3(-6.6f, 0, 0), BlowerRadius, BlowerRadius, 16, Uv(Swatch.Yellow)); // motor housing
        b.Cylinder(new Vector3(-6.6f, 0, 0), new Vector3(-BlowerLength, 0, 0), 1.5f, 1.1f, 16, Uv(Swatch.Dark));     // intake grille
        b.Box(new Vector3(-4.3f, 2.15f, 0), new Vector3(0.45f, 0.9f, 0.5f), Uv(Swatch.Dark));                          // handle posts
        b.Box(new Vector3(-6.1f, 2.15f, 0), new Vector3(0.45f, 0.9f, 0.5f), Uv(Swatch.Dark));
        b.Box(new Vector3(-5.2f, 2.7f, 0), new Vector3(2.3f, 0.45f, 0.6f), Uv(Swatch.Dark));                           // handle bar
        b.Box(new Vector3(-5.2f, 0, 1.72f), new Vector3(1.4f, 0.7f, 0.08f), Uv(Swatch.Red));                           // side stripes
        b.Box(new Vector3(-5.2f, 0, -1.72f), new Vector3(1.4f, 0.7f, 0.08f), Uv(Swatch.Red));
        return b.Build("Blower");
    }
}
