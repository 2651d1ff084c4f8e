using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// A row of flat colour swatches in one small texture: a mesh maps each part's faces into one
/// swatch, so a whole prop is one mesh with one material and still has several colours.
/// </summary>
public static class SwatchAtlas
{
    const int Cell = 8;

    /// <summary>The swatches left to right, point-sampled so neighbours never bleed into each other.</summary>
    public static Texture2D Create(string name, IReadOnlyList<Color> colors)
    {
        var tex = new Texture2D(Cell * colors.Count, Cell, name) { Filter = FilterMode.Point };
        for (int i = 0; i < colors.Count; i++)
        {
            var c = colors[i].ToColor32();
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++) tex.Pixels[y * tex.Width + i * Cell + x] = c;
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>The inner part of swatch <paramref name="index"/> of <paramref name="count"/> as a (u0, v0, u1, v1) rectangle.</summary>
    public static Vector4 Uv(int index, int count)
    {
        float w = 1f / count;
        float u = index * w;
        return new Vector4(u + w * 0.25f, 0.25f, u + w * 0.75f, 0.75f);
    }
}
