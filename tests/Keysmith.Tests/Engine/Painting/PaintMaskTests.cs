/*
 * Checks that a PaintMask limits both where paint lands and which part of the surface a colour
 * counter measures. Each test hangs a half-opaque stencil above the rig's cube and sprays with a
 * radius larger than the cube, so the mask alone decides what turns red.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class PaintMaskTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Paint_through_a_mask_stays_inside_the_stencil(bool replaces)
    {
        var rig = new PaintRig();
        var mask = rig.AddMaskAbove((x, y) => x < 4);
        Painter painter = replaces ? rig.AddPainter<ReplacePainter>(Color.Red, 3f) : rig.AddPainter<PaintSphere>(Color.Red, 3f);
        painter.Hardness = 1f;
        painter.Mask = mask;

        // The farthest cube corner is about 1.22 from this point, well inside the radius of 3, so
        // an unpainted texel is the mask's doing.
        painter.PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));

        var map = rig.Map;
        int inside = 0;
        for (int i = 0; i < rig.Pixels.Length; i++)
        {
            // Texels the surface map does not paint have no place on the cube to compare, so they
            // must simply keep the base colour.
            if (!map.IsPainted(i)) { Assert.Equal(PaintRig.Base, rig.Pixels[i]); continue; }
            var p = map.Positions[i];
            bool top = map.Normals[i].Y > 0.5f;
            // The stencil's opaque left half lies over world x < 0 of the top face; the sides and the bottom face away from it.
            if (top && p.X < -0.02f) { Assert.Equal(new Color32(255, 0, 0, 255), rig.Pixels[i]); inside++; }
            else if (!top || p.X > 0.02f) Assert.Equal(PaintRig.Base, rig.Pixels[i]);
        }
        // Half the top island is about 5.7 by 22 texels; the count keeps the loop from passing
        // without having checked any red.
        Assert.True(inside > 100);
    }

    [Fact]
    public void A_region_counter_measures_the_share_of_the_stencil_that_is_covered()
    {
        var rig = new PaintRig();
        var mask = rig.AddMaskAbove((x, y) => x < 4);
        var identity = new ColorIdentity(Color.Red);
        var partText = rig.Scene.CreateObject("part").AddComponent<ColorCounterText>();
        partText.Counters.Add(rig.Colors);
        partText.Identity = identity;
        partText.Region = mask;
        var wholeText = rig.Scene.CreateObject("whole").AddComponent<ColorCounterText>();
        wholeText.Counters.Add(rig.Colors);
        wholeText.Identity = identity;
        var spray = rig.AddPainter<ReplacePainter>(Color.Red, 3f);
        // The spray and partText share one mask, so a full spray must read as 100 percent of that
        // region.
        spray.Mask = mask;

        Assert.True(partText.TryGetPercent(out float before));
        Assert.Equal(0f, before);
        spray.PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));

        Assert.True(partText.TryGetPercent(out float part));
        Assert.True(wholeText.TryGetPercent(out float whole));
        Assert.Equal(100f, part, 0.01f);
        // Half of one face of six.
        Assert.InRange(whole, 100f / 12 - 1.5f, 100f / 12 + 1.5f);

        // A new part's stencil is measured afresh.
        mask.Texture = rig.AddMaskAbove((x, y) => x >= 4).Texture;
        // Nothing is sprayed after the swap: the red stays on the old half, so the new half must
        // read zero instead of a remembered 100.
        Assert.True(partText.TryGetPercent(out float next));
        Assert.Equal(0f, next);
    }
}
