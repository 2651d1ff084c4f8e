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
