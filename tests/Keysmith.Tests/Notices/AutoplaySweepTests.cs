/*
 * Samples AutoplaySweep.At over time at 60 frames a second to check the path the auto-player's
 * finger follows inside a rectangle. The sweep is a function of area and time, starting at the
 * centre.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Platform;

namespace Keysmith.Tests.Notices;

public class AutoplaySweepTests
{
    static readonly Rect Area = new(100, 200, 120, 80);

    [Fact]
    public void Sweep_stays_inside_the_area_reaches_its_edges_and_never_jumps()
    {
        const float step = 1f / 60f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var last = AutoplaySweep.At(Area, 0);
        Assert.Equal(Area.center, last);
        // Six seconds of frames give the sweep time to come near all four edges.
        for (int i = 1; i < 60 * 6; i++)
        {
            var p = AutoplaySweep.At(Area, i * step);
            Assert.InRange(p.X, Area.x - 0.01f, Area.xMax + 0.01f);
            Assert.InRange(p.Y, Area.y - 0.01f, Area.yMax + 0.01f);
            // Fastest possible frame move: a stroke covers the width in StrokeSeconds.
            Assert.True(Vector2.Distance(p, last) <= Area.width * 2 * step / AutoplaySweep.StrokeSeconds + 1f);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            last = p;
        }
        // The range covered must exceed 95 percent: more than 114 of the 120 width and 76 of the
        // 80 height.
        Assert.True(maxX - minX > Area.width * 0.95f);
        Assert.True(maxY - minY > Area.height * 0.95f);
    }
}
