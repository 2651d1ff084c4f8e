using Keysmith.Content;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Paint;
using Keysmith.Resin;
using Keysmith.Showcase;

namespace Keysmith.Platform;

/// <summary>
/// The stage tour: the auto-player plays a standard key with a multi-part decal, a resin key and a
/// showcase, and this names the frame at which each stage's view has settled, in play order, so the
/// host can save it. The tour steers only the player's choices (which decal, the resin redirect, the
/// secondary press that starts the showcase) and holds its finger while a view waits for its picture;
/// everything else is the game as played.
/// </summary>
// After every other late step, so a stage is judged on the frame as it will be drawn.
[ExecutionOrder(10000)]
public sealed class StageTour : Component
{
    /// <summary>Frames a stage may take to come before the tour gives up on it: generous, over a minute at 60 a second.</summary>
    public const int FrameBudget = 6000;
    /// <summary>Frames a camera or a panel must hold still before its view counts as settled.</summary>
    public const int RestFrames = 12;

    /// <summary>Share of a surface covered when the clean and paint pictures are taken: well into the work, not yet done.</summary>
    public const float WorkShare = 30f;
    /// <summary>Share of a part's own threshold sprayed when its picture is taken.</summary>
    public const float PartShare = 0.6f;
    /// <summary>How far up its fold the mold is in the fold's picture.</summary>
    public const float MoldFoldShare = 0.25f;
    /// <summary>What is left of the level end screen when the return's picture is taken.</summary>
    public const float ReturnFade = 0.05f;

    /// <summary>A stage: its name, when its view has settled, and while the player's finger must wait for the picture.</summary>
    sealed record Stage(string Name, Func<bool> Ready, Func<bool> Hold = null);

    readonly List<Stage> _stages = new();
    readonly List<string> _fired = new();
    readonly ViewRest _rest = new();
    TourChoices _choices;
    int _current, _framesInStage;
    float _heldSeconds;
    Autoplay _autoplay;

    KeyCapSelector _selector;
    DecalComtroller _decal;
    StampManger _stamp;
    ColorCounterHandler _counters;
    HammerController _hammer;
    FluidColor _fluid;
    TrayPourController _tray;
    BlowController _blow;
    int _lastPhase = -1;

    /// <summary>The file name (without ".png") of the stage whose view is in this frame; null in other frames.</summary>
    public string Due { get; private set; }
    /// <summary>One line naming the stage that never came, or null.</summary>
    public string Failure { get; private set; }
    /// <summary>Every stage has had its picture.</summary>
    public bool Finished => _current >= _stages.Count && Failure == null;
    /// <summary>The stage waited for now, numbered as its file would be; null once finished.</summary>
    public string Waiting => _current < _stages.Count ? $"{Number(_current)}-{_stages[_current].Name}" : null;
    /// <summary>The names given so far, in order.</summary>
    public IReadOnlyList<string> Fired => _fired;

    /// <summary>The auto-player whose pointer the tour passes on (or holds).</summary>
    public Autoplay Autoplay => _autoplay;

    /// <summary>Puts a tour (and its auto-player) in a scene just built, before its first step.</summary>
    public static StageTour Attach(Scene scene)
    {
        var autoplay = scene.FindObjectOfType<Autoplay>() ?? Autoplay.Attach(scene);
        var tour = scene.CreateObject("Stage Tour").AddComponent<StageTour>();
        tour._autoplay = autoplay;
        tour.StartAtStandardKey();
        tour.BuildStages();
        // Store pictures carry no diagnostics.
        foreach (var fps in scene.FindObjectsOfType<FPSDisplay1>(true)) fps.Enabled = false;
        return tour;
    }

    /// <summary>
    /// The tour's data folder starts at a standard key far enough from every fifth key and from the
    /// rating prompt's index that neither interrupts the two keys the tour works.
    /// </summary>
    void StartAtStandardKey()
    {
        var selector = Scene.FindObjectOfType<KeyCapSelector>(true);
        if (selector == null || selector.keys.Length == 0) return;
        for (int i = 0; i < selector.keys.Length; i++)
        {
            if (i + 2 >= selector.keys.Length) break;
            bool clear = i % 5 <= 2 && i != 1 && i != 2;
            if (!clear || selector.keys[i].GetComponent<KeyBase>()?.keyType != KeyType.Painter) continue;
            // Only the key in hand: the index is stored by the game itself when the key goes home.
            selector.key = i;
            return;
        }
    }

    protected override void Start()
    {
        _selector = KeyCapSelector.instance ?? Scene.FindObjectOfType<KeyCapSelector>(true);
        _decal = Scene.FindObjectOfType<DecalComtroller>(true);
        _stamp = Scene.FindObjectOfType<StampManger>(true);
        _counters = Scene.FindObjectOfType<ColorCounterHandler>(true);
        _hammer = Scene.FindObjectOfType<HammerController>(true);
        _fluid = Scene.FindObjectOfType<FluidColor>(true);
        _tray = Scene.FindObjectOfType<TrayPourController>(true);
        _blow = Scene.FindObjectOfType<BlowController>(true);
        _choices = new TourChoices(_selector);
    }

    static GameState State => GameManager.gameState;

    void BuildStages()
    {
        Add("overview", () => State == GameState.PickKey && TermsDone && _rest.CameraStill >= RestFrames && Held(0.5f),
            () => State == GameState.PickKey && TermsDone);
        // The key rises from 1 s to 2 s after the tap; the choice opens at the top.
        Add("lift", () => State == GameState.MovingKey && !ChoiceOpen && Held(1.6f));
        Add("decal-choice", () => State == GameState.MovingKey && ChoiceOpen && _rest.PanelStill >= RestFrames,
            () => State == GameState.MovingKey && ChoiceOpen);
        // Chosen: the key glides for 1.5 s and lowers for 1 s.
        Add("carry", () => State == GameState.MovingKey && !ChoiceOpen && Held(1f));
        Add("clean", () => State == GameState.CleanKey && Percent(clean: true) >= WorkShare);
        Add("paint", () => State == GameState.PaintKey && Percent(clean: false) >= WorkShare);
        // The decal's part stages are added once its parts are known (see ExpandParts).
        _partsAt = _stages.Count;
        // After the last part the mold folds up and away while the level end fades in over it: a
        // quarter of the way up the fold shows and the screen is still faint.
        Add("mold-fold", () => State == GameState.DecalKey && _decal != null && _decal.i == -1 && _stamp != null
            && _stamp.mold.LocalPosition.Y >= StampManger.FlatPoint.Y + (StampManger.HighPoint.Y - StampManger.FlatPoint.Y) * MoldFoldShare);
        Add("level-end", () => State == GameState.DecalKey && LevelEndShown && _rest.CameraStill >= RestFrames, () => LevelEndOpening);
        // The flight home takes a second, while the level end fades out over it: the view is the key
        // coming in to land once the screen has all but gone.
        Add("return", () => State == GameState.ReturnKey && (LevelEndAlpha <= ReturnFade || Held(0.95f)));
        Add("smash", () => State == GameState.BreakingSpecKey && _hammer?.Key is { IsBroken: true } && Held(0.2f));
        Add("dye", () => State == GameState.MakeLiquid && _rest.CameraStill >= RestFrames && _rest.PanelStill >= RestFrames,
            () => State == GameState.MakeLiquid && _rest.AnyButton && _fluid is { readyToAdd: false, Stirring: false });
        Add("drip", () => State == GameState.MakeLiquid && DropletFalling() && Held(0.3f));
        Add("stir", () => State == GameState.MakeLiquid && _fluid is { Stirring: true, Mix: >= 0.3f });
        Add("pour", () => State == GameState.TrayPouring && Pouring());
        Add("ornament", () => State == GameState.PickOrnament && _rest.CameraStill >= RestFrames && Held(0.5f),
            () => State == GameState.PickOrnament);
        Add("base", () => State == GameState.PickBase && _rest.CameraStill >= RestFrames && _rest.PanelStill >= RestFrames,
            () => State == GameState.PickBase);
        // The tray turns over in 0.7 s from the moment it starts drying.
        Add("flip", () => State == GameState.DryBase && Held(0.35f));
        Add("resin-level-end", () => State == GameState.DryBase && LevelEndShown && _rest.CameraStill >= RestFrames, () => LevelEndOpening);
        Add("showcase-blow", () => State == GameState.RemoveKeys && _blow is { Controlling: true }
            && _blow.BlownCount * 3 >= _blow.keys.Length && _blow.ReturnedCount == 0);
        Add("board-choice", () => State == GameState.RemoveKeys && _blow?.canvas is { ActiveInHierarchy: true }
            && _rest.PanelStill >= RestFrames, () => State == GameState.RemoveKeys && _blow?.canvas is { ActiveInHierarchy: true });
        Add("keys-back", () => State == GameState.RemoveKeys && _blow != null && _blow.ReturnedCount * 2 >= _blow.keys.Length);
        Add("wallpaper-choice", () => State == GameState.ScreenDisplay && _blow?.screenCanvas is { ActiveInHierarchy: true }
            && _rest.CameraStill >= RestFrames && _rest.PanelStill >= RestFrames,
            () => State == GameState.ScreenDisplay && _blow?.screenCanvas is { ActiveInHierarchy: true });
    }

    int _partsAt = -1;

    void Add(string name, Func<bool> ready, Func<bool> hold = null) => _stages.Add(new Stage(name, ready, hold));

    /// <summary>One stage per part of the chosen decal, numbered from 1, inserted between the paint and the fold.</summary>
    void ExpandParts()
    {
        if (_partsAt < 0) return;
        int parts = Math.Max(1, _decal?.data?.partsData?.Length ?? 1);
        for (int p = 0; p < parts; p++)
        {
            int part = p;
            _stages.Insert(_partsAt + p, new Stage("decal-part-" + (p + 1), () => State == GameState.DecalKey && _decal != null
                && _decal.i == part && _stamp != null && _stamp.sprayCan.ActiveInHierarchy && PartPercent(part)));
        }
        _partsAt = -1;
    }

    bool TermsDone => Scene.Settings.GetInt(SettingKeys.AcceptedTerms, 0) != 0 && _selector?.termsPanel is not { ActiveInHierarchy: true }
        && _selector?.ratePanel is not { ActiveInHierarchy: true };

    bool ChoiceOpen => _selector?.decalSelector is { ActiveInHierarchy: true };

    static float LevelEndAlpha => ScreenSpaceBG.instance?.background?.Alpha ?? 0f;
    static bool LevelEndShown => LevelEndAlpha >= 0.999f;
    static bool LevelEndOpening => LevelEndAlpha > 0f;

    /// <summary>True once the view's phase (the state and what shows in it) has lasted the given game seconds; see <see cref="Phase"/>.</summary>
    bool Held(float seconds) => _heldSeconds >= seconds;

    float Percent(bool clean)
    {
        if (_counters == null) return 0f;
        if (clean) return _counters.changeCounter != null && _counters.changeCounter.TryGetPercent(out float c) ? c : 0f;
        foreach (var text in _counters.colorCounters)
            if (text != null && text.Region == null && text.TryGetPercent(out float p)) return p;
        return 0f;
    }

    bool PartPercent(int part)
    {
        var parts = _decal.data?.partsData;
        if (parts == null || part >= parts.Length) return true;
        foreach (var text in _counters?.colorCounters ?? Array.Empty<Keysmith.Engine.Painting.ColorCounterText>())
            if (text != null && text.Region != null && text.Enabled && text.TryGetPercent(out float p))
                return p >= parts[part].threshold * PartShare;
        return false;
    }

    bool DropletFalling()
    {
        if (_fluid == null) return false;
        foreach (var d in _fluid.droplings)
            if (d != null && d.GameObject.ActiveInHierarchy && d.GetComponent<Droplet>() is { Landed: false }) return true;
        return false;
    }

    bool Pouring()
    {
        // The cup's liquid runs out from level to fully tipped; a third gone is mid-pour.
        if (_tray?.cupLiquid is { } liquid) return liquid.LocalScale.Y <= 0.66f;
        return Held(2.5f);
    }

    /// <summary>Sets this frame's pointer: the auto-player's, held up while a view waits for its picture, or the tour's own press.</summary>
    public void Feed(Input input)
    {
        if (ShowcaseNext() && State == GameState.PickKey && TermsDone)
        {
            // A secondary press off the interface starts the showcase from the overview; pressed for a
            // frame, then again every half second until it has (the player's own taps wait meanwhile).
            input.SetPointer(OffTheInterface(), false, _framesInStage % 30 == 0);
            return;
        }
        if (Holding())
        {
            input.SetPointer(_autoplay?.Pointer ?? input.PointerPosition, false, false);
            return;
        }
        _autoplay?.Feed(input);
    }

    Vector2 OffTheInterface()
    {
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        ReadOnlySpan<Vector2> spots = stackalloc Vector2[] { new(0.5f, 0.55f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.35f) };
        foreach (var s in spots)
        {
            var p = new Vector2(s.X * w, s.Y * h);
            if (Scene.UI.Raycast(p) == null) return p;
        }
        return new Vector2(w * 0.5f, h * 0.55f);
    }

    bool Holding() => _current < _stages.Count && Failure == null && _stages[_current].Hold is { } hold && hold();

    bool ShowcaseNext() => _current < _stages.Count && _stages[_current].Name == "showcase-blow";

    protected override void LateUpdate()
    {
        Due = null;
        if (_current >= _stages.Count || Failure != null) return;
        _rest.Watch(Scene);
        // The decal card's choice: a multi-part decal on the first key, the resin redirect once it is home.
        _choices?.Steer(Scene, _selector, _decal, ChoiceOpen, castInResin: _current > IndexOf("return"));
        int phase = Phase();
        if (phase != _lastPhase)
        {
            _lastPhase = phase;
            _heldSeconds = 0f;
        }

        var stage = _stages[_current];
        _framesInStage++;
        _heldSeconds += Time.DeltaTime;
        bool ready;
        try
        {
            ready = stage.Ready();
        }
        catch (Exception e)
        {
            Failure = $"tour: stage {Waiting} could not be judged ({e.GetType().Name}: {e.Message})";
            return;
        }
        if (!ready)
        {
            if (_framesInStage > FrameBudget)
                Failure = $"tour: stage {Waiting} did not come within {FrameBudget} frames (stuck in {State})";
            return;
        }
        Due = Waiting;
        _fired.Add(Due);
        // The chosen decal is known by the time the key is painted: its parts come next.
        if (stage.Name == "paint") ExpandParts();
        _current++;
        _framesInStage = 0;
        _heldSeconds = 0f;
    }

    /// <summary>
    /// The state and the few things that change the view within it (the terms, the decal card, the level
    /// end, a broken key, a falling drop). Timed conditions count from the start of the current phase.
    /// </summary>
    int Phase()
    {
        int flags = (TermsDone ? 1 : 0) | (ChoiceOpen ? 2 : 0) | (LevelEndOpening ? 4 : 0)
            | (_hammer?.Key is { IsBroken: true } ? 8 : 0) | (DropletFalling() ? 16 : 0);
        return (int)State * 32 + flags;
    }

    static string Number(int index) => (index + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    int IndexOf(string name)
    {
        for (int i = 0; i < _stages.Count; i++)
            if (_stages[i].Name == name) return i;
        return -1;
    }
}
