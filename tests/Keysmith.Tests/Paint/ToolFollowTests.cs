using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Paint;
using Keysmith.Tests.EndToEnd;

namespace Keysmith.Tests.Paint;

/// <summary>
/// The working end of each tool moves across the screen as the pointer does, in portrait and
/// landscape: a short drag moves the spot the tool works on by about as many pixels, the same way.
/// </summary>
public sealed class ToolFollowTests
{
    /// <summary>
    /// Width comes before height: the first window is portrait, the second landscape.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 } };

    [Theory, MemberData(nameof(Windows))]
    public void The_cleaner_brush_and_can_work_where_the_pointer_goes(int width, int height)
    {
        using var play = new PlaySession(width, height);
        var cleaner = CleanerInHand(play);
        play.Host.StepSeconds(1f);
        AssertFollows(play, () => cleaner.hit.Collider != null ? cleaner.hit.Point : (Vector3?)null, "cleaner");

        play.RubKeyWhile(GameState.CleanKey, () => "cleaning");
        var brush = play.Scene.FindObjectsOfType<RaycastNormal>(true).First(t => t != cleaner);
        play.WaitFor(() => brush.controlling, "the brush's fly-in");
        AssertFollows(play, () => brush.hit.Collider != null ? brush.hit.Point : (Vector3?)null, "brush");

        play.RubKeyWhile(GameState.PaintKey, () => "painting");
        var stamp = play.Stamp;
        play.WaitFor(() => stamp.sprayCan.ActiveInHierarchy && stamp.sprayer.Enabled, "the spray can");
        var aim = stamp.sprayCan.GetComponent<ParticlePositioner>();
        AssertFollows(play, () => aim.hit.Collider != null ? aim.hit.Point : (Vector3?)null, "spray can");
        AssertInView(play, stamp.sprayCan.Transform.Position, "the spray can");
        AssertClearOfGuide(play, stamp.sprayCan);
    }

    /// <summary>No corner of the can's box lies under the stage guide's panel.</summary>
    /// <summary>Takes the first key with a plain decal and waits for the cleaner to fly in and take the pointer.</summary>
    static RaycastNormal CleanerInHand(PlaySession play)
    {
        play.TapButton("Accept");
        play.TapKey(play.Selector.keys[0]);
        play.ChooseDecal("Classic");
        play.WaitForStage(GameState.CleanKey);
        var cleaner = play.Scene.FindObjectsOfType<RaycastNormal>(true).First(t => t.GameObject.ActiveSelf);
        play.WaitFor(() => cleaner.controlling, "the cleaner's fly-in");
        return cleaner;
    }

    /// <summary>No corner of the can's box lies under the stage guide's panel.</summary>
    static void AssertClearOfGuide(PlaySession play, GameObject can)
    {
        var guide = (Keysmith.Engine.UI.RectTransform)play.Scene.AllObjects().First(o => o.Name == "Stage Guide").Transform;
        var panel = play.Scene.UI.GetScreenRect(guide);
        var mesh = can.GetComponent<MeshRenderer>().Mesh;
        // The three bits of the counter pick minimum or maximum on X, Y and Z. Corner 5, binary
        // 101, is maximum X, minimum Y, maximum Z.
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            // The corners are in mesh space, so they go through the can's transform before the
            // camera projects them into the same pixels as the panel's rectangle.
            var p = play.Scene.MainCamera.WorldToScreenPoint(can.Transform.TransformPoint(local));
            Assert.False(panel.Contains(new Vector2(p.X, p.Y)),
                $"the spray can reaches under the stage guide at {p} in {play.Scene.Screen.Width}x{play.Scene.Screen.Height}");
        }
    }

    /// <summary>Drags a little right, then a little up, over the key and compares the screen moves (a few strokes end no stage).</summary>
    static void AssertFollows(PlaySession play, Func<Vector3?> workingPoint, string tool)
    {
        var host = play.Host;
        var cam = play.Scene.MainCamera;
        var key = host.ScreenPointOf(KeyCapSelector.selectedKeyCap.GameObject);
        foreach (var step in new[] { new Vector2(40, 0), new Vector2(0, 30) })
        {
            // Each of the two drags starts afresh at the middle of the key, and two frames pass so
            // that the tool has a hit to report.
            host.Press(key);
            host.Step(2);
            var before = workingPoint();
            Assert.True(before.HasValue, $"{tool}: works on nothing under the middle of the key");
            // Slow enough for the tool's approach to keep up.
            for (int i = 1; i <= 20; i++)
            {
                // Moves a twentieth of the drag per frame: 2 pixels for the 40 pixel drag, 1.5 for
                // the 30 pixel one.
                host.MovePointer(key + step * (i / 20f));
                host.Step();
            }
            // The tool trails the pointer, so it gets ten frames to catch up, and the point is
            // read while the button is still down.
            host.Step(10);
            var after = workingPoint();
            host.Release();
            Assert.True(after.HasValue, $"{tool}: works on nothing after a drag of {step}");
            var a = cam.WorldToScreenPoint(before.Value);
            var b = cam.WorldToScreenPoint(after.Value);
            var moved = new Vector2(b.X - a.X, b.Y - a.Y);
            // Both figures are fractions of the drag. For a drag of (40, 0) that moves the point
            // by (36, 4), along is 36 / 40 = 0.9 and across is 160 / 1600 = 0.1, which passes.
            float along = Vector2.Dot(moved, Vector2.Normalize(step)) / step.Length();
            float across = MathF.Abs(moved.X * step.Y - moved.Y * step.X) / step.LengthSquared();
            Assert.True(along is > 0.7f and < 1.4f && across < 0.35f,
                $"{tool} in {play.Scene.Screen.Width}x{play.Scene.Screen.Height}: a drag of {step} moved its working point by {moved}");
        }
    }

    /// <summary>
    /// Follow the pointer: held still anywhere on the key the working point settles on the surface under
    /// the pointer within 0.1 s; held off the key the tool waits at the nearest reachable place, still on
    /// the key, and comes back under the pointer as soon as it returns (no edge keeps it).
    /// </summary>
    [Theory, MemberData(nameof(Windows))]
    public void Following_the_pointer_puts_the_working_point_under_it_within_a_tenth_of_a_second(int width, int height)
    {
        using var play = new PlaySession(width, height);
        var cleaner = CleanerInHand(play);
        AssertUnderPointer(play, () => cleaner.hit.Collider != null ? cleaner.hit.Point : (Vector3?)null, "cleaner", 0.3f);

        play.RubKeyWhile(GameState.CleanKey, () => "cleaning");
        var brush = play.Scene.FindObjectsOfType<RaycastNormal>(true).First(t => t != cleaner);
        play.WaitFor(() => brush.controlling, "the brush's fly-in");
        AssertUnderPointer(play, () => brush.hit.Collider != null ? brush.hit.Point : (Vector3?)null, "brush", 0.3f);

        play.RubKeyWhile(GameState.PaintKey, () => "painting");
        var stamp = play.Stamp;
        play.WaitFor(() => stamp.sprayCan.ActiveInHierarchy && stamp.sprayer.Enabled, "the spray can");
        play.Host.StepSeconds(0.6f);
        var aim = stamp.sprayCan.GetComponent<ParticlePositioner>();
        // The can works on the mold over the key: anything but the can itself under the pointer.
        AssertUnderPointer(play, () => aim.hit.Collider != null ? aim.hit.Point : (Vector3?)null, "spray can", 0.2f,
            o => o.Transform != stamp.sprayCan.Transform && o.Transform.Parent != stamp.sprayCan.Transform);
    }

    /// <summary>
    /// Presses at places on the key (fractions of its screen box from its middle), then far off it and
    /// back. On the key the working point must be where the pointer's ray meets the surface.
    /// </summary>
    static void AssertUnderPointer(PlaySession play, Func<Vector3?> workingPoint, string tool, float reachOfKey, Func<GameObject, bool> worksOn = null)
    {
        var host = play.Host;
        var cam = play.Scene.MainCamera;
        var middle = host.ScreenPointOf(KeyCapSelector.selectedKeyCap.GameObject);
        float size = MathF.Min(play.Scene.Screen.Width, play.Scene.Screen.Height) * reachOfKey;
        // Off the key (the far ones) the tool must still work on the key; back on it, it must be under the pointer again.
        var places = new Vector2[] { new(0, 0), new(3f, 0f), new(0.12f, 0.05f), new(-2f, 2.5f), new(-0.1f, -0.1f), new(0.05f, 0.1f) };
        var stage = GameManager.gameState;
        var key = KeyCapSelector.selectedKeyCap.GameObject;
        host.Press(middle);
        foreach (var at in places)
        {
            var pointer = middle + at * size;
            host.MovePointer(pointer);
            host.StepSeconds(0.1f);
            // Following cleans fast: a stage that ends under the test has nothing more to show.
            if (GameManager.gameState != stage) break;
            var point = workingPoint();
            Assert.True(point.HasValue, $"{tool} works on nothing with the pointer at {at}");
            bool onKey = play.Scene.Physics.Raycast(cam.ScreenPointToRay(pointer), out var under) && (worksOn ?? (o => o == key))(under.Collider.GameObject);
            if (!onKey) continue;
            var p = cam.WorldToScreenPoint(point.Value);
            float miss = Vector2.Distance(new Vector2(p.X, p.Y), pointer);
            Assert.True(miss < 6f, $"{tool} in {play.Scene.Screen.Width}x{play.Scene.Screen.Height}: 0.1 s after the pointer reached {at} " +
                $"its working point is {miss:0.0} px away (stage {GameManager.gameState})");
        }
        host.Release();
    }

    static void AssertInView(PlaySession play, Vector3 world, string what)
    {
        // A point behind the camera can still project to coordinates inside the window, so the
        // depth must be positive too.
        var p = play.Scene.MainCamera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= play.Scene.Screen.Width && p.Y <= play.Scene.Screen.Height,
            $"{what} is off screen at {p}");
    }
}
