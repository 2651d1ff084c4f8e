using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Platform;

/// <summary>
/// The --autoplay player: plays the game the way a person would, through the very pointer the mouse
/// feeds. The host calls <see cref="Feed"/> once a frame, before the scene's step, instead of reading
/// the mouse. It presses the buttons of the panels it meets, taps to take a key, scrubs the key while it
/// is worked (and stirs, hammers, blows and drags ornaments on the resin and showcase stages), waits while
/// the game moves on by itself, and idles with one line in the log in a stage it has no plan for.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>How long a button must stay in view before it is pressed: a player's reaction, and time for pop-ins to land.</summary>
    public const float SettleSeconds = 0.8f;
    /// <summary>The pause after each tap, so the game can answer it.</summary>
    public const float TapRestSeconds = 0.4f;
    /// <summary>The pause after taking a key, while it lifts off.</summary>
    public const float PickRestSeconds = 1.5f;
    /// <summary>A button that does nothing visible is given up after this many presses while it stays in view.</summary>
    public const int MaxPressesPerButton = 3;

    /// <summary>Seconds a scrubbing finger stays down before it lifts for a moment, as a hand would.</summary>
    const float ScrubSeconds = 2.5f;
    const float LiftSeconds = 0.3f;
    /// <summary>How long an ornament drag takes from its slot to the mold.</summary>
    const float DragSeconds = 0.6f;

    readonly List<Button> _candidates = new();
    readonly List<Button> _gone = new();
    readonly List<IDragHandler> _draggables = new();
    readonly Dictionary<Button, float> _inViewSince = new();
    readonly Dictionary<Button, int> _presses = new();
    readonly HashSet<GameState> _reportedIdle = new();

    Vector2 _pointer;
    bool _down, _started, _faultReported;
    float _restUntil, _sweepStart;
    GameState _stage;

    // The gesture in progress: a press at one point, a straight move to another over some seconds, a release.
    bool _gesture;
    Vector2 _from, _to;
    float _gestureStart, _gestureSeconds, _restAfter;

    // The showcase: the blower is steered along rows over the board, one waypoint after another.
    Showcase.BlowController _blow;
    int _waypoint;
    /// <summary>How fast the finger carries the blower, in world units a second; a brisk but human sweep.</summary>
    const float BlowerSpeed = 45f;
    /// <summary>Distance between the rows of the sweep: a little under the reach of the blower's air.</summary>
    const float SweepRowStep = 2.5f;

    /// <summary>Where the auto-player's finger is and whether it is down, as last fed.</summary>
    public Vector2 Pointer => _pointer;
    public bool Down => _down;

    /// <summary>Puts an auto-player in the scene; the host then feeds input from it.</summary>
    public static Autoplay Attach(Scene scene) => scene.CreateObject("Autoplay").AddComponent<Autoplay>();

    /// <summary>Sets this frame's pointer on the scene's input; call before each step, in place of the mouse.</summary>
    public void Feed(Input input)
    {
        try
        {
            Decide();
        }
        catch (Exception e)
        {
            // The player must never take the game down; it lifts its finger and tries again next frame.
            _down = _gesture = false;
            if (!_faultReported) Scene.Log.Error($"autoplay: {e.GetType().Name}: {e.Message}");
            _faultReported = true;
        }
        input.SetPointer(_pointer, _down, false);
    }

    void Decide()
    {
        // Real time, not game time: a slowed or paused game must not freeze the finger mid-tap.
        float now = Scene.Time.UnscaledTimeSinceStart;
        var stage = GameManager.gameState;
        if (!_started || stage != _stage)
        {
            _started = true;
            _stage = stage;
            _presses.Clear();
            _sweepStart = now;
            _waypoint = 0;
        }

        if (_gesture)
        {
            Gesture(now);
            return;
        }
        if (now < _restUntil) return;

        var button = ChooseButton(stage, now, out bool waiting);
        if (button != null)
        {
            // A finger still down from scrubbing is lifted first, so the press lands as a fresh tap.
            if (_down) { _down = false; return; }
            _presses[button] = _presses.GetValueOrDefault(button) + 1;
            Begin(AutoplayButtons.CentreOf(Scene, button), null, 0f, TapRestSeconds, now);
            return;
        }
        if (waiting) { _down = false; return; }

        switch (stage)
        {
            case GameState.PickKey:
            case GameState.BreakingSpecKey:
                // A tap anywhere off the interface takes the next key, or swings the hammer.
                TapTheScene(now);
                break;
            case GameState.CleanKey:
            case GameState.PaintKey:
                Scrub(KeyArea() ?? MiddleOfScreen(), now);
                break;
            case GameState.DecalKey:
                // The can follows the finger's movement inside its own box, not the key's picture on
                // screen: long strokes carry it from edge to edge of the stencil.
                Scrub(WideArea(), now);
                break;
            case GameState.MakeLiquid:
                // Each new press drops the dye; holding stirs.
                Scrub(MiddleOfScreen(), now);
                break;
            case GameState.RemoveKeys:
                BlowTheBoard();
                break;
            case GameState.PickOrnament:
                if (!DragAnOrnament(now)) Idle(stage);
                break;
            case GameState.MovingKey:
            case GameState.MovingSpecKey:
            case GameState.ReturnKey:
            case GameState.MovingLiquid:
            case GameState.TrayPouring:
            case GameState.MoveBase:
            case GameState.DryBase:
            case GameState.PickBase:
            case GameState.ScreenDisplay:
                // The game is moving on by itself, or waits for a panel button that has not shown yet.
                _down = false;
                break;
            default:
                Idle(stage);
                break;
        }
    }

    void Idle(GameState stage)
    {
        _down = false;
        if (_reportedIdle.Add(stage)) Scene.Log.Info($"autoplay: no plan for {stage}, idling");
    }

    void Begin(Vector2 from, Vector2? to, float seconds, float restAfter, float now)
    {
        _gesture = true;
        _from = from;
        _to = to ?? from;
        _gestureStart = now;
        _gestureSeconds = seconds;
        _restAfter = restAfter;
        _pointer = from;
        _down = true;
    }

    void Gesture(float now)
    {
        float t = _gestureSeconds > 0f ? (now - _gestureStart) / _gestureSeconds : 1f;
        if (t < 1f || now == _gestureStart)
        {
            _pointer = Vector2.Lerp(_from, _to, Math.Clamp(t, 0f, 1f));
            _down = true;
            return;
        }
        // Released where the move ended.
        _pointer = _to;
        _down = false;
        _gesture = false;
        _restUntil = now + _restAfter;
    }

    void Scrub(Rect area, float now)
    {
        float phase = (now - _sweepStart) % (ScrubSeconds + LiftSeconds);
        _pointer = AutoplaySweep.At(area, now - _sweepStart);
        _down = phase < ScrubSeconds;
    }

    /// <summary>
    /// The button to press now, or null. Notices (buttons with a priority) are answered in any stage; other
    /// panel buttons only where a panel is expected. <paramref name="waiting"/> is true while one is still settling.
    /// </summary>
    Button ChooseButton(GameState stage, float now, out bool waiting)
    {
        waiting = false;
        AutoplayButtons.Collect(Scene, _candidates);
        // The level end screen opens while a cast key is still being presented; continuing before
        // it hovers over its place would send it home in the middle of the show.
        if (stage == GameState.DryBase && !CastKeyWaitsOverHome()) { waiting = _candidates.Count > 0; return null; }
        ForgetButtonsOutOfView();
        bool panelsExpected = stage is GameState.MovingKey or GameState.DecalKey or GameState.MakeLiquid
            or GameState.PickBase or GameState.ScreenDisplay or GameState.RemoveKeys;
        Button best = null;
        int bestPriority = int.MinValue, bestPresses = int.MaxValue;
        foreach (var b in _candidates)
        {
            int priority = AutoplayButtons.Priority(b);
            int presses = _presses.GetValueOrDefault(b);
            if ((!panelsExpected && priority <= 0) || presses >= MaxPressesPerButton) continue;
            // An unattended run should show the showcase changing something: the offer of the look
            // already showing is passed by (the offers are distinct, so two others always remain).
            if (stage is GameState.RemoveKeys or GameState.ScreenDisplay && ShowcaseOffersCurrentLook(b)) continue;
            if (!_inViewSince.TryGetValue(b, out float since)) _inViewSince[b] = since = now;
            if (now - since < SettleSeconds) { waiting = true; continue; }
            if (priority > bestPriority || (priority == bestPriority && presses < bestPresses))
            {
                best = b;
                bestPriority = priority;
                bestPresses = presses;
            }
        }
        return best;
    }

    bool ShowcaseOffersCurrentLook(Button b)
    {
        _blow ??= Scene.FindObjectOfType<Showcase.BlowController>(true);
        return _blow != null && _blow.OffersCurrentLook(b.GameObject);
    }

    void ForgetButtonsOutOfView()
    {
        _gone.Clear();
        foreach (var b in _inViewSince.Keys)
            if (!_candidates.Contains(b)) _gone.Add(b);
        // A button that went away and comes back (the next-part control after each fold) is a new ask.
        foreach (var b in _gone)
        {
            _inViewSince.Remove(b);
            _presses.Remove(b);
        }
    }

    void TapTheScene(float now)
    {
        // Anywhere off the interface takes the next key; try a few spots in case a hint covers the middle.
        var w = Scene.Screen.Width;
        var h = Scene.Screen.Height;
        ReadOnlySpan<Vector2> spots = stackalloc Vector2[] { new(0.5f, 0.55f), new(0.5f, 0.75f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.35f) };
        foreach (var s in spots)
        {
            var p = new Vector2(s.X * w, s.Y * h);
            if (Scene.UI.Raycast(p) != null) continue;
            Begin(p, null, 0f, PickRestSeconds, now);
            return;
        }
        _down = false;
    }

    /// <summary>
    /// Holds the finger down through the showcase: while the blower can be steered it is swept over the
    /// board row by row (moving the finger is what steers it), and afterwards the held finger brings the
    /// keys back. The choice panels are pressed like any other button.
    /// </summary>
    void BlowTheBoard()
    {
        _blow ??= Scene.FindObjectOfType<Showcase.BlowController>(true);
        _down = true;
        if (_blow == null || !_blow.Controlling || _blow.blower == null || !_blow.blower.GameObject.ActiveInHierarchy) return;
        var at = _blow.blower.LocalPosition;
        var target = SweepPoint(_waypoint);
        var gap = new Vector2(target.X - at.X, target.Y - at.Z);
        if (gap.Length() < 0.3f)
        {
            _waypoint++;
            return;
        }
        float reach = BlowerSpeed * Scene.Time.DeltaTime;
        if (gap.Length() > reach) gap *= reach / gap.Length();
        if (Core.ToolSteering.Follows(Scene) && Scene.MainCamera is { } cam)
        {
            // Following, the blower's air lands under the pointer: point at where the air should go next.
            var step = new Vector3(gap.X, 0f, gap.Y);
            var parent = _blow.blower.Parent;
            var next = _blow.AimPoint + (parent != null ? parent.TransformDirection(step) : step);
            var screen = cam.WorldToScreenPoint(next);
            if (screen.Z > 0) _pointer = new Vector2(screen.X, screen.Y);
            return;
        }
        // The blower moves (up, 0, −right) × sensitivity in axis units, which are per screen height.
        float pixelsPerUnit = Scene.Screen.Height / Input.AxisUnitsPerScreenHeight / MathF.Max(0.01f, _blow.sensitivity);
        _pointer += new Vector2(-gap.Y, gap.X) * pixelsPerUnit;
    }

    /// <summary>The n-th corner of a back-and-forth sweep over the steering box (local x, z), starting again after the last.</summary>
    Vector2 SweepPoint(int n)
    {
        float x0 = _blow.bottomLeft.X, x1 = _blow.topRight.X, zHigh = _blow.bottomLeft.Y, zLow = _blow.topRight.Y;
        int rows = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(x1 - x0) / SweepRowStep) + 1);
        n %= rows * 2;
        int row = n / 2;
        float x = MathF.Min(x0 + row * SweepRowStep, MathF.Max(x0, x1));
        bool outward = row % 2 == 0;
        bool end = n % 2 == 1;
        return new Vector2(x, outward == end ? zLow : zHigh);
    }

    /// <summary>Drags the first offered ornament from its slot onto the mold; false when there is nothing to drag or nowhere to drop it.</summary>
    bool DragAnOrnament(float now)
    {
        var target = Scene.FindWithTag("OrnamentTarget");
        var cam = Scene.MainCamera;
        if (target == null || cam == null) return false;
        var drop = cam.WorldToScreenPoint(target.Transform.Position);
        if (float.IsNaN(drop.X)) return false;
        _draggables.Clear();
        foreach (var go in Scene.AllObjects())
            if (go.ActiveInHierarchy && go.Transform is RectTransform) go.GetComponents(_draggables);
        // Each key takes a different slot in turn, so a long run casts every band of ornaments.
        int turn = KeyCapSelector.instance?.key ?? 0;
        for (int n = 0; n < _draggables.Count; n++)
        {
            var handler = _draggables[(n + turn) % _draggables.Count];
            if (handler is not Component c || !c.IsActiveAndEnabled) continue;
            var at = Scene.UI.ScreenCenterOf(c.GameObject);
            var hit = Scene.UI.Raycast(at);
            if (hit == null || !hit.Transform.IsChildOf(c.Transform)) continue;
            Begin(at, new Vector2(drop.X, drop.Y), DragSeconds, TapRestSeconds * 3, now);
            return true;
        }
        return false;
    }

    /// <summary>How high over its place a cast key waits for the player to go on.</summary>
    const float CastKeyWaitHeight = 55f;

    static bool CastKeyWaitsOverHome()
    {
        var key = KeyCapSelector.selectedKeyCap;
        if (key == null || key.IsDestroyed) return true;
        return Vector3.Distance(key.Position, KeyCapSelector.actualStartPos + new Vector3(0, CastKeyWaitHeight, 0)) < 0.5f;
    }

    /// <summary>The selected key's outline on screen, or null when there is no key or camera, or it is out of view.</summary>
    Rect? KeyArea()
    {
        var key = KeyCapSelector.selectedKeyCap;
        var cam = Scene.MainCamera;
        if (key == null || key.IsDestroyed || cam == null) return null;
        var mesh = key.GetComponent<MeshRenderer>()?.Mesh;
        var lo = mesh != null && mesh.VertexCount > 0 ? mesh.BoundsMin : new Vector3(-0.5f);
        var hi = mesh != null && mesh.VertexCount > 0 ? mesh.BoundsMax : new Vector3(0.5f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = cam.WorldToScreenPoint(key.TransformPoint(corner));
            if (float.IsNaN(p.X) || p.Z <= 0) continue;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0);
        x1 = MathF.Min(x1, Scene.Screen.Width - 1); y1 = MathF.Min(y1, Scene.Screen.Height - 1);
        if (x1 <= x0 || y1 <= y0) return null;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    Rect WideArea()
    {
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        // The can's steering follows the pointer about 1:1 at the key's size, which scales with the
        // window's height: in a wide window, strokes as wide as the screen only slam it edge to edge.
        float width = MathF.Min(w * 0.8f, h * 0.45f);
        return new Rect((w - width) / 2f, h * 0.25f, width, h * 0.5f);
    }

    Rect MiddleOfScreen()
    {
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        return new Rect(w * 0.35f, h * 0.4f, w * 0.3f, h * 0.2f);
    }
}
