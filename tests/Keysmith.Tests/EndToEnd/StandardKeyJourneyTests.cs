using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Notices;
using Keysmith.Paint;

namespace Keysmith.Tests.EndToEnd;

/// <summary>A player's first standard key, from the first start to the decal stage, by touch alone.</summary>
public sealed class StandardKeyJourneyTests : IDisposable
{
    readonly PlaySession _game = new();

    public void Dispose() => _game.Dispose();

    GameObject TermsPanel => _game.Scene.FindObjectOfType<TermsPanel>(includeInactive: true).GameObject;

    [Fact]
    public void The_first_start_asks_for_the_terms_until_accepted_and_a_restart_remembers_the_answer()
    {
        Assert.True(TermsPanel.ActiveInHierarchy);
        Assert.Equal(GameState.PickKey, PlaySession.State);

        // The panel lies over the board: tapping the key through it takes nothing.
        _game.TapKey(_game.Selector.keys[0]);
        Assert.Equal(GameState.PickKey, PlaySession.State);
        Assert.Null(KeyCapSelector.selectedKeyCap);

        _game.TapButton("Accept");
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
        Assert.Equal(home.Y + 10f, key.Position.Y, 0.01f);
        Assert.Equal(GameState.MovingKey, PlaySession.State);

        _game.ChooseDecal("Classic");
        _game.WaitFor(() => !choice.ActiveInHierarchy, "closing the decal choice", 2f);

        _game.WaitForStage(GameState.CleanKey);
        Assert.True(System.Numerics.Vector3.Distance(_game.Selector.keyCapPaintPosition.Position, key.Position) < 1e-3f,
            $"the key stopped at {key.Position}, not on the paint spot");
        var cleaner = _game.Scene.FindObjectsOfType<RaycastNormal>(includeInactive: true);
        var spray = cleaner.Single(t => t.GameObject.Name == "Cleaning Spray");
        var brush = cleaner.Single(t => t.GameObject.Name == "Paint Brush");
        Assert.True(spray.GameObject.ActiveInHierarchy, "the cleaning spray is not out");
        Assert.False(brush.GameObject.ActiveInHierarchy, "the brush is out while cleaning");

        var cleaned = key.GetComponent<ChangeCounter>();
        _game.RubKeyWhile(GameState.CleanKey, () => $"cleaned {cleaned.Share:P1}, spray hit {spray.hit.Collider?.GameObject.Name ?? "nothing"}");
        Assert.Equal(GameState.PaintKey, PlaySession.State);
        Assert.True(cleaned.Share >= 0.565f, $"moved on at {cleaned.Share:P1} cleaned");

        _game.WaitFor(() => brush.controlling, "the brush flying in", 3f);
        var painted = key.GetComponent<ColorCounter>();
        var paint = _game.Scene.FindObjectOfType<ColorChanger>().pText;
        _game.RubKeyWhile(GameState.PaintKey, () => $"painted {painted.Share(paint):P1}, brush hit {brush.hit.Collider?.GameObject.Name ?? "nothing"}");
        Assert.Equal(GameState.DecalKey, PlaySession.State);
        Assert.True(painted.Share(paint) >= 0.6f, $"moved on at {painted.Share(paint):P1} painted");

        Assert.Equal(new[] { "PickKey", "MovingKey", "CleanKey", "PaintKey", "DecalKey" }, _game.StageLines);
        Assert.Empty(_game.Log.Errors);
    }
}
