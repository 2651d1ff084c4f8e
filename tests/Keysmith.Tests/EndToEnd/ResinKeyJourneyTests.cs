using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Platform;
using Keysmith.Resin;

namespace Keysmith.Tests.EndToEnd;

/// <summary>
/// A resin key played headless from the tap to home: the auto-player smashes, dyes and pours it, the
/// test drags the ornament and picks the base by touch, then the key is flipped out, sent home and
/// shown again after a restart from its stored record.
/// </summary>
public sealed class ResinKeyJourneyTests : IDisposable
{
    readonly PlaySession _game = new();

    public void Dispose() => _game.Dispose();

    int FirstResinKey() => Array.FindIndex(_game.Selector.keys, k => k.GetComponent<KeyBase>().keyType == KeyType.Molder);

    [Fact]
    public void A_resin_key_takes_an_ornament_and_a_base_goes_home_cast_and_comes_back_from_its_record()
    {
        _game.Settings.SetInt("AcceptedTerms", 1);
        _game.Restart();
        int index = FirstResinKey();
        _game.Settings.SetInt("KeyIndex", index);
        _game.Restart();
        var key = _game.Selector.keys[index];
        var home = key.Position;

        // Smash, dye and pour as the auto-player does, through the pointer alone.
        _game.Host.Autoplay = Autoplay.Attach(_game.Scene);
        _game.WaitFor(() => PlaySession.State == GameState.PickOrnament, "the ornament pick", 90f);
        _game.Host.Autoplay = null;
        _game.Host.Release();
        // A player takes in the strip and the mold before reaching for an ornament.
        _game.Host.StepSeconds(1f);

        // The offer: ornament 0, one of 1 to 7, one of 8 to 12, logged with tabs.
        var positioner = _game.Scene.FindObjectOfType<OrnamentPositioner>();
        var model = KeyModel.instance;
        int[] offered = positioner.selectors.Select(s => model.GetIndexOfOrnament(s.attachedOrnament.GameObject)).ToArray();
        Assert.Equal(0, offered[0]);
        Assert.InRange(offered[1], 1, 7);
        Assert.InRange(offered[2], 8, 12);
        Assert.Contains($"0\t{offered[1]}\t{offered[2]}", _game.Log.Infos);

        var slot = positioner.selectors[1];
        var ornament = slot.attachedOrnament;
        var slotAt = _game.Host.ScreenPointOf(slot.GameObject);
        var moldAt = _game.Host.ScreenPointOf(_game.Scene.FindWithTag(OrnamentSelector.TargetTag));

        // A drop beside the mold puts the ornament back.
        _game.Host.Drag(slotAt, new Vector2(20, _game.Scene.Screen.Height - 20));
        Assert.False(ornament.GameObject.ActiveSelf);
        Assert.Equal(GameState.PickOrnament, PlaySession.State);
        Assert.Contains(slot.Name + " Up", _game.Log.Infos);

        _game.Host.Drag(slotAt, moldAt);
        float dropped = _game.Host.Time.TimeSinceStart;
        Assert.Same(ornament.GameObject, OrnamentSelector.selectedOrnament);
        _game.WaitForStage(GameState.PickBase, 2f);
        Assert.InRange(_game.Host.Time.TimeSinceStart - dropped, 0.75f - 0.02f, 0.75f + 0.05f);
        Assert.True(Vector3.Distance(TrayPourController.ornamentPos.Position, ornament.Position) < 0.2f);

        _game.WaitFor(() => _game.IsTappable(_game.VisibleButton("Base 2")), "the base choice");
        _game.TapButton("Base 2");
        Assert.Same(model.baseTextures[2], BaseTextureSelector.selectedTexture);
        var dye = FluidColor.selectedColor;

        _game.WaitForStage(GameState.DryBase, 10f);
        _game.WaitFor(() => Vector3.Distance(key.Position, home + new Vector3(0, 55, 0)) < 0.5f, "the cast key over its place", 15f);
        Assert.Equal(Vector3.One * 2.75f, key.LocalScale);
        // A picture of the board taken now has the cast key, ornament and all, in its place.
        var shown = (key.Position, key.LocalScale, ornament.Position, ornament.LocalScale);
        var putBack = _game.Scene.FindObjectOfType<Keysmith.UI.KeyboardPicture>(includeInactive: true).PoseForPicture();
        Assert.Equal((home, Vector3.One, home), (key.Position, key.LocalScale, ornament.Position));
        putBack();
        Assert.Equal(shown, (key.Position, key.LocalScale, ornament.Position, ornament.LocalScale));
        _game.TapButton("Continue");
        _game.WaitFor(() => PlaySession.State != GameState.ReturnKey, "the flight home");

        Assert.Equal(home, key.Position);
        Assert.Same(key, ornament.Parent);
        string json = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"ornament\":{offered[1]},\"color\":{{\"r\":{dye.r},\"g\":{dye.g},\"b\":{dye.b},\"a\":0.4}},\"texture\":2}}");
        Assert.Equal(json, _game.Settings.GetString(key.Name + "_break"));

        _game.Restart();
        key = _game.Selector.keys[index];
        var cast = key.GetComponent<BreakableKey>();
        Assert.Equal(new Color(dye.r, dye.g, dye.b, 0.4f), cast.meshRender.Material.Color);
        Assert.Same(KeyModel.instance.baseTextures[2], cast.baseMesh.Material.MainTexture);
        var copy = key.Find(KeyModel.instance.ornaments[offered[1]].Name + "(Clone)");
        Assert.NotNull(copy);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One * 0.05f, copy.LocalScale);
        Assert.Equal(90f, copy.LocalEulerAngles.Y, 0.01f);
    }
}
