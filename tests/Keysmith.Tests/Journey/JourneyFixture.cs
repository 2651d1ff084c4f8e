using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;
using Keysmith.Engine.UI;
using Keysmith.Resin;
using Keysmith.UI;

namespace Keysmith.Tests.Journey;

/// <summary>A standard key that counts its visits.</summary>
public class CountingKey : KeyBase
{
    public int enabled, disabled;
    public Action onDisable;
    public override void Enable() => enabled++;
    public override void Disable() { disabled++; onDisable?.Invoke(); }
}

/// <summary>A resin key that counts its visits.</summary>
public class CountingBreakable : BreakableKey
{
    public int enabled, disabled;
    public Action onDisable;
    public override void Enable() { enabled++; base.Enable(); }
    public override void Disable() { disabled++; base.Disable(); onDisable?.Invoke(); }
}

/// <summary>
/// A small scene: a camera, the stage owner, a row of keys, the work spots and the key selector,
/// stepped at a fixed 60 frames a second. Nothing else of the game is in it.
/// </summary>
public sealed class JourneyFixture
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 PaintSpot = new(30, 2, 10);
    public static readonly Vector3 BreakSpot = new(-30, 2, 10);
    public static readonly Vector3 ViewSpot = new(0, 20, -20);

    public readonly Scene Scene;
    public readonly MemorySettings Settings;
    public readonly MemoryAnalytics Analytics;
    public readonly KeyCapSelector Selector;
    public readonly CameraManager Director;
    public readonly Transform Camera;
    public readonly Button First;
    public readonly GameObject DecalPanel, TermsPanel, RatePanel, TapPrompt;
    public readonly List<Transform> Keys = new();
    public int levelEndOpened;

    /// <summary>Every write the scene made to its settings, in order; set when the fixture records them.</summary>
    public readonly RecordingSettings Writes;

    /// <param name="kinds">One letter per key: 'p' a standard key, 'm' a resin key, 'c' a standard key that can be redirected, 'k' a real painted key.</param>
    /// <param name="recordWrites">Hands the scene a store that records the order of its writes (<see cref="Writes"/>).</param>
    public JourneyFixture(string kinds = "pppppppppppp", Action<IStoredSettings> stored = null, bool withDirector = false, bool recordWrites = false)
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
        var services = SceneServices.InMemory(7);
        Settings = (MemorySettings)services.Settings;
        Analytics = (MemoryAnalytics)services.Analytics;
        stored?.Invoke(Settings);
        if (recordWrites)
        {
            Writes = new RecordingSettings(Settings);
            services = new SceneServices { Log = services.Log, Settings = Writes, Analytics = Analytics, UrlOpener = services.UrlOpener, Random = services.Random };
        }
        Scene = new Scene(services);
        Scene.Screen.SetSize(540, 960);

        var cam = Scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(-40, 40, 0);
        cam.Transform.LookAt(Vector3.Zero);
        Camera = cam.Transform;

        var board = Scene.CreateObject("Board");
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = Scene.CreateObject("Key" + i, board.Transform);
            k.Tag = "KeyCap";
            k.Transform.Position = new Vector3(i * 2f, 0, 0);
            k.AddComponent<MeshRenderer>().SharedMaterial = new Material("key");
            if (kinds[i] == 'm')
                k.AddComponent<CountingBreakable>().keyType = KeyType.Molder;
            else if (kinds[i] == 'k')
            {
                var cap = k.AddComponent<KeyCap>();
                cap.meshRender = k.GetComponent<MeshRenderer>();
                cap.paintableTexture = k.AddComponent<Keysmith.Engine.Painting.PaintableTexture>();
                cap.paintableTexture.Width = cap.paintableTexture.Height = 8;
                cap.paintableTexture.Enabled = false;
            }
            else
            {
                k.AddComponent<CountingKey>();
                if (kinds[i] == 'c') k.AddComponent<CountingBreakable>().trayType = TrayType.Enter;
            }
            var spin = k.AddComponent<LinearAnimator>();
            spin.y = true;
            Keys.Add(k.Transform);
        }

        var ui = Scene.CreateUIObject("Canvas");
        ui.AddComponent<Canvas>();
        DecalPanel = Scene.CreateUIObject("DecalPanel", ui.Transform);
        DecalPanel.SetActive(false);
        First = Scene.CreateUIObject("First", DecalPanel.Transform).AddComponent<Button>();
        TermsPanel = Scene.CreateObject("Terms");
        TermsPanel.SetActive(false);
        RatePanel = Scene.CreateObject("Rate");
        RatePanel.SetActive(false);
        TapPrompt = Scene.CreateObject("Tap");

        var sel = Scene.CreateObject("KeyCapSelector");
        Selector = sel.AddComponent<KeyCapSelector>();
        Selector.keys = Keys.ToArray();
        Selector.keyCapPaintPosition = Spot("PaintSpot", PaintSpot);
        Selector.breakKeyPosition = Spot("BreakSpot", BreakSpot);
        Selector.viewPos = Spot("ViewPos", ViewSpot);
        Selector.decalSelector = DecalPanel;
        Selector.termsPanel = TermsPanel;
        Selector.ratePanel = RatePanel;
        Selector.tapToSelect = TapPrompt;
        Selector.first = First;
        Selector.doneCurve = AnimationCurve.Linear(0, 0, 1, 1);
        Selector.rotCurve = AnimationCurve.Linear(0, 0, 1, 1);
        Selector.regularShader = new Material("work", "Work");
        Selector.openLevelEndScreen = () => levelEndOpened++;

        if (withDirector)
        {
            Director = Scene.CreateObject("CameraManager").AddComponent<CameraManager>();
            Director.camSpeed = 2f;
            Director.pickPosition = Spot("PickView", new Vector3(-20, 30, 0), Rotation.Euler(50, 90, 0));
            Director.fluidPosition = Spot("FluidView", new Vector3(10, 15, 40), Rotation.Euler(35, 10, 0));
            Director.blowPosition = Spot("BlowView", new Vector3(0, 25, -30), Rotation.Euler(30, 0, 0));
            Director.screenPosition = Spot("ScreenView", new Vector3(0.1f, 12.3f, 25.7f), Rotation.Euler(5, 0, 0));
            Director.decalPosition = Spot("DecalView", new Vector3(24.3f, 9.7f, 10.1f), Rotation.Euler(60, 90, 0));
        }

        Scene.CreateObject("GameManager").AddComponent<GameManager>();
        Scene.Load();
    }

    public Transform Spot(string name, Vector3 at, Quaternion? rotation = null)
    {
        var t = Scene.CreateObject(name).Transform;
        t.Position = at;
        t.Rotation = rotation ?? Quaternion.Identity;
        return t;
    }

    public float Time => Scene.Time.TimeSinceStart;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until the condition holds and returns the seconds it took; NaN if not within the limit.</summary>
    public float SecondsUntil(Func<bool> condition, float limit = 20f)
    {
        float start = Time;
        for (int i = 0; i < limit / Dt; i++)
        {
            if (condition()) return Time - start;
            Step();
        }
        return condition() ? Time - start : float.NaN;
    }

    public static readonly Vector2 OffInterface = new(30, 900);

    /// <summary>A primary press for one frame (off the interface unless told otherwise); returns the time of the press frame.</summary>
    public float Press(Vector2? at = null)
    {
        Scene.Input.SetPointer(at ?? OffInterface, true, false);
        Step();
        float pressed = Time;
        Scene.Input.SetPointer(at ?? OffInterface, false, false);
        return pressed;
    }

    /// <summary>A press held for one frame and released on the next.</summary>
    public float Tap(Vector2? at = null)
    {
        float pressed = Press(at);
        Step();
        return pressed;
    }

    public void SecondaryTap()
    {
        Scene.Input.SetPointer(new Vector2(270, 480), false, true);
        Step();
        Scene.Input.SetPointer(new Vector2(270, 480), false, false);
        Step();
    }

    public GameState State => GameManager.gameState;

    public T KeyPart<T>(int index) where T : class => Keys[index].GetComponent<T>();

    /// <summary>Takes the next key and waits until it has landed at its work spot.</summary>
    public void CarryNextKey()
    {
        Tap();
        if (State == GameState.MovingKey)
        {
            Assert.False(float.IsNaN(SecondsUntil(() => DecalPanel.ActiveSelf)));
            StepSeconds(0.8f);
            First.Click();
        }
        Assert.False(float.IsNaN(SecondsUntil(() => State is GameState.CleanKey or GameState.BreakingSpecKey)));
    }

    /// <summary>Sends the key being worked on home and waits for the flight to end.</summary>
    public void ReturnCurrentKey()
    {
        Selector.ReturnKey();
        Assert.False(float.IsNaN(SecondsUntil(() => State != GameState.ReturnKey)));
    }
}
