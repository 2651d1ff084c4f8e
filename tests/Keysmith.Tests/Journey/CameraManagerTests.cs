/*
 * Drives the camera through the game's stages and checks where it stands, where it looks and what
 * its glide clock reads. Each test builds a fresh fixture, enters a stage through
 * GameManager.ChangeGameState, steps the scene and reads the camera's transform together with the
 * director's t, lastSate, lastCamPosition and done. The current stage and the selected key are
 * static, and the fixture's constructor resets them, so a test must build its fixture before it
 * selects a key or changes stage. Stages fall into three kinds here: glides to an anchor, holds,
 * and follows of the selected key.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Tests.Journey;

public class CameraManagerTests
{
    /// <summary>
    /// The zero-length step runs one frame without advancing the clock, so the tests start from a
    /// scene that has already been stepped once.
    /// </summary>
    static JourneyFixture Started(string kinds = "pm")
    {
        var fx = new JourneyFixture(kinds, withDirector: true);
        fx.Scene.Step(0f);
        return fx;
    }

    /// <summary>
    /// Any name not listed gives the decal anchor, so a misspelt name in the test data does not
    /// throw.
    /// </summary>
    Transform Anchor(CameraManager d, string which) => which switch
    {
        "pick" => d.pickPosition,
        "fluid" => d.fluidPosition,
        "blow" => d.blowPosition,
        "screen" => d.screenPosition,
        _ => d.decalPosition,
    };

    /// <summary>
    /// A quaternion and its negative are the same turn, hence the absolute value. The dot is the
    /// cosine of half the angle between the two, so the tolerance of 1e-6 allows about 0.16
    /// degrees.
    /// </summary>
    static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-6f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(GameState.PickKey, "pick", 1f, 0.3f)]
    [InlineData(GameState.PickKey, "pick", 1f, 7f)]
    [InlineData(GameState.ReturnKey, "pick", 1f, 1f / 60f)]
    [InlineData(GameState.ReturnKey, "pick", 1f, 0.45f)]
    [InlineData(GameState.RemoveKeys, "blow", 1f, 0.07f)]
    [InlineData(GameState.RemoveKeys, "blow", 1f, 3f)]
    [InlineData(GameState.ScreenDisplay, "screen", 0.75f, 0.1f)]
    [InlineData(GameState.ScreenDisplay, "screen", 0.75f, 0.7f)]
    [InlineData(GameState.MovingLiquid, "fluid", 1f, 0.3f)]
    [InlineData(GameState.MovingLiquid, "fluid", 1f, 2.5f)]
    public void Glides_land_exactly_on_their_anchor_whatever_the_frame_step(GameState state, string anchor, float span, float step)
    {
        // The camera is put at an odd place before the stage changes, because a glide starts from
        // the pose it finds on entry.
        var fx = Started();
        var d = fx.Director;
        fx.Camera.Position = new Vector3(3.3f, 7.1f, -9.9f);
        GameManager.ChangeGameState(state);
        var from = fx.Camera.Position;
        var a = Anchor(d, anchor);

        // One frame more than the span needs, for rounding in the accumulated clock.
        int frames = (int)MathF.Ceiling(span / step) + 2;
        // A 0.3 s step over a 1 s span gives 4 + 2 = 6 frames. A 7 s step gives 3 frames and
        // overshoots on the first, yet t must still end exactly on the span.
        for (int i = 0; i < frames; i++) fx.Scene.Step(step);

        Assert.Equal(a.Position, fx.Camera.Position);
        AssertSameTurn(a.Rotation, fx.Camera.Rotation);
        Assert.Equal(state == GameState.MovingLiquid ? 1f : span, d.t);
        Assert.Equal(a.Position, d.lastCamPosition);
        Assert.Equal(state == GameState.MovingLiquid ? GameState.MakeLiquid : state, fx.State);
        // Guards the checks above: had the camera started on the anchor, they would pass without
        // any glide.
        Assert.NotEqual(from, a.Position);
    }

    [Fact]
    public void A_glide_is_linear_in_position_from_the_pose_captured_on_entry()
    {
        var fx = Started();
        fx.Camera.Position = new Vector3(0, 40, 0);
        GameManager.ChangeGameState(GameState.RemoveKeys);
        var from = fx.Camera.Position;
        // The camera is placed by the clock as it stood before the frame's own time is added.
        // Three frames of 0.25 s therefore show it at 0, 0.25 and 0.5, which is why halfway is
        // expected and not three quarters.
        for (int i = 0; i < 3; i++) fx.Scene.Step(0.25f);
        var half = from + (fx.Director.blowPosition.Position - from) * 0.5f;
        Assert.True(Vector3.Distance(half, fx.Camera.Position) < 1e-4f);
    }

    [Fact]
    public void After_a_glide_the_camera_stays_locked_on_the_anchor_and_follows_it()
    {
        var fx = Started();
        GameManager.ChangeGameState(GameState.ScreenDisplay);
        // One second outlasts the 0.75 s span of this glide, so the anchor is moved only after the
        // camera has landed. A single frame must then close the whole 3 units.
        for (int i = 0; i < 60; i++) fx.Scene.Step(1f / 60f);
        var anchor = fx.Director.screenPosition;
        anchor.Position += new Vector3(0, 0, 3);
        fx.Scene.Step(1f / 60f);
        Assert.Equal(anchor.Position, fx.Camera.Position);
    }

    [Fact]
    public void Liquid_glide_hands_over_to_mixing_and_re_entering_it_completes_at_once()
    {
        var fx = Started();
        var seen = new List<GameState>();
        // Subscribing before the change lets the list catch the entry itself as well as the
        // hand-over that the glide makes on its own.
        GameManager.Subscribe(s => seen.Add(s));
        GameManager.ChangeGameState(GameState.MovingLiquid);
        fx.StepSeconds(1.1f);
        Assert.Equal(new[] { GameState.MovingLiquid, GameState.MakeLiquid }, seen);
        Assert.Equal(GameState.MakeLiquid, fx.Director.lastSate);
        Assert.Equal(1f, fx.Director.t);

        // lastSate is MakeLiquid, so t stays 1 and the glide is already complete.
        fx.Camera.Position = Vector3.Zero;
        GameManager.ChangeGameState(GameState.MovingLiquid);
        Assert.Equal(1f, fx.Director.t);
        fx.Step();
        Assert.Equal(GameState.MakeLiquid, fx.State);
        Assert.Equal(fx.Director.fluidPosition.Position, fx.Camera.Position);
    }

    [Theory]
    [InlineData(GameState.MovingKey, GameState.CleanKey, true)]
    [InlineData(GameState.CleanKey, GameState.PaintKey, true)]
    [InlineData(GameState.PaintKey, GameState.MovingKey, true)]
    [InlineData(GameState.PickKey, GameState.MovingKey, false)]
    [InlineData(GameState.DecalKey, GameState.CleanKey, false)]
    [InlineData(GameState.BreakingSpecKey, GameState.MovingSpecKey, true)]
    [InlineData(GameState.MovingKey, GameState.MovingSpecKey, false)]
    [InlineData(GameState.MakeLiquid, GameState.MovingLiquid, true)]
    [InlineData(GameState.MovingSpecKey, GameState.MovingLiquid, false)]
    [InlineData(GameState.MovingLiquid, GameState.MakeLiquid, true)]
    [InlineData(GameState.PickKey, GameState.DecalKey, false)]
    [InlineData(GameState.ScreenDisplay, GameState.ChoosColor, false)]
    public void Entry_rules_keep_the_glide_clock_only_within_one_run_of_related_stages(GameState before, GameState after, bool kept)
    {
        var fx = Started();
        var d = fx.Director;
        // The breaking stage records nothing, so reach it from the resin carry.
        if (before == GameState.BreakingSpecKey) GameManager.ChangeGameState(GameState.MovingSpecKey);
        GameManager.ChangeGameState(before);
        // A value strictly between start and end shows both outcomes: a reset reads 0, a kept
        // clock still reads 0.4. No frame is stepped, so only the entry rule can change it.
        d.t = 0.4f;
        GameManager.ChangeGameState(after);
        Assert.Equal(kept ? 0.4f : 0f, d.t);
    }

    [Theory]
    [InlineData(GameState.ChoosColor)]
    [InlineData(GameState.BreakingSpecKey)]
    [InlineData(GameState.MakeLiquid)]
    [InlineData(GameState.TrayPouring)]
    [InlineData(GameState.PickOrnament)]
    [InlineData(GameState.MoveOrnament)]
    [InlineData(GameState.MoveBase)]
    [InlineData(GameState.PickBase)]
    [InlineData(GameState.DryBase)]
    [InlineData(GameState.FinishLiquid)]
    public void Hold_stages_leave_the_camera_where_it_is(GameState state)
    {
        var fx = Started();
        // With a key selected, a stage that wrongly followed it would pull the camera away and
        // fail the test.
        KeyCapSelector.selectedKeyCap = fx.Keys[0];
        fx.Camera.Position = new Vector3(1, 2, 3);
        fx.Camera.Rotation = Rotation.Euler(10, 20, 30);
        var rot = fx.Camera.Rotation;
        GameManager.ChangeGameState(state);
        fx.StepSeconds(1f);
        Assert.Equal(new Vector3(1, 2, 3), fx.Camera.Position);
        Assert.Equal(rot, fx.Camera.Rotation);
    }

    [Theory]
    [InlineData(GameState.MovingKey, -13.95f, 11.25f)]
    [InlineData(GameState.CleanKey, -9.3f, 7.5f)]
    [InlineData(GameState.PaintKey, -9.3f, 7.5f)]
    [InlineData(GameState.MovingSpecKey, -9.3f, 7.5f)]
    public void Follow_stages_trail_the_selected_key_at_their_offset_and_look_at_it(GameState state, float ox, float oy)
    {
        var fx = Started();
        var key = fx.Keys[0];
        KeyCapSelector.selectedKeyCap = key;
        GameManager.ChangeGameState(state);
        // Six seconds at the fixture's follow speed of 2 let the easing settle to within the 0.01
        // allowed below.
        fx.StepSeconds(6f);
        var goal = key.Position + new Vector3(ox, oy, 0);
        Assert.True(Vector3.Distance(goal, fx.Camera.Position) < 0.01f, $"{fx.Camera.Position} vs {goal}");
        var towards = Vector3.Normalize(key.Position - fx.Camera.Position);
        Assert.True(Vector3.Dot(towards, fx.Camera.Forward) > 0.999f);
        // The decal glide starts from lastCamPosition, so the painting stage has to keep it up to
        // date.
        if (state != GameState.MovingKey) Assert.Equal(fx.Camera.Position, fx.Director.lastCamPosition);
    }

    [Theory]
    [InlineData(GameState.MovingKey)]
    [InlineData(GameState.MovingSpecKey)]
    public void A_long_fast_carry_keeps_the_key_centred_and_near_all_the_way(GameState state)
    {
        var fx = Started();
        var key = fx.Keys[0];
        KeyCapSelector.selectedKeyCap = key;
        GameManager.ChangeGameState(state);
        fx.StepSeconds(3f);
        // The settled distance is the yardstick for the carry, so it is measured while the key is
        // still at rest.
        float settled = Vector3.Distance(key.Position, fx.Camera.Position);

        // As far as a station stands from the board, in the carry's 1.5 s glide.
        var start = key.Position;
        var travel = new Vector3(-56f, 0f, 250f);
        const float dt = 1f / 60f;
        for (int i = 1; i <= 90; i++)
        {
            // The travel is about 256 units long, or roughly 2.85 a frame. The key moves before
            // the step, so the camera is judged against the position it could see in that same
            // frame.
            key.Position = start + travel * (i / 90f);
            fx.Scene.Step(dt);
            var towards = key.Position - fx.Camera.Position;
            float cos = Vector3.Dot(Vector3.Normalize(towards), fx.Camera.Forward);
            Assert.True(cos > MathF.Cos(3f * Mathf.Deg2Rad), $"frame {i}: the key is {MathF.Acos(cos) * Mathf.Rad2Deg}° off the view's middle");
            Assert.InRange(towards.Length(), settled * 0.98f, settled * 1.02f);
        }
    }

    [Theory]
    [InlineData(GameState.MovingKey)]
    [InlineData(GameState.CleanKey)]
    [InlineData(GameState.MovingSpecKey)]
    public void With_no_follow_speed_the_camera_stays_put(GameState state)
    {
        var fx = Started();
        // The speed is set before the stage is entered, so entry as well as following must leave
        // the pose untouched.
        fx.Director.camSpeed = 0f;
        KeyCapSelector.selectedKeyCap = fx.Keys[0];
        var pos = fx.Camera.Position;
        var rot = fx.Camera.Rotation;
        GameManager.ChangeGameState(state);
        fx.StepSeconds(1f);
        Assert.Equal(pos, fx.Camera.Position);
        Assert.Equal(rot, fx.Camera.Rotation);
    }

    [Fact]
    public void The_decal_glide_lands_exactly_each_time_but_captures_the_pose_only_the_first_time()
    {
        var fx = Started();
        var d = fx.Director;
        KeyCapSelector.selectedKeyCap = fx.Keys[0];
        var anchor = d.decalPosition;

        GameManager.ChangeGameState(GameState.PaintKey);
        fx.StepSeconds(0.5f);
        // Painting keeps this at the camera's latest position, which makes it the start of the
        // glide that follows.
        var start = d.lastCamPosition;
        GameManager.ChangeGameState(GameState.DecalKey);
        fx.Scene.Step(0.1f);
        // The first frame already moves.
        Assert.True(Vector3.Distance(start + (anchor.Position - start) * 0.1f, fx.Camera.Position) < 1e-4f);
        // With the step above this makes 1.3 s, past the end of the one-second glide.
        for (int i = 0; i < 12; i++) fx.Scene.Step(0.1f);
        Assert.Equal(anchor.Position, fx.Camera.Position);
        Assert.True(d.done);
        Assert.Equal(anchor.Position, d.lastCamPosition);

        GameManager.ChangeGameState(GameState.PaintKey);
        fx.StepSeconds(0.5f);
        var second = d.lastCamPosition;
        GameManager.ChangeGameState(GameState.DecalKey);
        for (int i = 0; i < 13; i++) fx.Scene.Step(0.1f);
        Assert.Equal(anchor.Position, fx.Camera.Position);
        // The first landing wrote the anchor into lastCamPosition; the second must leave the value
        // painting stored there.
        Assert.Equal(second, d.lastCamPosition);
        Assert.True(d.t >= 1f);
    }

    [Fact]
    public void The_carry_and_the_camera_following_it_allocate_nothing_per_frame()
    {
        // Two resin keys, so the tap starts a resin carry whichever of them is taken.
        var fx = Started("mm");
        fx.Step();
        fx.Tap();
        // Runs well into the carry first, which keeps one-off allocations of the tap and the stage
        // change out of the measurement.
        fx.StepSeconds(2.2f);
        Assert.Equal(GameState.MovingSpecKey, fx.State);
        // The counter covers this thread only. The stage is asserted outside the two readings, so
        // the asserts' own allocations are not counted, and checking it on both sides shows that
        // the measured second lay within the carry.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Step(60);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(GameState.MovingSpecKey, fx.State);
        Assert.Equal(0, after - before);
    }
}
