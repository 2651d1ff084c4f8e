using System.Globalization;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class CounterTests
{
    [Fact]
    public void Counts_match_a_brute_force_recount_after_random_dabs()
    {
        var rig = new PaintRig();
        var rng = new Random(12345);
        var mask = rig.AddMaskAbove((x, y) => (x + y) % 3 != 0);
        var red = new ColorIdentity(Color.Red, 0.1f);
        var palette = new[] { Color.Red, Color.Blue, new Color(0.93f, 0.05f, 0.02f), Color.White };
        var sphere = rig.AddPainter<PaintSphere>(Color.Red, 0.2f);
        var replace = rig.AddPainter<ReplacePainter>(Color.Red, 0.2f);
        var source = new Texture2D(16, 16, Color.Blue);
        source.SetPixel(3, 3, new Color32(250, 10, 0, 255));

        for (int step = 0; step < 200; step++)
        {
            Painter p = rng.Next(3) == 0 ? replace : sphere;
            p.Color = palette[rng.Next(palette.Length)];
            p.Radius = 0.05f + (float)rng.NextDouble() * 0.4f;
            p.Hardness = (float)rng.NextDouble();
            p.Opacity = 0.2f + (float)rng.NextDouble() * 0.8f;
            p.Mask = rng.Next(4) == 0 ? mask : null;
            replace.Source = rng.Next(4) == 0 ? source : null;
            var at = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 1.3f;
            p.PaintAt(rig.Paintable, at);

            if (step == 60) red.Color = new Color(0.9f, 0.1f, 0.1f);
            if (step == 90) red.Tolerance = 0.3f;
            if (step == 120) rig.Texture.Clear();
            if (step == 150) rig.Changes.Tolerance = 0.2f;
            if (step % 7 == 0 || step >= 118) AssertCountsMatch(rig, red, mask);
        }
    }

    // A dab over the whole key reports in several batches; a lost or doubled batch shows as a miscount.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Counts_stay_exact_when_one_dab_changes_more_texels_than_a_batch(bool replaces, bool fromSource)
    {
        var rig = new PaintRig(activate: false, mesh: PaintRig.NewCube());
        rig.Texture.Width = rig.Texture.Height = 256;
        rig.Texture.Enabled = true;
        var mask = rig.AddMaskAbove((x, y) => (x + y) % 3 != 0);
        var red = new ColorIdentity(Color.Red, 0.1f);
        AssertCountsMatch(rig, red, mask);
        Painter p = replaces ? rig.AddPainter<ReplacePainter>(Color.Red, 1f) : rig.AddPainter<PaintSphere>(Color.Red, 1f);
        if (fromSource)
        {
            var source = new Texture2D(16, 16, Color.Red);
            for (int x = 0; x < 16; x++) source.SetPixel(x, x, new Color32(0, 0, 255, 255));
            ((ReplacePainter)p).Source = source;
        }
        p.Hardness = 0.3f;
        foreach (var color in new[] { Color.Red, new Color(0.95f, 0.1f, 0.05f), Color.Blue, Color.Red })
        {
            var before = (Color32[])rig.Pixels.Clone();
            p.Color = color;
            p.PaintAt(rig.Paintable, Vector3.Zero);
            int changed = 0;
            foreach (int i in rig.Map.CoveredTexels) if (rig.Pixels[i] != before[i]) changed++;
            if (color == Color.Red && !fromSource) Assert.True(changed > PaintKernel.BatchSize, $"only {changed} texels changed");
            AssertCountsMatch(rig, red, mask);
        }
    }

    static void AssertCountsMatch(PaintRig rig, ColorIdentity identity, PaintMask region)
    {
        var map = rig.Map;
        var pixels = rig.Pixels;
        var original = rig.Texture.Original;
        int tol = (int)MathF.Round(identity.Tolerance * 255), changeTol = (int)MathF.Round(rig.Changes.Tolerance * 255);
        var want = identity.Color.ToColor32();
        bool Near(Color32 a, Color32 b, int t, bool alpha) =>
            Math.Abs(a.r - b.r) <= t && Math.Abs(a.g - b.g) <= t && Math.Abs(a.b - b.b) <= t && (!alpha || Math.Abs(a.a - b.a) <= t);
        int matching = 0, changed = 0, regionTotal = 0, regionMatching = 0;
        foreach (int i in map.CoveredTexels)
        {
            bool m = Near(pixels[i], want, tol, false);
            if (m) matching++;
            if (!Near(pixels[i], original[i], changeTol, true)) changed++;
            if (region.AlphaAt(map.Positions[i], map.Normals[i]) >= region.RegionThreshold)
            {
                regionTotal++;
                if (m) regionMatching++;
            }
        }
        Assert.True(rig.Colors.TryCount(identity, null, out int cm, out int ct));
        Assert.Equal((matching, map.CoveredCount), (cm, ct));
        Assert.True(rig.Colors.TryCount(identity, region, out int rm, out int rt));
        Assert.Equal((regionMatching, regionTotal), (rm, rt));
        Assert.True(rig.Changes.TryCount(out int ch, out _));
        Assert.Equal(changed, ch);
    }

    [Fact]
    public void A_stencil_region_follows_the_stencil_as_the_key_sees_it()
    {
        var rig = new PaintRig();
        var mask = rig.AddMaskAbove((x, y) => (x * 3 + y) % 4 != 0);
        var key = rig.Key.Transform;
        var red = new ColorIdentity(Color.Red, 0.1f);
        var brush = rig.AddPainter<PaintSphere>(Color.Red, 0.35f);
        brush.Hardness = 1f;
        int lastTotal = -1;
        // Each step moves the key and/or the stencil, then paint lands on the top face; the region
        // must always be the stencil as it lies over the key now.
        var steps = new (Vector3 keyAt, Vector3 keyTurn, Vector3 maskAt, Vector3 maskTurn, bool sameRegion)[]
        {
            (Vector3.Zero, Vector3.Zero, new(0, 2, 0), new(90, 0, 0), false),
            // Written again in place: the versions move, the region does not.
            (Vector3.Zero, Vector3.Zero, new(0, 2, 0), new(90, 0, 0), true),
            // The key carried off and turned under a stencil that stays.
            (new(0.2f, 0, 0.1f), new(0, 30, 0), new(0, 2, 0), new(90, 0, 0), false),
            // The stencil carried along with the key, as the mold lying on a key that is moved.
            (new(4.2f, 1, 0.1f), new(0, 30, 0), new(4, 3, 0), new(90, 0, 0), true),
            // Tilted: part of the stencil reaches a side face.
            (new(4.2f, 1, 0.1f), new(0, 30, 0), new(4.5f, 3, 0), new(60, 20, 0), false),
            // Half off the key's edge: the part of the key beyond the stencil's rectangle takes none of it.
            (new(4.2f, 1, 0.1f), new(0, 30, 0), new(4.7f, 3, 0), new(90, 0, 0), false),
            // Looking up from under the key: only the bottom face can take it.
            (new(4.2f, 1, 0.1f), new(0, 30, 0), new(4, -1, 0), new(-90, 0, 0), false),
        };
        foreach (var (keyAt, keyTurn, maskAt, maskTurn, sameRegion) in steps)
        {
            key.Position = keyAt;
            key.EulerAngles = keyTurn;
            mask.Transform.Position = maskAt;
            mask.Transform.EulerAngles = maskTurn;
            Assert.True(rig.Colors.TryCount(red, mask, out _, out int total));
            if (sameRegion) Assert.Equal(lastTotal, total);
            AssertRegionMatches(rig, red, mask);
            brush.PaintAt(rig.Paintable, key.TransformPoint(new Vector3(0.1f, 0.5f, -0.1f)));
            AssertRegionMatches(rig, red, mask);
            lastTotal = total;
        }

        // Parked well away from the key (as the mold waits between keys) it covers nothing; back over
        // the key, the region is whole again.
        mask.Transform.Position = new Vector3(30, 20, 0);
        Assert.True(rig.Colors.TryCount(red, mask, out int awayMatching, out int awayTotal));
        Assert.Equal((0, 0), (awayMatching, awayTotal));
        mask.Transform.Position = new Vector3(4, 3, 0);
        mask.Transform.EulerAngles = new Vector3(90, 0, 0);
        AssertRegionMatches(rig, red, mask);
    }

    // Recounted from scratch with the stencil sampled from the key's space, as the counter does.
    static void AssertRegionMatches(PaintRig rig, ColorIdentity identity, PaintMask region)
    {
        var map = rig.Map;
        var sampler = region.Prepare(rig.Key.Transform.LocalToWorld);
        int total = 0, matching = 0;
        foreach (int i in map.CoveredTexels)
        {
            if (sampler.Alpha(map.Positions[i], map.Normals[i]) < region.RegionThreshold) continue;
            total++;
            if (identity.Bounds.Contains(rig.Pixels[i])) matching++;
        }
        Assert.True(total > 0, "the stencil should reach the key");
        Assert.True(rig.Colors.TryCount(identity, region, out int m, out int t));
        Assert.Equal((matching, total), (m, t));
    }

    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(56.5f, "56.5")]
    [InlineData(56.49f, "56.4")]
    [InlineData(59.99f, "59.9")]
    [InlineData(60f, "60.0")]
    [InlineData(100f, "100.0")]
    [InlineData(-3f, "0.0")]
    public void Percent_texts_are_bare_numbers_rounded_down_to_the_tenth(float percent, string text)
    {
        Assert.Equal(text, CounterText.Format(percent));
        Assert.True(float.Parse(text, CultureInfo.InvariantCulture) <= Math.Max(percent, 0f));
    }

    [Fact]
    public void A_counter_text_reports_on_enable_and_then_only_when_the_text_changes()
    {
        var rig = new PaintRig();
        var reports = new List<string>();
        var text = rig.Scene.CreateObject("changed").AddComponent<ChangeCounterText>();
        text.Counters.Add(rig.Changes);
        text.OnString = reports.Add;
        var brush = rig.AddPainter<ReplacePainter>(Color.Red, 0.3f);

        rig.Scene.Step(1 / 60f);
        rig.Scene.Step(1 / 60f);
        Assert.Equal(new[] { "0.0" }, reports);

        // Several dabs in one frame make one report.
        brush.PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));
        brush.PaintAt(rig.Paintable, new Vector3(0.2f, 0.5f, 0));
        rig.Scene.Step(1 / 60f);
        rig.Scene.Step(1 / 60f);
        Assert.Equal(2, reports.Count);
        Assert.Equal(CounterText.Format(100f * rig.Changes.Share), reports[1]);

        // A disabled counter is not read; without any counter nothing is reported.
        rig.Changes.Enabled = false;
        brush.PaintAt(rig.Paintable, new Vector3(0, -0.5f, 0));
        rig.Scene.Step(1 / 60f);
        Assert.Equal(2, reports.Count);

        // Enabling the text again reports the current share, even unchanged.
        rig.Changes.Enabled = true;
        text.Enabled = false;
        text.Enabled = true;
        rig.Scene.Step(1 / 60f);
        Assert.Equal(3, reports.Count);
    }
}
