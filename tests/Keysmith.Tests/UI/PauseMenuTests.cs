/*
 * Drives the pause menu through a headless host and checks what it does to time, sound, the
 * camera, stored settings and the banner. Start builds a game around a set of services and gathers
 * the objects the tests need in a Game. The settings live in the services, so calling Start again
 * with the same ones acts as a restart, and that is how persistence is tested. Input and
 * frame-driven changes show only after the host has stepped, while the menu's own methods are
 * mostly checked straight after the call.
 */
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
using Keysmith.Notices;
using Keysmith.UI;

namespace Keysmith.Tests.UI;

public sealed class PauseMenuTests
{
    sealed class Game
    {
        public HeadlessHost Host;
        public PauseMenu Menu;
        public GameBanner Banner;
        public SceneServices Services;
        /// <summary>
        /// The cast needs services whose log is a MemoryLog, so a test that puts its own services
        /// together must pass on the log from InMemory.
        /// </summary>
        public MemoryLog Log => (MemoryLog)Services.Log;
    }

    /// <summary>
    /// Without an argument the game gets fresh in-memory services, so nothing stored by another
    /// test reaches it.
    /// </summary>
    static Game Start(SceneServices services = null)
    {
        services ??= SceneServices.InMemory(3);
        var host = HeadlessHost.Start(services);
        host.Step(2);
        return new Game
        {
            Host = host,
            Services = services,
            Menu = host.Scene.FindObjectOfType<PauseMenu>(includeInactive: true),
            Banner = host.Scene.FindObjectOfType<GameBanner>(includeInactive: true),
        };
    }

    static void Escape(Game game)
    {
        // The press is only queued here; the menu reacts during the step.
        game.Host.Input.PressKey(KeyCode.Escape);
        game.Host.Step();
    }

    [Fact]
    public void Escape_pauses_behind_the_menu_backs_out_of_the_reset_question_and_resumes_where_play_was()
    {
        var game = Start();
        // A scale other than 1 shows that resuming restores the earlier value and does not just
        // set normal speed.
        game.Host.Time.TimeScale = 0.5f;

        Escape(game);
        Assert.True(game.Menu.IsOpen && game.Menu.panel.ActiveSelf);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        float before = game.Host.Time.TimeSinceStart;
        // Thirty frames at time scale 0 must add nothing to the game's clock.
        game.Host.Step(30);
        Assert.Equal(before, game.Host.Time.TimeSinceStart);

        game.Menu.AskReset();
        // Escape works from the innermost layer outwards: this one closes only the question, the
        // next one the menu.
        Escape(game);
        Assert.False(game.Menu.confirm.ActiveSelf);
        Assert.True(game.Menu.IsOpen);

        Escape(game);
        Assert.False(game.Menu.IsOpen || game.Menu.panel.ActiveSelf);
        Assert.Equal(0.5f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void The_level_end_screen_saves_a_picture_from_under_its_continue_button()
    {
        var game = Start();
        int saved = 0;
        // Replacing the delegate counts the click without writing a picture.
        game.Menu.savePicture = () => saved++;
        var buttons = game.Host.Scene.Find("Canvas/Level End/Fit/Window/Buttons");
        Assert.NotNull(buttons);
        var picture = buttons.Transform.Find("Save a picture")?.GameObject.GetComponent<Button>();
        Assert.NotNull(picture);
        picture.Click();
        Assert.Equal(1, saved);
        Assert.False(game.Menu.IsOpen);
    }

    [Fact]
    public void Choices_are_stored_and_come_back_on_the_next_start()
    {
        var services = SceneServices.InMemory(3);
        var first = Start(services);
        first.Menu.ToggleSound();
        first.Menu.ToggleMusic();
        first.Menu.TogglePauseOnFocusLoss();
        // From Auto the presses give 100, 90, 80, 70, 60 and 50 %; the last two change nothing,
        // because 50 % is the lowest step.
        for (int i = 0; i < 8; i++) first.Menu.ScaleDown();
        // One step takes the default volume of 0.8 to 0.7.
        first.Menu.VolumeDown();

        var again = Start(services).Menu;
        // Turning the volume down does not switch the sound back on; only up does.
        Assert.Equal((false, false, false), (again.SoundOn, again.MusicOn, again.PauseOnFocusLoss));
        Assert.Equal(0.5f, again.RenderScale);
        // The stored scale reaches the camera the scene is drawn through.
        Assert.Equal(0.5f, again.Scene.MainCamera.RenderScale);
        Assert.Equal(0.7f, again.Volume, 3);
        // The chosen volume is kept at 0.7 while the sound is off; only the effective one drops to
        // zero.
        Assert.Equal(0f, again.EffectiveVolume);
        again.VolumeUp();
        Assert.True(again.SoundOn);
        Assert.Equal("Render scale 50 %", again.scaleText.Text);
    }

    [Theory]
    [InlineData(null, true, "Render scale Auto", false)]   // a first start
    [InlineData(0f, true, "Render scale Auto", false)]     // Auto as stored
    [InlineData(0.7f, false, "Render scale 70 %", false)]  // a fixed scale, also as an older game stored it
    [InlineData(1f, false, "Render scale 100 %", false)]
    [InlineData(0.2f, true, "Render scale Auto", true)]    // out of range: logged, automatic
    [InlineData(float.NaN, true, "Render scale Auto", true)]
    public void The_stored_render_scale_reads_as_auto_or_a_fixed_share(float? stored, bool auto, string shown, bool logged)
    {
        var services = SceneServices.InMemory(3);
        // Null leaves the key unwritten, as on a first start, whereas 0 is really stored, so the
        // two cases take different paths to Auto.
        if (stored is { } value) services.Settings.SetFloat(SettingKeys.RenderScale, value);

        var game = Start(services);

        Assert.Equal(auto, game.Menu.AutoScale);
        Assert.Equal(auto, game.Menu.Scene.MainCamera.AutoRenderScale);
        // Reading stored.Value cannot fail here, because the null case expects Auto and skips this
        // line.
        if (!auto) Assert.Equal(stored.Value, game.Menu.Scene.MainCamera.RenderScale);
        Assert.Equal(shown, game.Menu.scaleText.Text);
        // A rejected value must be logged under its key's name, and an accepted or missing one
        // must not be.
        Assert.Equal(logged, game.Log.Errors.Any(line => line.Contains(SettingKeys.RenderScale)));
    }

    [Theory]
    [InlineData(null, ToolControl.Follow, "Tool control: follow the pointer", false)] // a first start
    [InlineData(0, ToolControl.Follow, "Tool control: follow the pointer", false)]
    [InlineData(1, ToolControl.Drag, "Tool control: drag", false)]
    [InlineData(7, ToolControl.Follow, "Tool control: follow the pointer", true)]   // not a choice: logged, follow
    [InlineData(-1, ToolControl.Follow, "Tool control: follow the pointer", true)]
    public void The_stored_tool_control_reads_as_follow_or_drag_and_a_bad_value_falls_back_with_a_log_line(int? stored, ToolControl want, string shown, bool logged)
    {
        var services = SceneServices.InMemory(3);
        if (stored is { } value) services.Settings.SetInt(SettingKeys.ToolControl, value);

        var game = Start(services);

        Assert.Equal(want, game.Menu.ToolControl);
        // The steering code is asked as well as the menu, so the two cannot disagree about the
        // mode.
        Assert.Equal(want == ToolControl.Follow, ToolSteering.Follows(game.Host.Scene));
        Assert.Equal(shown, game.Menu.toolText.Text);
        Assert.Equal(logged, game.Log.Errors.Any(line => line.Contains(SettingKeys.ToolControl)));

        // The menu's row flips it, and the choice is stored for the next start.
        game.Menu.ToggleToolControl();
        var flipped = want == ToolControl.Follow ? ToolControl.Drag : ToolControl.Follow;
        // The fallback of -5 matches neither choice, so a key that was never written fails the
        // check.
        Assert.Equal((int)flipped, services.Settings.GetInt(SettingKeys.ToolControl, -5));
        Assert.Equal(flipped == ToolControl.Follow, ToolSteering.Follows(game.Host.Scene));
    }

    [Fact]
    public void Auto_is_the_render_scale_steppers_top_step_and_is_stored_as_such()
    {
        var services = SceneServices.InMemory(3);
        var menu = Start(services).Menu;
        var seen = new List<string>();
        // Records the caption after each press, so the whole path can be compared at once.
        void Press(Action step) { step(); seen.Add(menu.scaleText.Text); }

        // Already at Auto, the top step, so this press must change nothing. Two presses down then
        // give 100 % and 90 %, and two up lead back through 100 % to Auto.
        Press(menu.ScaleUp);
        Press(menu.ScaleDown);
        Press(menu.ScaleDown);
        Press(menu.ScaleUp);
        Press(menu.ScaleUp);

        Assert.Equal(new[] { "Render scale Auto", "Render scale 100 %", "Render scale 90 %", "Render scale 100 %", "Render scale Auto" }, seen);
        // The fallback of -1 tells a stored Auto from a key that was never written.
        Assert.Equal(PauseMenu.AutoScaleStored, services.Settings.GetFloat(SettingKeys.RenderScale, -1f));
        Assert.True(menu.Scene.MainCamera.AutoRenderScale);
        menu.ScaleDown();
        Assert.False(menu.Scene.MainCamera.AutoRenderScale);
        Assert.Equal(1f, menu.Scene.MainCamera.RenderScale);
        // A fixed 100 % must come back as fixed and not turn into Auto, although both report a
        // scale of 1.
        Assert.True(Start(services).Menu is { AutoScale: false, RenderScale: 1f });
    }

    [Theory]
    [InlineData(SettingKeys.RenderScale, 0.2f)]
    [InlineData(SettingKeys.RenderScale, float.NaN)]
    [InlineData(SettingKeys.Volume, 3f)]
    [InlineData(SettingKeys.Volume, float.NegativeInfinity)]
    public void A_stored_number_out_of_range_keeps_the_default_with_a_log_line(string key, float stored)
    {
        var services = SceneServices.InMemory(3);
        services.Settings.SetFloat(key, stored);

        var game = Start(services);

        // Both defaults are checked for either key: the bad one falls back, and the other was
        // never stored. RenderScale reads 1 even though the menu is then on Auto.
        Assert.Equal(1f, game.Menu.RenderScale);
        Assert.Equal(0.8f, game.Menu.Volume);
        Assert.Contains(game.Log.Errors, line => line.Contains(key));
    }

    [Fact]
    public void Reset_forgets_every_look_its_timelapse_and_the_key_order_but_not_the_accepted_terms_and_asks_for_a_restart()
    {
        // The timelapse store writes to a real folder, so the test gives it a temporary one that
        // is disposed at the end.
        using var folder = new Keysmith.Tests.Engine.Platform.TempFolder();
        var memory = SceneServices.InMemory(3);
        // Everything but the timelapse store is shared with the in-memory set, so the settings and
        // log read below are the ones the game uses.
        var services = new SceneServices
        {
            Log = memory.Log, Settings = memory.Settings, Analytics = memory.Analytics, UrlOpener = memory.UrlOpener,
            Random = memory.Random, Timelapses = new Keysmith.Engine.Platform.TimelapseStore(folder.Path, memory.Log),
        };
        var game = Start(services);
        var settings = services.Settings;
        // The name of the key's object is what its look, its "_break" entry and its timelapse are
        // all stored under.
        string key = game.Host.Scene.FindObjectsOfType<Keysmith.Core.KeyBase>(true)[0].GameObject.Name;
        // A single frame of 2 by 2 pixels, hence the array of four, is enough to give the reset
        // something to delete.
        Assert.True(services.Timelapses.Write(key, ApngEncoder.Encode([new Color32[4]], 1, 2, 2, 100, 100)));
        settings.SetString(key, "painted");
        settings.SetString(key + "_break", "{}");
        settings.SetInt("KeyIndex", 4);
        settings.SetInt("KeyboardText", 2);
        settings.SetInt("AcceptedTerms", 1);
        bool restarted = false;
        // The restart is only recorded, so the same host and settings can be examined afterwards.
        game.Menu.restart = () => restarted = true;

        Escape(game);
        game.Menu.AskReset();
        game.Menu.ConfirmReset();

        Assert.True(restarted);
        Assert.False(game.Menu.IsOpen);
        Assert.False(settings.HasKey(key) || settings.HasKey(key + "_break") || settings.HasKey("KeyIndex") || settings.HasKey("KeyboardText"));
        // The terms were accepted by the player and are not progress, so this entry must outlive
        // the reset.
        Assert.Equal(1, settings.GetInt("AcceptedTerms"));
        Assert.False(services.Timelapses.Has(key));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Losing_focus_pauses_and_mutes_only_when_the_player_wants_it(bool pauseInBackground, bool pauses, bool mutes)
    {
        var game = Start();
        // Pausing in the background is on by default, so one toggle turns it off.
        if (!pauseInBackground) game.Menu.TogglePauseOnFocusLoss();

        game.Menu.FocusChanged(false);
        Assert.Equal(pauses, game.Menu.IsOpen);
        Assert.Equal(mutes, game.Menu.EffectiveVolume == 0f);

        game.Menu.FocusChanged(true);
        // The volume is back while the menu may still be open, so the muting follows the window's
        // focus and not the pause.
        Assert.Equal(0.8f, game.Menu.EffectiveVolume);
        // Coming back leaves the menu up: the player resumes when ready.
        Assert.Equal(pauses, game.Menu.IsOpen);
    }

    /// <summary>Settings whose saving can be made to fail, as a full disk or a read-only folder would.</summary>
    sealed class FailingSettings(IStoredSettings inner) : IStoredSettings
    {
        /// <summary>
        /// Can be changed between steps, as CannotSaveReason reads it afresh on each call; reads
        /// and writes still go to the inner settings.
        /// </summary>
        public string Reason;
        public string CannotSaveReason => Reason;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Save() => inner.Save();
    }

    [Fact]
    public void The_banner_says_once_why_progress_cannot_be_saved_and_again_when_a_later_write_fails()
    {
        var mem = SceneServices.InMemory(3);
        var settings = new FailingSettings(mem.Settings) { Reason = "the data folder is read-only" };
        var game = Start(new SceneServices { Log = mem.Log, Settings = settings, Analytics = mem.Analytics, UrlOpener = mem.UrlOpener, Random = mem.Random });

        Assert.Contains("the data folder is read-only", game.Banner.Showing);
        // The reason is still set once the warning has run out, so an empty banner here shows that
        // the same reason is not announced again.
        game.Host.StepSeconds(GameBanner.WarningSeconds + 1f);
        Assert.Null(game.Banner.Showing);

        // One frame without a reason marks the store as working again, which makes the next reason
        // a new failure to announce.
        settings.Reason = null;
        game.Host.Step();
        settings.Reason = "the disk is full";
        game.Host.Step();
        Assert.Contains("the disk is full", game.Banner.Showing);
    }
}
