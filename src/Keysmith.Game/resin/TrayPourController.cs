using System.Collections;
using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Rendering;
using Keysmith.Showcase;

namespace Keysmith.Resin;

/// <summary>The cup, the liquid and the tray molds: pours the dyed liquid into the mold of the key's shape, then flips it.</summary>
public class TrayPourController : Component
{
    /// <summary>The point in the tray in use to which a dragged ornament glides.</summary>
    public static Transform ornamentPos;

    /// <summary>The rest pose of every tray: its cavity across the pour view.</summary>
    public static readonly Vector3 TrayRestEuler = new(0, 90, 0);
    /// <summary>The cup's turn on its place, so it shows its good side to the mixing view.</summary>
    public static readonly Vector3 CupRestEuler = new(0, -206, 0);

    /// <summary>
    /// One-shot signal from MoveTray to Update that the tray has landed and the pour may begin.
    /// </summary>
    bool canPour;
    /// <summary>
    /// SelectTeay overwrites this with the tray for the current type; the value set beforehand
    /// serves only when that type has no tray.
    /// </summary>
    public Transform tray;
    public Transform cup;
    public Transform trayOrnamentPos;
    public Transform fluid;
    /// <summary>
    /// The pose the fluid takes in the mold. PourContents blends local values, so the fluid lands
    /// exactly on it only if both transforms share the same parent space.
    /// </summary>
    public Transform nextPos;
    public Transform trayLid;
    /// <summary>The key base lying in the tray in use.</summary>
    public Transform keyBase;
    public Transform camPos;
    public Transform camPos2;
    public Transform dropPoint;
    public Transform showPoint;
    /// <summary>
    /// The motion curves are optional: without one, the step falls back to linear time. Results are
    /// clamped to 0..1, so a curve cannot overshoot the end point.
    /// </summary>
    public AnimationCurve dropCurve;
    public AnimationCurve showCurve;
    public AnimationCurve camShowCurve;
    public AnimationCurve flipCurve;
    public Vector3 originalPos;
    public Vector3 targetPos;
    public Vector3 basePos;
    public Vector3 baseEndPos;
    public Vector3 lidStartPos;
    public Vector3 lidEndPos;
    /// <summary>
    /// Rest poses recorded once in Awake. The cup's is a world position, the fluid's are local
    /// values, and each must be restored in the same space.
    /// </summary>
    Vector3 cupStartPos;
    Vector3 fluidStartPos;
    Vector3 fluidStartScale;
    Vector3 fluidStartEuler;
    /// <summary>
    /// SelectTeay reads each tray's children by index: 1 is the ornament point, 2 the lid, 3 the
    /// key base. Reordering them breaks the binding without an error.
    /// </summary>
    public GameObject tabTray, capsTray, enterTray, spacebarTray, winaltTray, slashTray, shiftTray, numplusentTray,
        num0Tray, menuTray, rightshiftTray, fkeysTray, escTray, backspaceTray, ctrlTray, alphTray;

    /// <summary>The shape the poured liquid takes in each tray, by tray type; null keeps the liquid's own mesh.</summary>
    public Mesh[] trayFills = Array.Empty<Mesh>();
    /// <summary>Each tray's key shape, by tray type: how its liquid stands as it rises.</summary>
    public KeyShape[] trayShapes = Array.Empty<KeyShape>();
    /// <summary>How full the tray's cavity is, 0 to 1, while the liquid runs in.</summary>
    public float FillLevel { get; private set; }
    KeyShape _shape = new(1, 1);
    /// <summary>The liquid standing in the cup: it drains as the cup tips past level.</summary>
    public Transform cupLiquid;
    public AudioSource pourSound;

    /// <summary>The tray sequences in flight, so a test or a host can tell the flip has ended.</summary>
    public bool Presenting { get; private set; }

    internal static void ResetStatics() => ornamentPos = null;

    protected override void Awake()
    {
        // The subscription runs from Awake to OnDestroy and is not tied to enabling or disabling
        // the component.
        GameManager.Subscribe(BringTray);
        ornamentPos = trayOrnamentPos;
        if (cup != null) cupStartPos = cup.Position;
        if (fluid != null)
        {
            fluidStartPos = fluid.LocalPosition;
            fluidStartScale = fluid.LocalScale;
            fluidStartEuler = fluid.LocalEulerAngles;
        }
    }

    protected override void OnDestroy() => GameManager.Unsubscribe(BringTray);

    protected override void OnEnable()
    {
        // Needs the position Awake recorded; run before that, it would send the cup to the zero
        // vector.
        if (cup != null) cup.Position = cupStartPos;
    }

    protected override void Update()
    {
        if (!canPour) return;
        // Cleared before the sequence starts, otherwise every following frame would start another
        // pour.
        canPour = false;
        StartSequence(PourContents());
    }

    public void BringTray(GameState state)
    {
        switch (state)
        {
            case GameState.MakeLiquid:
                // Undoes the last pour, which leaves the cup tipped and raised about 30 units,
                // without its CupRestEuler turn, and with its liquid scaled down to almost
                // nothing.
                if (cup != null)
                {
                    cup.Position = cupStartPos;
                    cup.LocalEulerAngles = CupRestEuler;
                }
                if (cupLiquid != null) cupLiquid.LocalScale = Vector3.One;
                break;
            case GameState.TrayPouring:
                // Drops a signal left from an earlier round, so no pour can start before the new
                // tray has arrived.
                canPour = false;
                StartSequence(TestFluid());
                break;
            case GameState.MoveBase:
                StartSequence(MoveBase());
                break;
        }
    }

    GameObject TrayFor(TrayType type) => type switch
    {
        TrayType.Tab => tabTray,
        TrayType.Caps => capsTray,
        TrayType.Enter => enterTray,
        TrayType.Spacebar => spacebarTray,
        TrayType.WinAlt => winaltTray,
        TrayType.Slash => slashTray,
        TrayType.Shift => shiftTray,
        TrayType.NumPlusEnt => numplusentTray,
        TrayType.Num0 => num0Tray,
        TrayType.Menu => menuTray,
        TrayType.RightShift => rightshiftTray,
        TrayType.Fkeys => fkeysTray,
        TrayType.Escape => escTray,
        TrayType.Backspace => backspaceTray,
        TrayType.Ctrl => ctrlTray,
        TrayType.Alphabet => alphTray,
        _ => null,
    };

    void SelectTeay()
    {
        var type = KeyCapSelector.trayType;
        if (TrayFor(type) is { } chosen) tray = chosen.Transform;
        if (tray == null || tray.ChildCount < 4) return;
        ornamentPos = tray.GetChild(1);
        trayLid = tray.GetChild(2);
        keyBase = tray.GetChild(3);
        trayLid.GameObject.SetActive(false);
        // The base waits out of sight until it slides in: beside the tray it would read as a slab on the desk.
        keyBase.GameObject.SetActive(false);
        int i = (int)type;
        if (i >= 0 && i < trayFills.Length && trayFills[i] != null && fluid?.GetComponent<MeshRenderer>() is { } r)
            r.Mesh = trayFills[i];
        if (i >= 0 && i < trayShapes.Length) _shape = trayShapes[i];
    }

    Transform CameraTransform => Scene.MainCamera?.Transform;

    IEnumerator TestFluid()
    {
        float t = 0f;
        var cam = CameraTransform;
        var p0 = cam?.Position ?? Vector3.Zero;
        var r0 = cam?.Rotation ?? Quaternion.Identity;
        while (t < 1f)
        {
            if (cam != null && camPos != null)
            {
                // The blend runs from the fixed start p0, not from the camera's present position,
                // so progress is linear: at t = 0.25 the camera is a quarter of the way. camPos is
                // read again each frame.
                cam.Position = p0 + (camPos.Position - p0) * Mathf.Clamp01(t);
                cam.Rotation = Rotation.Slerp(r0, camPos.Rotation, t);
            }
            yield return null;
            t += Time.DeltaTime;
        }
        StartSequence(MoveTray());
    }

    IEnumerator MoveTray()
    {
        float t = 0f;
        // Must come first, since the lid, the rotation and the slide below all act on what it
        // binds.
        SelectTeay();
        // Without a tray canPour stays false, so no pour follows.
        if (tray == null) yield break;
        if (trayLid != null) trayLid.LocalPosition = lidStartPos;
        // FlipTray leaves the tray turned over, so a reused tray has to be set back to rest.
        tray.LocalEulerAngles = TrayRestEuler;
        tray.GameObject.SetActive(true);
        while (t < 1f)
        {
            tray.Position = originalPos + (targetPos - originalPos) * Mathf.Clamp01(t);
            yield return null;
            t += Time.DeltaTime;
        }
        // The loop's last frame has t just under 1, so this puts the tray exactly on target.
        tray.Position = targetPos;
        // Placed only after the tray has stopped: the base is the tray's child and would be
        // carried along by the slide.
        if (keyBase != null) keyBase.Position = basePos;
        canPour = true;
    }

    IEnumerator PourContents()
    {
        float t = 0f;
        var p = fluid?.LocalPosition ?? Vector3.Zero;
        var s = fluid?.LocalScale ?? Vector3.One;
        var q = fluid?.LocalRotation ?? Quaternion.Identity;
        var c = cup?.Position ?? Vector3.Zero;

        while (t < 3f)
        {
            float angle = 125f * Mathf.Clamp01(t / 3f);
            if (cup != null) cup.EulerAngles = new Vector3(0, 0, angle);
            // Past level the liquid runs out of the cup's mouth.
            if (cupLiquid != null) cupLiquid.LocalScale = new Vector3(1, 1f - Mathf.Clamp01((angle - 85f) / 40f), 1);
            yield return null;
            t += Time.DeltaTime;
        }

        pourSound?.Play();
        // The liquid runs in while it moves over and while the cup lifts away, rising from the cavity's floor.
        const float runIn = 1.2f;
        float poured = 0f;
        t = 0f;
        do
        {
            if (fluid != null && nextPos != null)
            {
                float f = Mathf.Clamp01(t / 0.2f);
                fluid.LocalPosition = p + (nextPos.LocalPosition - p) * f;
                fluid.LocalScale = s + (nextPos.LocalScale - s) * f;
                fluid.LocalRotation = Rotation.Slerp(q, nextPos.LocalRotation, t / 0.2f);
                ShowLevel(poured / runIn);
            }
            yield return null;
            t += Time.DeltaTime;
            poured += Time.DeltaTime;
        }
        while (t < 0.2f);

        t = 0f;
        do
        {
            if (cup != null) cup.Position = c + 30f * Vector3.UnitY * Mathf.Clamp01(t);
            ShowLevel(poured / runIn);
            yield return null;
            t += Time.DeltaTime;
            poured += Time.DeltaTime;
        }
        while (t < 1f);
        ShowLevel(1f);

        GameManager.ChangeGameState(GameState.PickOrnament);
    }

    /// <summary>Share of the cast's size the shown ornament may take on any axis.</summary>
    const float OrnamentFill = 0.55f;

    /// <summary>Scales an ornament about its pivot so its drawn box fits inside the cast's.</summary>
    static void FitInside(Transform ornament, MeshRenderer cast)
    {
        if (cast?.Mesh == null) return;
        ornament.LocalScale = Vector3.One;
        var (lo, hi) = WorldBox(cast.Transform.LocalToWorld, cast.Mesh, new Vector3(float.MaxValue), new Vector3(float.MinValue));
        var olo = new Vector3(float.MaxValue);
        var ohi = new Vector3(float.MinValue);
        foreach (var r in ornament.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Mesh != null) (olo, ohi) = WorldBox(r.Transform.LocalToWorld, r.Mesh, olo, ohi);
        if (olo.X > ohi.X) return;
        // Measured about the pivot, which follows the cast's centre: the far side on each axis counts.
        var p = ornament.Position;
        var reach = Vector3.Max(Vector3.Abs(ohi - p), Vector3.Abs(p - olo));
        var room = Vector3.Min(hi - p, p - lo) * OrnamentFill;
        float k = MathF.Min(room.X / MathF.Max(reach.X, 1e-4f), MathF.Min(room.Y / MathF.Max(reach.Y, 1e-4f), room.Z / MathF.Max(reach.Z, 1e-4f)));
        ornament.LocalScale = Vector3.One * MathF.Max(k, 0f);
    }

    static (Vector3 Lo, Vector3 Hi) WorldBox(Matrix4x4 m, Mesh mesh, Vector3 lo, Vector3 hi)
    {
        foreach (var v in mesh.Vertices)
        {
            var w = Vector3.Transform(v, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    /// <summary>Stands the poured liquid at a level in the cavity; full, it is exactly the liquid in the tray.</summary>
    void ShowLevel(float level)
    {
        FillLevel = Mathf.Clamp01(level);
        if (fluid == null || nextPos == null) return;
        var (scale, drop) = TrayMeshes.FillLevel(_shape, FillLevel);
        var full = nextPos.LocalScale;
        fluid.LocalScale = full * scale;
        fluid.LocalPosition = nextPos.LocalPosition + new Vector3(0, drop * full.Y, 0);
    }

    IEnumerator MoveBase()
    {
        Presenting = true;
        float t = 0f;
        keyBase?.GameObject.SetActive(true);
        while (t < 0.5f)
        {
            if (keyBase != null) keyBase.LocalPosition = basePos + (baseEndPos - basePos) * Mathf.Clamp01(2f * t);
            t += Time.DeltaTime;
            yield return null;
        }
        if (keyBase != null) keyBase.LocalPosition = baseEndPos;
        StartSequence(CloseLid());
    }

    IEnumerator CloseLid()
    {
        trayLid?.GameObject.SetActive(true);
        // Set before the first yield, so the lid is already at its start position when the closing
        // begins.
        if (trayLid != null) trayLid.LocalPosition = lidStartPos;
        float t = 0f;
        while (t < 1f)
        {
            if (trayLid != null) trayLid.LocalPosition = lidStartPos + (lidEndPos - lidStartPos) * Mathf.Clamp01(t);
            t += Time.DeltaTime;
            yield return null;
        }
        if (trayLid != null) trayLid.LocalPosition = lidEndPos;
        t = 0f;
        // Hidden once the lid is down, before the camera moves to camPos2.
        fluid?.GameObject.SetActive(false);
        var cam = CameraTransform;
        var p0 = cam?.Position ?? Vector3.Zero;
        var r0 = cam?.Rotation ?? Quaternion.Identity;
        while (t < 1f)
        {
            if (cam != null && camPos2 != null)
            {
                cam.Position = p0 + (camPos2.Position - p0) * Mathf.Clamp01(t);
                cam.Rotation = Rotation.Slerp(r0, camPos2.Rotation, t);
            }
            t += Time.DeltaTime;
            yield return null;
        }
        if (trayLid != null) trayLid.LocalPosition = lidEndPos;
        if (fluid != null)
        {
            fluid.GameObject.SetActive(false);
            // PourContents starts from whatever local pose the fluid has, so the rest pose must be
            // back before the next pour; it is restored while the fluid is hidden.
            fluid.LocalPosition = fluidStartPos;
            fluid.LocalScale = fluidStartScale;
            fluid.LocalEulerAngles = fluidStartEuler;
        }
        StartSequence(FlipTray());
    }

    IEnumerator FlipTray()
    {
        var ornament = OrnamentSelector.selectedOrnament;
        var orn = ornament?.Transform;
        ornament?.SetActive(false);
        GameManager.ChangeGameState(GameState.DryBase);
        fluid?.GameObject.SetActive(false);
        float t = 0f;
        var e = tray?.LocalEulerAngles ?? Vector3.Zero;
        var s = tray?.LocalPosition ?? Vector3.Zero;
        var top = new Vector3(s.X, 15.5f, s.Z);
        while (t < 1f)
        {
            if (tray != null)
            {
                float a = Mathf.Lerp(0f, 180f, t / 0.7f);
                tray.LocalEulerAngles = new Vector3(a, e.Y, e.Z);
                tray.LocalPosition = s + (top - s) * Mathf.Clamp01(flipCurve?.Evaluate(t) ?? t);
            }
            t += Time.DeltaTime;
            yield return null;
        }

        var key = KeyCapSelector.selectedKeyCap;
        if (key != null && tray != null)
        {
            key.Position = tray.Position - 2f * Vector3.UnitY;
            key.LocalScale = 2.75f * Vector3.One;
            key.GetComponent<BreakableKey>()?.SetMat(BaseTextureSelector.selectedTexture, FluidColor.selectedColor, ornament);
        }
        if (trayLid != null) trayLid.LocalPosition = lidEndPos;
        // The picked ornament comes back where the cast holds its copy, sized to sit well inside the
        // cast, so it shows in the resin and never on its own where the tray used to be.
        if (orn != null && key?.GetComponent<BreakableKey>() is { } cast)
        {
            orn.SetParent(null, true);
            orn.Position = cast.CastOrnament?.Position ?? key.Position;
            orn.Rotation = cast.CastOrnament?.Rotation ?? key.Rotation;
            FitInside(orn, cast.meshRender);
        }
        ornament?.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        t = 0f;
        var keyAt = key?.Position ?? Vector3.Zero;
        if (orn != null) orn.Position = keyAt;
        s = tray?.LocalPosition ?? Vector3.Zero;
        var k0 = keyAt;
        top = new Vector3(s.X, 50f, s.Z);
        var drop = dropPoint?.Position ?? k0;
        // The lid comes off as the tray lifts: turned over it lies under the cast, which would fall through it.
        trayLid?.GameObject.SetActive(false);
        while (t < 1f)
        {
            if (tray != null) tray.LocalPosition = s + (top - s) * Mathf.Clamp01(t);
            if (key != null)
            {
                key.Position = k0 + (drop - k0) * Mathf.Clamp01(dropCurve?.Evaluate(2f * t) ?? 2f * t);
                if (orn != null) orn.Position = key.Position;
            }
            t += Time.DeltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(1f);

        var cam = CameraTransform;
        var d = (key?.Position ?? Vector3.Zero) - (cam?.Position ?? Vector3.Zero);
        var c0 = cam?.Position ?? Vector3.Zero;
        t = 0f;
        ScreenSpaceBG.instance?.FadeBackgroundIn();
        tray?.GameObject.SetActive(false);
        if (keyBase != null) keyBase.Position = basePos;
        var show = showPoint?.Position ?? drop;
        // The camera also turns, so the key is shown clear of the level end's panel.
        var turnFrom = cam?.Rotation ?? Quaternion.Identity;
        var turnTo = Keysmith.Staging.ShowAim.Look(Scene, show - d - 5.5f * Vector3.UnitY, show, key);
        while (t < 1f)
        {
            if (key != null)
            {
                key.Position = drop + (show - drop) * Mathf.Clamp01(showCurve?.Evaluate(t) ?? t);
                if (orn != null) orn.Position = key.Position;
            }
            if (cam != null)
            {
                float f = Mathf.Clamp01(camShowCurve?.Evaluate(t) ?? t);
                cam.Position = c0 + (show - d - 5.5f * Vector3.UnitY - c0) * f;
                cam.Rotation = Rotation.Slerp(turnFrom, turnTo, f);
            }
            t += Time.DeltaTime;
            yield return null;
            if (SentHome) yield break;
        }
        yield return new WaitForSeconds(1f);
        if (SentHome) yield break;

        if (key != null)
        {
            d = key.Position - (cam?.Position ?? Vector3.Zero);
            key.Position = KeyCapSelector.actualStartPos + 55f * Vector3.UnitY;
            if (orn != null) orn.Position = key.Position;
            if (cam != null) cam.Position = key.Position - d;
        }

        // Presented turning, as a finished standard key is; the return flight stops the spin.
        // The ornament sits on the key's axis and keeps its own turn, which its landing at home expects.
        // A long key (the space bar) would swing its ends at the camera: it is shown still.
        var spin = key?.GetComponent<Keysmith.UI.LinearAnimator>();
        if (spin != null && cam != null && Keysmith.Staging.ShowAim.HalfLength(key) < Vector3.Distance(key.Position, cam.Position) / 3f) spin.Enabled = true;
        // A press on one of the screen's buttons is that button's own (the picture button only saves);
        // any other press continues. Continue sends the key home itself.
        while (!Input.PrimaryPressed || (ScreenSpaceBG.instance?.PressOnButtons ?? false))
        {
            yield return null;
            if (SentHome) yield break;
        }
        ScreenSpaceBG.instance?.FadeBackgroundOut();
        yield return new WaitForSeconds(0.7f);
        yield return KeepPlayGoing();
        Presenting = false;
    }

    /// <summary>
    /// The level end screen takes input while the key is still being presented; once its continue
    /// button has sent the key home, the presentation lets go of the key, or it would pull the key
    /// back over the board after it has landed.
    /// </summary>
    bool SentHome
    {
        // Reading this has a side effect: when the state has moved on it also clears Presenting,
        // so callers can simply stop.
        get
        {
            if (GameManager.gameState == GameState.DryBase) return false;
            Presenting = false;
            return true;
        }
    }

    /// <summary>
    /// Any press closes the level end screen, but only its continue button sends the key home. A press
    /// beside the button would leave the key hovering for ever, so once the finger is up and nothing
    /// has sent the key on, the press counts as continue.
    /// </summary>
    IEnumerator KeepPlayGoing()
    {
        while (Input.PrimaryHeld) yield return null;
        // The button answers on release; give it that frame before deciding it was missed.
        yield return null;
        // Still being in DryBase means nothing has sent the key on; in any other state a second
        // ReturnKey is avoided.
        if (GameManager.gameState == GameState.DryBase) KeyCapSelector.instance?.ReturnKey();
    }
}
