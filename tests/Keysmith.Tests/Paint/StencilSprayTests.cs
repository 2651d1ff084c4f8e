using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Paint;

/// <summary>Spray, and the flourish that finishes a part, land only through the open stencil, where the mold's guide shows it.</summary>
public class StencilSprayTests
{
    /// <summary>A stencil open only in its upper left quarter (u below ½, v above ½).</summary>
    static Sprite Quarter()
    {
        var tex = new Texture2D(64, 64, new Color(1, 1, 1, 0), "quarter");
        for (int y = 32; y < 64; y++)
            for (int x = 0; x < 32; x++) tex.SetPixel(x, y, new Color32(255, 255, 255, 255));
        return Sprite.Create(tex, "quarter");
    }

    [Theory]
    [InlineData(200f)] // the spray alone: the part never counts as done
    [InlineData(20f)] // the spray, then the flourish that fills the rest of the part
    public void Paint_lands_on_the_top_inside_the_open_stencil_where_the_guide_shows_it(float threshold)
    {
        var stage = new DecalStage();
        var decal = DecalComtrollerTests.Decal("quarter", Color.FromHex("#334455"), threshold);
        decal.partsData[0].part = Quarter();
        stage.StartDecal(decal);
        var texture = stage.KeySurface;
        var before = (Color32[])texture.Current.Pixels.Clone();

        stage.SprayEverywhere();
        stage.Host.StepSeconds(1f);

        var key = stage.Key;
        var map = texture.Surface;
        var mask = stage.Decal.mask;
        int painted = 0;
        var sum = Vector3.Zero;
        foreach (int i in map.CoveredTexels)
        {
            if (texture.Current.Pixels[i] == before[i]) continue;
            var p = key.TransformPoint(map.Positions[i]);
            var n = Vector3.Normalize(key.TransformDirection(map.Normals[i]));
            Assert.True(n.Y > 0.5f, $"paint on a side of the key at {p} (normal {n})");
            Assert.True(mask.AlphaAt(p, n) > 0f, $"paint outside the open stencil at {p}");
            painted++;
            sum += p;
        }
        Assert.True(painted > 50, $"only {painted} texels painted");

        // The guide: the mold window's picture at the middle of the open quarter.
        var window = stage.Stamp.moldMesh;
        var guide = PointAtUv(window.Mesh, window.Transform, new Vector2(0.25f, 0.75f));
        var centre = sum / painted;
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(guide.X, guide.Z)) < 0.12f,
            $"the paint is centred at {centre}, the guide shows the open quarter at {guide}");
    }

    /// <summary>The world point of a flat quad mesh at a texture coordinate (the quad maps its texture affinely).</summary>
    static Vector3 PointAtUv(Mesh mesh, Transform at, Vector2 uv)
    {
        var v = mesh.Vertices;
        var t = mesh.UV;
        // Corners 0, 1 and 3 span the quad: u along 0→1, v along 0→3.
        var du = t[1] - t[0];
        var dv = t[3] - t[0];
        var d = uv - t[0];
        float det = du.X * dv.Y - du.Y * dv.X;
        float a = (d.X * dv.Y - d.Y * dv.X) / det, b = (du.X * d.Y - du.Y * d.X) / det;
        return at.TransformPoint(v[0] + a * (v[1] - v[0]) + b * (v[3] - v[0]));
    }
}
