/*
 * Plays the keyboard journey through KeyCapSelector frame by frame: a tap takes the next key, the
 * key flies to a work spot, and the return brings it home and moves the index on. JourneyFixture
 * builds the scene from a string with one letter for each key and from settings seeded before
 * start-up. A test usually steps once so that the selector listens, taps or calls CarryNextKey,
 * then steps until the state changes and compares positions, counts and stored settings. The
 * selected key, its start position and the registered selector are static on KeyCapSelector, so
 * fixtures share them.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Journey;

public class KeyCapSelectorTests
{
    /// <summary>
    /// One simulated frame, used as the tolerance in timing checks because a state change can only
    /// be seen on a frame boundary.
    /// </summary>
    const float Frame = JourneyFixture.Dt;

    [Fact]
    public void Start_up_asks_for_60_frames_a_second_and_only_listens_once_the_overview_is_broadcast()
    {
        var fx = new JourneyFixture();
        Assert.Equal(60, fx.Scene.Time.TargetFrameRate);
        Assert.False(fx.Selector.selecting);
        fx.Step();
        Assert.True(fx.Selector.selecting);
        Assert.True(fx.TapPrompt.ActiveSelf);
        fx.Tap();
        Assert.Equal(GameState.MovingKey, fx.State);
        Assert.False(fx.TapPrompt.ActiveSelf);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Terms_panel_shows_until_the_terms_are_accepted(int? accepted, bool shown)
    {
        var fx = new JourneyFixture(stored: s => { if (accepted.HasValue) s.SetInt("AcceptedTerms", accepted.Value); });
        Assert.Equal(shown, fx.TermsPanel.ActiveSelf);
    }

    [Fact]
    public void A_duplicate_selector_removes_itself_but_still_applies_the_start_up_settings()
    {
        var fx = new JourneyFixture(stored: s => s.SetInt("KeyIndex", 4));
        fx.Step();
        // Both start-up effects are undone here, so the checks below can pass only if the second
        // selector applies them again.
        fx.TermsPanel.SetActive(false);
        fx.Scene.Time.TargetFrameRate = 30;

        // A hidden rating panel somewhere in the scene: a selector not pointed at one finds it.
        var prompt = fx.Scene.CreateUIObject("Rating prompt", fx.Scene.Find("Canvas").Transform);
        prompt.SetActive(false);
        prompt.AddComponent<Keysmith.Notices.RatePanel>();

        var second = fx.Scene.CreateObject("Second selector");
        // The object stays inactive until termsPanel is assigned. Start-up work runs on
        // activation, as the checks straight after SetActive(true) show without a frame in
        // between, and would otherwise run before the field is set.
        second.SetActive(false);
        var dup = second.AddComponent<KeyCapSelector>();
        dup.termsPanel = fx.TermsPanel;
        second.SetActive(true);
        Assert.Equal(4, dup.key);
        Assert.Equal(60, fx.Scene.Time.TargetFrameRate);
        Assert.True(fx.TermsPanel.ActiveSelf);
        Assert.Same(prompt, dup.ratePanel);
        fx.Step();
        Assert.True(dup.IsDestroyed);
        Assert.Same(fx.Selector, KeyCapSelector.instance);

        // Only the registered selector takes the key.
        fx.Tap();
        Assert.Same(fx.Keys[4], KeyCapSelector.selectedKeyCap);
        Assert.Equal(GameState.MovingKey, fx.State);
    }

    [Fact]
    public void The_tap_takes_the_stored_next_key_wherever_it_lands()
    {
        var fx = new JourneyFixture(stored: s => s.SetInt("KeyIndex", 7));
        fx.Step();
        // Key 7 must come from the stored index alone; the tap position only matters for whether
        // it hits an interface element.
        fx.Tap(new Vector2(500, 40));
        Assert.Same(fx.Keys[7], KeyCapSelector.selectedKeyCap);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(500)]
    [InlineData(-3)]
    public void A_stored_index_outside_the_keyboard_starts_again_at_the_first_key(int stored)
    {
        // The rows go past the end by different amounts and below zero. Each falls back to key 0
        // and leaves an error naming KeyIndex, so a bad value does not pass silently.
        var fx = new JourneyFixture(stored: s => s.SetInt("KeyIndex", stored));
        fx.Step();
        fx.Tap(new Vector2(500, 40));
        Assert.Same(fx.Keys[0], KeyCapSelector.selectedKeyCap);
        Assert.Contains(((Keysmith.Engine.Diagnostics.MemoryLog)fx.Scene.Log).Errors, e => e.Contains("KeyIndex"));
    }

    [Fact]
    public void A_resin_key_is_lifted_carried_and_landed_on_the_break_spot_in_five_and_a_quarter_seconds()
    {
        var fx = new JourneyFixture("pm");
        // The selector read KeyIndex when it started, so changing the setting now does not reach
        // it; its key field has to be set as well.
        fx.Settings.SetInt("KeyIndex", 1);
        fx.Selector.key = 1;
        fx.Step();
        var key = fx.Keys[1];
        var home = key.Position;
        var resin = fx.KeyPart<CountingBreakable>(1);
        resin.trayType = TrayType.Spacebar;

        float pressed = fx.Tap();
        Assert.Equal(GameState.MovingSpecKey, fx.State);
        Assert.Equal(TrayType.Spacebar, KeyCapSelector.trayType);

        fx.SecondsUntil(() => fx.Time >= pressed + 0.98f);
        Assert.Equal(home, key.Position);

        // Top of the lift: ten units up, no decal choice for a resin key.
        fx.SecondsUntil(() => fx.Time >= pressed + 1.98f);
        Assert.InRange(key.Position.Y - home.Y, 9.5f, 10f);
        Assert.False(fx.DecalPanel.ActiveSelf);
        Assert.Equal(home, KeyCapSelector.actualStartPos);

        // The glide reaches the spot after 1.5 s and holds above it until 2.25 s.
        fx.SecondsUntil(() => fx.Time >= pressed + 3.55f);
        AssertNear(new Vector3(JourneyFixture.BreakSpot.X, home.Y + 10, JourneyFixture.BreakSpot.Z), key.Position, 0.05f);
        fx.SecondsUntil(() => fx.Time >= pressed + 4.2f);
        AssertNear(new Vector3(JourneyFixture.BreakSpot.X, home.Y + 10, JourneyFixture.BreakSpot.Z), key.Position, 0.05f);

        fx.SecondsUntil(() => fx.State == GameState.BreakingSpecKey);
        // One second of rest, one of lift, 2.25 of glide and hold and one of descent add up to
        // 5.25 s. The window allows one frame early and three late.
        Assert.InRange(fx.Time - pressed, 5.25f - Frame, 5.25f + 3 * Frame);
        Assert.Equal(JourneyFixture.BreakSpot, key.Position);
        Assert.Equal(1, resin.enabled);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.65f, false)]
    [InlineData(0.75f, true)]
    [InlineData(1.5f, true)]
    public void A_click_in_the_first_moments_of_the_decal_choice_is_forgotten(float clickAfter, bool ends)
    {
        var fx = new JourneyFixture();
        fx.Step();
        fx.Tap();
        fx.SecondsUntil(() => fx.DecalPanel.ActiveSelf);
        float opened = fx.Time;
        // Half a frame is taken off so that rounding in the summed frame times cannot push the
        // click a whole frame later. The rows at 0.65 and 0.75 bracket the 0.7 s during which
        // clicks are dropped.
        fx.SecondsUntil(() => fx.Time >= opened + clickAfter - Frame / 2);
        fx.First.Click();
        fx.Step(3);
        Assert.Equal(!ends, fx.DecalPanel.ActiveSelf);
        if (!ends)
        {
            // An early click is dropped, not queued: three seconds later the key is still waiting,
            // and only a second click sends it on.
            fx.StepSeconds(3f);
            Assert.Equal(GameState.MovingKey, fx.State);
            fx.First.Click();
            fx.Step();
        }
        fx.SecondsUntil(() => fx.State != GameState.MovingKey);
        Assert.Equal(GameState.CleanKey, fx.State);
    }

    [Fact]
    public void A_standard_key_lands_on_the_paint_spot_with_the_work_shader_and_is_enabled()
    {
        var fx = new JourneyFixture();
        fx.Step();
        fx.Tap();
        Assert.Equal(GameState.MovingKey, fx.State);
        // C# reads fx.Time before SecondsUntil runs frames, so the sum is the moment the panel
        // opened. With the operands swapped the wait would be counted twice: starting at 1 s with
        // a 2 s wait, 3 would become 5.
        float opened = fx.Time + fx.SecondsUntil(() => fx.DecalPanel.ActiveSelf);
        fx.StepSeconds(0.8f);
        fx.First.Click();
        float clicked = fx.Time;
        float took = fx.SecondsUntil(() => fx.State == GameState.CleanKey);
        // Glide and hold 2.25 s, descend 1 s.
        Assert.InRange(took, 3.25f - Frame, 3.25f + 3 * Frame);
        Assert.True(clicked - opened >= 0.7f);
        var key = fx.Keys[0];
        Assert.Equal(JourneyFixture.PaintSpot, key.Position);
        Assert.Equal(1, fx.KeyPart<CountingKey>(0).enabled);
        var own = key.GetComponent<MeshRenderer>().Material;
        Assert.Equal("Work", own.Shader);
        Assert.Equal(Color.White, own.Color);
    }

    [Fact]
    public void Redirecting_a_standard_key_sends_it_to_the_break_spot_now_and_on_later_visits()
    {
        // Key 0 carries both a CountingKey and a CountingBreakable here, so the two enabled counts
        // tell which way of working the key was chosen.
        var fx = new JourneyFixture("cp");
        fx.Step();
        fx.Tap();
        fx.SecondsUntil(() => fx.DecalPanel.ActiveSelf);
        fx.StepSeconds(0.8f);

        fx.Selector.RewardedKey();
        Assert.Equal(GameState.MovingSpecKey, fx.State);
        fx.SecondsUntil(() => fx.State != GameState.MovingSpecKey);
        Assert.Equal(GameState.BreakingSpecKey, fx.State);
        Assert.Equal(TrayType.Enter, KeyCapSelector.trayType);
        Assert.Equal(JourneyFixture.BreakSpot, fx.Keys[0].Position);
        Assert.Equal(1, fx.KeyPart<CountingBreakable>(0).enabled);
        Assert.Equal(0, fx.KeyPart<CountingKey>(0).enabled);

        fx.ReturnCurrentKey();
        Assert.Equal(1, fx.KeyPart<CountingBreakable>(0).disabled);
        // The return moved the index on to 1, so it is set back to visit the same key again. This
        // time the tap leads straight to MovingSpecKey and no decal choice opens, so the
        // redirection is remembered.
        fx.Selector.key = 0;
        fx.Tap();
        Assert.Equal(GameState.MovingSpecKey, fx.State);
        fx.SecondsUntil(() => fx.State == GameState.BreakingSpecKey);
        Assert.False(fx.DecalPanel.ActiveSelf);
    }

    /// <summary>
    /// The next index is from + 1, or 0 once that reaches count. In these rows the showcase follows
    /// when the next index is divisible by five, with 0 included: 4 gives 5, 9 gives 10, and both
    /// 11 of 12 and 2 of 3 wrap to 0, while 7 gives 8 and goes back to PickKey.
    /// </summary>
    [Theory]
    [InlineData(7, 12, 8, GameState.PickKey)]
    [InlineData(11, 12, 0, GameState.RemoveKeys)]
    [InlineData(4, 12, 5, GameState.RemoveKeys)]
    [InlineData(9, 12, 10, GameState.RemoveKeys)]
    [InlineData(0, 12, 1, GameState.PickKey)]
    [InlineData(5, 12, 6, GameState.PickKey)]
    [InlineData(2, 3, 0, GameState.RemoveKeys)]
    public void The_return_advances_and_stores_the_index_and_every_fifth_key_leads_to_the_showcase(int from, int count, int to, GameState next)
    {
        var fx = new JourneyFixture(new string('m', count), s => { s.SetInt("KeyIndex", from); s.SetInt("ShowedRate", 1); });
        fx.Step();
        fx.CarryNextKey();

        fx.Selector.ReturnKey();
        Assert.Equal(GameState.ReturnKey, fx.State);

        fx.SecondsUntil(() => fx.State != GameState.ReturnKey);
        var sent = Assert.Single(fx.Analytics.Events);
        Assert.Equal("Finish Key", sent.Name);
        Assert.Equal(from, Assert.Single(sent.Parameters, p => p.Key == "Key").Value);
        Assert.Equal(next, fx.State);
        Assert.Equal(to, fx.Selector.key);
        // A default of -1 keeps a missing setting from passing as a stored 0 in the rows that
        // wrap.
        Assert.Equal(to, fx.Settings.GetInt("KeyIndex", -1));
    }

    [Theory]
    [InlineData('p')]
    [InlineData('m')]
    public void A_returned_keys_look_is_stored_before_its_index_moves_on_and_it_is_counted_finished_after_both(char kind)
    {
        var fx = new JourneyFixture(kind + "pppp", s => s.SetInt("ShowedRate", 1));
        fx.Step();
        fx.CarryNextKey();
        (int Index, int Events) atStore = (-1, -1);
        // This runs while the key part is being disabled and captures the stored index and the
        // event count at that moment. The starting pair of -1 makes the comparison fail if the
        // callback never ran.
        Action stored = () => atStore = (fx.Settings.GetInt("KeyIndex", 0), fx.Analytics.Events.Count);
        if (kind == 'm') fx.KeyPart<CountingBreakable>(0).onDisable = stored;
        else fx.KeyPart<CountingKey>(0).onDisable = stored;

        fx.Selector.ReturnKey();
        Assert.Empty(fx.Analytics.Events);
        fx.SecondsUntil(() => fx.State != GameState.ReturnKey);

        // A kill before the look is stored replays the key; the restart then counts it once.
        Assert.Equal((0, 0), atStore);
        Assert.Equal(1, fx.Settings.GetInt("KeyIndex", -1));
        Assert.Equal(0, Assert.Single(fx.Analytics.Events, e => e.Name == "Finish Key").Parameters["Key"]);
    }

    [Fact]
    public void A_returned_keys_painting_is_stored_and_saved_before_the_index_moves_past_it()
    {
        var fx = new JourneyFixture("kpppp", s => s.SetInt("ShowedRate", 1), recordWrites: true);
        fx.Step();
        fx.CarryNextKey();
        fx.Step();
        Assert.True(fx.KeyPart<KeyCap>(0).paintableTexture.Activated, "the key was never worked");

        fx.Selector.ReturnKey();
        // The painting is encoded on a worker and the key rests home until it is done: frames wait for it in real time.
        var cap = fx.KeyPart<KeyCap>(0);
        // The limit is in real time, because the worker does not follow the simulated clock. If
        // the store never finishes, the loop ends after 30 s and the checks below decide, instead
        // of the run hanging.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (fx.State == GameState.ReturnKey && patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (cap.StorePending) Thread.Sleep(5);
            fx.Step();
        }

        // A kill between two writes keeps what was saved: the painting must be durable before the index says the key is done.
        var writes = fx.Writes.Writes.ToList();
        // The last write of the painting is compared with the first write of the index, the
        // strictest pairing. With set Key0, save, set KeyIndex the positions are 0 and 2 and the
        // order holds; another set Key0 at the end would make them 3 and 2 and fail.
        int painting = writes.LastIndexOf("set Key0"), index = writes.IndexOf("set KeyIndex");
        Assert.True(painting >= 0 && index >= 0, "writes came as: " + string.Join(", ", writes));
        Assert.True(painting < index && writes.IndexOf("save", painting) < index, "writes came as: " + string.Join(", ", writes));
        Assert.NotEmpty(fx.Settings.GetString("Key0"));
    }

    [Fact]
    public void The_return_flight_arcs_home_in_one_second_and_lands_straight_and_unscaled()
    {
        var fx = new JourneyFixture();
        fx.Step();
        fx.CarryNextKey();
        var key = fx.Keys[0];
        var home = KeyCapSelector.actualStartPos;
        var spin = key.GetComponent<Keysmith.UI.LinearAnimator>();
        // The key is turned and enlarged first; a key that was already straight and unscaled could
        // not show that the landing resets both.
        key.LocalEulerAngles = new Vector3(0, 90, 0);
        key.LocalScale = new Vector3(2, 2, 2);
        var from = key.Position;

        fx.Selector.ReturnKey();
        Assert.False(spin.Enabled);
        fx.StepSeconds(0.5f);
        var mid = KeyCapSelector.Parabola(from, home, 6, 0.5f);
        AssertNear(mid, key.Position, 0.3f);
        Assert.Equal(0, fx.KeyPart<CountingKey>(0).disabled);

        float took = fx.SecondsUntil(() => fx.State != GameState.ReturnKey) + 0.5f;
        Assert.InRange(took, 1f - Frame, 1f + 2 * Frame);
        Assert.Equal(home, key.Position);
        Assert.Equal(Vector3.One, key.LocalScale);
        Assert.Equal(Quaternion.Identity, key.LocalRotation);
        Assert.Equal(1, fx.KeyPart<CountingKey>(0).disabled);
    }

    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 0, false)]
    [InlineData(1, 0, false)]
    public void The_rating_prompt_opens_once_when_the_index_becomes_three(int from, int showedRate, bool opens)
    {
        // Eight keys keep the index from wrapping in these rows. Only 2 becoming 3 with ShowedRate
        // at 0 opens the prompt; opening it stores 1, which is what blocks later prompts.
        var fx = new JourneyFixture("mmmmmmmm", s => { s.SetInt("KeyIndex", from); s.SetInt("ShowedRate", showedRate); });
        fx.Step();
        fx.CarryNextKey();
        fx.ReturnCurrentKey();
        Assert.Equal(opens, fx.RatePanel.ActiveSelf);
        Assert.Equal(opens || showedRate == 1 ? 1 : 0, fx.Settings.GetInt("ShowedRate", 0));
    }

    [Fact]
    public void While_the_rating_prompt_shows_taps_take_no_key()
    {
        var fx = new JourneyFixture("mmmmm", s => s.SetInt("KeyIndex", 2));
        fx.Step();
        fx.CarryNextKey();
        fx.ReturnCurrentKey();
        Assert.True(fx.RatePanel.ActiveSelf);

        fx.Tap();
        // SelectNextKey is called directly as well, so the block has to sit in the selection
        // itself and not just in the tap handling.
        fx.Selector.SelectNextKey();
        Assert.Equal(GameState.PickKey, fx.State);

        fx.RatePanel.SetActive(false);
        fx.Tap();
        Assert.Equal(GameState.MovingSpecKey, fx.State);
        Assert.Same(fx.Keys[3], KeyCapSelector.selectedKeyCap);

        // A later return through index 3 never opens it again.
        fx.Selector.key = 2;
        fx.SecondsUntil(() => fx.State == GameState.BreakingSpecKey);
        fx.ReturnCurrentKey();
        Assert.False(fx.RatePanel.ActiveSelf);
    }

    [Fact]
    public void Taps_and_the_space_shortcut_over_an_interface_element_do_nothing()
    {
        var fx = new JourneyFixture();
        var canvas = fx.Scene.FindObjectOfType<Canvas>();
        var badge = fx.Scene.CreateUIObject("Badge", canvas.Transform);
        ((RectTransform)badge.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        badge.AddComponent<Image>();
        int spaceClicks = 0;
        var forth = fx.Scene.CreateUIObject("Forth", canvas.Transform).AddComponent<Button>();
        ((RectTransform)forth.Transform).Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(5, 5));
        forth.AddListener(() => spaceClicks++);
        fx.Selector.forth = forth;
        fx.Step();
        var onBadge = fx.Scene.UI.ScreenCenterOf(badge);

        fx.Tap(onBadge);
        Assert.Equal(GameState.PickKey, fx.State);
        fx.Scene.Input.PressKey(KeyCode.Space);
        fx.Step();
        Assert.Equal(0, spaceClicks);

        // The pointer leaves the badge without being pressed, so its position is the only thing
        // that differs from the ignored key press.
        fx.Scene.Input.SetPointer(JourneyFixture.OffInterface, false, false);
        fx.Scene.Input.PressKey(KeyCode.Space);
        fx.Step();
        Assert.Equal(1, spaceClicks);
        Assert.Contains("Clicked", ((MemoryLog)fx.Scene.Log).Errors);
        fx.Tap();
        Assert.Equal(GameState.MovingKey, fx.State);
    }

    [Fact]
    public void The_secondary_pointer_opens_the_showcase_only_from_the_overview()
    {
        var fx = new JourneyFixture();
        fx.Step();
        fx.Tap();
        fx.SecondaryTap();
        Assert.Equal(GameState.MovingKey, fx.State);

        var other = new JourneyFixture();
        other.Step();
        other.SecondaryTap();
        Assert.Equal(GameState.RemoveKeys, other.State);
    }

    [Fact]
    public void Presenting_the_finished_key_opens_the_level_end_and_spins_it_twice_towards_the_show_point()
    {
        var fx = new JourneyFixture(withDirector: false);
        fx.Step();
        fx.CarryNextKey();
        var key = fx.Keys[0];
        fx.Selector.GameObject.SetActive(false);

        fx.Selector.Done();
        Assert.True(fx.Selector.GameObject.ActiveSelf);
        Assert.Equal(1, fx.levelEndOpened);
        // Half a second brings the key halfway, and 1.1 s is past the end of the one-second move.
        // The state is still CleanKey afterwards, as presenting the key does not return it.
        fx.StepSeconds(0.5f);
        AssertNear(Vector3.Lerp(JourneyFixture.PaintSpot, JourneyFixture.ViewSpot, 0.5f), key.Position, 0.3f);
        fx.StepSeconds(0.6f);
        AssertNear(JourneyFixture.ViewSpot, key.Position, 0.3f);
        Assert.Equal(GameState.CleanKey, fx.State);
    }

    /// <summary>
    /// The height added is 4 * 6 * t * (1 - t): 6 at 0.5, 4.5 at 0.25 and 0 at both ends. Past the
    /// end the two parts differ: at 1.5 x is held at 10, while the height goes on falling to 4 * 6
    /// * 1.5 * -0.5 = -18.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 6f, 0f)]
    [InlineData(1f, 10f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 4.5f, 0f)]
    [InlineData(1.5f, 10f, -18f, 0f)]
    public void Parabola_rises_by_its_height_at_the_middle(float t, float x, float y, float z)
    {
        var p = KeyCapSelector.Parabola(Vector3.Zero, new Vector3(10, 0, 0), 6, t);
        AssertNear(new Vector3(x, y, z), p, 1e-4f);
        Assert.Equal(new Vector3(3, 4, 5), KeyCapSelector.Parabola(new Vector3(1, 2, 3), new Vector3(3, 4, 5), 6, 1f));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
