using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class InkPrintTests
{
    static readonly Color Light = Color.FromHex("#f7f3ea"), Dark = Color.FromHex("#3b3f4a");
    static readonly InkStyle Style = new(Light, Dark, RimTexels: 2, RimOpacity: 0.8f, BusyRimTexels: 4);

    // A solid block of ink, texels 24..35 each way, on the painted texture of the rig.
    static InkMark Block(int size = PaintRig.Size)
    {
        var mark = new InkMark(size, size, 16, 16, 48, 48);
        for (int y = 24; y < 36; y++)
            for (int x = 24; x < 36; x++)
                mark.Add(x, y, 1f);
        return mark;
    }

    static Color32 Ground(string ground, int x, int y) => ground switch
    {
        "cream" => Color.FromHex("#efe7d6").ToColor32(),
        "navy" => Color.FromHex("#2d3a4a").ToColor32(),
        // Squares two texels across: under a mark, half of it would sink into either ink.
        _ => (x / 2 + y / 2) % 2 == 0 ? new Color32(240, 236, 226, 255) : new Color32(30, 30, 34, 255),
    };

    static PaintRig RigOn(string ground)
    {
        var rig = new PaintRig();
        var px = rig.Pixels;
        for (int y = 0; y < PaintRig.Size; y++)
            for (int x = 0; x < PaintRig.Size; x++)
                px[y * PaintRig.Size + x] = Ground(ground, x, y);
        rig.Texture.Current.MarkAllDirty();
        return rig;
    }

    static int Distance(Color32 a, Color b)
    {
        var c = b.ToColor32();
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b);
    }

    [Theory]
    [InlineData("cream", false, false)]  // a light decal: dark letters, a thin light rim
    [InlineData("navy", true, false)]    // a dark decal: light letters, a thin dark rim
    [InlineData("checker", false, true)] // a busy one: the rim grows wide and opaque
    public void A_mark_is_printed_in_the_ink_that_stands_out_from_its_ground_rimmed_in_the_other(string ground, bool lightInk, bool busy)
    {
        var rig = RigOn(ground);
        var print = new InkPrint(Block(), Style);

        Assert.True(print.PrintOn(rig.Texture));

        var (ink, rim) = lightInk ? (Light, Dark) : (Dark, Light);
        Assert.Equal((ink, rim, busy), (print.Ink, print.RimInk, print.Busy));
        var px = rig.Pixels;
        Color32 At(int x, int y) => px[y * PaintRig.Size + x];
        Assert.Equal(ink.ToColor32(), At(30, 30));
        // Just outside the block the rim lies over the ground, nearer its own ink than the ground is.
        Assert.True(Distance(At(30, 37), rim) < Distance(Ground(ground, 30, 37), rim), $"no rim at 2 texels out: {At(30, 37)}");
        // Three out only a busy ground's rim reaches, and there it is opaque.
        if (busy) Assert.Equal(rim.ToColor32(), At(30, 38));
        else Assert.Equal(Ground(ground, 30, 38), At(30, 38));
        Assert.Equal(Ground(ground, 5, 5), At(5, 5));
    }

    [Fact]
    public void The_counters_of_the_painting_follow_the_print_without_a_recount()
    {
        var rig = RigOn("cream");
        var dark = new ColorIdentity(Dark, 0.02f);
        Assert.Equal(0f, rig.Colors.Share(dark));
        int generation = rig.Texture.Generation;

        Assert.True(new InkPrint(Block(), Style).PrintOn(rig.Texture));

        // A counter that has counted before the print agrees with one counting afresh.
        var fresh = rig.Key.AddComponent<ColorCounter>();
        Assert.True(rig.Colors.TryCount(dark, null, out int kept, out int total));
        Assert.True(fresh.TryCount(dark, null, out int recounted, out _));
        Assert.True(kept > 0, "nothing counted in the ink");
        Assert.Equal(recounted, kept);
        Assert.Equal(generation, rig.Texture.Generation);
        Assert.True(kept < total);
    }

    [Fact]
    public void Nothing_is_printed_from_a_mark_for_another_size_a_blank_mark_or_before_activation()
    {
        var rig = RigOn("cream");
        var before = (Color32[])rig.Pixels.Clone();
        Assert.False(new InkPrint(Block(PaintRig.Size * 2), Style).PrintOn(rig.Texture));
        Assert.False(new InkPrint(new InkMark(PaintRig.Size, PaintRig.Size), Style).PrintOn(rig.Texture));
        Assert.Equal(before, rig.Pixels);
        Assert.False(new InkPrint(Block(), Style).PrintOn(new PaintRig(activate: false).Texture));
    }

    [Fact]
    public void A_spread_mark_reaches_its_width_all_round_with_a_soft_edge_and_stays_in_the_texture()
    {
        var mark = new InkMark(8, 8, 0, 4, 1, 5);
        mark.Add(0, 4, 1f);
        var spread = mark.Spread(2);
        Assert.Equal((0, 2, 3, 7), (spread.X0, spread.Y0, spread.X1, spread.Y1));
        Assert.Equal(255, spread[2, 4]);
        Assert.Equal(255, spread[0, 6]);
        Assert.InRange(spread[2, 6], (byte)1, (byte)254);   // 2.8 texels away: the fading edge
        Assert.Equal(0, spread[3, 4]);
    }
}
