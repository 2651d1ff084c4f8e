/*
 * Moves a nozzle over the rig's cube in scene steps and reads the texture back to see where paint
 * landed. TopFace answers the rays, HitBetweenPainter drives the ReplacePainter from the hits, and
 * RedAt samples the result. Each move must be followed by a step, because a stroke joins the
 * positions found at successive steps.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Painting;

public class HitBetweenPainterTests
{
    /// <summary>The top face of the rig's cube as something rays can hit.</summary>
    sealed class TopFace : Collider
    {
        public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
        {
            hit = default;
            // Only descending rays can hit, which also keeps the division below from dividing by
            // zero.
            if (ray.Direction.Y >= 0) return false;
            float d = (0.5f - ray.Origin.Y) / ray.Direction.Y;
            var p = ray.GetPoint(d);
            if (d < 0 || d > maxDistance || MathF.Abs(p.X) > 0.5f || MathF.Abs(p.Z) > 0.5f) return false;
            hit = new RaycastHit { Point = p, Normal = Vector3.UnitY, Distance = d, Collider = this };
            return true;
        }
    }

    [Fact]
    public void A_fast_move_between_two_frames_paints_a_stroke_and_switching_off_stops_it()
    {
        var rig = new PaintRig();
        rig.Key.Layer = HitBetweenPainter.PaintableLayer;
        rig.Key.AddComponent<TopFace>();
        var nozzle = rig.Scene.CreateObject("nozzle");
        nozzle.Transform.Position = new Vector3(-0.4f, 3, 0);
        var painter = rig.AddPainter<ReplacePainter>(Color.Red, 0.12f);
        var hitBetween = nozzle.AddComponent<HitBetweenPainter>();
        hitBetween.Painter = painter;
        hitBetween.Direction = nozzle.Transform.InverseTransformDirection(-Vector3.UnitY);

        rig.Scene.Step(1 / 60f);
        nozzle.Transform.Position = new Vector3(0.4f, 3, 0);
        // Two separate dabs of radius 0.12 would reach only x = -0.28 and x = 0.28, so red in
        // between shows the gap was filled.
        rig.Scene.Step(1 / 60f);

        for (float x = -0.38f; x <= 0.38f; x += 0.02f) Assert.True(RedAt(rig, x, 0), $"gap at x = {x}");

        hitBetween.Enabled = false;
        // The row z = 0.3 lies beyond the first stroke's reach of 0.12, so red found there cannot
        // be left over from it.
        nozzle.Transform.Position = new Vector3(0.4f, 3, 0.3f);
        rig.Scene.Step(1 / 60f);
        hitBetween.Enabled = true;
        nozzle.Transform.Position = new Vector3(-0.4f, 3, 0.3f);
        rig.Scene.Step(1 / 60f);
        // Back on again: a new stroke starts where it is, not from where it was switched off.
        Assert.True(RedAt(rig, -0.4f, 0.3f));
        Assert.False(RedAt(rig, 0f, 0.3f));
        Assert.False(RedAt(rig, 0.4f, 0.3f));
    }

    static bool RedAt(PaintRig rig, float x, float z)
    {
        // Face 0 has world X and Z as its axes, so x and z serve as face coordinates while the key
        // is unmoved.
        var uv = PaintRig.FaceUv(0, x, z);
        return rig.Texture.Current.Sample(uv.X, uv.Y).r > 0.9f;
    }
}
