/*
 * Drives the timelapse recorder through its frame size, its block averaging, its thinning and its
 * memory use. Begin sets the frame size from the painting's; Offer and Capture then hand in
 * paintings. An offered painting may be left out or thinned away later, while one captured last
 * must end the recording.
 */
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class TimelapseFramesTests
{
    static Color32[] Shade(int w, int h, byte v)
    {
        var px = new Color32[w * h];
        Array.Fill(px, new Color32(v, v, v, 255));
        return px;
    }

    [Theory]
    [InlineData(256, 256, 160, 160)]
    [InlineData(512, 256, 160, 80)]
    [InlineData(100, 300, 53, 160)]
    [InlineData(64, 64, 64, 64)]
    public void Frames_are_the_texture_scaled_down_to_fit_keeping_its_shape(int w, int h, int fw, int fh)
    {
        // The longer side is held to 160: 100 × 300 shrinks by 160/300 to 53 × 160, while 64 × 64
        // already fits and is not enlarged.
        var frames = new TimelapseFrames(4);
        frames.Begin(w, h);
        Assert.Equal((fw, fh), (frames.Width, frames.Height));
    }

    [Fact]
    public void Downsampling_averages_each_block()
    {
        // 4 x 2 to 2 x 1: each frame pixel is the mean of a 2 x 2 block.
        Color32[] src =
        [
            new(0, 0, 0, 255), new(100, 0, 0, 255), new(10, 10, 10, 255), new(10, 10, 10, 255),
            new(100, 0, 0, 255), new(0, 0, 0, 255), new(30, 30, 30, 255), new(30, 30, 30, 255),
        ];
        var dest = new Color32[2];
        // Red in the left block: (0 + 100 + 100 + 0) / 4 = 50. Right block: (10 + 10 + 30 + 30) /
        // 4 = 20.
        TimelapseFrames.Downsample(src, 4, 2, dest, 2, 1);
        Assert.Equal([new Color32(50, 0, 0, 255), new Color32(20, 20, 20, 255)], dest);
    }

    [Fact]
    public void A_long_recording_thins_out_but_keeps_its_first_frame_and_its_order()
    {
        var frames = new TimelapseFrames(capacity: 8);
        frames.Begin(4, 4);
        // Each shade is its offer's number, so a kept frame tells when it was offered; 250 lies
        // above them all and marks the capture.
        for (int i = 0; i < 100; i++) frames.Offer(Shade(4, 4, (byte)i), 4, 4);
        frames.Capture(Shade(4, 4, 250), 4, 4);

        var shades = Enumerable.Range(0, frames.Count).Select(i => (int)frames.Frames[i][0].r).ToList();
        Assert.Equal(0, shades[0]);
        Assert.Equal(250, shades[^1]);
        Assert.Equal(shades.Order(), shades);
        Assert.InRange(frames.Count, 4, 8);
        Assert.True(frames.Spacing > 1);
    }

    [Fact]
    public void Recording_allocates_nothing()
    {
        var frames = new TimelapseFrames();
        var painting = Shade(256, 256, 9);
        frames.Begin(256, 256);
        frames.Capture(painting, 256, 256);
        frames.Offer(painting, 256, 256);

        // The calls above warm up first, so one-time allocations stay out of the count, which
        // covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) frames.Offer(painting, 256, 256);
        frames.Begin(256, 256);
        for (int i = 0; i < 50; i++) frames.Capture(painting, 256, 256);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
