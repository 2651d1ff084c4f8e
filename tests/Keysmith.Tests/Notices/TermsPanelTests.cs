/*
 * Drives the terms panel through its buttons and checks what reaches the settings store and the
 * URL opener. Shown puts the notices on a small scene and forces the panel open, for tests of a
 * tap. Assembled builds the static world with the key selector and game manager, so that the
 * stored answer decides whether the panel opens. Tests of persistence open a SQLite store twice on
 * one temporary folder, closing the first before the second reads. The last test sends the notice
 * links through the system opener with process starts captured in a list.
 */
using System.Diagnostics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;
using Keysmith.Engine.UI;
using Keysmith.Notices;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Notices;

public class TermsPanelTests
{
    /// <summary>
    /// A null opener or settings argument means the caller doesn't mind which one is used, so a
    /// scene without an opener needs the separate noOpener flag.
    /// </summary>
    static (NoticeScene s, NoticeObjects notices) Shown(IUrlOpener opener = null, IStoredSettings settings = null, bool noOpener = false)
    {
        var s = new NoticeScene(opener: opener, settings: settings, noOpener: noOpener);
        var notices = NoticesSetup.Build(s.Scene, s.Canvas);
        s.Scene.Load();
        // Activated by hand after loading, so the panel is up whatever answer the settings hold.
        notices.Terms.GameObject.SetActive(true);
        s.Frames();
        return (s, notices);
    }

    static Button ButtonNamed(TermsPanel terms, string name) =>
        terms.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == name);

    [Fact]
    public void Accepting_stores_the_answer_on_disk_and_hides_the_panel()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        // This block disposes the first store before the second opens, so the final read can't
        // come from the first one's memory.
        using (var settings = SqliteSettings.Open(folder.Path, log))
        {
            var (s, notices) = Shown(settings: settings);
            var accept = ButtonNamed(notices.Terms, "Accept");
            s.Tap(accept);
            // It pops out, and lets taps through to the board the moment the answer is given.
            Assert.True(notices.Terms.GameObject.ActiveSelf);
            Assert.Null(s.Scene.UI.Raycast(s.Scene.UI.ScreenCenterOf(accept.GameObject)));
            s.Frames(20);
            Assert.False(notices.Terms.GameObject.ActiveSelf);
        }
        // Read back by a fresh store, as the next start of the game would.
        using var reopened = SqliteSettings.Open(folder.Path, log);
        Assert.Equal(1, reopened.GetInt(SettingKeys.AcceptedTerms));
    }

    /// <summary>The notices and the key selector on the static world, as the game assembles them.</summary>
    static (Scene scene, NoticeObjects notices) Assembled(IStoredSettings settings)
    {
        // GameManager and KeyCapSelector keep static state that outlives a scene, so it is cleared
        // before a new one is built; otherwise the second assembly in a test would start from the
        // first one's state.
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
        // Supplies the log, analytics and opener; the settings come from the caller, so two
        // assemblies can share one folder.
        var mem = SceneServices.InMemory(3);
        var scene = new Scene(new SceneServices { Log = mem.Log, Settings = settings, Analytics = mem.Analytics, UrlOpener = mem.UrlOpener });
        var world = StaticWorld.Build(scene);
        JourneySetup.Install(scene, world);
        var notices = NoticesSetup.Install(scene, world.Desk);
        scene.CreateObject("Game Manager").AddComponent<GameManager>();
        scene.Load();
        scene.Step(1f / 60f);
        return (scene, notices);
    }

    [Fact]
    public void A_fresh_install_asks_for_the_terms_and_once_accepted_a_restart_does_not()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using (var settings = SqliteSettings.Open(folder.Path, log))
        {
            var (scene, notices) = Assembled(settings);
            Assert.True(notices.Terms.GameObject.ActiveInHierarchy);
            var selector = scene.FindObjectOfType<KeyCapSelector>();
            // The selector holds its own references to the notices, so Install must have handed it
            // these same objects.
            Assert.Same(notices.Rate.GameObject, selector.ratePanel);
            Assert.Same(notices.TapPrompt, selector.tapToSelect);
            notices.Terms.AcceptTerms();
        }
        using (var settings = SqliteSettings.Open(folder.Path, log))
        {
            var (_, notices) = Assembled(settings);
            Assert.False(notices.Terms.GameObject.ActiveInHierarchy);
        }
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    [Fact]
    public void The_link_opens_the_terms_page_and_leaves_the_panel_and_the_answer_alone()
    {
        var opener = new NullUrlOpener();
        var (s, notices) = Shown(opener);
        s.Tap(ButtonNamed(notices.Terms, "Terms of use"));
        Assert.Equal(new[] { "https://keysmith.game/terms.html" }, opener.Requested);
        Assert.True(notices.Terms.GameObject.ActiveSelf);
        // HasKey tells "never answered" from a stored 0, which GetInt could not do.
        Assert.False(s.Scene.Settings.HasKey(SettingKeys.AcceptedTerms));
    }

    sealed class Refusing : IUrlOpener { public bool Open(string url) => false; }
    sealed class Throwing : IUrlOpener { public bool Open(string url) => throw new InvalidOperationException("no browser"); }

    /// <summary>
    /// The first two names pick the openers above; "missing" falls to the default arm of the switch
    /// and runs with no opener.
    /// </summary>
    public static TheoryData<string> Failures => new() { "refuses", "throws", "missing" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_opener_that_fails_is_logged_and_the_game_goes_on(string failure)
    {
        var (s, notices) = failure switch
        {
            "refuses" => Shown(new Refusing()),
            "throws" => Shown(new Throwing()),
            _ => Shown(noOpener: true),
        };
        s.Tap(ButtonNamed(notices.Terms, "Terms of use"));
        // One tap must give exactly one error naming the page, whichever way the opener failed.
        Assert.Equal(1, s.Log.Count(LogLevel.Error, "/terms.html"));
        s.Tap(ButtonNamed(notices.Terms, "Accept"));
        s.Frames(20);
        Assert.False(notices.Terms.GameObject.ActiveSelf);
    }

    [Fact]
    public void Both_addresses_pass_the_system_openers_checks()
    {
        var started = new List<string>();
        var log = new MemoryLog();
        // The system is fixed to Linux so the result doesn't depend on the machine, and the
        // callback records the address instead of starting a process. Single() also fails the test
        // if more than one argument is passed.
        var opener = new SystemUrlOpener(log, HostSystem.Linux, p => started.Add(p.ArgumentList.Single()));
        var scene = new Scene(SceneServices.InMemory(1));
        Assert.True(opener.Open(NoticeLinks.TermsPage));
        Assert.True(opener.Open(NoticeLinks.StorePage(scene)));
        // The store link is handed on in its parsed form (a "/" after "details"), which store apps read the same.
        Assert.Equal("https://keysmith.game/terms.html", started[0]);
        Assert.StartsWith("market://details", started[1]);
        Assert.EndsWith("?id=" + scene.ApplicationId, started[1]);
        Assert.Empty(log.Errors);
    }
}
