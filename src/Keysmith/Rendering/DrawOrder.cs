using System.Numerics;

namespace Keysmith.Desktop.Rendering;

public enum DrawKind
{
    Mesh,
    /// <summary>A sprite or particle.</summary>
    Quad,
    /// <summary>A blended batch of static meshes.</summary>
    Cluster,
}

/// <summary>Something queued for drawing with what sorting needs.</summary>
public struct DrawItem
{
    public int Index;          // into the frame's renderer, quad or cluster list, by Kind
    public float Depth;        // distance along the camera's forward axis
    public int SortingOrder;
    public DrawKind Kind;
}

/// <summary>Orders of the two 3D passes.</summary>
public static class DrawOrder
{
    /// <summary>Cached so that sorting every frame allocates no delegate.</summary>
    public static readonly Comparison<DrawItem> OpaqueOrder = Opaque;
    public static readonly Comparison<DrawItem> TransparentOrder = Transparent;

    /// <summary>Distance of a world point in front of the camera (negative behind it).</summary>
    public static float DepthOf(Vector3 world, Vector3 cameraPosition, Vector3 cameraForward) =>
        Vector3.Dot(world - cameraPosition, cameraForward);

    /// <summary>Opaque: near to far, so the depth test rejects hidden pixels before they are shaded.</summary>
    public static int Opaque(DrawItem a, DrawItem b)
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    /// <summary>
    /// Transparent meshes, sprites and particles together: by sorting order first (higher later),
    /// then far to near so blending composes correctly; ties keep a fixed order.
    /// </summary>
    public static int Transparent(DrawItem a, DrawItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = ((int)a.Kind).CompareTo((int)b.Kind);   // as ints: Enum.CompareTo boxes
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
