using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Platform;
using Keysmith.Hosting;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

/// <summary>The real scene, terms accepted, with a resin key taken off the board and the camera on its way to the liquid table.</summary>
public sealed class LiquidTable : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FluidColor Mixing;
    public readonly TrayPourController Pour;
    public readonly MemoryAnalytics Analytics;
    public Scene Scene => Host.Scene;
    public static GameState State => GameManager.gameState;

    public LiquidTable(int seed = 7)
    {
        var services = SceneServices.InMemory(seed);
        services.Settings.SetInt("AcceptedTerms", 1);
        Analytics = (MemoryAnalytics)services.Analytics;
        Host = HeadlessHost.Start(services);
        Host.Step();
        Mixing = Scene.FindObjectOfType<FluidColor>(true);
        Pour = Scene.FindObjectOfType<TrayPourController>(true);
    }

    /// <summary>Takes the key of the given tray type and glides to the table; returns once the mixing stage has begun.</summary>
    public Transform Begin(TrayType tray)
    {
        var key = KeyCapSelector.instance.keys.First(k => k.GetComponent<BreakableKey>()?.trayType == tray && k.GetComponent<KeyCap>() == null);
        KeyCapSelector.selectedKeyCap = key;
        KeyCapSelector.trayType = tray;
        KeyCapSelector.actualStartPos = key.Position;
        GameManager.ChangeGameState(GameState.MovingLiquid);
        Assert.True(Host.Until(() => State == GameState.MakeLiquid, 3f));
        Host.Step();
        return key;
    }

    /// <summary>Picks dye button i, drips, and stirs until the pour begins.</summary>
    public void MixAndPour(int dye = 0)
    {
        Mixing.PickColor(dye);
        Assert.True(Host.Until(() => Mixing.readyToAdd, 2f));
        Tap();
        Host.StepSeconds(3.6f);
        Host.Press(Middle);
        Assert.True(Host.Until(() => State == GameState.TrayPouring, 3f));
        Host.Release();
    }

    public Vector2 Middle => new(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.45f);

    public void Tap() { Host.Press(Middle); Host.Release(); }

    public void Dispose()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }
}
