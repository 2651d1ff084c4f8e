using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keysmith.Engine.Painting;

/// <summary>
/// Makes a mesh paintable: ties the object's renderer and mesh to its paintable texture and the
/// shared surface map of that mesh. Painters draw on it only while it is enabled and its object
/// is active; paint spheres that paint by themselves find it through <see cref="ActiveIn"/>.
/// </summary>
public class Paintable : Component
{
    static readonly ConditionalWeakTable<Scene, List<Paintable>> s_active = new();

    /// <summary>The texture painted; the one on the same object when not set.</summary>
    public PaintableTexture? Texture;

    public MeshRenderer? Renderer => PaintTexture?.FindRenderer() ?? GameObject.GetComponent<MeshRenderer>();
    public Mesh? Mesh => Renderer?.Mesh;

    /// <summary>The surface map of the mesh at the painted texture's size; null until the texture is activated.</summary>
    public SurfaceMap? Map => PaintTexture?.Surface;

    internal PaintableTexture? PaintTexture => Texture ??= GameObject.GetComponent<PaintableTexture>();

    /// <summary>True when a painter may draw on it now.</summary>
    public bool CanPaint => IsActiveAndEnabled && PaintTexture is { CanPaint: true };

    /// <summary>The enabled paintables of a scene, in the order they were enabled.</summary>
    public static IReadOnlyList<Paintable> ActiveIn(Scene scene) => s_active.GetOrCreateValue(scene);

    protected override void OnEnable()
    {
        var list = s_active.GetOrCreateValue(Scene);
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => s_active.GetOrCreateValue(Scene).Remove(this);

    protected override void OnDestroy() => OnDisable();

    /// <summary>Whether a world-space sphere reaches the mesh's bounds.</summary>
    public bool Overlaps(Vector3 worldCentre, float radius)
    {
        var map = Map;
        if (map == null) return false;
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform((map.BoundsMin + map.BoundsMax) * 0.5f, m);
        var e = (map.BoundsMax - map.BoundsMin) * 0.5f;
        // World extents of the rotated, scaled box.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        var d = Vector3.Max(Vector3.Abs(worldCentre - c) - ext, Vector3.Zero);
        return d.LengthSquared() <= radius * radius;
    }
}
