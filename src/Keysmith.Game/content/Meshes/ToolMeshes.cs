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
    public static Mesh CleaningSpray()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, -0.05f), new Vector3(0, 0, -0.5f), 0.12f, 0.2f, 8, Uv(Swatch.Dark));   // nozzle
        b.Box(new Vector3(0, 0, -1.05f), new Vector3(0.75f, 0.7f, 1.2f), Uv(Swatch.White));                 // spray head
        b.Box(new Vector3(-0.75f, 0, -0.55f), new Vector3(0.7f, 0.22f, 0.25f), Uv(Swatch.Cyan));             // trigger
        b.Cylinder(new Vector3(-0.4f, 0, -1.2f), new Vector3(-1.0f, 0, -1.2f), 0.3f, 0.5f, 10, Uv(Swatch.White)); // neck
        b.Cylinder(new Vector3(-1.0f, 0, -1.2f), new Vector3(-4.2f, 0, -1.2f), 0.85f, 0.9f, 10, Uv(Swatch.Cyan)); // bottle
        return b.Build("Cleaning spray");
    }

    public static Mesh PaintBrush()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, 0, -0.9f), 0.1f, 0.34f, 8, Uv(Swatch.Bristle));     // bristles
        b.Cylinder(new Vector3(0, 0, -0.9f), new Vector3(0, 0, -1.8f), 0.34f, 0.3f, 8, Uv(Swatch.Metal));   // ferrule
        b.Cylinder(new Vector3(0, 0, -1.8f), new Vector3(0, 0, -6.5f), 0.26f, 0.18f, 8, Uv(Swatch.Red));    // handle
        return b.Build("Paint brush");
    }

    /// <summary>An upright can whose nozzle sits on top; its origin is the nozzle, which sprays straight down.</summary>
    public static Mesh SprayCan()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0), new Vector3(0.35f, 0.35f, 0.35f), Uv(Swatch.Dark));                          // nozzle
        b.Cylinder(new Vector3(0, 0.15f, 0), new Vector3(0, 0.6f, 0), 0.32f, 0.32f, 8, Uv(Swatch.White));        // cap
        b.Cylinder(new Vector3(0, 0.6f, 0), new Vector3(0, 1.0f, 0), 0.4f, 0.7f, 10, Uv(Swatch.Metal), caps: false); // shoulder
        b.Cylinder(new Vector3(0, 1.0f, 0), new Vector3(0, 4.0f, 0), 0.7f, 0.7f, 10, Uv(Swatch.Yellow));        // body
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
