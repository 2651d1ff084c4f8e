using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.EndToEnd;

/// <summary>
/// The whole game played headless on a settings file in a temp data folder, the way a player starts
/// it: every stage is reached by taps and drags only; the game is read, never driven from code.
/// <see cref="Restart"/> closes the file and starts a new scene on it, like quitting and starting again.
/// </summary>
public sealed class PlaySession : IDisposable
{
    readonly TempFolder _folder = new();

    public MemoryLog Log { get; private set; }
    public SqliteSettings Settings { get; private set; }
    public MemoryAnalytics Analytics { get; private set; }
    public HeadlessHost Host { get; private set; }
    public Scene Scene => Host.Scene;
    public string DataFolder => _folder.Path;

    readonly int _width, _height;

    public PlaySession(int width = 540, int height = 960)
    {
        _width = width;
        _height = height;
        Open();
    }

    public void Restart()
    {
        Settings.Dispose();
        Open();
    }

    void Open()
    {
        Log = new MemoryLog();
        Settings = SqliteSettings.Open(_folder.Path, Log);
        Analytics = new MemoryAnalytics();
        Host = HeadlessHost.Start(new SceneServices
        {
            Log = Log,
            Settings = Settings,
            Analytics = Analytics,
            UrlOpener = new NullUrlOpener(),
            Random = new GameRandom(11),
            Timelapses = new TimelapseStore(_folder.Path, Log),
        }, _width, _height);
        // The first frame runs every Start and broadcasts the first stage.
        Host.Step();
    }

    public void Dispose()
    {
        Settings.Dispose();
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
        _folder.Dispose();
    }

    public static GameState State => GameManager.gameState;
    public KeyCapSelector Selector => KeyCapSelector.instance;

    /// <summary>The stage lines the game manager logged, in order.</summary>
    public IReadOnlyList<string> StageLines =>
        Log.Infos.Where(l => Enum.TryParse<GameState>(l, out _)).ToList();

    /// <summary>A button the player can see now, by its object name.</summary>
    public GameObject VisibleButton(string name)
    {
        var found = Scene.FindObjectsOfType<Button>()
            .FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy && Interactable(b.GameObject));
        Assert.True(found != null, $"no visible button \"{name}\" in stage {State}");
        return found.GameObject;
    }

    /// <summary>Shown, inside no hidden or closed group, and with an interactable button.</summary>
    public bool IsTappable(GameObject go) =>
        go.ActiveInHierarchy && Interactable(go) && (go.GetComponent<Button>()?.Interactable ?? true);

    static bool Interactable(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group && (!group.Interactable || !group.BlocksRaycasts || group.Alpha <= 0f))
                return false;
        return true;
    }

    public void TapButton(string name) => Host.Tap(VisibleButton(name));

    /// <summary>Taps the keyboard where the key lies on screen.</summary>
    public void TapKey(Transform key)
    {
        var at = Host.ScreenPointOf(key.GameObject);
        Assert.False(float.IsNaN(at.X), $"{key.Name} is behind the camera");
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X < Scene.Screen.Width && at.Y < Scene.Screen.Height, $"{key.Name} is off screen at {at}");
        Host.Tap(at);
    }

    public void WaitFor(Func<bool> condition, string what, float seconds = 30f) =>
        Assert.True(Host.Until(condition, seconds), $"{what} did not happen within {seconds} s (stage {State}, stages so far: {string.Join(", ", StageLines)})");

    public void WaitForStage(GameState state, float seconds = 30f) => WaitFor(() => State == state, "stage " + state, seconds);

    /// <summary>Taps the choice of the decal selector once the choice is open and past its moment of ignored taps.</summary>
    public void ChooseDecal(string choice)
    {
        var panel = Selector.decalSelector;
        WaitFor(() => panel.ActiveInHierarchy, "the decal choice");
        Host.StepSeconds(1f);
        TapButton(choice);
    }

    /// <summary>Works the key with the current tool, a few strokes at a time, until the stage moves on.</summary>
    public void RubKeyWhile(GameState state, Func<string> progress, int maxRounds = 60)
    {
        var key = KeyCapSelector.selectedKeyCap.GameObject;
        for (int round = 0; round < maxRounds && State == state; round++)
            Host.Scrub(key, strokes: 8, until: () => State != state);
        Assert.True(State != state, $"still {state} after {maxRounds} rounds of rubbing the key; {progress()}");
    }

    /// <summary>Takes the next key, picks the first decal, cleans and paints the key.</summary>
    public void PlayKeyToDecalStage()
    {
        TapKey(Selector.keys[Selector.key]);
        ChooseDecal("Classic");
        WaitForStage(GameState.CleanKey);
        RubKeyWhile(GameState.CleanKey, () => "cleaning");
        RubKeyWhile(GameState.PaintKey, () => "painting");
        Assert.Equal(GameState.DecalKey, State);
    }

    /// <summary>The level end screen is fully in and takes taps.</summary>
    public bool LevelEndShown()
    {
        var group = Keysmith.Showcase.ScreenSpaceBG.instance?.background;
        return group != null && group.Interactable && group.Alpha >= 1f;
    }

    /// <summary>Sprays every part of the decal, continues on the level end screen and waits for the key to be home.</summary>
    public void FinishKeyAndSendItHome()
    {
        for (int part = 0; part < Decal.data.partsData.Length; part++)
        {
            SprayPart(part);
            TapButton("Next Part");
        }
        WaitFor(LevelEndShown, "the level end screen");
        TapButton("Continue");
        WaitFor(() => State != GameState.ReturnKey, "the key's flight home");
    }

    /// <summary>
    /// Sprays while the condition holds: a few rubs over the mold, then, as a player who looks at the
    /// stencil would, careful sweeps over the can's whole reach.
    /// </summary>
    public void SprayWhile(Func<bool> condition, Func<string> progress, int maxSweeps = 6)
    {
        var key = KeyCapSelector.selectedKeyCap.GameObject;
        Host.Scrub(key, strokes: 8, until: () => !condition());
        var centre = Host.ScreenPointOf(key);
        for (int sweep = 0; sweep < maxSweeps && condition(); sweep++)
            Host.Sweep(centre, new Vector2(400, 600), rows: 10, until: () => !condition());
        Assert.False(condition(), $"still spraying after {maxSweeps} sweeps over the can's whole reach; {progress()}");
    }

    public Keysmith.Paint.DecalComtroller Decal => Scene.FindObjectOfType<Keysmith.Paint.DecalComtroller>(includeInactive: true);
    public Keysmith.Paint.StampManger Stamp => Scene.FindObjectOfType<Keysmith.Paint.StampManger>(includeInactive: true);

    /// <summary>Waits for the spray can, then sprays the part until the next-part control shows and takes taps.</summary>
    public void SprayPart(int part)
    {
        var decal = Decal;
        var stamp = Stamp;
        int parts = decal.data.partsData.Length;
        WaitFor(() => stamp.sprayCan.ActiveInHierarchy && stamp.sprayer.Enabled, $"the spray can for part {part + 1} of {parts}");
        Assert.Equal(part, decal.i);
        SprayWhile(() => !decal.canvas.ActiveInHierarchy,
            () => $"{KeyCapSelector.selectedKeyCap.Name}, decal {decal.data.name}, part {part + 1} of {parts} ({decal.data.partsData[part].threshold}% needed): {DecalCoverage(decal):F1}% covered");
        WaitFor(() => IsTappable(decal.canvas), "the next-part control to take taps", 2f);
    }

    /// <summary>The share of the current part's stencil sprayed in its colour, in percent.</summary>
    public float DecalCoverage(Keysmith.Paint.DecalComtroller decal) =>
        100f * KeyCapSelector.selectedKeyCap.GetComponent<Keysmith.Engine.Painting.ColorCounter>().Share(decal.colorCounter, decal.mask);

    public static Vector2 Centre(Scene scene) => new(scene.Screen.Width / 2f, scene.Screen.Height / 2f);
}
