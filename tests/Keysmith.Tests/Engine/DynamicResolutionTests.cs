using Keysmith.Engine;

namespace Keysmith.Tests.Engine;

public class DynamicResolutionTests
{
    const double Paced60 = 1000.0 / 60;

    /// <summary>
    /// A machine for the controller to drive: how long frame <c>n</c> takes at a scale. Most are a fixed
    /// part plus a part that follows the pixel count (the scale squared), as under a software rasterizer.
    /// </summary>
    static double Machine(string name, int n, float scale) => name switch
    {
        "fast GPU" => 3 + 4 * scale * scale,
        "heavy: settles where it fits" => 4 + 20 * scale * scale,
        "too heavy even at half" => 2 + 60 * scale * scale,
        "lone hitches" => n % 60 == 59 ? 45 : 6,
        "a busy second, then calm" => n is >= 60 and < 120 ? 30 : 6,
        "near the budget, never over" => 14.5,
        "slow for another reason: pixels do not matter" => 24 + 0.5 * scale,
        // Leaving full scale adds the off-screen target's stretch over the window (as measured at 1080 x 1920).
        "off-screen stretch: a small step does not pay" => 8 + 10 * scale * scale + (scale < 1 ? 2.5 : 0),
        "bad samples" => (n % 4) switch { 0 => double.NaN, 1 => -3, 2 => 0, _ => 900 },
        _ => throw new ArgumentException(name),
    };

    // Paced hosts wait out the rest of each period, so a frame never reports less than the period.
    static double Paced(string name, int n, float scale) => Math.Max(Paced60, name switch
    {
        "paced, a little over at full" => 4 + 14.5 * scale * scale,
        "paced, room to spare" => 4 + 6 * scale * scale,
        _ => throw new ArgumentException(name),
    });

    public static TheoryData<string, bool, float, float, int> Machines => new()
    {
        // name, paced, lowest and highest scale over the last 10 s, most changes in a minute
        { "fast GPU", false, 1f, 1f, 0 },
        { "heavy: settles where it fits", false, 0.6f, 0.75f, 14 },
        { "too heavy even at half", false, 0.5f, 0.5f, 5 },
        { "lone hitches", false, 1f, 1f, 0 },
        { "a busy second, then calm", false, 1f, 1f, 10 },
        { "near the budget, never over", false, 1f, 1f, 0 },
        // Each step down is tried, found not to pay and taken back, less and less often.
        { "slow for another reason: pixels do not matter", false, 0.9f, 1f, 8 },
        { "off-screen stretch: a small step does not pay", false, 0.55f, 0.75f, 14 },
        { "bad samples", false, 1f, 1f, 0 },
        { "paced, a little over at full", true, 0.85f, 0.95f, 12 },
        { "paced, room to spare", true, 1f, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_scale_follows_the_frame_times_without_flickering(string machine, bool paced, float lowest, float highest, int mostChanges)
    {
        var controller = new DynamicResolution();
        int changes = 0;
        var lastTenSeconds = new List<float>();
        for (int n = 0; n < 3600; n++)
        {
            float scale = controller.Scale;
            double ms = paced ? Paced(machine, n, scale) : Machine(machine, n, scale);
            if (controller.Report(ms, paced ? Paced60 : 0)) changes++;
            Assert.InRange(controller.Scale, DynamicResolution.MinScale, DynamicResolution.MaxScale);
            if (n >= 3000) lastTenSeconds.Add(controller.Scale);
        }

        Assert.InRange(lastTenSeconds.Min(), lowest - 1e-4f, highest + 1e-4f);
        Assert.InRange(lastTenSeconds.Max(), lowest - 1e-4f, highest + 1e-4f);
        Assert.InRange(changes, 0, mostChanges);
    }

    [Fact]
    public void An_overload_is_answered_within_a_second_and_full_resolution_returns_after_the_calm()
    {
        var controller = new DynamicResolution();
        int n = 0;
        for (; controller.Scale == 1f && n < 60; n++) controller.Report(25);
        Assert.InRange(n, 6, 30);
        // The first step from full scale is the big one.
        Assert.Equal(0.75f, controller.Scale, 3);

        for (int i = 0; i < 600; i++) controller.Report(25 * controller.Scale * controller.Scale);
        Assert.True(controller.Scale < 0.75f, $"scale {controller.Scale}");

        // Calm: back up step by step, never down, to full resolution within a few raises.
        int calm = 0;
        float last = controller.Scale;
        while (controller.Scale < 1f && calm < 3600)
        {
            controller.Report(5);
            Assert.True(controller.Scale >= last);
            last = controller.Scale;
            calm++;
        }
        Assert.Equal(1f, controller.Scale);
        Assert.InRange(calm, DynamicResolution.RoomyFramesToRaise, 5 * DynamicResolution.RoomyFramesToRaise);

        controller.Report(40);
        controller.Reset();
        Assert.Equal(1f, controller.Scale);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(960, 540, 1f)]
    [InlineData(720, 1280, 0.75f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(2160, 3840, 0.5f)]
    [InlineData(0, 0, 1f)]
    public void A_window_is_never_drawn_with_fewer_pixels_than_the_smallest_one_and_never_below_half(int width, int height, float floor)
    {
        Assert.Equal(floor, DynamicResolution.FloorFor(width, height), 3);

        // However slow the frames, the scale stops at the floor.
        var controller = new DynamicResolution { Floor = DynamicResolution.FloorFor(width, height) };
        for (int n = 0; n < 600; n++) controller.Report(40 * controller.Scale * controller.Scale);
        Assert.True(controller.Scale >= floor - 1e-4f, $"scale {controller.Scale}");
    }
}
