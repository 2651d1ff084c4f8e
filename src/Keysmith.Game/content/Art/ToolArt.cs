using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// One small swatch texture shared by all tool meshes: each part of a tool maps its faces into one
/// swatch, so a tool is one mesh with one material and still has several colours.
/// </summary>
public static class ToolArt
{
    public enum Swatch { White, Cyan, Red, Yellow, Wood, Metal, Bristle, Dark, Mint, Glass }

    static readonly Color[] Colors =
    {
        Color.FromHex("#f4f1ea"), Color.FromHex("#4fb3c8"), Color.FromHex("#d9534f"), Color.FromHex("#f2c14e"),
        Color.FromHex("#b07444"), Palette.Metal, Color.FromHex("#efd9a7"), Color.FromHex("#34363d"),
        Color.FromHex("#8fd3b6"), Color.FromHex("#a9cfdc"),
    };

    /// <summary>A row of flat swatches, point-sampled so neighbours never bleed into each other.</summary>
    public static Texture2D CreateAtlas() => SwatchAtlas.Create("Tool swatches", Colors);

    /// <summary>The inner part of a swatch as a (u0, v0, u1, v1) rectangle.</summary>
    public static Vector4 Uv(Swatch s) => SwatchAtlas.Uv((int)s, Colors.Length);
}
