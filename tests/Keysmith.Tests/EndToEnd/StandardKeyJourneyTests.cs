/*
 * Plays standard keys by taps and drags on a PlaySession and checks stages, key positions, stored
 * settings, analytics and logged errors along the way. The tests cover the terms, the way to the
 * decal stage, a whole key with a restart, and the rating prompt after three keys. PlaySession's
 * helpers do the waiting and fail with the current stage when something does not happen in time.
 * Restart builds a new scene on the same settings file, so scene objects fetched before it belong
 * to the old scene.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.UI;
using Keysmith.Engine.Painting;
using Keysmith.Notices;
using Keysmith.Paint;

namespace Keysmith.Tests.EndToEnd;

/// <summary>A player's first standard key, from the first start to the decal stage, by touch alone.</summary>
public sealed class StandardKeyJourneyTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with its own empty data
    /// folder.
    /// </summary>
    readonly PlaySession _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use, so that after a restart it is the new scene's panel; inactive objects
    /// are included because an accepted panel is hidden.
    /// </summary>
    GameObject TermsPanel => _game.Scene.FindObjectOfType<TermsPanel>(includeInactive: true).GameObject;

    [Fact]
    public void The_first_start_asks_for_the_terms_until_accepted_and_a_restart_remembers_the_answer()
    {
        Assert.True(TermsPanel.ActiveInHierarchy);
        Assert.Equal(GameState.PickKey, PlaySession.State);

        // The panel lies over the board: tapping the key through it takes nothing.
        _game.TapKey(_game.Selector.keys[0]);
        // The stage alone would not show a key taken without a stage change, so the selection is
        // checked too.
        Assert.Equal(GameState.PickKey, PlaySession.State);
        Assert.Null(KeyCapSelector.selectedKeyCap);

        _game.TapButton("Accept");
        // Gives the panel time to close before it is checked.
        _game.Host.StepSeconds(0.5f);
        Assert.False(TermsPanel.ActiveInHierarchy);
        Assert.Equal(1, _game.Settings.GetInt("AcceptedTerms"));

        _game.Restart();
        Assert.Equal(1, _game.Settings.GetInt("AcceptedTerms"));
        Assert.False(TermsPanel.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_lifts_the_first_key_a_decal_is_chosen_at_the_top_and_cleaning_and_painting_lead_to_the_decal_stage()
    {
        _game.TapButton("Accept");
        var key = _game.Selector.keys[0];
        var home = key.Position;

        _game.TapKey(key);
        Assert.Equal(GameState.MovingKey, PlaySession.State);
        Assert.Same(key, KeyCapSelector.selectedKeyCap);

        // The decal choice opens once the key has risen its full 10 units.
        var choice = _game.Selector.decalSelector;
        _game.WaitFor(() => choice.ActiveInHierarchy, "the decal choice");
        // The height is measured from where the key lay before the tap, so the check holds
        // wherever the board stands.
        Assert.Equal(home.Y + 10f, key.Position.Y, 0.01f);
        Assert.Equal(GameState.MovingKey, PlaySession.State);

        _game.ChooseDecal("Classic");
        _game.WaitFor(() => !choice.ActiveInHierarchy, "closing the decal choice", 2f);

        _game.WaitForStage(GameState.CleanKey);
        // The key has to be on the paint spot by the time the cleaning stage begins, not merely on
        // its way there.
        Assert.True(System.Numerics.Vector3.Distance(_game.Selector.keyCapPaintPosition.Position, key.Position) < 1e-3f,
            $"the key stopped at {key.Position}, not on the paint spot");
        var cleaner = _game.Scene.FindObjectsOfType<RaycastNormal>(includeInactive: true);
        // Single also fails the test if two tools share the name.
        var spray = cleaner.Single(t => t.GameObject.Name == "Cleaning Spray");
        var brush = cleaner.Single(t => t.GameObject.Name == "Paint Brush");
        Assert.True(spray.GameObject.ActiveInHierarchy, "the cleaning spray is not out");
        Assert.False(brush.GameObject.ActiveInHierarchy, "the brush is out while cleaning");

        var cleaned = key.GetComponent<ChangeCounter>();
        // The progress text is built only if the key is still being cleaned after the last round,
        // to tell a missed key from slow cleaning.
        _game.RubKeyWhile(GameState.CleanKey, () => $"cleaned {cleaned.Share:P1}, spray hit {spray.hit.Collider?.GameObject.Name ?? "nothing"}");
        Assert.Equal(GameState.PaintKey, PlaySession.State);
        // Cleaning may end only with at least 56.5% of the key changed; leaving the stage earlier
        // fails here.
        Assert.True(cleaned.Share >= 0.565f, $"moved on at {cleaned.Share:P1} cleaned");

        // The stage changes before the brush can be used, so rubbing waits until the brush is
        // under control.
        _game.WaitFor(() => brush.controlling, "the brush flying in", 3f);
        var painted = key.GetComponent<ColorCounter>();
        // The share is counted against this paint texture, so only paint that matches it adds to
        // the 60% needed below.
        var paint = _game.Scene.FindObjectOfType<ColorChanger>().pText;
        _game.RubKeyWhile(GameState.PaintKey, () => $"painted {painted.Share(paint):P1}, brush hit {brush.hit.Collider?.GameObject.Name ?? "nothing"}");
        Assert.Equal(GameState.DecalKey, PlaySession.State);
        Assert.True(painted.Share(paint) >= 0.6f, $"moved on at {painted.Share(paint):P1} painted");

        // The whole list is compared, so a stage that is skipped, repeated or out of order fails.
        Assert.Equal(new[] { "PickKey", "MovingKey", "CleanKey", "PaintKey", "DecalKey" }, _game.StageLines);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void A_finished_key_goes_home_and_keeps_its_painting_and_the_key_order_across_a_restart()
    {
        var key = _game.Selector.keys[0];
        var home = key.Position;
        _game.TapButton("Accept");
        _game.PlayKeyToDecalStage();

        // A picture of the board taken mid-work leaves the key where it is worked.
        var picture = _game.Scene.FindObjectOfType<KeyboardPicture>(includeInactive: true);
        var worked = key.Position;
        // PoseForPicture poses the board and returns the action that undoes it; the second pair of
        // parentheses runs that action at once.
        picture.PoseForPicture()();
        Assert.Equal(worked, key.Position);

        // Each part of the decal: wait for the can, spray until the next-part control shows, go on.
        var decal = _game.Decal;
        int parts = decal.data.partsData.Length;
        // With no parts the loop below would be skipped and the spraying would go untested.
        Assert.True(parts > 0, "the chosen decal has no parts");
        for (int part = 0; part < parts; part++)
        {
            _game.SprayPart(part);
            output.WriteLine($"part {part + 1} of {parts}: {_game.DecalCoverage(decal):F1}% of {decal.data.partsData[part].threshold}% at {_game.Host.Time.TimeSinceStart:F1} s");
            _game.TapButton("Next Part");
        }
        // The last part does not end the stage: it stays DecalKey until Continue is tapped on the
        // level end screen.
        Assert.Equal(GameState.DecalKey, PlaySession.State);

        // The level end screen fades in while the key is shown off; only a fully shown screen takes the tap.
        _game.WaitFor(_game.LevelEndShown, "the level end screen");
        // One taken now has the finished key in its slot already, and the key is back on show after it.
        var onShow = (key.Position, key.Rotation, key.LocalScale);
        var putBack = picture.PoseForPicture();
        Assert.True(System.Numerics.Vector3.Distance(home, key.Position) < 1e-3f, $"the picture has the key at {key.Position}, not {home}");
        Assert.Equal((System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One), (key.Rotation, key.LocalScale));
        putBack();
        Assert.Equal(onShow, (key.Position, key.Rotation, key.LocalScale));
        // Its button under Continue asks for the picture and nothing else.
        var menu = _game.Scene.FindObjectOfType<PauseMenu>(includeInactive: true);
        int asked = 0;
        // Replaces the save action with a counter, so the tap writes no picture and can be
        // counted.
        menu.savePicture = () => asked++;
        _game.TapButton("Save a picture");
        Assert.Equal((1, GameState.DecalKey), (asked, PlaySession.State));
        _game.TapButton("Continue");
        Assert.Equal(GameState.ReturnKey, PlaySession.State);
        _game.WaitForStage(GameState.PickKey);
        Assert.True(System.Numerics.Vector3.Distance(home, key.Position) < 1e-3f, $"the key came back to {key.Position}, not {home}");

        Assert.Equal(1, _game.Settings.GetInt("KeyIndex"));
        // Assert.Single returns the one matching event, so a key reported twice fails before its
        // number is read.
        var finished = Assert.Single(_game.Analytics.Events, e => e.Name == "Finish Key");
        Assert.Equal(0, Convert.ToInt32(finished.Parameters["Key"]));
        Assert.Equal(new[] { "PickKey", "MovingKey", "CleanKey", "PaintKey", "DecalKey", "ReturnKey", "PickKey" }, _game.StageLines);
        Assert.Empty(_game.Log.Errors);
        Assert.True(_game.Settings.HasKey(key.Name), $"no painting stored under {key.Name}");

        // From here key belongs to the closed scene and serves only for its name, under which the
        // painting is stored.
        _game.Restart();
        var again = _game.Selector.keys[0];
        Assert.Equal(key.Name, again.Name);
        var stored = new Texture2D(1, 1);
        // The painting is stored as Base64 text of an image; loading it gives the pixels to
        // compare with the restarted key's texture.
        Assert.True(stored.LoadImage(Convert.FromBase64String(_game.Settings.GetString(key.Name))), "the stored painting is not a PNG");
        var shown = again.GetComponent<MeshRenderer>().Material.MainTexture;
        Assert.Equal((stored.Width, stored.Height), (shown.Width, shown.Height));
        Assert.True(stored.Pixels.SequenceEqual(shown.Pixels), "the key does not show its stored painting");
        Assert.False(TermsPanel.ActiveInHierarchy);

        // The next tap takes the second key.
        Assert.Equal(1, _game.Selector.key);
        _game.TapKey(_game.Selector.keys[1]);
        Assert.Same(_game.Selector.keys[1], KeyCapSelector.selectedKeyCap);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void The_third_key_home_opens_the_rating_prompt_once_and_key_picks_wait_until_it_is_closed()
    {
        _game.TapButton("Accept");
        for (int k = 0; k < 3; k++)
        {
            // The selector has to move on by one after each key, as PlayKeyToDecalStage takes the
            // key at this index.
            Assert.Equal(k, _game.Selector.key);
            _game.PlayKeyToDecalStage();
            _game.FinishKeyAndSendItHome();
            Assert.Equal(GameState.PickKey, PlaySession.State);
        }
        Assert.Equal(new[] { 0, 1, 2 }, _game.Analytics.Events.Where(e => e.Name == "Finish Key").Select(e => Convert.ToInt32(e.Parameters["Key"])));
        Assert.Equal(3, _game.Settings.GetInt("KeyIndex"));
        // The prompt is marked as shown as soon as it opens, before the player answers it.
        Assert.Equal(1, _game.Settings.GetInt("ShowedRate"));

        var rate = _game.Scene.FindObjectOfType<RatePanel>(includeInactive: true).GameObject;
        Assert.True(rate.ActiveInHierarchy, "no rating prompt after the third key");
        // Waits a second, so that the refused tap below is due to the open prompt and not to the
        // key's return just before.
        _game.Host.StepSeconds(1f);
        _game.TapKey(_game.Selector.keys[3]);
        Assert.Equal(GameState.PickKey, PlaySession.State);

        _game.TapButton("Not now");
        _game.WaitFor(() => !rate.ActiveInHierarchy, "the rating prompt closing", 5f);
        // The same tap on the same key now works, which shows that the prompt alone was holding it
        // back.
        _game.TapKey(_game.Selector.keys[3]);
        Assert.Equal(GameState.MovingKey, PlaySession.State);
        Assert.Same(_game.Selector.keys[3], KeyCapSelector.selectedKeyCap);
        Assert.Empty(_game.Log.Errors);
    }
}
