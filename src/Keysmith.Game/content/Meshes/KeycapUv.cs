using System.Numerics;

namespace Keysmith.Content.Meshes;

/// <summary>
/// Where the faces of a keycap lie in its texture, as (u0, v0, u1, v1) rectangles in 0..1. The top
/// face takes most of the texture, since that is what the player paints and reads; the four walls
/// share a strip below it and the underside a sliver at the bottom. Islands never overlap.
/// On the top face u runs along −z (left to right for the player) and v along +x (front to back).
/// </summary>
public sealed class KeycapUv
{
    public const float Margin = 0.015f;
    public const float TopBottom = 0.31f;
    public const float WallsBottom = 0.075f;
    public const float WallsTop = 0.29f;

    public Vector4 Top { get; }
    /// <summary>Front (−x), right (−z), back (+x), left (+z), in that order.</summary>
    public IReadOnlyList<Vector4> Walls { get; }
    public Vector4 Underside { get; }

    public KeycapUv(float width, float depth)
    {
        Top = new Vector4(Margin, TopBottom, 1 - Margin, 1 - Margin);
        // Walls share the strip in proportion to their length so their texels are about even.
        float[] lengths = { width, depth, width, depth };
        float usable = 1 - 2 * Margin - 3 * Margin;
        float total = lengths.Sum();
        var walls = new Vector4[4];
        float u = Margin;
        for (int i = 0; i < 4; i++)
        {
            float w = usable * lengths[i] / total;
            walls[i] = new Vector4(u, WallsBottom, u + w, WallsTop);
            u += w + Margin;
        }
        Walls = walls;
        Underside = new Vector4(Margin, Margin, 0.3f, WallsBottom - Margin);
    }

    /// <summary>The layout of a shape's cap, the one its mesh uses.</summary>
    public static KeycapUv For(KeyShape shape) =>
        new(shape.Width * KeyboardLayout.Unit - KeycapProportions.Gap, shape.Height * KeyboardLayout.Unit - KeycapProportions.Gap);

    public IEnumerable<Vector4> Islands => new[] { Top, Underside }.Concat(Walls);
}
