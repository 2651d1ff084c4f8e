using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>
/// Finishes a surface stage for the player once its goal is reached: from where the tool last
/// worked, a ring of the stage's paint flows over the rest of the key in a moment, so every key
/// leaves the workshop clean, fully painted and with each decal part whole inside its stencil.
/// The ring paints each texel once, so it costs about one full-key dab spread over the flourish;
/// its radius grows so that each frame takes about the same share of the texels (a key's top face
/// lies at nearly one distance from the tool, and a ring growing at an even speed met it in a frame).
/// </summary>
public class SurfaceFinish : Component
{
    /// <summary>How long the paint takes to flow over the rest of the key.</summary>
    public const float Seconds = 0.4f;

    /// <summary>The painter the flourish paints with; it never paints by itself.</summary>
    public ReplacePainter painter;
    public ColorChanger changer;
    public CleanLook cleanLook;
    /// <summary>Where the cleaner and the brush work: the flow starts there.</summary>
    public Transform cleanerTip, brushTip;

    /// <summary>Called once a flourish has painted its last ring.</summary>
    public event Action Finished;

    const int Bins = 256;
    // Texels are sampled, not all counted: the schedule only needs their spread.
    const int SampleStride = 4;

    Paintable _target;
    // Sampled texels nearer than each bin's far edge, bin by bin: the ring's radius for a share of them.
    readonly int[] _within = new int[Bins + 1];
    Vector3 _fromLocal;
    float _reach, _t, _done;
    bool _running;

    public bool Running => _running;

    /// <summary>Finishes the stage that has just reached its goal: cleaning or painting.</summary>
    public void FinishSurface(GameState stage)
    {
        var key = KeyCapSelector.selectedKeyCap;
        if (key == null) return;
        if (stage == GameState.CleanKey)
        {
            var clean = cleanLook?.CleanTextureOf(key.GameObject);
            // Without a clean picture there is nothing to finish with; the key keeps what the player did.
            if (clean == null) return;
            Begin(key, cleanerTip, clean, Color.White, null);
        }
        else if (stage == GameState.PaintKey && changer != null)
            Begin(key, brushTip, null, changer.color, null);
    }

    /// <summary>Fills the rest of a decal part inside its stencil, from where the spray lands.</summary>
    public void FinishPart(Transform from, PaintMask stencil, Color color)
    {
        var key = KeyCapSelector.selectedKeyCap;
        if (key == null || stencil == null) return;
        Begin(key, from, null, color, stencil);
    }

    void Begin(Transform key, Transform from, Texture2D source, Color color, PaintMask stencil)
    {
        Complete();
        var target = key.GetComponent<Paintable>();
        var map = target?.Map;
        if (map == null || !target.CanPaint) return;
        painter.Source = source;
        painter.Color = color.WithAlpha(1f);
        painter.Mask = stencil;
        // The stencil's own region (what its counter measures) is filled solid; its soft rim keeps its softness.
        painter.MaskFullAt = stencil?.RegionThreshold ?? 2f;
        var start = from != null ? from.Position : key.Position;
        _fromLocal = key.InverseTransformPoint(start);
        // Far enough from the start to reach every corner of the key.
        float far = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? map.BoundsMin.X : map.BoundsMax.X, (i & 2) == 0 ? map.BoundsMin.Y : map.BoundsMax.Y,
                (i & 4) == 0 ? map.BoundsMin.Z : map.BoundsMax.Z);
            far = MathF.Max(far, Vector3.Distance(corner, _fromLocal));
        }
        var scale = key.LossyScale;
        float worldPerObject = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        _reach = far * worldPerObject + 0.05f;
        var counts = (Span<int>)stackalloc int[Bins];
        map.CountByDistance(_fromLocal, worldPerObject, _reach / Bins, counts, SampleStride);
        _within[0] = 0;
        for (int b = 0; b < Bins; b++) _within[b + 1] = _within[b] + counts[b];
        _target = target;
        _t = 0f;
        _done = 0f;
        _running = true;
    }

    protected override void LateUpdate()
    {
        if (!_running) return;
        _t += Time.DeltaTime;
        Ring(RadiusAt(Mathf.Clamp01(_t / Seconds)));
        if (_done >= _reach) End();
    }

    /// <summary>Paints whatever is left at once: a stage that moves on before the flow has ended still leaves a finished key.</summary>
    public void Complete()
    {
        if (!_running) return;
        Ring(_reach);
        End();
    }

    /// <summary>The radius within which this share of the key's texels lie; the full reach at 1.</summary>
    internal float RadiusAt(float share)
    {
        int total = _within[Bins];
        if (share >= 1f) return _reach;
        if (total == 0) return share * _reach;
        float goal = share * total;
        int b = 0;
        while (b < Bins - 1 && _within[b + 1] < goal) b++;
        int inBin = _within[b + 1] - _within[b];
        float part = inBin > 0 ? (goal - _within[b]) / inBin : 0f;
        return (b + part) * (_reach / Bins);
    }

    void Ring(float radius)
    {
        if (radius <= _done || _target == null || _target.IsDestroyed) return;
        painter.InnerRadius = _done;
        painter.Radius = radius;
        // The key may turn under the flow (it is straightened for the mold), so the start rides with it.
        painter.PaintAtLocal(_target, _fromLocal);
        _done = radius;
    }

    void End()
    {
        _running = false;
        _target = null;
        Finished?.Invoke();
    }
}
