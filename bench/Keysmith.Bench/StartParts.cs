/*
 * Runs the steps of a start one after another and prints the milliseconds each took. Run sets up
 * the services and shared state, then builds the static world, whose objects the Install calls
 * receive. Once the last installer is done it loads the scene, prepares the paintable textures and
 * takes one step. The installers need the built world, so the order must stay.
 */
using System.Diagnostics;
using Keysmith.Content;
using Keysmith.Content.Art;
using Keysmith.Engine;
namespace Keysmith.Bench;
/// <summary>Where a start goes, piece by piece, in memory services; ARTCACHE=folder reads and stores pictures there.</summary>
public static class StartParts
{
    public static int Run()
    {
        var total = Stopwatch.StartNew();
        var sw = Stopwatch.StartNew();
        // Elapsed time is read before the line is written and the watch restarts after it, so
        // printing is charged to no piece, though it counts in the total.
        void T(string what) { Console.WriteLine($"{what,-24} {sw.Elapsed.TotalMilliseconds,8:F1} ms"); sw.Restart(); }
        var services = SceneServices.InMemory(1);
        if (Environment.GetEnvironmentVariable("ARTCACHE") is { } f) ArtCache.UseFolder(f);
        T("services");
        // The game starts this on workers as the process starts; here it runs first so its share shows.
        Keysmith.Hosting.KeysmithGame.PrepareAhead(); T("shared state ahead");
        StartArt.BakeAhead(); T("pictures ahead");
        var scene = new Scene(services);
        scene.Screen.SetSize(540, 960);
        var w = StaticWorld.Build(scene); T("static world");
        Keysmith.Content.CoreSetup.Install(scene, w.Keyboard, w.Paint); T("core");
        Keysmith.Content.PaintSetup.Install(scene, w.Paint, w.Desk, w.Keyboard); T("paint");
        Keysmith.Content.JourneySetup.Install(scene, w); T("journey");
        Keysmith.Content.LiquidSetup.Install(scene, w.Desk); T("liquid");
        Keysmith.Content.NoticesSetup.Install(scene, w.Desk); T("notices");
        Keysmith.Content.BreakSetup.Install(scene, w.Resin, w.Desk, w.Keyboard); T("break");
        Keysmith.Content.PauseMenuSetup.Install(scene, w.Desk, w.Keyboard); T("pause menu");
        Keysmith.Content.ShowcaseSetup.Install(scene, w.Showcase, w.Desk, w.Keyboard); T("showcase");
        Keysmith.Content.OrnamentSetup.Install(scene, w.Desk, w.Keyboard); T("ornaments");
        scene.Load(); T("load");
        foreach (var texture in scene.FindObjectsOfType<Keysmith.Engine.Painting.PaintableTexture>(includeInactive: true)) texture.Prepare();
        T("prepare");
        scene.Step(1/60f); T("first step");
        // The total is read before GetTotalMemory(true) forces a collection, as the values are
        // formatted left to right.
        Console.WriteLine($"total {total.Elapsed.TotalMilliseconds:F0} ms; GC heap {GC.GetTotalMemory(true)/1048576.0:F0} MiB");
        return 0;
    }
}
