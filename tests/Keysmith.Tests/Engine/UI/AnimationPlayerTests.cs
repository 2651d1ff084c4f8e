/*
 * Exercises AnimationPlayer: playing named clips, moving them on with scene time, and reporting
 * when they end. Panel builds a loaded scene holding a player, a child it animates and two clips,
 * and the tests then call Play and drive time by hand with Scene.Step. Because nothing moves
 * between steps, a check made straight after Play sees the clip's starting pose. Later tests tie
 * the clip length to a waiting sequence and check that a copied player leaves the first one's
 * objects alone.
 */
using System.Collections;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class AnimationPlayerTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// The player sits on the panel, and the clips reach the child by its name "Field". A track
    /// added without a path, as in "Open", drives the player's own object, so renaming the child
    /// would break "SmallOpen" but not "Open".
    /// </summary>
    static (Scene scene, AnimationPlayer player, RectTransform field, CanvasGroup group) Panel()
    {
        var f = new UIFixture();
        var panel = f.Scene.CreateUIObject("Panel", f.Canvas.Transform);
        var field = f.Scene.CreateUIObject("Field", panel.Transform);
        var group = field.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var player = panel.AddComponent<AnimationPlayer>();
        // Scale runs from 0 to 1 over 0.5 s. Being added first also makes this clip the default
        // that Play() without a name picks.
        player.AddClip(new AnimationClip("Open", 0.5f).Add(AnimatedProperty.LocalScale, AnimationCurve.Linear(0, 0, 0.5f, 1)));
        player.AddClip(new AnimationClip("SmallOpen", 1f)
            .Add("Field", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, 1, 1))
            .Add("Field", AnimatedProperty.AnchoredPositionY, AnimationCurve.Linear(0, -100, 1, 0)));
        f.Scene.Load();
        return (f.Scene, player, (RectTransform)field.Transform, group);
    }

    [Fact]
    public void A_clip_poses_at_once_advances_with_frame_time_and_stops_at_its_length()
    {
        var (scene, player, field, group) = Panel();
        var finished = new List<string>();
        player.ClipFinished += finished.Add;
        Assert.Equal(1f, player.GetClipLength("SmallOpen"));

        Assert.True(player.Play("SmallOpen"));
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(-100f, field.AnchoredPosition.Y, 3);
        // Five steps of 0.1 s reach 0.5 s of a 1 s clip, so alpha is 0.5 and Y is halfway from
        // -100 to 0, at -50.
        for (int i = 0; i < 5; i++) scene.Step(Dt);
        Assert.Equal(0.5f, player["SmallOpen"].Time, 4);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(-50f, field.AnchoredPosition.Y, 2);
        Assert.True(player.IsPlaying);

        for (int i = 0; i < 5; i++) scene.Step(Dt);
        Assert.False(player.IsPlaying);
        // Compared without a tolerance, so the last pose must be the curve's end value and not one
        // sampled near it.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, field.AnchoredPosition.Y, 3);
        Assert.Equal(new[] { "SmallOpen" }, finished);
    }

    [Fact]
    public void Play_restarts_and_the_default_is_the_first_clip_unless_set()
    {
        var (scene, player, _, _) = Panel();
        Assert.Equal("Open", player.DefaultClip);
        player.Play();
        for (int i = 0; i < 3; i++) scene.Step(Dt);
        Assert.Equal(0.3f, player["Open"].Time, 4);
        player.Play("Open");
        Assert.Equal(0f, player["Open"].Time);
        // No step has run since the restart, so the zero scale shows that Play itself applies the
        // pose at time 0.
        Assert.Equal(Vector3.Zero, player.Transform.LocalScale);

        player.Play("SmallOpen");
        Assert.False(player.IsPlayingClip("Open"));
        Assert.True(player.IsPlayingClip("SmallOpen"));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_plays_nothing()
    {
        var (scene, player, _, _) = Panel();
        Assert.False(player.Play("Close 9"));
        Assert.Equal(0f, player.GetClipLength("Close 9"));
        Assert.Null(player["Close 9"]);
        Assert.False(player.IsPlaying);
        Assert.Contains(((Keysmith.Engine.Diagnostics.MemoryLog)scene.Log).Errors, e => e.Contains("\"Close 9\""));
    }

    sealed class Closer : Component
    {
        public AnimationPlayer Player;
        public bool Closed;
        /// <summary>
        /// Waits for the length the player reports, so the sequence and the clip run on the same
        /// scene time without being linked by an event.
        /// </summary>
        public IEnumerator Close(string clip)
        {
            Player.Play(clip);
            yield return new WaitForSeconds(Player.GetClipLength(clip));
            Closed = true;
        }
    }

    [Fact]
    public void A_sequence_that_waits_for_the_clip_length_ends_as_the_clip_lands()
    {
        var (scene, player, _, group) = Panel();
        var closer = player.GameObject.AddComponent<Closer>();
        closer.Player = player;
        closer.StartSequence(closer.Close("SmallOpen"));
        // Nine steps make 0.9 s, short of the 1 s wait. The two steps after the check pass the end
        // with one to spare, which leaves room for rounding in the summed steps.
        for (int i = 0; i < 9; i++) scene.Step(Dt);
        Assert.False(closer.Closed);
        scene.Step(Dt);
        scene.Step(Dt);
        Assert.True(closer.Closed);
        // The clip's last pose is in place by the time the sequence goes on.
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_copied_player_drives_its_own_objects()
    {
        var (scene, player, field, group) = Panel();
        var copy = scene.Instantiate(player.GameObject, player.Transform.Parent);
        var copyPlayer = copy.GetComponent<AnimationPlayer>();
        var copyGroup = copy.Transform.Find("Field").GameObject.GetComponent<CanvasGroup>();
        copyPlayer.Play("SmallOpen");
        // Twelve steps are 1.2 s, past the clip's end. The first group keeps the alpha of 0 set in
        // Panel, which it would lose if the copy still drove the old child.
        for (int i = 0; i < 12; i++) scene.Step(Dt);
        Assert.Equal(1f, copyGroup.Alpha);
        Assert.Equal(0f, group.Alpha);
        Assert.False(player.IsPlaying);
    }
}
