using System.Numerics;

namespace Keysmith.Engine.Painting;

/// <summary>
/// Paints a sphere of colour onto paintables: every texel whose surface point lies inside the
/// sphere. Shared settings of <see cref="PaintSphere"/> and <see cref="ReplacePainter"/>; a
/// <see cref="HitBetweenPainter"/> drives one along a ray. With <see cref="PaintEachFrame"/> the
/// painter paints by itself at its own position every frame (the brush tip, the spray point).
/// </summary>
public abstract class Painter : Component
{
    public Color Color = Color.White;
    /// <summary>Sphere radius in world units.</summary>
    public float Radius = 0.1f;
    /// <summary>Share of the radius painted at full strength; beyond it the strength falls smoothly to nothing at the rim.</summary>
    public float Hardness = 0.5f;
    /// <summary>Strength at the centre, 0 to 1, for each dab.</summary>
    public float Opacity = 1f;
    /// <summary>Stencil the paint goes through; none when null.</summary>
    public PaintMask? Mask;
    /// <summary>Stencil alpha from which the mask lets the full strength through; above 1, never (the alpha scales the paint).</summary>
    public float MaskFullAt = 2f;
    /// <summary>Texels nearer than this to the centre are left alone, so a growing ring paints each texel once.</summary>
    public float InnerRadius;
    /// <summary>Paint at this object's position every frame (after updates) while enabled and active.</summary>
    public bool PaintEachFrame;
    /// <summary>With <see cref="PaintEachFrame"/>: only while the primary pointer is held.</summary>
    public bool OnlyWhilePressed;

    /// <summary>
    /// Marks every surface texel its sphere passes over on a texture that keeps <see cref="PaintableTexture.Reach"/>,
    /// whether or not the texel changed colour: paint laid in the key's own colour is still paint laid.
    /// </summary>
    public bool MarksReach;

    internal abstract bool Replaces { get; }

    /// <summary>Source texture a replace painter copies from; null paints <see cref="Color"/>.</summary>
    internal virtual Texture2D? ReplaceSource => null;

    /// <summary>Paints at a world point on every enabled paintable the sphere reaches; true when a texel changed.</summary>
    public bool PaintAt(Vector3 worldPoint)
    {
        var list = Paintable.ActiveIn(Scene);
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.CanPaint && p.Overlaps(worldPoint, Radius)) any |= PaintKernel.Dab(p, this, worldPoint);
        }
        return any;
    }

    /// <summary>Paints at a world point on one paintable; true when a texel changed.</summary>
    public bool PaintAt(Paintable target, Vector3 worldPoint) =>
        target != null && target.CanPaint && PaintKernel.Dab(target, this, worldPoint);

    /// <summary>
    /// Paints at a point given in the paintable's own space. A dab repeated about one point of a key
    /// that turns meanwhile (a growing ring) keeps its centre exact instead of rounding it through the
    /// key's pose each time, so neighbouring rings meet without a gap.
    /// </summary>
    public bool PaintAtLocal(Paintable target, Vector3 objectPoint) =>
        target != null && target.CanPaint && PaintKernel.Dab(target, this, objectPoint, objectSpace: true);

    /// <summary>
    /// Paints a stroke from one world point to another on a paintable: dabs spaced a fraction
    /// of the radius apart, not including <paramref name="from"/> (painted by the previous stroke).
    /// </summary>
    public bool PaintBetween(Paintable target, Vector3 from, Vector3 to, float spacing = 0.5f)
    {
        if (target == null || !target.CanPaint) return false;
        float step = MathF.Max(Radius * MathF.Max(spacing, 0.05f), 1e-6f);
        int n = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(from, to) / step), 1, 256);
        bool any = false;
        for (int k = 1; k <= n; k++) any |= PaintKernel.Dab(target, this, Vector3.Lerp(from, to, (float)k / n));
        return any;
    }

    protected override void LateUpdate()
    {
        if (!PaintEachFrame || (OnlyWhilePressed && !Input.PrimaryHeld)) return;
        PaintAt(Transform.Position);
    }
}
