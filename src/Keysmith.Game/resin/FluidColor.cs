using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.UI;

namespace Keysmith.Resin;

/// <summary>The liquid table: offers three dyes, drops the chosen one into the cup and stirs it in.</summary>
public class FluidColor : Component
{
    /// <summary>The dye picked last.</summary>
    public static Color selectedColor { get; private set; }

    /// <summary>A droplet waiting under the dropper: white and nearly clear, so a stray one never shows a stale dye.</summary>
    static readonly Color RestingDroplet = new(1f, 1f, 1f, 0.298f);

    public MeshRenderer fluidVisuals;
    public Material fluidMat;
    /// <summary>The liquid in the cup, where the dye is dropped and stirred; it may share the poured liquid's material.</summary>
    public MeshRenderer cupVisuals;
    public Color[] colors = new Color[3];
    public Color[] possibleColors = Array.Empty<Color>();
    public Image[] colorImages = Array.Empty<Image>();
    public SpriteRenderer[] spriteRenderers = Array.Empty<SpriteRenderer>();
    /// <summary>
    /// Empty clear beads behind the spheres, one per sphere: the gauge's look before a sphere's turn.
    /// A sphere keeps the dye of the last key until its own moment, so it stays hidden behind its socket till then.
    /// </summary>
    public SpriteRenderer[] gaugeSockets = Array.Empty<SpriteRenderer>();
    public AnimationCurve dropperCurve;
    public RaiseBottomBar bottomBarR;
    public Transform mixer;
    public Transform dropper;
    public Transform bottomBar;
    public GameObject loop;
    public List<Transform> droplings = new();
    public Vector3 mixerStartPos;
    public Vector3 dropperStartPos;
    public bool mixing;
    public bool addingColor;
    public bool readyToAdd;

    /// <summary>Plays while the player stirs.</summary>
    public AudioSource stirSound;
    /// <summary>Seconds of stirring over which the dye spreads through the whole liquid.</summary>
    public float spreadSeconds = 1.2f;

    /// <summary>
    /// _stirring lets the dye spread only while the press is held; _spreading lets it run on
    /// without one.
    /// </summary>
    bool _stirring, _spreading;
    float _mix;

    /// <summary>How far each drop that lands tints the liquid around it before any stirring, and how far the drops alone go.</summary>
    public const float DropTint = 0.05f, DropTintMost = 0.25f;
    // The cup's material when it is not the poured liquid's, the drops' landings, and the tint they have laid.
    Material _cupMat;
    Droplet[] _drops = Array.Empty<Droplet>();
    bool[] _dropSeen = Array.Empty<bool>();
    float _dropTint;

    /// <summary>How many of the latest drops the liquid shows where they fell, and the seconds one takes to spread out.</summary>
    public const int DropSpots = 4;
    public const float DropSpreadSeconds = 1f;
    /// <summary>The liquid's parameters for those spots: each holds the landing point (x, z in the liquid mesh's own space), its age in seconds and its radius as a share of the cup's (0 while unused).</summary>
    public static readonly string[] DropSpotNames = { "_Drop0", "_Drop1", "_Drop2", "_Drop3" };
    readonly Color[] _spots = new Color[DropSpots];
    int _nextSpot;

    /// <summary>The mixer is in the cup and the spheres are still to turn.</summary>
    public bool Stirring => _stirring;
    /// <summary>How far the dye has spread through the liquid, 0 to 1 (the liquid's "_Mix").</summary>
    public float Mix => _mix;

    internal static void ResetStatics() => selectedColor = default;

    protected override void Awake()
    {
        // Awake runs before the first enabling, which draws the offer.
        colors ??= new Color[3];
    }

    protected override void OnEnable()
    {
        // Droplets let go earlier were detached from the dropper and have to go back under it.
        ResetDroplings();
        RandmoizeColors();
    }

    protected override void Start()
    {
        droplings = new List<Transform>();
        fluidMat = fluidVisuals?.Material;
        GameManager.Subscribe(OnChangedState);
        if (mixer != null) mixerStartPos = mixer.Position;
        if (dropper != null)
        {
            dropperStartPos = dropper.Position;
            foreach (var child in dropper.Children) droplings.Add(child);
        }
        _cupMat = cupVisuals?.SharedMaterial;
        if (_cupMat == fluidMat) _cupMat = null;
        _drops = droplings.Select(d => d?.GetComponent<Droplet>()).ToArray();
        _dropSeen = new bool[_drops.Length];
        Array.Fill(_dropSeen, true);
    }

    protected override void OnDestroy() => GameManager.Unsubscribe(OnChangedState);

    /// <summary>
    /// The upper bound of Random.Range is exclusive, so the picks are 0 or 1, then 2 or 3, then 4:
    /// three different entries each time. With fewer than five possible colours the offer stays as
    /// it was.
    /// </summary>
    public void RandmoizeColors()
    {
        if (possibleColors.Length < 5) return;
        int a = Random.Range(0, 2), b = Random.Range(2, 4), c = Random.Range(4, 5);
        int[] picks = { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            if (i < colorImages.Length && colorImages[i] != null) colorImages[i].Color = possibleColors[picks[i]];
            if (i < colors.Length) colors[i] = possibleColors[picks[i]];
        }
    }

    void ResetDroplings()
    {
        foreach (var d in droplings)
        {
            if (d == null) continue;
            var sprite = SpriteOf(d);
            if (sprite != null) sprite.Color = RestingDroplet;
            d.SetParent(dropper, false);
            d.LocalPosition = Vector3.Zero;
            // Switching off matters: Droplings switches the droplet on again, and Droplet clears
            // its speed and landing in OnEnable.
            d.GameObject.SetActive(false);
        }
    }

    static SpriteRenderer SpriteOf(Transform t) => t.GetComponent<SpriteRenderer>() ?? FirstInChildren(t);

    /// <summary>
    /// Searches depth first: a child's whole subtree is tried before the next sibling.
    /// </summary>
    static SpriteRenderer FirstInChildren(Transform t)
    {
        foreach (var c in t.Children)
            if ((c.GetComponent<SpriteRenderer>() ?? FirstInChildren(c)) is { } s) return s;
        return null;
    }

    public void PickColor(int i)
    {
        if (addingColor || i < 0 || i >= colors.Length) return;
        addingColor = true;
        bottomBarR?.Hide();
        selectedColor = colors[i];
        dropper?.GameObject.SetActive(true);
        fluidMat?.SetColor("_NextColor", selectedColor);
        _cupMat?.SetColor("_NextColor", selectedColor);
        StartSequence(BringDropper());
    }

    public void OnChangedState(GameState state)
    {
        if (state == GameState.MakeLiquid)
        {
            if (fluidMat != null)
            {
                fluidMat.SetFloat("_Trans", 0.11f);
                _mix = 0f;
                fluidMat.SetFloat("_Mix", 0f);
            }
            _cupMat?.SetFloat("_Trans", 0.11f);
            _cupMat?.SetFloat("_Mix", 0f);
            _dropTint = 0f;
            ClearSpots();
            // A drop of the last key still reads as landed until it is let go again.
            Array.Fill(_dropSeen, true);
            // The gauge starts empty, so its fill reads as progress; the spheres keep their colour.
            for (int i = 0; i < spriteRenderers.Length; i++) ShowSphere(i, false);
            _stirring = _spreading = false;
            bottomBar?.GameObject.SetActive(true);
        }
        else
        {
            mixer?.GameObject.SetActive(false);
            _stirring = false;
            stirSound?.Stop();
        }
        mixing = state == GameState.MakeLiquid;
    }

    IEnumerator BringDropper()
    {
        float tm = 0f;
        // Comes down 15 units in half a second: at 0.25 s the factor is 0.5 and the dropper hangs
        // 7.5 above its rest.
        var high = dropperStartPos + 15f * Vector3.UnitY;
        while (tm < 0.5f)
        {
            dropper.Position = high + (dropperStartPos - high) * Mathf.Clamp01(tm * 2f);
            tm += Time.DeltaTime;
            yield return null;
        }
        // Set only after the descent, so the press that picked the dye cannot also release it.
        readyToAdd = true;
        loop?.SetActive(true);
    }

    protected override void Update()
    {
        if (addingColor && readyToAdd)
        {
            SetDropperMesh(true);
            if (Input.PrimaryPressed)
            {
                // Both flags drop before the sequence starts, so one tap starts one DropColor.
                addingColor = false;
                readyToAdd = false;
                foreach (var d in droplings)
                    if (d != null) d.LocalPosition = Vector3.Zero;
                StartSequence(DropColor());
            }
        }
        bool held = Input.PrimaryHeld;
        // The mixer circles its parent's position, so without a parent there is no centre to turn
        // about.
        if (mixing && held && mixer != null && mixer.Parent != null)
            mixer.RotateAround(mixer.Parent.Position, Vector3.UnitY, 3f);
        Spread(held);
    }

    /// <summary>The dye spreads while the player stirs, and finishes spreading once every sphere has started.</summary>
    void Spread(bool held)
    {
        if (stirSound != null)
        {
            bool audible = _stirring && held;
            if (audible && !stirSound.IsPlaying) stirSound.Play();
            else if (!audible && stirSound.IsPlaying) stirSound.Stop();
        }
        TintWhereDropsLand();
        AgeSpots();
        if (fluidMat == null || _mix >= 1f || !((_stirring && held) || _spreading)) return;
        _mix = MathF.Min(1f, _mix + Time.DeltaTime / spreadSeconds);
        ShowMix();
    }

    // What the drops laid stays until the stir's spread passes it.
    void ShowMix()
    {
        float shown = MathF.Max(_mix, _dropTint);
        fluidMat?.SetFloat("_Mix", shown);
        _cupMat?.SetFloat("_Mix", shown);
    }

    /// <summary>
    /// Each drop that meets the liquid tints the cup where the drops fall (its middle) and spreads a little;
    /// the stir spreads it through the rest. The look only: the stir's own spread, and its timing, stay as they are.
    /// </summary>
    void TintWhereDropsLand()
    {
        if (!mixing) return;
        bool more = false;
        for (int i = 0; i < _drops.Length; i++)
        {
            if (_dropSeen[i] || _drops[i] == null || !_drops[i].Landed) continue;
            _dropSeen[i] = true;
            _dropTint = MathF.Min(DropTintMost, _dropTint + DropTint);
            AddSpot(_drops[i].LandedAt);
            more = true;
        }
        if (more) ShowMix();
    }

    /// <summary>The renderer of the liquid the drops fall into: the cup's, or the poured liquid's when there is no cup.</summary>
    MeshRenderer SpotRenderer => cupVisuals ?? fluidVisuals;

    /// <summary>A spot's radius, as a share of the cup's: small where the drop goes in, widening over its first second.</summary>
    public static float SpotRadius(float age)
    {
        float t = Mathf.Clamp01(age / DropSpreadSeconds);
        return 0.1f + 0.22f * t * (2f - t);
    }

    // The oldest spot makes way for the newest; what it laid stays in the whole cup's tint.
    void AddSpot(Vector3 landedAt)
    {
        var r = SpotRenderer;
        if (r == null) return;
        var local = r.Transform.InverseTransformPoint(landedAt);
        int i = _nextSpot;
        _nextSpot = (_nextSpot + 1) % DropSpots;
        _spots[i] = new Color(local.X, local.Z, 0f, SpotRadius(0f));
        r.SharedMaterial?.SetColor(DropSpotNames[i], _spots[i]);
    }

    void AgeSpots()
    {
        var mat = SpotRenderer?.SharedMaterial;
        if (mat == null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < DropSpots; i++)
        {
            ref var s = ref _spots[i];
            // Unused, or spread out as far as it goes: nothing more to send.
            if (s.a <= 0f || s.b >= DropSpreadSeconds) continue;
            s.b = MathF.Min(DropSpreadSeconds, s.b + dt);
            s.a = SpotRadius(s.b);
            mat.SetColor(DropSpotNames[i], s);
        }
    }

    void ClearSpots()
    {
        Array.Clear(_spots);
        _nextSpot = 0;
        var mat = SpotRenderer?.SharedMaterial;
        if (mat == null) return;
        for (int i = 0; i < DropSpots; i++) mat.SetColor(DropSpotNames[i], default);
    }

    void SetDropperMesh(bool on)
    {
        var r = dropper?.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = on;
    }

    IEnumerator DropColor()
    {
        var pos = dropper.Position;
        float tm = 0f;
        // Runs alongside the sweep below, so the droplets leave from successive points of the
        // dropper's path.
        StartSequence(Droplings());
        while (tm < 2f)
        {
            // The curve is read at half the elapsed seconds, covering 0 to 1 in two seconds, and
            // its result is clamped to stay between the ends. Without a curve the sweep is linear:
            // z is -14 after one second.
            float z = Mathf.Lerp(-16f, -12f, Mathf.Clamp01(dropperCurve?.Evaluate(tm * 0.5f) ?? tm * 0.5f));
            dropper.Position = new Vector3(pos.X, pos.Y, z);
            tm += Time.DeltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(1f);

        mixer?.GameObject.SetActive(true);
        tm = 0f;
        // The two tools swap in the same half second: the dropper rises 15 units while the mixer
        // descends 12.
        var mixerHigh = mixerStartPos + 12f * Vector3.UnitY;
        while (tm < 0.5f)
        {
            float c = Mathf.Clamp01(tm * 2f);
            dropper.Position = dropperStartPos + 15f * Vector3.UnitY * c;
            if (mixer != null) mixer.Position = mixerHigh + (mixerStartPos - mixerHigh) * c;
            tm += Time.DeltaTime;
            yield return null;
        }
        SetDropperMesh(false);
        mixing = true;
        // Stirring opens only once the mixer is down; LiquidHint reads it to ask for the hold.
        _stirring = true;
        StartSequence(ChangeColors());
        loop?.SetActive(true);
    }

    IEnumerator Droplings()
    {
        for (int i = 0; i < droplings.Count; i++)
        {
            var d = droplings[i];
            if (d == null) continue;
            d.GameObject.SetActive(true);
            if (i < _dropSeen.Length) _dropSeen[i] = false;
            var sprite = SpriteOf(d);
            if (sprite != null) sprite.Color = selectedColor;
            d.SetParent(null, true);
            yield return new WaitForSeconds(0.1f);
        }
    }

    IEnumerator ChangeColors()
    {
        for (int i = 0; i < spriteRenderers.Length; i++)
        {
            while (!Input.PrimaryHeld) yield return null;
            var sphere = spriteRenderers[i];
            ShowSphere(i, true);
            if (sphere != null) StartSequence(ChangeSphereColor(sphere));
            yield return new WaitForSeconds(0.1f);
        }
        _stirring = false;
        _spreading = true;
        GameManager.ChangeGameState(GameState.TrayPouring);
        mixing = false;
    }

    /// <summary>Shows sphere i in the gauge, or its empty socket in its place.</summary>
    void ShowSphere(int i, bool on)
    {
        if (spriteRenderers[i] != null) spriteRenderers[i].Enabled = on || i >= gaugeSockets.Length;
        if (i < gaugeSockets.Length && gaugeSockets[i] != null) gaugeSockets[i].Enabled = !on;
    }

    IEnumerator ChangeSphereColor(SpriteRenderer sphere)
    {
        // Blends from the liquid's own colour, the one the gauge was reset to, over two seconds:
        // halfway to the dye after one.
        var c0 = fluidMat?.Color ?? Color.White;
        float t = 0f;
        do
        {
            sphere.Color = Color.Lerp(c0, selectedColor, Mathf.Clamp01(t * 0.5f));
            t += Time.DeltaTime;
            yield return null;
        }
        while (t < 2f);
    }
}
