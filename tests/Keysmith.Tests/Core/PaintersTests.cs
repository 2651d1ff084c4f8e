/*
 * Checks which scene objects Painters shows for each GameState, by changing the stage through
 * GameManager and comparing the result with a hand-written table. Build makes one object per
 * Painters field, assigns them by reflection and runs a frame, so that Painters is subscribed
 * before a test changes the stage. FakeTool plays the brush and cleaner, and SubscribesWhenEnabled
 * probes a subscription made in the middle of a broadcast.
 */
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Tests.Core;

public class PaintersTests : FreshStatics
{

    /// <summary>
    /// Switches its object as told and logs each request, so a test can see repeated calls that
    /// leave the active flag unchanged. Despite its name, Disable(true) shows the object.
    /// </summary>
    sealed class FakeTool : Component, ISurfaceTool
    {
        public readonly List<bool> Calls = new();
        public void Disable(bool show)
        {
            Calls.Add(show);
            if (show) GameObject.SetActive(true);
            else GameObject.SetActive(false);
        }
    }

    /// <summary>Enables with the decal painter and subscribes then, like the decal controller.</summary>
    sealed class SubscribesWhenEnabled : Component
    {
        /// <summary>
        /// Starts at -1, so the DecalKey assertion fails if OnEnable never ran.
        /// </summary>
        public GameState SeenOnEnable = (GameState)(-1);
        public readonly List<GameState> Heard = new();
        protected override void OnEnable()
        {
            SeenOnEnable = GameManager.gameState;
            GameManager.Subscribe(Hear);
        }
        protected override void OnDisable() => GameManager.Unsubscribe(Hear);
        void Hear(GameState s) => Heard.Add(s);
    }

    // Which objects each stage shows, written out from the stage table (brush and cleaner by their tool).
    static readonly Dictionary<GameState, string[]> Shown = new()
    {
        [GameState.PickKey] = new[] { "keyPicker" },
        [GameState.MovingKey] = new[] { "keyPicker" },
        [GameState.CleanKey] = new[] { "cleanerPainter" },
        [GameState.ChoosColor] = new[] { "colorChooser" },
        [GameState.PaintKey] = new[] { "brushPainter" },
        [GameState.DecalKey] = new[] { "decalPainter" },
        [GameState.ReturnKey] = new[] { "keyPicker" },
        [GameState.MovingSpecKey] = new[] { "keyPicker" },
        [GameState.BreakingSpecKey] = new[] { "hammer" },
        [GameState.MakeLiquid] = new[] { "fluids", "liquid", "cup", "fluidVisualiser" },
        [GameState.MovingLiquid] = new[] { "fluids", "cup", "fluidVisualiser", "hammer" },
        [GameState.TrayPouring] = new[] { "fluids", "liquid", "cup", "fluidVisualiser" },
        [GameState.PickOrnament] = new[] { "fluids", "liquid", "fluidVisualiser", "ornamentPicker", "ornamentHolder" },
        [GameState.MoveOrnament] = Array.Empty<string>(),
        [GameState.MoveBase] = new[] { "fluids", "liquid", "fluidVisualiser", "ornamentHolder", "trayBase" },
        [GameState.PickBase] = new[] { "fluids", "liquid", "fluidVisualiser", "ornamentHolder", "trayBase", "texturePicker" },
        [GameState.DryBase] = new[] { "trayBase" },
        [GameState.FinishLiquid] = Array.Empty<string>(),
        [GameState.RemoveKeys] = Array.Empty<string>(),
        [GameState.ScreenDisplay] = Array.Empty<string>(),
    };

    /// <summary>
    /// Each entry must be the exact name of a public field of Painters, because Build looks it up
    /// by reflection; GetField returns null for an unknown name and SetValue then throws.
    /// </summary>
    static readonly string[] Fields =
    {
        "brushPainter", "cleanerPainter", "colorChooser", "decalPainter", "keyPicker", "fluids", "liquid", "cup",
        "fluidVisualiser", "hammer", "ornamentPicker", "ornamentHolder", "trayBase", "texturePicker",
    };

    /// <summary>
    /// Takes the stages from the enum, not from Shown, so a stage added without a table row fails
    /// on the missing key instead of going untested.
    /// </summary>
    public static TheoryData<GameState> AllStates()
    {
        var data = new TheoryData<GameState>();
        foreach (var s in Enum.GetValues<GameState>()) data.Add(s);
        return data;
    }

    static (Scene scene, Painters painters, Dictionary<string, GameObject> objects) Build(bool startShown)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var painters = scene.CreateObject("painters").AddComponent<Painters>();
        var objects = new Dictionary<string, GameObject>();
        foreach (var name in Fields)
        {
            var go = scene.CreateObject(name);
            if (name is "brushPainter" or "cleanerPainter") go.AddComponent<FakeTool>();
            go.SetActive(startShown);
            objects[name] = go;
            typeof(Painters).GetField(name)!.SetValue(painters, go);
        }
        scene.Load();
        scene.Step(1 / 60f);
        return (scene, painters, objects);
    }

    [Theory]
    [MemberData(nameof(AllStates))]
    public void Each_stage_shows_exactly_its_objects(GameState state)
    {
        // Both starting states are needed: from hidden, an object that Painters forgets to show is
        // caught; from shown, one it forgets to hide.
        foreach (bool startShown in new[] { false, true })
        {
            var (_, _, objects) = Build(startShown);

            GameManager.ChangeGameState(state);

            foreach (var name in Fields)
            {
                // The texture picker is the exception: once active it stays so, and with
                // startShown true it is expected active even in PickKey, though its only table row
                // is PickBase.
                bool expected = Shown[state].Contains(name) || (name == "texturePicker" && startShown);
                Assert.True(expected == objects[name].ActiveSelf, $"{name} in {state} (objects first {(startShown ? "shown" : "hidden")})");
            }
            // Looks at the last request only; [^1] throws on an empty list, so both tools must
            // have been called at least once whatever the stage.
            Assert.Equal(state == GameState.PaintKey, objects["brushPainter"].GetComponent<FakeTool>().Calls[^1]);
            Assert.Equal(state == GameState.CleanKey, objects["cleanerPainter"].GetComponent<FakeTool>().Calls[^1]);
        }
    }

    [Fact]
    public void Switchboard_subscribes_on_first_activation_and_the_texture_picker_stays_once_shown()
    {
        var (_, _, objects) = Build(startShown: false);
        GameManager.ChangeGameState(GameState.PickBase);
        GameManager.ChangeGameState(GameState.MoveBase);
        GameManager.ChangeGameState(GameState.PickKey);
        Assert.True(objects["texturePicker"].ActiveSelf);
        Assert.True(objects["keyPicker"].ActiveSelf);
    }

    [Fact]
    public void Setting_the_paint_stage_again_asks_the_brush_to_show_again()
    {
        var (_, _, objects) = Build(startShown: false);
        var brush = objects["brushPainter"].GetComponent<FakeTool>();
        GameManager.ChangeGameState(GameState.PaintKey);
        GameManager.ChangeGameState(GameState.PaintKey);
        // Only the last two requests count, since earlier ones may come from setting up. Two trues
        // mean a repeated stage is broadcast again, not dropped as unchanged.
        Assert.Equal(new[] { true, true }, brush.Calls.TakeLast(2));
        Assert.True(objects["brushPainter"].ActiveSelf);
    }

    [Fact]
    public void A_component_shown_by_the_decal_broadcast_sees_the_stage_but_hears_only_the_next()
    {
        var (_, _, objects) = Build(startShown: false);
        // Added while its object is hidden, so OnEnable waits until the DecalKey broadcast
        // activates the object.
        var late = objects["decalPainter"].AddComponent<SubscribesWhenEnabled>();

        GameManager.ChangeGameState(GameState.DecalKey);
        Assert.Equal(GameState.DecalKey, late.SeenOnEnable);
        // The handler joined while DecalKey was being sent out, and that round skips it; gameState
        // was already updated, which is why SeenOnEnable holds it.
        Assert.Empty(late.Heard);

        GameManager.ChangeGameState(GameState.ReturnKey);
        // It heard the change that hid it, then let go.
        Assert.Equal(new[] { GameState.ReturnKey }, late.Heard);
        Assert.Equal(1, GameManager.changedState.Count); // only the switchboard is left
    }

    [Fact]
    public void Placeholders_may_be_missing()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.CreateObject("painters").AddComponent<Painters>();
        scene.Load();
        scene.Step(1 / 60f);
        // The object fields are left unassigned here, so the test passes only if no stage throws
        // and nothing is logged as an error.
        foreach (var s in Enum.GetValues<GameState>()) GameManager.ChangeGameState(s);
        Assert.Empty(((Keysmith.Engine.Diagnostics.MemoryLog)scene.Log).Errors);
    }
}
