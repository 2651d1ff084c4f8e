/*
 * Checks how picking a base texture dresses the key base in the tray, records the choice and moves
 * the game on. Rig sets up a picker offering two textures and a tray controller whose base uses a
 * material shared by the rig's bases. A test switches the picker on, calls SelectBase and then
 * reads the base's renderer, the static selection and the game state.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class BaseTextureSelectorTests : Keysmith.Tests.Core.FreshStatics
{
    sealed class Rig
    {
        public readonly Scene Scene = new(SceneServices.InMemory(1));
        public readonly BaseTextureSelector Picker;
        public readonly TrayPourController Trays;
        public readonly Material Shared = new("base");
        public readonly Texture2D[] Textures = { new(1, 1, Color.Red, "red"), new(1, 1, Color.Blue, "blue") };

        public Rig()
        {
            // The selection is static, so one left by an earlier test would defeat the check that
            // a bad index selects nothing.
            BaseTextureSelector.selectedTexture = null;
            Trays = Scene.CreateObject("trays").AddComponent<TrayPourController>();
            Trays.keyBase = Base("base A");
            var go = Scene.CreateObject("picker");
            Picker = go.AddComponent<BaseTextureSelector>();
            Picker.baseTextures = Textures;
            Picker.trayPourController = Trays;
            // The picker is loaded inactive, and a test activates it when the base pick begins.
            go.SetActive(false);
            Scene.Load();
        }

        /// <summary>
        /// Every base made here gets the same material, so a texture written to the shared material
        /// would show up on the other bases.
        /// </summary>
        public Transform Base(string name)
        {
            var r = Scene.CreateObject(name).AddComponent<MeshRenderer>();
            r.SharedMaterial = Shared;
            return r.Transform;
        }

        public MeshRenderer Renderer(Transform t) => t.GetComponent<MeshRenderer>();
        public MemoryLog Log => (MemoryLog)Scene.Log;
    }

    [Fact]
    public void A_tap_dresses_the_base_in_the_tray_at_once_remembers_it_and_moves_on()
    {
        var rig = new Rig();
        var changes = new List<GameState>();
        GameManager.Subscribe(s => changes.Add(s));
        rig.Picker.GameObject.SetActive(true);

        rig.Picker.SelectBase(0);
        // A second pick without reactivating the picker still replaces the texture and announces
        // MoveBase again, hence two entries in the list below.
        rig.Picker.SelectBase(1);

        Assert.Same(rig.Textures[1], rig.Renderer(rig.Trays.keyBase).Material.MainTexture);
        Assert.Null(rig.Shared.MainTexture); // the base's own instance, not the shared material
        Assert.Same(rig.Textures[1], BaseTextureSelector.selectedTexture);
        Assert.Equal(new[] { GameState.MoveBase, GameState.MoveBase }, changes);
        Assert.False(rig.Picker.GameObject.ActiveSelf); // gone until the next key's base pick
    }

    [Fact]
    public void The_next_resin_key_dresses_the_base_of_its_own_tray()
    {
        var rig = new Rig();
        var first = rig.Trays.keyBase;
        rig.Picker.GameObject.SetActive(true);
        rig.Picker.SelectBase(0);

        // Swapping the tray's base stands for the next key. The picker must look the base up at
        // each pick; one remembered from the first would repaint the old base blue.
        rig.Trays.keyBase = rig.Base("base B");
        rig.Picker.GameObject.SetActive(true);
        rig.Picker.SelectBase(1);

        Assert.Same(rig.Textures[0], rig.Renderer(first).Material.MainTexture);
        Assert.Same(rig.Textures[1], rig.Renderer(rig.Trays.keyBase).Material.MainTexture);
    }

    /// <summary>
    /// The rig offers two textures, so 0 and 1 are valid and these are the nearest indices on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_offer_changes_nothing_and_logs_an_error(int index)
    {
        var rig = new Rig();
        rig.Picker.GameObject.SetActive(true);
        // Sets a known state, so that an unwanted move to MoveBase would be seen.
        GameManager.ChangeGameState(GameState.PickBase);

        rig.Picker.SelectBase(index);

        Assert.Null(rig.Renderer(rig.Trays.keyBase).SharedMaterial.MainTexture);
        Assert.Null(BaseTextureSelector.selectedTexture);
        Assert.Equal(GameState.PickBase, GameManager.gameState);
        Assert.True(rig.Picker.GameObject.ActiveSelf);
        Assert.Single(rig.Log.Errors);
    }
}
