using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The liquid table's glassware and tools. The cup's pivot is the middle of its mouth, so it tips
/// over its own lip; the dropper's pivot is its tip, the mixer's the foot of its paddle.
/// </summary>
public static class LiquidMeshes
{
    public const float CupRadius = 2.9f;
    public const float CupHeight = 4.6f;
    /// <summary>How far under the mouth the liquid stands.</summary>
    public const float LiquidDepth = 1.1f;

    /// <summary>A glass beaker, both faces of its wall, hanging from its mouth.</summary>
    public static Mesh Cup(Vector4 uv)
    {
        var b = new MeshBuilder();
        const float wall = 0.14f;
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[]
        {
            new(0, 0.01f), new(0, CupRadius - 0.3f), new(0.15f, CupRadius), new(0.15f, CupRadius), new(CupHeight, CupRadius + 0.05f), new(CupHeight, CupRadius + 0.05f),
            new(CupHeight + 0.12f, CupRadius + 0.2f), new(CupHeight + 0.12f, CupRadius - wall), new(CupHeight + 0.12f, CupRadius - wall),
            new(0.3f, CupRadius - wall), new(0.3f, CupRadius - wall), new(wall + 0.05f, 0.01f),
        };
        b.Lathe(new Vector3(0, -CupHeight, 0), Vector3.UnitY, profile, 28, uv, caps: false);
        return b.Build("Cup");
    }

    /// <summary>The liquid standing in the cup: a disc-topped column whose pivot is the cup's floor, so scaling it lowers its level.</summary>
    public static Mesh CupLiquid(Vector4 uv)
    {
        var b = new MeshBuilder();
        float r = CupRadius - 0.2f;
        b.Cylinder(Vector3.Zero, new Vector3(0, CupHeight - LiquidDepth - 0.3f, 0), r - 0.1f, r, 28, uv);
        return b.Build("Cup liquid");
    }

    /// <summary>A pipette: glass tube narrowing to the tip, a rubber bulb on top.</summary>
    public static Mesh Dropper(Vector4 glass, Vector4 bulb)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> tube = stackalloc Vector2[] { new(0, 0.08f), new(1.2f, 0.22f), new(1.6f, 0.42f), new(4.6f, 0.42f) };
        b.Lathe(Vector3.Zero, Vector3.UnitY, tube, 14, glass);
        ReadOnlySpan<Vector2> rubber = stackalloc Vector2[] { new(0, 0.5f), new(0.4f, 0.62f), new(1.4f, 0.7f), new(2.1f, 0.5f), new(2.3f, 0.1f) };
        b.Lathe(new Vector3(0, 4.5f, 0), Vector3.UnitY, rubber, 14, bulb);
        return b.Build("Dropper");
    }

    /// <summary>A stirring stick with a flat paddle at its foot.</summary>
    public static Mesh Mixer(Vector4 stick, Vector4 paddle)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0.6f, 0), new Vector3(0, 9f, 0), 0.18f, 0.22f, 10, stick);
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.16f, 1.3f, 1.1f), paddle);
        return b.Build("Mixer");
    }

    /// <summary>A low stand the key base waits on beside the tray.</summary>
    public static Mesh BaseStand(Vector4 uv)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[] { new(0, 2.4f), new(0.3f, 2.4f), new(0.3f, 0.6f), new(3.4f, 0.5f), new(3.4f, 2.2f), new(3.7f, 2.2f) };
        b.Lathe(Vector3.Zero, Vector3.UnitY, profile, 20, uv);
        return b.Build("Base stand");
    }
}
