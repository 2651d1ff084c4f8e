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
        return b.Build("Cleaning spray");
    }

    /// <summary>A round brush: a full belly of bristles to a fine point, a crimped ferrule and a lacquered handle.</summary>
    public static Mesh PaintBrush()
    {
        var b = new MeshBuilder();
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[] { new(0, 0.03f), new(0.18f, 0.16f), new(0.5f, 0.27f), new(0.85f, 0.25f) }, 10, Uv(Swatch.Bristle));
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[]
        {
            new(0.8f, 0.26f), new(0.8f, 0.29f), new(1.25f, 0.29f), new(1.32f, 0.26f), new(1.4f, 0.29f), new(1.75f, 0.25f),
        }, 10, Uv(Swatch.Metal));                                                                                                           // ferrule
        b.Lathe(Vector3.Zero, -Vector3.UnitZ, new Vector2[]
        {
            new(1.75f, 0.22f), new(2.15f, 0.27f), new(3.2f, 0.2f), new(4.5f, 0.15f), new(4.75f, 0.17f), new(4.95f, 0.1f),
        }, 10, Uv(Swatch.Red));                                                                                                             // handle
        return b.Build("Paint brush");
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
    public static Mesh Blower()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, 0), new Vector3(-1.4f, 0, 0), 0.55f, 0.95f, 10, Uv(Swatch.Dark));
        b.Cylinder(new Vector3(-1.4f, 0, 0), new Vector3(-4.4f, 0, 0), 1.1f, 1.1f, 10, Uv(Swatch.Mint));
        b.Box(new Vector3(-3.2f, -1.5f, 0), new Vector3(0.9f, 2.2f, 0.8f), Uv(Swatch.Dark));               // grip
        return b.Build("Blower");
    }
}
