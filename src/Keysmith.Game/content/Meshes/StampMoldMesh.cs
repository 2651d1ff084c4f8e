using System.Numerics;
using Keysmith.Engine;
using static Keysmith.Content.Art.ToolArt;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The folding stencil mold, modelled flat in its local xz plane: a frame around a window, two flaps
/// hinged on the frame's ±x edges, and the mask plane in the window that shows the current stencil.
/// The mold lies flat at world rotation (0, −90, 0), which turns local +x to world +z; the mask's
/// texture then reads upright for a camera looking along +x.
/// </summary>
public static class StampMoldMesh
{
    /// <summary>Half the frame's outer size.</summary>
    public const float HalfSize = 1.9f;
    public const float Window = 1.35f;
    public const float Thickness = 0.12f;
    /// <summary>How far below the mold's origin the frame and mask lie, so the origin sits just above them.</summary>
    public const float Drop = 0.15f;

    public static Mesh Frame()
    {
        var b = new MeshBuilder();
        float y = -Drop;
        float band = HalfSize - Window;
        var uv = Uv(Swatch.Mint);
        b.Box(new Vector3(0, y, HalfSize - band / 2), new Vector3(2 * HalfSize, Thickness, band), uv);
        b.Box(new Vector3(0, y, -HalfSize + band / 2), new Vector3(2 * HalfSize, Thickness, band), uv);
        b.Box(new Vector3(HalfSize - band / 2, y, 0), new Vector3(band, Thickness, 2 * Window), uv);
        b.Box(new Vector3(-HalfSize + band / 2, y, 0), new Vector3(band, Thickness, 2 * Window), uv);
        return b.Build("Mold frame");
    }

    /// <summary>One flap, hinged along its object's local z axis and reaching out along +x; mirror it for the other side.</summary>
    public static Mesh Flap()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(HalfSize / 2, 0, 0), new Vector3(HalfSize, Thickness, 2 * HalfSize), Uv(Swatch.Glass));
        b.Cylinder(new Vector3(0, 0, -HalfSize), new Vector3(0, 0, HalfSize), 0.1f, 0.1f, 6, Uv(Swatch.Metal));
        return b.Build("Mold flap");
    }

    /// <summary>The window's mask plane, facing up, u along local −x and v along local −z.</summary>
    public static Mesh Mask()
    {
        var b = new MeshBuilder();
        float y = -Drop + Thickness / 2 + 0.01f, s = Window;
        b.FlatQuad(new Vector3(s, y, s), new Vector3(-s, y, s), new Vector3(-s, y, -s), new Vector3(s, y, -s), Vector3.UnitY, new Vector4(0, 0, 1, 1));
        return b.Build("Mold mask");
    }
}
