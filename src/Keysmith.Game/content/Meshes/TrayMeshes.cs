using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The silicone tray molds. A mold's pivot is the middle of its underside; its cavity is the key cast
/// upside down at <see cref="CastScale"/>, long side along the mold's local x, opening at the top.
/// Flipped over, the cavity's middle comes to lie <see cref="CavityMiddle"/> under the pivot, which is
/// where the demolded key appears.
/// </summary>
public static class TrayMeshes
{
    /// <summary>How much larger than the key on the board the cast key comes out.</summary>
    public const float CastScale = 2.75f;
    /// <summary>Height of the cavity's middle over the mold's underside.</summary>
    public const float CavityMiddle = 2f;
    /// <summary>Mold wall around the cavity.</summary>
    public const float Margin = 1.1f;

    public static float CavityHeight => KeycapProportions.Height * CastScale;
    public static float Top => CavityMiddle + CavityHeight / 2f;

    /// <summary>The key's foot at cast size: x the key's width, z its depth.</summary>
    public static Vector2 Foot(KeyShape shape) => new(
        (shape.Width * KeyboardLayout.Unit - KeycapProportions.Gap) * CastScale,
        (shape.Height * KeyboardLayout.Unit - KeycapProportions.Gap) * CastScale);

    /// <summary>The mold block around the cavity: a floor and four walls, flush with the cavity's rim.</summary>
    public static Mesh Block(KeyShape shape, Vector4 uv)
    {
        var f = Foot(shape);
        float wall = Top - 0.2f, mid = 0.2f + wall / 2f;
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(f.X + 2 * Margin, 0.2f, f.Y + 2 * Margin), uv);
        b.Box(new Vector3(f.X / 2 + Margin / 2, mid, 0), new Vector3(Margin, wall, f.Y + 2 * Margin), uv);
        b.Box(new Vector3(-f.X / 2 - Margin / 2, mid, 0), new Vector3(Margin, wall, f.Y + 2 * Margin), uv);
        b.Box(new Vector3(0, mid, f.Y / 2 + Margin / 2), new Vector3(f.X, wall, Margin), uv);
        b.Box(new Vector3(0, mid, -f.Y / 2 - Margin / 2), new Vector3(f.X, wall, Margin), uv);
        return b.Build("Tray " + shape);
    }

    /// <summary>The cavity's inside: the key's own surface, upside down and turned inside out.</summary>
    public static Mesh Cavity(Mesh key, KeyShape shape, Vector2 uv)
    {
        var turn = Matrix4x4.CreateScale(CastScale) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationX(MathF.PI)
            * Matrix4x4.CreateTranslation(0, CavityMiddle, 0);
        return Transformed(key, turn, uv, insideOut: true, "Tray cavity " + shape);
    }

    /// <summary>The liquid filling a cavity, in the frame of a tray at rest: the key upside down, its flat foot up.</summary>
    public static Mesh Fill(Mesh key, KeyShape shape)
    {
        var turn = Matrix4x4.CreateScale(CastScale * 0.98f, CastScale * 0.94f, CastScale * 0.98f) * Matrix4x4.CreateRotationX(MathF.PI);
        return Transformed(key, turn, new Vector2(0.5f, 0.5f), insideOut: false, "Tray fill " + shape);
    }

    /// <summary>
    /// How the fill stands when the cavity is filled to <paramref name="level"/> (0 empty, 1 full): the fill
    /// shrunk across to the cavity's width at that height and squashed up to it, its bottom kept on the
    /// cavity's floor, so its flat top is the liquid's surface and follows the cavity's outline as it rises.
    /// </summary>
    public static (Vector3 Scale, float Drop) FillLevel(KeyShape shape, float level)
    {
        level = Math.Clamp(level, 0.02f, 1f);
        var foot = Foot(shape) / 2f;
        float across = MathF.Min(Profile(foot.X, level) / foot.X, Profile(foot.Y, level) / foot.Y);
        return (new Vector3(across, level, across), -(1f - level) * FillHeight / 2f);
    }

    /// <summary>Height of the full fill.</summary>
    public static float FillHeight => CavityHeight * 0.94f;

    /// <summary>The cavity's half-width at a height (0 its floor, 1 its rim) for a foot half-width: bevel, then wall.</summary>
    public static float Profile(float footHalf, float height)
    {
        float y = Math.Clamp(height, 0f, 1f) * CavityHeight;
        float taper = KeycapProportions.Taper * CastScale, bevel = KeycapProportions.Bevel * CastScale;
        if (y < bevel) return footHalf - taper - bevel + y;
        return footHalf - taper + taper * (y - bevel) / (CavityHeight - bevel);
    }

    public static Mesh Lid(KeyShape shape, Vector4 uv)
    {
        var f = Foot(shape);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(f.X + 2 * Margin + 0.2f, 0.3f, f.Y + 2 * Margin + 0.2f), uv);
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.4f, 1.2f), uv);
        return b.Build("Tray lid " + shape);
    }

    /// <summary>The key base: a thin plate that closes the cavity and becomes the cast key's underside.</summary>
    public static Mesh Base(KeyShape shape)
    {
        var f = Foot(shape);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(f.X * 0.97f, 0.25f, f.Y * 0.97f), new Vector4(0, 0, 1, 1));
        return b.Build("Key base " + shape);
    }

    static Mesh Transformed(Mesh source, Matrix4x4 m, Vector2 uv, bool insideOut, string name)
    {
        var v = new Vector3[source.Vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(source.Vertices[i], m);
        var t = (int[])source.Triangles.Clone();
        if (insideOut)
            for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        var mesh = new Mesh
        {
            Name = name,
            Vertices = v,
            UV = Enumerable.Repeat(uv, v.Length).ToArray(),
            Triangles = t,
            Colors = Enumerable.Repeat(new Color32(255, 255, 255, 255), v.Length).ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }
}
