using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;

namespace Keysmith.Tests.Content;

/// <summary>The dressing of the work spot and the looks of keys and tools, checked where they meet the game.</summary>
public class WorkSpotLookTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture _f;
    WorldRefs W => _f.World;

    public WorkSpotLookTests(WorldFixture f) => _f = f;

    (Vector3 min, Vector3 max) WorldBounds(string name)
    {
        var go = _f.Scene.AllObjects().Single(o => o.Name == name);
        var mesh = go.GetComponent<MeshRenderer>().Mesh;
        return (mesh.BoundsMin + go.Transform.Position, mesh.BoundsMax + go.Transform.Position);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(720, 720)]
    public void The_upper_half_of_the_work_view_is_backdrop_not_far_desk(int width, int height)
    {
        var (min, max) = WorldBounds("Paint Backdrop");
        float wallX = max.X;
        var cam = W.Paint.CamPaint;
        float tanY = MathF.Tan(30f * Mathf.Deg2Rad), aspect = width / (float)height;
        // The top corners and middle of the screen, from the framing the work follow holds.
        foreach (float nx in new[] { -1f, 0f, 1f })
        {
            var dir = Vector3.Normalize(Vector3.Transform(new Vector3(nx * tanY * aspect, tanY, 1f), cam.Rotation));
            Assert.True(dir.X > 0);
            float t = (wallX - cam.Position.X) / dir.X;
            var atWall = cam.Position + dir * t;
            Assert.InRange(atWall.Z, min.Z, max.Z);
            Assert.InRange(atWall.Y, WorkSpots.DeskTop, max.Y);
        }
    }

    const float LiftClear = 1.5f;

    [Fact]
    public void The_backdrop_and_props_keep_clear_of_the_carry_and_the_mold()
    {
        var (min, max) = WorldBounds("Paint Backdrop");
        var spot = W.Paint.PaintSpot.Position;
        float lifted = KeyboardLayout.KeyCentreY + WorkSpots.LiftHeight;
        // Every key's glide from above its place to above the spot stays in front of the rising wall.
        foreach (var slot in W.Keyboard.Keys)
        {
            var from = slot.Key.Transform.Position with { Y = lifted };
            var to = spot with { Y = lifted };
            for (int i = 0; i <= 50; i++)
            {
                var p = Vector3.Lerp(from, to, i / 50f);
                // At the lifted height only the sweep's upright wall is there; a key reaches about 1.5 from its centre.
                bool overSweep = p.Z > min.Z - 1.5f && p.Z < max.Z + 1.5f;
                Assert.False(overSweep && p.X > max.X - 1.5f, $"{slot.Key.Name} glides into the backdrop at {p}");
            }
        }
        // The mold rises and falls over the spot in front of the wall, and waits far out of the sweep;
        // everything on the sweep stays under the flat mold's flaps.
        Assert.True(lifted > WorkSpots.DeskTop + 5f + 1.5f, "the glide runs low enough to meet the sweep's bend");
        foreach (var p in new[] { WorkSpots.MoldHighPoint, WorkSpots.MoldLowPoint, WorkSpots.MoldFlatPoint })
            Assert.True(p.X + StampMoldMesh.HalfSize < max.X - LiftClear && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z, $"the mold leaves the sweep at {p}");
        var parked = WorkSpots.MoldParking;
        Assert.False(parked.X > min.X && parked.X < max.X && parked.Z > min.Z && parked.Z < max.Z, "the parked mold waits inside the sweep");
        var (_, propsMax) = WorldBounds("Paint Props");
        Assert.True(propsMax.Y < WorkSpots.MoldFlatPoint.Y - StampMoldMesh.HalfSize * 0.3f);
    }

    public static TheoryData<string> StyledKeys => new() { "K", "F5", "Enter", "Space" };

    [Theory]
    [MemberData(nameof(StyledKeys))]
    public void Grime_darkens_and_mottles_the_top_yet_the_legend_still_shows(string id)
    {
        var def = KeyboardLayout.Keys.Single(k => k.Id == id);
        var clean = KeyArt.CleanTexture(def);
        var dirty = KeyArt.DirtyTexture(def);
        var top = KeycapUv.For(def.Shape).Top;
        var (cleanMean, cleanSpread, cleanLegend) = TopStats(clean, top, clean);
        var (dirtyMean, dirtySpread, dirtyLegend) = TopStats(dirty, top, clean);
        Assert.True(dirtyMean < cleanMean * 0.85f, $"grime too faint: {dirtyMean:F3} vs clean {cleanMean:F3}");
        Assert.True(dirtySpread > cleanSpread * 1.5f, $"grime too even: spread {dirtySpread:F3} vs clean {cleanSpread:F3}");
        if (!string.IsNullOrEmpty(def.Legend))
        {
            Assert.True(cleanLegend > 0.25f);
            Assert.True(dirtyLegend > 0.08f, $"the legend drowns in the grime: contrast {dirtyLegend:F3}");
        }
    }

    /// <summary>Mean and spread of the brightness of the top face around the legend, and how far legend texels (found on the clean look) stand out.</summary>
    static (float mean, float spread, float legend) TopStats(Texture2D tex, Vector4 rect, Texture2D clean)
    {
        int x0 = (int)(rect.X * tex.Width) + 4, x1 = (int)(rect.Z * tex.Width) - 4;
        int y0 = (int)(rect.Y * tex.Height) + 4, y1 = (int)(rect.W * tex.Height) - 4;
        float Lum(Color32 c) => (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) / 255f;
        float cleanCentre = Lum(clean.Pixels[(y0 + y1) / 2 * tex.Width + x0 + 2]);
        double sum = 0, sq = 0, legendSum = 0, faceSum = 0;
        int n = 0, legendN = 0, faceN = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = y * tex.Width + x;
                float l = Lum(tex.Pixels[i]);
                bool legend = MathF.Abs(Lum(clean.Pixels[i]) - cleanCentre) > 0.3f;
                if (legend) { legendSum += l; legendN++; continue; }
                faceSum += l; faceN++;
                sum += l; sq += l * l; n++;
            }
        float mean = (float)(sum / n);
        float spread = MathF.Sqrt(MathF.Max(0, (float)(sq / n) - mean * mean));
        float contrast = legendN == 0 ? 0 : MathF.Abs((float)(legendSum / legendN - faceSum / faceN));
        return (mean, spread, contrast);
    }

    [Fact]
    public void Tools_keep_their_working_end_at_the_origin_and_only_the_bristles_take_the_tip_colour()
    {
        foreach (var (name, mesh) in new[] { ("spray", ToolMeshes.CleaningSpray()), ("brush", ToolMeshes.PaintBrush()) })
            Assert.True(mesh.BoundsMax.Z <= 0.01f, $"the {name} reaches past its working end");
        var can = ToolMeshes.SprayCan();
        Assert.True(can.BoundsMin.Y >= -0.2f, "the can hangs below its nozzle");

        var brush = ToolMeshes.PaintBrush();
        var soaked = Enumerable.Range(0, brush.VertexCount).Where(i => brush.Colors[i].a < 255).ToList();
        Assert.NotEmpty(soaked);
        Assert.All(soaked, i => Assert.True(brush.Vertices[i].Z > -0.9f, "paint soaks past the bristles"));
        // The very point is fully loaded.
        Assert.Contains(soaked, i => brush.Colors[i].a == 0);
    }
}
