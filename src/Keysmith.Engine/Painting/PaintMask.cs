#nullable disable
using System.Numerics;

namespace Keysmith.Engine.Painting;

/// <summary>
/// A stencil projected onto a paintable from a plane, like a stamp mold lying over the key. The
/// plane is this object's local XY plane, <see cref="Size"/> world units wide and high and centred
/// on the transform; it projects along its forward axis, which must point at the surface. A texel
/// takes the stencil's alpha at the point it projects to (nothing outside the rectangle or without
/// a texture). Painters multiply their strength by it, so texels under the clear part of the
/// stencil stay untouched; colour counters can use it as the region they measure.
/// The mask applies whenever it is assigned, whether or not this component is enabled.
/// </summary>
public class PaintMask : Component
{
    /// <summary>The stencil; its alpha says where paint goes.</summary>
    public Texture2D Texture;
    /// <summary>Texel rectangle of <see cref="Texture"/> that is used; the whole texture when empty.</summary>
    public Rect Region;
    /// <summary>Width and height of the projected rectangle, in world units.</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>Only texels whose surface faces the plane take the stencil, so the far side of the key stays clear.</summary>
    public bool FacingOnly = true;
    /// <summary>Stencil alpha at or above which a texel belongs to the mask's region, for counting.</summary>
    public float RegionThreshold = 0.5f;

    /// <summary>Uses a sprite's picture as the stencil.</summary>
    public void SetSprite(Sprite sprite)
    {
        Texture = sprite?.Texture;
        Region = sprite?.Rect ?? default;
    }

    /// <summary>Stencil alpha in [0, 1] at a world point with the given surface normal.</summary>
    public float AlphaAt(Vector3 worldPoint, Vector3 worldNormal)
    {
        var s = Prepare(Matrix4x4.Identity);
        return s.Alpha(worldPoint, worldNormal);
    }

    /// <summary>Everything a paint loop needs to sample the stencil for points in an object's space.</summary>
    internal Sampler Prepare(Matrix4x4 objectToWorld)
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToMask);
        var tex = Texture;
        var r = Region;
        if (tex != null && (r.width <= 0 || r.height <= 0)) r = new Rect(0, 0, tex.Width, tex.Height);
        return new Sampler
        {
            ToMask = objectToWorld * worldToMask,
            InvSize = new Vector2(Size.X != 0 ? 1f / Size.X : 0, Size.Y != 0 ? 1f / Size.Y : 0),
            Pixels = tex?.Pixels,
            TexWidth = tex?.Width ?? 0,
            TexHeight = tex?.Height ?? 0,
            X0 = r.x, Y0 = r.y, W = r.width, H = r.height,
            FacingOnly = FacingOnly,
        };
    }

    /// <summary>What a region built from this mask depends on; a change means the region is stale.</summary>
    internal (Texture2D, int, int, Vector2, Rect, bool, float) Signature =>
        (Texture, Texture?.Version ?? 0, Transform.Version, Size, Region, FacingOnly, RegionThreshold);

    /// <summary>u or v of the stencil, as Alpha works it out, over the cells of a surface map's grid.</summary>
    internal readonly struct AxisReach
    {
        // At the low corner of cell (0, 0, 0), the steps to the next cell along x, y and z, and how far
        // below and above the low corner's value the rest of a cell's box reaches.
        readonly float _base, _x, _y, _z, _below, _above;

        public AxisReach(Vector3 axis, float offset, float scale, Vector3 origin, float step, float side)
        {
            var a = axis * scale;
            _base = (Vector3.Dot(origin, axis) + offset) * scale + 0.5f;
            (_x, _y, _z) = (a.X * step, a.Y * step, a.Z * step);
            _below = (MathF.Min(a.X, 0) + MathF.Min(a.Y, 0) + MathF.Min(a.Z, 0)) * side;
            _above = (MathF.Max(a.X, 0) + MathF.Max(a.Y, 0) + MathF.Max(a.Z, 0)) * side;
        }

        /// <summary>Whether cell (x, y, z) reaches into [0, 1) along this axis, with the same room for rounding as <see cref="Sampler.MayReach"/>.</summary>
        public bool Overlaps(int x, int y, int z)
        {
            float q = _base + x * _x + y * _y + z * _z;
            return q + _above >= -CellReach.Room && q + _below < 1 + CellReach.Room;
        }
    }

    /// <summary>Which cells of a surface map's grid could take any of a stencil; false only for cells that cannot.</summary>
    internal readonly struct CellReach(bool any, AxisReach u, AxisReach v)
    {
        public const float Room = 1e-3f;

        public bool May(int x, int y, int z) => any && u.Overlaps(x, y, z) && v.Overlaps(x, y, z);
    }

    internal struct Sampler
    {
        public Matrix4x4 ToMask;
        public Vector2 InvSize;
        public Color32[] Pixels;
        public int TexWidth, TexHeight;
        public float X0, Y0, W, H;
        public bool FacingOnly;

        /// <summary>Samples the same stencil the same way: every texel gets the same alpha from both.</summary>
        public readonly bool SameAs(in Sampler o) =>
            ToMask.Equals(o.ToMask) && InvSize.Equals(o.InvSize) && ReferenceEquals(Pixels, o.Pixels) && TexWidth == o.TexWidth
            && TexHeight == o.TexHeight && X0 == o.X0 && Y0 == o.Y0 && W == o.W && H == o.H && FacingOnly == o.FacingOnly;

        /// <summary>
        /// False only when no point of the object-space box can take any of the stencil: the box
        /// projects wholly outside its rectangle (with a little room for rounding).
        /// </summary>
        public readonly bool MayReach(Vector3 lo, Vector3 hi)
        {
            if (Pixels == null) return false;
            ref readonly var m = ref ToMask;
            const float Room = CellReach.Room;
            var (u0, u1) = Span(lo, hi, new Vector3(m.M11, m.M21, m.M31), m.M41, InvSize.X);
            var (v0, v1) = Span(lo, hi, new Vector3(m.M12, m.M22, m.M32), m.M42, InvSize.Y);
            return u1 >= -Room && u0 < 1 + Room && v1 >= -Room && v0 < 1 + Room;
        }

        /// <summary>Which cells of a surface map's grid <see cref="MayReach"/> could take any of the stencil, a few sums a cell.</summary>
        public readonly CellReach OverCells(SurfaceMap map)
        {
            map.CellLattice(out var origin, out float step, out float side);
            ref readonly var m = ref ToMask;
            return new CellReach(Pixels != null,
                new AxisReach(new Vector3(m.M11, m.M21, m.M31), m.M41, InvSize.X, origin, step, side),
                new AxisReach(new Vector3(m.M12, m.M22, m.M32), m.M42, InvSize.Y, origin, step, side));
        }

        // The range over a box of (p · axis + offset) * scale + 0.5, as Alpha works out u and v.
        static (float, float) Span(Vector3 lo, Vector3 hi, Vector3 axis, float offset, float scale)
        {
            var a = lo * axis;
            var b = hi * axis;
            var min = Vector3.Min(a, b);
            var max = Vector3.Max(a, b);
            float q0 = (min.X + min.Y + min.Z + offset) * scale + 0.5f, q1 = (max.X + max.Y + max.Z + offset) * scale + 0.5f;
            return q0 <= q1 ? (q0, q1) : (q1, q0);
        }

        public readonly float Alpha(Vector3 p, Vector3 n)
        {
            if (Pixels == null) return 0f;
            ref readonly var m = ref ToMask;
            // Only the components used are worked out: the facing test needs z of the normal, the lookup x and y.
            if (FacingOnly && n.X * m.M13 + n.Y * m.M23 + n.Z * m.M33 >= 0) return 0f;
            float qx = p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41;
            float qy = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
            float u = qx * InvSize.X + 0.5f, v = qy * InvSize.Y + 0.5f;
            if (u < 0 || u >= 1 || v < 0 || v >= 1) return 0f;
            int x = (int)(X0 + u * W), y = (int)(Y0 + v * H);
            if ((uint)x >= (uint)TexWidth || (uint)y >= (uint)TexHeight) return 0f;
            return Pixels[y * TexWidth + x].a * (1f / 255f);
        }
    }
}
