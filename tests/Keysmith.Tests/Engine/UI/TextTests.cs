using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class TextTests
{
    [Fact]
    public void The_shipped_faces_load_and_measure_linearly_in_size()
    {
        Assert.False(Font.Default.IsMissing, Font.Default.Problem);
        Assert.False(Font.Bold.IsMissing, Font.Bold.Problem);
        float w20 = Font.Default.MeasureWidth("Keysmith", 20), w40 = Font.Default.MeasureWidth("Keysmith", 40);
        Assert.InRange(w20, 40, 160);
        Assert.Equal(2 * w20, w40, 3);
        // Widest line of several, not their sum.
        Assert.Equal(Font.Default.MeasureWidth("Keysmith", 20), Font.Default.MeasureWidth("ab\nKeysmith\nc", 20), 3);
        Assert.True(Font.Default.LineHeight(20) > Font.Default.Ascent(20));
    }

    static Label MakeLabel(UIFixture f, string text, float width, bool wrap = true)
    {
        var go = f.Element("label", new Vector2(0.5f, 0.5f), new Vector2(width, 200), Vector2.Zero);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20;
        label.Wrap = wrap;
        return label;
    }

    [Theory]
    [InlineData("one two three", 1000f, true, 1)]
    [InlineData("one two three", 1f, false, 1)]
    [InlineData("one\ntwo", 1000f, true, 2)]
    [InlineData("abcdefghijklmnop", 40f, true, 0)]  // a long word breaks wherever it overflows: more than one line
    public void Labels_wrap_at_spaces_and_line_breaks(string text, float width, bool wrap, int lines)
    {
        var f = new UIFixture();
        var label = MakeLabel(f, text, width, wrap);
        if (lines == 0) Assert.True(label.LineCount > 1);
        else Assert.Equal(lines, label.LineCount);
        Assert.Equal(label.LineCount * Font.Default.LineHeight(20), label.PreferredHeight, 3);
        Assert.Equal(Font.Default.MeasureWidth(text, 20), label.PreferredWidth, 3);
    }

    [Fact]
    public void Wrapped_lines_fit_the_width_and_keep_every_letter()
    {
        var f = new UIFixture();
        const string text = "The quick brown fox jumps over the lazy dog again and again";
        var label = MakeLabel(f, text, 150);
        f.Scene.Load();
        var glyphs = label.Layout().Glyphs;
        Assert.Equal(text.Count(c => c != ' '), glyphs.Count);
        foreach (var g in glyphs) Assert.InRange(g.X, 0f, 150f);
        Assert.True(label.LineCount >= 3);

        // Just wide enough for the longest word: one word a line.
        label.Text = "one two three";
        ((RectTransform)label.Transform).SizeDelta = new Vector2(Font.Default.MeasureWidth("three", 20) + 0.5f, 200);
        Assert.Equal(3, label.LineCount);
    }

    [Fact]
    public void Text_is_drawn_from_an_atlas_baked_at_the_pixel_size_it_is_shown_at()
    {
        var f = new UIFixture(1080, 1920);
        var label = MakeLabel(f, "Hi", 400);
        label.Color = Color.Red;
        f.Scene.Load();
        // New sizes are baked on a worker; the text borrows a baked atlas until then.
        f.Draw();
        label.ResolvedFont.WaitForBakes();
        var list = f.Draw();
        Assert.Equal(2, list.Count);
        var q = list[0];
        Assert.NotNull(q.Texture);
        Assert.Equal(Color.Red, q.Color);
        Assert.Contains("40px", q.Texture.Name);
        // The atlas is white with coverage in alpha, and the quad's region holds ink.
        int x0 = (int)(q.Uv.x * q.Texture.Width), y0 = (int)(q.Uv.y * q.Texture.Height);
        int w = (int)MathF.Round(q.Uv.width * q.Texture.Width), h = (int)MathF.Round(q.Uv.height * q.Texture.Height);
        int ink = 0;
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
        {
            var p = q.Texture.GetPixel(x, y);
            Assert.Equal(255, p.r);
            if (p.a > 128) ink++;
        }
        Assert.True(ink > 20);
        // Letters are placed in the label's middle, one after the other.
        var rect = f.Scene.UI.GetScreenRect((RectTransform)label.Transform);
        Assert.True(list[1].Screen.x > q.Screen.x);
        Assert.InRange(q.Screen.center.Y, rect.center.Y - 30, rect.center.Y + 30);
    }

    [Fact]
    public void Text_at_new_sizes_borrows_a_baked_atlas_until_its_own_is_baked_aside()
    {
        // A face of its own, so no other test has baked an atlas for it yet.
        var font = Font.Load(Assets.Path("fonts/Quicksand-Medium.ttf"));
        var f = new UIFixture(1080, 1920);
        var sizes = new[] { 20f, 26f, 32f };
        foreach (float size in sizes)
        {
            var label = MakeLabel(f, "Hi", 400);
            label.Font = font;
            label.FontSize = size;
        }
        f.Scene.Load();

        // The first label bakes the face's first atlas on the spot (there is nothing to borrow); the
        // others draw from it, their own atlases baking on a worker.
        var first = f.Draw().Quads.Select(q => q.Texture).Distinct().ToList();
        Assert.Single(first);
        font.WaitForBakes();

        var names = f.Draw().Quads.Select(q => q.Texture.Name).Distinct().Select(n => n[(n.LastIndexOf(' ') + 1)..]).ToList();
        Assert.Equal(sizes.Select(s => $"{(int)MathF.Round(s * 2)}px"), names);
    }

    [Fact]
    public void A_letter_outside_the_first_bake_is_added_without_moving_the_others()
    {
        var font = Font.Default;
        var atlas = font.AtlasFor(23);
        var a = atlas.Get('a');
        int ax = a.X, ay = a.Y;
        for (int c = 0x100; c < 0x180; c++) atlas.Get(c);
        var again = atlas.Get('a');
        Assert.Same(a, again);
        Assert.Equal((ax, ay), (again.X, again.Y));
        Assert.Equal(255, atlas.Texture.GetPixel(a.X + a.Width / 2, a.Y + a.Height / 2).r);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(23)]
    [InlineData(40)]
    [InlineData(96)]
    [InlineData(160)]
    public void An_atlas_is_as_tall_as_its_letters_and_one_spare_shelf(int pixelSize)
    {
        // Planned too short, the first bake grows it to twice the size; planned loosely, rows sit empty.
        var atlas = new FontAtlas(Font.Default, pixelSize);
        int top = Enumerable.Range(32, 95).Select(c => atlas.Get(c)).Max(g => g.Y + g.Height);
        Assert.InRange(atlas.Texture.Height - top, 0, pixelSize + 2 + 3);
    }

    [Fact]
    public void A_missing_face_measures_nothing_draws_nothing_and_is_logged_once()
    {
        var f = new UIFixture();
        var missing = Font.Load("/nonexistent/None.ttf");
        Assert.True(missing.IsMissing);
        Assert.Equal(0f, missing.MeasureWidth("hello", 20));
        var label = MakeLabel(f, "hello", 200);
        label.Font = missing;
        f.Scene.Load();
        Assert.Equal(0, f.Draw().Count);
        f.Draw();
        Assert.Single(f.Log.Errors, e => e.Contains("None"));
    }
}
