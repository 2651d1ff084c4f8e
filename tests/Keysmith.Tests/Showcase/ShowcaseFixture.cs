using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;
using Keysmith.Hosting;
using Keysmith.Showcase;

namespace Keysmith.Tests.Showcase;

/// <summary>The real scene, terms accepted, with the showcase at hand; statics are reset after each test.</summary>
public abstract class ShowcaseFixture : IDisposable
{
    protected HeadlessHost Host { get; private set; }
    protected BlowController Blow { get; private set; }
    protected MemoryLog Log { get; private set; }
    protected IStoredSettings Settings { get; private set; }

    protected void Start(SceneServices services = null)
    {
        services ??= SceneServices.InMemory(11);
        services.Settings.SetInt("AcceptedTerms", 1);
        Settings = services.Settings;
        Log = (MemoryLog)services.Log;
        Host = HeadlessHost.Start(services);
        Host.Step();
        Blow = Host.Scene.FindObjectOfType<BlowController>(true);
    }

    /// <summary>Another start on the same stored settings, as after quitting the game.</summary>
    protected void Restart()
    {
        ResetStatics();
        var services = SceneServices.InMemory(12);
        var fresh = new SceneServices
        {
            Log = services.Log,
            Settings = Settings,
            Analytics = services.Analytics,
            UrlOpener = services.UrlOpener,
            Random = new GameRandom(12),
        };
        Log = (MemoryLog)services.Log;
        Host = HeadlessHost.Start(fresh);
        Host.Step();
        Blow = Host.Scene.FindObjectOfType<BlowController>(true);
    }

    /// <summary>Opens the showcase from the overview and waits for the blower to be steerable.</summary>
    protected void OpenShowcase()
    {
        Host.SecondaryTap();
        Assert.Equal(GameState.RemoveKeys, GameManager.gameState);
        Assert.True(Host.Until(() => Blow.Controlling, 3f));
    }

    static void ResetStatics()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    public void Dispose() => ResetStatics();
}
