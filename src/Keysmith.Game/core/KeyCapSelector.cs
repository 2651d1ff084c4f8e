using Keysmith.Content;
using System.Collections;
using System.Numerics;
using Keysmith.Catalogue;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Notices;
using Keysmith.Paint;
using Keysmith.Resin;
using Keysmith.Showcase;
using Keysmith.UI;

namespace Keysmith.Core;

/// <summary>
/// Takes the keys off the keyboard one after another in designer order, carries each to its work
/// spot, presents it when it is finished and flies it home. Also owns the start-up settings
/// (frame rate, stored key index, terms) and the one-time rating prompt.
/// </summary>
public sealed class KeyCapSelector : Component
{
    const float LiftHeight = 10f;
    const float DecalBlindTime = 0.7f;
    const float GlideStretch = 1.5f;
    const float ReturnArc = 6f;
    // From the decal framing to about nine units before the shown key, a little above it, so the key
    // fills the lower middle of the level end screen under its panel.
    static readonly Vector3 ShowCameraOffset = new(4.36f, -4.79f, 0f);

    public static KeyCapSelector instance;
    public static TrayType trayType;
    public static Transform selectedKeyCap;
    public static Vector3 startPos;
    public static Vector3 actualStartPos;

    public Transform[] keys = Array.Empty<Transform>();
    public GameObject decalSelector;
    public GameObject tapToSelect;
    public GameObject termsPanel;
    public GameObject loopFinger;
    public Transform keyCapPaintPosition;
    public Transform breakKeyPosition;
    public Transform viewPos;
    public Material regularShader;
    public AnimationCurve doneCurve;
    public AnimationCurve rotCurve;
    public GameObject ratePanel;
    public DecalComtroller decalController;
    public Button first;
    public Button second;
    public Button third;
    public Button forth;
    public DecalButton free;
    public DecalButton ad;
    public DecalButton buy;
    public DecalButton vip;
    public Camera cam;
    public int key;
    public bool selecting;

    // Seams to parts of the scene assembled by other setup files: the rating prompt's lookup, the
    // level end screen and the ornament of the resin key being remade. They default to the scene's own
    // rating panel (hidden until shown, so inactive ones count), level end screen and chosen ornament.
    public Func<Scene, GameObject> findRatePanel = scene => scene.FindObjectOfType<RatePanel>(true)?.GameObject;
    public Action openLevelEndScreen = () => ScreenSpaceBG.instance?.FadeBackgroundIn();
    public Func<Transform> selectedOrnament = () => OrnamentSelector.selectedOrnament?.Transform;

    protected override void Awake()
    {
        // A duplicate still applies the start-up settings before it goes.
        if (instance == null) instance = this;
        else DestroySelf();

        Time.TargetFrameRate = 60;
        key = Scene.Settings.GetInt(SettingKeys.KeyIndex, 0);
        if (Scene.Settings.GetInt(SettingKeys.AcceptedTerms, 0) == 0) termsPanel?.SetActive(true);
        if (ratePanel == null) ratePanel = findRatePanel?.Invoke(Scene);
    }

    /// <summary>Forgets the shared fields; every new scene starts from here.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        trayType = default;
        selectedKeyCap = null;
        startPos = actualStartPos = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        GameManager.Subscribe(ChangedState);
        cam = Scene.MainCamera;
        // A stored index the keyboard cannot hold (an edited or damaged settings file) would take a key
        // that does not exist; start again from the first key instead.
        if (keys.Length > 0 && (key < 0 || key >= keys.Length))
        {
            Log.Error($"stored KeyIndex {key} is outside the {keys.Length} keys; starting from the first key");
            key = 0;
        }
    }

    public void ChangedState(GameState state)
    {
        selecting = state == GameState.PickKey;
        tapToSelect?.SetActive(selecting);
        // The key is home: the next pick offers again.
        if (state is GameState.PickKey or GameState.RemoveKeys) WithdrawDecals();
    }

    bool RatePromptShown => ratePanel != null && ratePanel.ActiveInHierarchy;

    protected override void Update()
    {
        if (Input.PointerOverUI) return;
        if (Input.PrimaryPressed) loopFinger?.SetActive(false);
        if (Input.GetKeyDown(KeyCode.Space))
        {
            Log.Error("Clicked");
            forth?.Click();
        }
        if (!selecting) return;
        // A click on a desk prop pokes the prop; it does not take a key as well.
        if (GameManager.gameState == GameState.PickKey && Input.PrimaryPressed && !RatePromptShown
            && Showcase.ClickableSprite.Under(Scene, Input.PointerPosition) == null)
            SelectKey(keys[key]);
        // Only from the overview: a key taken this very frame must not be thrown into the showcase.
        if (selecting && Input.SecondaryPressed) GameManager.ChangeGameState(GameState.RemoveKeys);
    }

    public void SelectNextKey()
    {
        if (!RatePromptShown) SelectKey(keys[key]);
    }

    public void SelectKey(Transform k)
    {
        selectedKeyCap = k;
        if (PrimaryKey(k).keyType == KeyType.Molder)
        {
            trayType = k.GetComponent<BreakableKey>().trayType;
            GameManager.ChangeGameState(GameState.MovingSpecKey);
            StartSequence(MoveToSpot(breakKeyPosition));
            return;
        }

        GameManager.ChangeGameState(GameState.MovingKey);
        // Its surface map bakes on a worker during the lift; it is ready before the key lands.
        _ = (PrimaryKey(k) as KeyCap)?.paintableTexture?.PrepareAhead();
        StartSequence(MoveToSpot(keyCapPaintPosition));
        OfferDecals();
    }

    /// <summary>The decals on offer for the key in work; their pictures are held until it goes home.</summary>
    public IReadOnlyList<DecalData> Offered => _offered;
    readonly List<DecalData> _offered = new();

    /// <summary>Fresh draws for choices 0, 2 and 3; choice 1 stays the designer's. Their pictures are made on a worker meanwhile.</summary>
    void OfferDecals()
    {
        // A catalogue left by an earlier scene in this process is not this scene's.
        var pools = UserManager.instance;
        if (pools == null || pools.Scene != Scene)
        {
            if (free != null || buy != null || vip != null || decalController != null)
                Log.Error("KeyCapSelector: no decal catalogue in the scene; the decal choice keeps its last decals");
            return;
        }
        DecalData a = null, b = null, c = null;
        // The draws happen whether or not a button shows them.
        pools.GetRandomOwned(ref a);
        pools.GetRandomPurchasable(ref b);
        pools.GetRandomProDecal(ref c);
        var featured = decalController?.decals is { Length: > 1 } designer ? designer[1] : null;
        WithdrawDecals();
        foreach (var offered in new[] { a, featured, b, c })
        {
            if (offered == null || _offered.Contains(offered)) continue;
            offered.Offer();
            _offered.Add(offered);
        }
        free?.SetButton(a);
        ad?.SetButton(featured);
        buy?.SetButton(b);
        vip?.SetButton(c);
        if (decalController != null)
        {
            decalController.decals[0] = a;
            decalController.decals[2] = b;
            decalController.decals[3] = c;
        }
    }

    /// <summary>Lets the offered decals' pictures go, and the cards and the mold with them.</summary>
    void WithdrawDecals()
    {
        if (_offered.Count == 0) return;
        foreach (var decal in _offered) decal.LetGo();
        _offered.Clear();
        free?.SetButton(null);
        ad?.SetButton(null);
        buy?.SetButton(null);
        vip?.SetButton(null);
        decalController?.LetGoOfStencil();
    }

    /// <summary>Sends the standard key being carried down the resin path instead.</summary>
    public void RewardedKey()
    {
        GameManager.ChangeGameState(GameState.MovingSpecKey);
        PrimaryKey(selectedKeyCap).keyType = KeyType.Molder;
        first?.Click();
    }

    /// <summary>True from the level end (either workshop's) until the finished key is home again.</summary>
    public static bool KeyFinished =>
        selectedKeyCap != null && (GameManager.gameState == GameState.ReturnKey || (ScreenSpaceBG.instance?.background?.Alpha ?? 0f) > 0f);

    /// <summary>
    /// Puts the finished key (and a cast key's ornament) where and as it will sit at home, for a
    /// picture of the board taken before it has flown back; the returned action puts them back.
    /// Nothing moves while no key is finished.
    /// </summary>
    public Action PoseFinishedKeyAtHome()
    {
        var k = selectedKeyCap;
        if (!KeyFinished || k == null) return static () => { };
        var (position, rotation, scale) = (k.Position, k.Rotation, k.LocalScale);
        var ornament = PrimaryKey(k).keyType == KeyType.Molder ? selectedOrnament?.Invoke() : null;
        var (ornamentPosition, ornamentScale) = ornament != null ? (ornament.Position, ornament.LocalScale) : default;
        k.Position = actualStartPos;
        k.LocalEulerAngles = Vector3.Zero;
        k.LocalScale = Vector3.One;
        if (ornament != null)
        {
            ornament.Position = k.Position;
            ornament.LocalScale = HomeOrnamentScale;
        }
        return () =>
        {
            k.Position = position;
            k.Rotation = rotation;
            k.LocalScale = scale;
            if (ornament == null) return;
            ornament.Position = ornamentPosition;
            ornament.LocalScale = ornamentScale;
        };
    }

    static readonly Vector3 HomeOrnamentScale = Vector3.One / 2.75f;

    public void Done()
    {
        GameObject.SetActive(true);
        StartSequence(DoneKey());
    }

    public void ReturnKey()
    {
        GameManager.ChangeGameState(GameState.ReturnKey);
        StartSequence(MoveToStart());
    }

    /// <summary>A point on a flight from start to end that rises by height at its middle.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float f = Mathf.Clamp01(t);
        return new Vector3(
            start.X + (end.X - start.X) * f,
            start.Y + (end.Y - start.Y) * f + 4f * height * t - 4f * height * t * t,
            start.Z + (end.Z - start.Z) * f);
    }

    static KeyBase PrimaryKey(Transform k) => k.GetComponent<KeyBase>();

    IEnumerator MoveToSpot(Transform targetPos)
    {
        yield return new WaitForSeconds(1f);
        var k = selectedKeyCap;

        // Lift.
        float t = 0f;
        startPos = actualStartPos = k.Position;
        var target = startPos + new Vector3(0f, LiftHeight, 0f);
        while (t < 1f)
        {
            k.Position = startPos + (target - startPos) * Mathf.Clamp01(t);
            t += Time.DeltaTime;
            yield return null;
        }

        // The decal choice; a click in the first moments after it opens is forgotten.
        if (GameManager.gameState == GameState.MovingKey)
        {
            var chosen = new WaitForUIButtons(null, first);
            decalSelector?.SetActive(true);
            yield return new WaitForSeconds(DecalBlindTime);
            yield return chosen.Reset();
            decalSelector?.SetActive(false);
        }

        if (GameManager.gameState == GameState.MovingSpecKey)
        {
            trayType = k.GetComponent<BreakableKey>().trayType;
            targetPos = breakKeyPosition;
        }
        else
        {
            WorkLook(k, Color.White);
        }

        // Glide above the spot; the clock is stretched so the key arrives after 1.5 s and holds until 2.25 s.
        t = 0f;
        k.Position = target;
        startPos = target;
        var spot = targetPos.Position;
        target = new Vector3(spot.X, startPos.Y, spot.Z);
        k.Position = startPos;
        yield return null;
        while (true)
        {
            t += Time.DeltaTime / GlideStretch;
            if (t >= GlideStretch) break;
            k.Position = startPos + (target - startPos) * Mathf.Clamp01(t);
            yield return null;
        }

        // Descend.
        t = 0f;
        k.Position = target;
        startPos = target;
        target = targetPos.Position;
        while (t < 1f)
        {
            k.Position = startPos + (target - startPos) * Mathf.Clamp01(t);
            t += Time.DeltaTime;
            yield return null;
        }

        // Land.
        WorkLook(k, null);
        k.Position = targetPos.Position;
        GameManager.ChangeGameState(PrimaryKey(k).keyType == KeyType.Molder ? GameState.BreakingSpecKey : GameState.CleanKey);
        if (GameManager.gameState == GameState.BreakingSpecKey) k.GetComponent<BreakableKey>().Enable();
        else PrimaryKey(k).Enable();
    }

    void WorkLook(Transform k, Color? color)
    {
        var renderer = k.GetComponent<MeshRenderer>();
        if (renderer == null || regularShader == null) return;
        var own = renderer.Material;
        own.CopyShaderFrom(regularShader);
        if (color.HasValue) own.Color = color.Value;
    }

    IEnumerator DoneKey()
    {
        var k = selectedKeyCap;
        var camera = cam.Transform;
        float t = 0f;
        var s = k.Position;
        var d = s - camera.Position;
        var c = camera.Position;
        var e = k.LocalEulerAngles;
        var e2 = new Vector3(e.X, 720f, e.Z);
        openLevelEndScreen?.Invoke();
        // The camera also turns, so the key is shown clear of the level end's panel.
        var turnFrom = camera.Rotation;
        var turnTo = Keysmith.Staging.ShowAim.Look(Scene, viewPos.Position - d + ShowCameraOffset, viewPos.Position, k);
        while (t < 1f)
        {
            var v = viewPos.Position;
            k.Position = s + (v - s) * Mathf.Clamp01(doneCurve.Evaluate(t));
            k.LocalEulerAngles = e + (e2 - e) * Mathf.Clamp01(rotCurve.Evaluate(t));
            camera.Position = c + (v - d + ShowCameraOffset - c) * Mathf.Clamp01(t);
            camera.Rotation = Rotation.Slerp(turnFrom, turnTo, Mathf.Clamp01(t));
            t += Time.DeltaTime;
            yield return null;
        }
    }

    IEnumerator MoveToStart()
    {
        var k = selectedKeyCap;
        float t = 0f;
        var s = k.Position;
        var e = k.LocalEulerAngles;
        var g = k.LocalScale;
        var o = Vector3.Zero;
        var spin = k.GetComponent<LinearAnimator>();
        if (spin != null) spin.Enabled = false;
        bool resin = PrimaryKey(k).keyType == KeyType.Molder;
        var storing = resin ? null : PrimaryKey(k) as KeyCap;
        storing?.BeginStore();
        var ornament = resin ? selectedOrnament?.Invoke() : null;
        if (ornament != null) o = ornament.LocalScale;
        var ornamentScale = HomeOrnamentScale;

        while (t < 1f)
        {
            float f = Mathf.Clamp01(t);
            k.Position = Parabola(s, actualStartPos, ReturnArc, t);
            k.LocalEulerAngles = e * (1f - f);
            k.LocalScale = g + (Vector3.One - g) * f;
            if (ornament != null)
            {
                ornament.Position = k.Position;
                ornament.LocalScale = o + (ornamentScale - o) * f;
            }
            t += Time.DeltaTime;
            yield return null;
        }

        k.Position = actualStartPos;
        k.LocalEulerAngles = Vector3.Zero;
        k.LocalScale = Vector3.One;
        // A fast step (headless, or a quick machine's short flight) can land before the worker has
        // encoded and written the painting: the key rests home a few frames rather than one frame waiting.
        while (storing != null && storing.StorePending) yield return null;
        if (resin) k.GetComponent<BreakableKey>().Disable();
        else PrimaryKey(k).Disable();
        k.Position = actualStartPos;
        if (ornament != null) ornament.Position = k.Position;

        // The look is stored (by Disable) before the index moves past the key, and "Finish Key" is sent
        // only once both are: a kill in between replays the key, never losing its look nor counting it twice.
        int finished = key;
        key++;
        if (key >= keys.Length) key = 0;
        var settings = Scene.Settings;
        settings.SetInt(SettingKeys.KeyIndex, key);
        if (key == 3 && settings.GetInt(SettingKeys.ShowedRate, 0) == 0)
        {
            ratePanel?.SetActive(true);
            settings.SetInt(SettingKeys.ShowedRate, 1);
        }
        settings.Save();
        Scene.Analytics.CustomEvent("Finish Key", new Dictionary<string, object> { ["Key"] = finished });
        GameManager.ChangeGameState(key % 5 == 0 ? GameState.RemoveKeys : GameState.PickKey);
    }
}
