using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class PaintSurfaceTests
{
    static readonly Color Red = Color.Red;

    [Fact]
    public void Paint_across_a_seam_leaves_no_unpainted_rim_on_either_side()
    {
        var rig = new PaintRig();
        var painter = rig.AddPainter<ReplacePainter>(Red, 0.35f);

        // On the edge shared by the top face (0) and the front face (2), which lie far apart in the atlas.
        Assert.True(painter.PaintAt(rig.Paintable, new Vector3(0, 0.5f, -0.5f)));

        var image = rig.Texture.Current;
        for (float a = -0.15f; a <= 0.15f; a += 0.01f)
        {
            foreach (var uv in new[] { PaintRig.FaceUv(0, a, -0.5f), PaintRig.FaceUv(2, a, 0.5f) })
            {
                // What a bilinear lookup reads right on the island's border.
                var c = image.Sample(uv.X, uv.Y).ToColor32();
                Assert.True(c.r >= 252 && c.g <= 3 && c.b <= 3, $"rim at {uv} reads {c}");
            }
        }
        var bottom = PaintRig.FaceUv(1, 0, 0);
        Assert.Equal(PaintRig.Base, image.Sample(bottom.X, bottom.Y).ToColor32());
    }

    [Fact]
    public void Coverage_is_counted_over_the_surface_texels_only()
    {
        var rig = new PaintRig();
        var painter = rig.AddPainter<ReplacePainter>(Red, 5f);
        painter.PaintAt(rig.Paintable, Vector3.Zero);

        // Six islands of w × h texels, give or take a row of texel centres; the padding around them is painted but not counted.
        float w = PaintRig.Size / 3f - 2 * PaintRig.Margin * PaintRig.Size, h = PaintRig.Size / 2f - 2 * PaintRig.Margin * PaintRig.Size;
        Assert.InRange(rig.Map.CoveredCount, 6 * (w - 1) * (h - 1), 6 * (w + 1) * (h + 1));
        Assert.True(rig.Changes.TryCount(out int changed, out int total));
        Assert.Equal(rig.Map.CoveredCount, total);
        Assert.Equal(total, changed);
        Assert.True(rig.Map.PaintedCount > rig.Map.CoveredCount);
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.One, Vector3.Zero },
        { new Vector3(2, 2, 2), new Vector3(0, 30, 0) },
        { new Vector3(1, 3, 1), new Vector3(20, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_dab_covers_its_world_radius_on_a_moved_and_scaled_key(Vector3 scale, Vector3 euler)
    {
        var rig = new PaintRig();
        rig.Key.Transform.Position = new Vector3(3, 1, -2);
        rig.Key.Transform.LocalScale = scale;
        rig.Key.Transform.EulerAngles = euler;
        float radius = 0.4f * scale.Length() / MathF.Sqrt(3);
        var painter = rig.AddPainter<ReplacePainter>(Red, radius);
        var centre = rig.Key.Transform.TransformPoint(new Vector3(0.1f, 0.5f, 0.1f));

        painter.PaintAt(centre);

        var map = rig.Map;
        var toWorld = rig.Key.Transform.LocalToWorld;
        // Half a texel of the largest face, in world units, is how far a texel centre can be from the surface point it stands for.
        float slack = 0.75f * scale.Length() / (PaintRig.Size / 3f - 2 * PaintRig.Margin * PaintRig.Size);
        int inside = 0;
        foreach (int i in map.CoveredTexels)
        {
            float d = Vector3.Distance(Vector3.Transform(map.Positions[i], toWorld), centre);
            bool painted = rig.Pixels[i].r == 255;
            if (d < radius - slack) { Assert.True(painted, $"texel {i} at {d} was missed"); inside++; }
            if (d > radius + slack) Assert.False(painted, $"texel {i} at {d} was painted");
        }
        Assert.True(inside > 20);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_growing_ring_paints_each_texel_once_as_one_dab_would(Vector3 scale, Vector3 euler)
    {
        Color32[] Paint(int rings)
        {
            var rig = new PaintRig();
            rig.Key.Transform.Position = new Vector3(3, 1, -2);
            rig.Key.Transform.LocalScale = scale;
            rig.Key.Transform.EulerAngles = euler;
            // Half strength shows a texel painted twice: it would be three quarters of the way.
            var painter = rig.AddPainter<PaintSphere>(Red, 0f);
            painter.Hardness = 1f;
            painter.Opacity = 0.5f;
            var centre = rig.Key.Transform.TransformPoint(new Vector3(0.2f, 0.5f, -0.1f));
            float reach = 1.2f * scale.Length();
            for (int k = 1; k <= rings; k++)
            {
                painter.InnerRadius = painter.Radius;
                painter.Radius = reach * k / rings;
                painter.PaintAt(rig.Paintable, centre);
            }
            return (Color32[])rig.Pixels.Clone();
        }

        Assert.Equal(Paint(1), Paint(24));
    }
}
