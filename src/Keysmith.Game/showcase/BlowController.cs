using Keysmith.Content;
using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;

namespace Keysmith.Showcase;

/// <summary>
/// The keyboard showcase: the blower flies in, the player steers it over the board and blows every key
/// off, picks a new board finish that slides in, holds a press to drop the keys back one by one, then
/// picks a new picture for the monitor. The chosen finish and picture are stored and shown on start.
/// </summary>
public sealed class BlowController : Component
{

    /// <summary>Where the blower appears when a showcase starts.</summary>
    public static readonly Vector3 ArsonPoint = new(-5f, 3.04f, 29.4f);
    public const float FlyInSeconds = 1f;
    public const float SteerDelay = 0.3f;
    public const float BlowSeconds = 0.4f;
    public const float BlowArc = 11f;
    public static readonly Vector3 BlowAway = new(55f, 0f, 0f);
    public const float ReturnSeconds = 0.4f;
    public const float ReturnDrop = 20f;
    public const float SwapSeconds = 0.5f;
    public const float ScreenChoiceDelay = 0.75f;
    public const float BackToKeysDelay = 0.5f;

    public Transform[] keys = Array.Empty<Transform>();
    public Vector3[] originalPos = Array.Empty<Vector3>();
    public Texture2D[] textures = new Texture2D[3];
    public Texture2D[] possibleTextures = Array.Empty<Texture2D>();
    public Texture2D[] screenTextures = new Texture2D[3];
    public Texture2D[] screenPossibleTextures = Array.Empty<Texture2D>();
    public RawImage[] buttons = new RawImage[3];
    public RawImage[] screenButtons = new RawImage[3];
    public MeshRenderer keyboardBase;
    public MeshRenderer secondKeyboardBase;
    public MeshRenderer screen;
    public GameObject canvas;
    public GameObject screenCanvas;
    public GameObject loop;
    public ParticleSystem screenParticles;
    public Transform blower;
    public float sensitivity = 5f;
    public Vector2 topRight;
    public Vector2 bottomLeft;

    // Beyond the bare showcase: what the hint says at each step, how far along the player is, and a
    // puff for each key that goes. All optional.
    public Label loopText;
    public Label progress;
    public AudioSource keyWhoosh;
    public ParticleSystem keyGust;
    public int gustPuffs = 14;
    public string steerHint = "Drag to steer \u00b7 hold to blow";
    public string returnHint = "Hold to drop the keys back";

    // Made once: a key goes or comes back every frame of the showcase, and the counter must not allocate each time.
    readonly WaitForSeconds _nextKeyPause = new(0.01f);
    string[] _blownTexts, _backTexts;

    List<Transform> keysBlown;
    bool controlling;
    int rand1, rand2, proRand;
    int rand1S, rand2S, proRandS;
    int returned;

    /// <summary>Whether the blower follows the pointer (true from its first arrival on).</summary>
    public bool Controlling => controlling;
    public int BlownCount => keysBlown?.Count ?? 0;
    public bool HasBlown(Transform key) => keysBlown != null && keysBlown.Contains(key);
    public int ReturnedCount => returned;
    public int BoardOffer(int i) => i == 0 ? rand1 : i == 1 ? rand2 : proRand;
    public int ScreenOffer(int i) => i == 0 ? rand1S : i == 1 ? rand2S : proRandS;

    /// <summary>
    /// Whether a choice button offers the look already showing (the board's finish or the monitor's
    /// picture), so a chooser wanting a change can pass it by. Null or foreign objects offer nothing.
    /// </summary>
    public bool OffersCurrentLook(GameObject button)
    {
        if (button == null) return false;
        for (int i = 0; i < 3; i++)
        {
            if (i < buttons.Length && buttons[i]?.GameObject == button)
                return keyboardBase != null && textures[i] == keyboardBase.Material.MainTexture;
            if (i < screenButtons.Length && screenButtons[i]?.GameObject == button)
                return screen != null && screenTextures[i] == screen.Material.MainTexture;
        }
        return false;
    }

    protected override void Start()
    {
        keysBlown = new List<Transform>(keys.Length);
        originalPos = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) originalPos[i] = keys[i].Position;
        _blownTexts = Counts("Keys blown off");
        _backTexts = Counts("Keys back");
        ApplyStored(SettingKeys.KeyboardText, possibleTextures, keyboardBase, "board");
        ApplyStored(SettingKeys.Screen, screenPossibleTextures, screen, "screen");
        GameManager.Subscribe(ChangedState);
    }

    /// <summary>
    /// A stored choice that no longer fits the arrays (an edited settings file, a shorter list) or is
    /// not a number keeps the designer texture: the game must start whatever is on disk.
    /// </summary>
    void ApplyStored(string key, Texture2D[] all, MeshRenderer target, string what)
    {
        if (!Scene.Settings.HasKey(key) || target == null) return;
        int index = Scene.Settings.GetInt(key, -1);
        if (index < 0 || index >= all.Length || all[index] == null)
        {
            Log.Error($"stored {key} is not one of the {all.Length} {what} textures; keeping the designer {what}");
            return;
        }
        target.Material.MainTexture = all[index];
    }

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        if (state == GameState.RemoveKeys) CommitArson();
        // Whatever cut the showcase short, the keys can be picked again.
        else if (state == GameState.PickKey) foreach (var key in keys) SetCollider(key, true);
    }

    public void CommitArson()
    {
        blower.Position = ArsonPoint;
        keysBlown.Clear();
        returned = 0;
        ShowProgress(_blownTexts, 0);
        StartSequence(CycleThroughKeys());
    }

    IEnumerator CycleThroughKeys()
    {
        blower.GameObject.SetActive(true);
        SetBlowerCollider(false);
        float t = 0f;
        var s = blower.Position;
        var g = s + new Vector3(-50f, 0f, 0f);
        while (t < FlyInSeconds)
        {
            blower.Position = g + (s - g) * Mathf.Clamp01(t);
            t += Time.DeltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(SteerDelay);
        controlling = true;
        // The air is on only while the finger is held: switched on unheld it would blow the keys under
        // the arriving blower in this frame's physics step, before the blower switches it off again.
        SetBlowerCollider(Input.PrimaryHeld);
        ShowLoop(steerHint);
    }

    void SetBlowerCollider(bool on)
    {
        var c = blower.GetComponent<Engine.Physics.Collider>();
        if (c != null) c.Enabled = on;
    }

    protected override void Update()
    {
        if (!controlling || blower == null) return;
        if (ToolSteering.Follows(Scene)) FollowPointer();
        else
        {
            var move = new Vector3(Input.AxisY * sensitivity, 0f, -Input.AxisX * sensitivity);
            if (move != Vector3.Zero) blower.Position += blower.TransformDirection(move);
        }
        blower.LocalPosition = Steer(blower.LocalPosition, topRight, bottomLeft);
    }

    /// <summary>Where the air lands, in the blower's own frame: the middle of the air it blows.</summary>
    public Vector3 airCenter;

    /// <summary>The board point the air lands on now, where the aim ring is drawn.</summary>
    public Vector3 AimPoint => blower.TransformPoint(airCenter);

    /// <summary>Glides the blower over the board so its air lands on the board point under the pointer.</summary>
    void FollowPointer()
    {
        if (!ToolSteering.PointerRay(Scene, out var ray)) return;
        var aim = AimPoint;
        if (!ToolSteering.OnPlane(ray, aim, Vector3.UnitY, out var target)) return;
        var gap = target - aim;
        gap.Y = 0f;
        blower.Position += gap * ToolSteering.Glide(Time.DeltaTime);
    }

    /// <summary>Keeps a local position in the steering box; on crossed corners the lower bound wins, as it is applied last.</summary>
    public static Vector3 Steer(Vector3 p, Vector2 topRight, Vector2 bottomLeft)
    {
        if (p.X > topRight.X) p.X = topRight.X;
        if (p.Z > bottomLeft.Y) p.Z = bottomLeft.Y;
        if (p.X < bottomLeft.X) p.X = bottomLeft.X;
        if (p.Z < topRight.Y) p.Z = topRight.Y;
        return p;
    }

    public void BlowKeys(Transform key)
    {
        // Only the showcase's own keys count: anything else tagged as a key would end the blowing early.
        if (key == null || keysBlown == null || keysBlown.Contains(key) || Array.IndexOf(keys, key) < 0) return;
        keysBlown.Add(key);
        StartSequence(BlowKey(key));
        keyWhoosh?.Play();
        if (keyGust != null)
        {
            // World-space dust: one system serves every key, moved to each as it goes.
            keyGust.Transform.Position = key.Position;
            keyGust.Emit(gustPuffs);
        }
        ShowProgress(_blownTexts, keysBlown.Count);
        if (keysBlown.Count != keys.Length) return;
        RandomizeTextures();
        loop?.SetActive(false);
        canvas?.SetActive(true);
        blower.GameObject.SetActive(false);
    }

    IEnumerator BlowKey(Transform key)
    {
        // A key in flight touches nothing that matters, but moving its triangles through the
        // physics every step cost half a millisecond a frame with a few dozen keys in the air.
        SetCollider(key, false);
        var s = key.Position;
        var u = Random.InsideUnitSphere();
        var r = new Vector3(5f * u.X, 0f, 5f * u.Z);
        var e = s + BlowAway + new Vector3(r.X, 0f, r.Z);
        float t = 0f;
        while (true)
        {
            key.Position = KeyCapSelector.Parabola(s, e, BlowArc, t / BlowSeconds);
            key.EulerAngles += 5f * r;
            t += Time.DeltaTime;
            yield return null;
            if (t >= BlowSeconds) yield break;
        }
    }

    static void SetCollider(Transform key, bool on)
    {
        if (key != null && key.GetComponent<Collider>() is { } c && c.Enabled != on) c.Enabled = on;
    }

    public void RandomizeTextures()
    {
        rand1 = Random.Range(0, 3);
        rand2 = Random.Range(3, 5);
        proRand = Random.Range(5, possibleTextures.Length);
        Offer(possibleTextures, textures, buttons, rand1, rand2, proRand);
        rand1S = Random.Range(0, 2);
        rand2S = Random.Range(2, 4);
        proRandS = Random.Range(4, screenPossibleTextures.Length);
        Offer(screenPossibleTextures, screenTextures, screenButtons, rand1S, rand2S, proRandS);
    }

    static void Offer(Texture2D[] all, Texture2D[] slots, RawImage[] pictures, int a, int b, int c)
    {
        slots[0] = all[a];
        slots[1] = all[b];
        slots[2] = all[c];
        for (int i = 0; i < 3 && i < pictures.Length; i++)
            if (pictures[i] != null) pictures[i].Texture = slots[i];
    }

    public void SelectTexture(int i)
    {
        int n = i == 0 ? rand1 : i == 1 ? rand2 : proRand;
        Scene.Settings.SetInt(SettingKeys.KeyboardText, n);
        canvas?.SetActive(false);
        secondKeyboardBase.Material.MainTexture = textures[Slot(i)];
        StartSequence(SwitchTextures(Slot(i)));
    }

    static int Slot(int i) => i is 0 or 1 ? i : 2;

    IEnumerator SwitchTextures(int i)
    {
        float t = 0f;
        secondKeyboardBase.GameObject.SetActive(true);
        var p = secondKeyboardBase.Transform.Position;
        while (t < SwapSeconds)
        {
            secondKeyboardBase.Transform.Position = p + (keyboardBase.Transform.Position - p) * Mathf.Clamp01(2f * t);
            yield return null;
            t += Time.DeltaTime;
        }
        keyboardBase.Material.MainTexture = textures[i];
        secondKeyboardBase.Transform.Position = p;
        secondKeyboardBase.GameObject.SetActive(false);
        ReturnKeys();
    }

    public void ReturnKeys()
    {
        ShowProgress(_backTexts, 0);
        StartSequence(CycleReturnKey());
        ShowLoop(returnHint);
    }

    IEnumerator CycleReturnKey()
    {
        int i = 0;
        while (i < keys.Length)
        {
            if (Input.PrimaryHeld)
            {
                StartSequence(ReturnKey(i));
                yield return _nextKeyPause;
                i++;
            }
            else yield return null;
        }
        loop?.SetActive(false);
        GameManager.ChangeGameState(GameState.ScreenDisplay);
        yield return new WaitForSeconds(ScreenChoiceDelay);
        screenCanvas?.SetActive(true);
    }

    IEnumerator ReturnKey(int index)
    {
        var key = keys[index];
        var home = originalPos[index];
        var a = home + new Vector3(0f, ReturnDrop, 0f);
        key.Position = a;
        key.LocalEulerAngles = Vector3.Zero;
        float t = 0f;
        while (true)
        {
            key.Position = a + (home - a) * Mathf.Clamp01(t / ReturnSeconds);
            t += Time.DeltaTime;
            yield return null;
            if (t >= ReturnSeconds) break;
        }
        key.Position = home;
        SetCollider(key, true);
        returned++;
        ShowProgress(_backTexts, returned);
    }

    public void SelectScreen(int i)
    {
        int n = i == 0 ? rand1S : i == 1 ? rand2S : proRandS;
        Scene.Settings.SetInt(SettingKeys.Screen, n);
        screenCanvas?.SetActive(false);
        screen.Material.MainTexture = screenTextures[Slot(i)];
        screenParticles?.Play();
        StartSequence(SwitchScreen());
    }

    IEnumerator SwitchScreen()
    {
        yield return new WaitForSeconds(BackToKeysDelay);
        GameManager.ChangeGameState(GameState.PickKey);
    }

    void ShowLoop(string text)
    {
        if (loopText != null) loopText.Text = text;
        loop?.SetActive(true);
    }

    string[] Counts(string what)
    {
        var texts = new string[keys.Length + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"{what}: {i} / {keys.Length}";
        return texts;
    }

    void ShowProgress(string[] texts, int count)
    {
        if (progress != null && texts != null) progress.Text = texts[Math.Min(count, texts.Length - 1)];
    }
}
