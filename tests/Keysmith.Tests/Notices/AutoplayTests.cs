/*
 * Lets Autoplay play the game through the scene's input, with no test taps mixed in. The
 * constructor builds a journey fixture, adds the notices and attaches the player; Play then feeds
 * the player's pointer into the input, records it in _fed and steps one frame. Tests put the game
 * into a stage, run Play until a condition holds or time runs out, and judge the result by game
 * state, log or recorded touches.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.UI;
using Keysmith.Platform;
using Keysmith.Tests.Journey;
using Keysmith.UI;

namespace Keysmith.Tests.Notices;

public class AutoplayTests
{
    readonly JourneyFixture _fx;
    readonly NoticeObjects _notices;
    readonly Autoplay _player;
    /// <summary>
    /// Pointer position and pressed state for each played frame, in order; a test clears it to
    /// judge one phase alone.
    /// </summary>
    readonly List<(Vector2 at, bool down)> _fed = new();

    public AutoplayTests()
    {
        _fx = new JourneyFixture();
        _notices = NoticesSetup.Build(_fx.Scene, _fx.Scene.Find("Canvas").Transform);
        // A decal choice a player can reach: the fixture's own wait button has nothing to tap.
        Widgets.Button(_fx.Scene, _fx.DecalPanel.Transform, "Decal", () => _fx.First.Click());
        _player = Autoplay.Attach(_fx.Scene);
        _fx.Step();
    }

    MemoryLog Log => (MemoryLog)_fx.Scene.Log;
    NullUrlOpener Opener => (NullUrlOpener)_fx.Scene.UrlOpener;

    /// <summary>Plays frames with the auto-player as the only input, as the host does under --autoplay.</summary>
    bool Play(Func<bool> until, float seconds)
    {
        // Feed must come before the step so the frame sees that input. The condition is tested
        // before each frame and once more after the last, so success on the final frame still
        // counts.
        for (int i = 0; i < seconds / JourneyFixture.Dt; i++)
        {
            if (until()) return true;
            _player.Feed(_fx.Scene.Input);
            _fed.Add((_player.Pointer, _player.Down));
            _fx.Step();
        }
        return until();
    }

    [Fact]
    public void In_a_stage_without_a_plan_it_says_so_once_and_keeps_its_finger_up()
    {
        // MoveOrnament has no plan, so four seconds of play must log the message once and not on
        // every frame.
        GameManager.ChangeGameState(GameState.MoveOrnament);
        Play(() => false, 4f);
        Assert.Equal(1, Log.Count(LogLevel.Info, "autoplay: no plan for MoveOrnament"));
        Assert.Empty(Log.Errors);
        Assert.DoesNotContain(_fed, f => f.down);
    }

    [Fact]
    public void It_takes_a_key_picks_a_decal_and_scrubs_the_key_where_it_is_on_screen()
    {
        Assert.True(Play(() => _fx.State == GameState.MovingKey, 3f));
        Assert.True(Play(() => _fx.State == GameState.CleanKey, 15f));

        // Drops the touches made while taking the key and choosing a decal, leaving only three
        // seconds of scrubbing to measure.
        _fed.Clear();
        Play(() => false, 3f);
        var key = _fx.Scene.MainCamera.WorldToScreenPoint(KeyCapSelector.selectedKeyCap.Position);
        var held = _fed.Where(f => f.down).Select(f => f.at).ToList();
        Assert.True(held.Count > _fed.Count * 0.8, "the finger stays down while scrubbing, lifting only now and then");
        Assert.True(held.Distinct().Count() > held.Count / 2, "the finger keeps moving");
        // The key's screen position must lie within the bounds of the held touches, so the scrub
        // covers the key and not some other place.
        Assert.InRange(key.X, held.Min(p => p.X), held.Max(p => p.X));
        Assert.InRange(key.Y, held.Min(p => p.Y), held.Max(p => p.Y));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Stands in for an ornament slot: it counts presses and drag events and keeps the release
    /// position, which stays null until the finger lifts.
    /// </summary>
    sealed class Slot : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public int downs, drags;
        public Vector2? releasedAt;
        public void OnPointerDown(PointerEventData e) => downs++;
        public void OnDrag(PointerEventData e) => drags++;
        public void OnPointerUp(PointerEventData e) => releasedAt = e.Position;
    }

    [Fact]
    public void It_drags_an_offered_ornament_from_its_slot_onto_the_mold()
    {
        var mold = _fx.Scene.CreateObject("Mold");
        // The tag marks where the ornament should go; the world origin is later projected to the
        // screen to compare with the release.
        mold.Tag = "OrnamentTarget";
        mold.Transform.Position = Vector3.Zero;
        var slot = Widgets.Element(_fx.Scene, _fx.Scene.Find("Canvas").Transform, "Slot", new Vector2(100, 100), new Vector2(0, -380));
        slot.GameObject.AddComponent<Image>();
        var handler = slot.GameObject.AddComponent<Slot>();
        _fx.Step();

        GameManager.ChangeGameState(GameState.PickOrnament);
        Assert.True(Play(() => handler.releasedAt.HasValue, 3f));
        Assert.Equal(1, handler.downs);
        // One press with more than ten drag events shows a gradual movement, not a jump from slot
        // to mold.
        Assert.True(handler.drags > 10);
        var onScreen = _fx.Scene.MainCamera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(Vector2.Distance(handler.releasedAt.Value, new Vector2(onScreen.X, onScreen.Y)) < 1f);
    }

    [Fact]
    public void It_continues_from_the_level_end_screen_and_the_key_goes_home()
    {
        _fx.CarryNextKey();
        // Sets up the end of a level by hand: a carried key, the DecalKey state and the end screen
        // fading in. From there the player has to press its way on.
        GameManager.ChangeGameState(GameState.DecalKey);
        _notices.LevelEnd.FadeBackgroundIn();
        Assert.True(Play(() => _fx.State == GameState.ReturnKey, 5f));
        Assert.True(Play(() => _fx.State == GameState.PickKey, 3f));
        // The fixture starts at index 0, so one completed return stores 1.
        Assert.Equal(1, _fx.Scene.Settings.GetInt("KeyIndex"));
    }

    [Fact]
    public void It_accepts_the_terms_and_closes_the_rating_prompt_without_leaving_the_game()
    {
        _notices.Terms.GameObject.SetActive(true);
        Assert.True(Play(() => !_notices.Terms.GameObject.ActiveSelf, 3f));
        Assert.Equal(1, _fx.Scene.Settings.GetInt("AcceptedTerms"));

        _notices.Rate.GameObject.SetActive(true);
        Assert.True(Play(() => !_notices.Rate.GameObject.ActiveSelf, 3f));
        // Closing the prompt must not request any URL, and the game stays on the keyboard.
        Assert.Empty(Opener.Requested);
        Assert.Equal(GameState.PickKey, _fx.State);
    }
}
