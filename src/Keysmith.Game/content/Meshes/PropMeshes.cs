using System.Numerics;
using Keysmith.Engine;
using static Keysmith.Content.Art.ToolArt;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The desk props a player can poke: a lamp, a potted plant and a cat figurine. Each comes in the
/// parts its little animation moves, with the part's pivot at its origin; all stand on y = 0 and face
/// the player (−x).
/// </summary>
public static class PropMeshes
{
    public const float LampArmHeight = 5.2f;
    public const float CatNeckHeight = 1.9f;

    public static Mesh LampBase()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, new Vector3(0, 0.35f, 0), 1.3f, 1.2f, 16, Uv(Swatch.Dark));
        b.Cylinder(new Vector3(0, 0.3f, 0), new Vector3(-0.6f, LampArmHeight, 0), 0.12f, 0.12f, 8, Uv(Swatch.Metal));
        return b.Build("Lamp base");
    }

    /// <summary>The shade opens along −x and down, towards the keyboard.</summary>
    public static Mesh LampShade()
    {
        var b = new MeshBuilder();
        b.Lathe(Vector3.Zero, Vector3.Normalize(new Vector3(-1f, -0.8f, 0)), new Vector2[] { new(0, 0.35f), new(0.3f, 0.55f), new(1.5f, 1.15f) }, 16, Uv(Swatch.Yellow));
        return b.Build("Lamp shade");
    }

    public static Mesh Bulb()
    {
        var b = new MeshBuilder();
        b.Lathe(new Vector3(0, 0.25f, 0), -Vector3.UnitY, new Vector2[] { new(0, 0.01f), new(0.2f, 0.35f), new(0.5f, 0.42f), new(0.8f, 0.01f) }, 12, Uv(Swatch.White));
        return b.Build("Bulb");
    }

    public static Mesh Pot()
    {
        var b = new MeshBuilder();
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(0, 0.9f), new(1.6f, 1.15f), new(1.6f, 1.3f), new(1.9f, 1.3f), new(1.9f, 1.05f) }, 14, Uv(Swatch.Red));
        b.Cylinder(new Vector3(0, 1.75f, 0), new Vector3(0, 1.85f, 0), 1.1f, 1.1f, 14, Uv(Swatch.Wood));
        return b.Build("Pot");
    }

    /// <summary>A fan of long leaves rising from the soil, pivoting at its foot.</summary>
    public static Mesh Leaves()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.Tau + 0.3f;
            float lean = 0.9f + 0.5f * ((i * 37) % 5) / 5f;
            var tip = new Vector3(MathF.Cos(a) * lean, 3.2f + (i % 3) * 0.5f, MathF.Sin(a) * lean);
            b.Cylinder(Vector3.Zero, tip, 0.28f, 0.04f, 5, Uv(Swatch.Mint));
        }
        return b.Build("Leaves");
    }

    public static Mesh CatBody()
    {
        var b = new MeshBuilder();
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(0, 0.9f), new(0.9f, 1.0f), new(1.6f, 0.75f), new(CatNeckHeight, 0.5f) }, 14, Uv(Swatch.White));
        b.Cylinder(new Vector3(0.7f, 0.2f, 0.5f), new Vector3(1.1f, 1.4f, 0.9f), 0.22f, 0.16f, 6, Uv(Swatch.White));  // tail
        b.Box(new Vector3(-0.85f, 0.9f, 0), new Vector3(0.12f, 0.5f, 0.9f), Uv(Swatch.Yellow));                        // bib
        return b.Build("Cat body");
    }

    /// <summary>The head, pivoting at the neck so a turn about z is a nod.</summary>
    public static Mesh CatHead()
    {
        var b = new MeshBuilder();
        b.Lathe(Vector3.Zero, Vector3.UnitY, new Vector2[] { new(0, 0.3f), new(0.35f, 0.75f), new(0.9f, 0.8f), new(1.35f, 0.45f), new(1.45f, 0.01f) }, 14, Uv(Swatch.White));
        b.Cylinder(new Vector3(0, 1.2f, 0.45f), new Vector3(0, 1.75f, 0.5f), 0.3f, 0.02f, 4, Uv(Swatch.Dark));        // ears
        b.Cylinder(new Vector3(0, 1.2f, -0.45f), new Vector3(0, 1.75f, -0.5f), 0.3f, 0.02f, 4, Uv(Swatch.Dark));
        b.Box(new Vector3(-0.72f, 0.95f, 0.28f), new Vector3(0.1f, 0.16f, 0.16f), Uv(Swatch.Dark));                    // eyes
        b.Box(new Vector3(-0.72f, 0.95f, -0.28f), new Vector3(0.1f, 0.16f, 0.16f), Uv(Swatch.Dark));
        b.Box(new Vector3(-0.8f, 0.7f, 0), new Vector3(0.1f, 0.1f, 0.14f), Uv(Swatch.Red));                           // nose
        return b.Build("Cat head");
    }

    /// <summary>Where the cat's eyes sit in its head: a touch in front of their faces, at their height.</summary>
    public const float CatEyeFront = -0.78f, CatEyeHeight = 0.95f;

    /// <summary>The cat's two lids, about their own middle so a scale on y closes them over the eyes.</summary>
    public static Mesh CatLids()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0.28f), new Vector3(0.04f, 0.2f, 0.2f), Uv(Swatch.White));
        b.Box(new Vector3(0, 0, -0.28f), new Vector3(0.04f, 0.2f, 0.2f), Uv(Swatch.White));
        return b.Build("Cat lids");
    }
}
