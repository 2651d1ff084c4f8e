/*
 * Drives the rating panel with pointer taps and fixed steps of a sixtieth of a second, and checks
 * its stars, clips, input field and store link. xUnit builds a new instance for each case, so each
 * gets its own scene and recording opener. The constructor builds the notices, loads the scene and
 * shows the panel, so a test starts once the opening has settled. Tests that follow up a tap wait
 * again, because a clip still running would change what they check.
 */
using Keysmith.Content;
using Keysmith.Engine.Platform;
using Keysmith.Engine.UI;
using Keysmith.Notices;
using Keysmith.UI;

namespace Keysmith.Tests.Notices;

public class RatePanelTests
{
    readonly NullUrlOpener _opener = new();
    readonly NoticeScene _s;
    readonly RatePanel _rate;

    public RatePanelTests()
    {
        _s = new NoticeScene(opener: _opener);
        _rate = NoticesSetup.Build(_s.Scene, _s.Canvas).Rate;
        _s.Scene.Load();
        Show();
    }

    /// <summary>
    /// Half a second is 30 frames, enough for the opening clip to bring the window to full scale.
    /// </summary>
    void Show()
    {
        _rate.GameObject.SetActive(true);
        _s.Seconds(0.5f);
    }

    int LitStars => _rate.stars.Count(i => i.Sprite == StarSprites.Lit);
    CanvasGroup FieldGroup => _rate.input.GetComponent<CanvasGroup>();
    /// <summary>
    /// Single throws when no button or more than one bears the name, so a renamed button fails here
    /// and not in a later assert.
    /// </summary>
    Button ButtonNamed(string name) => _rate.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == name);
    void TapStar(int i) => _s.Tap(_rate.stars[i]);

    [Fact]
    public void Stars_light_up_to_the_tapped_one_and_only_the_top_star_opens_the_store()
    {
        // Indices start at 0: tapping index 2 lights stars 0, 1 and 2.
        TapStar(2);
        Assert.Equal(3, LitStars);
        Assert.True(_rate.animation.IsPlayingClip(RatePanel.SmallOpenClip));
        Assert.Empty(_opener.Requested);

        _s.Seconds(0.5f);
        TapStar(RatePanel.TopStar);
        Assert.Equal(5, LitStars);
        Assert.Equal(new[] { "market://details?id=" + _s.Scene.ApplicationId }, _opener.Requested);
        Assert.True(_rate.GameObject.ActiveSelf);
        // The small opening stays where it ended: the top star plays nothing.
        Assert.False(_rate.animation.IsPlaying);

        // A rating can also go down: the four stars above the tapped one lose their light.
        TapStar(0);
        Assert.Equal(1, LitStars);
    }

    /// <summary>
    /// A null alpha keeps what the panel set itself. Together the rows put the limit between 0.01,
    /// which still closes as hidden, and 0.02, which takes the field along; the button makes no
    /// difference.
    /// </summary>
    public static TheoryData<float?, string, string> Closings => new()
    {
        { null, "Not now", RatePanel.CloseClip },
        { null, "Send", RatePanel.CloseClip },
        { 0.01f, "Not now", RatePanel.CloseClip },
        { 0.02f, "Send", RatePanel.CloseWithFieldClip },
        { 1f, "Not now", RatePanel.CloseWithFieldClip },
        { 1f, "Send", RatePanel.CloseWithFieldClip },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_plays_the_clip_that_fits_the_field_and_hides_the_panel_when_it_ends(float? fieldAlpha, string button, string clip)
    {
        if (fieldAlpha.HasValue) FieldGroup.Alpha = fieldAlpha.Value;
        _s.Tap(ButtonNamed(button));
        Assert.True(_rate.animation.IsPlayingClip(clip));
        // If the clip lasted 0.25 s, that would be 15 frames: the wait below runs 13, and the two
        // after it reach the end.
        float length = _rate.animation.GetClipLength(clip);
        // The press frame and the click frame have passed; the panel goes exactly when the clip ends.
        _s.Seconds(length - 2 * NoticeScene.Step);
        Assert.True(_rate.GameObject.ActiveSelf);
        _s.Frames(2);
        Assert.False(_rate.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_low_rating_raises_the_field_so_closing_then_takes_it_along()
    {
        TapStar(1);
        _s.Seconds(0.5f);
        Assert.Equal(1f, FieldGroup.Alpha);
        _s.Tap(ButtonNamed("Not now"));
        Assert.True(_rate.animation.IsPlayingClip(RatePanel.CloseWithFieldClip));
    }

    [Fact]
    public void Showing_again_unlights_the_stars_hides_the_field_and_pops_in_anew()
    {
        TapStar(3);
        _s.Seconds(0.5f);
        _s.Tap(ButtonNamed("Send"));
        _s.Seconds(1f);
        Assert.False(_rate.GameObject.ActiveSelf);

        // No frame runs before the next two asserts, so activation itself has to reset the stars
        // and start the clip.
        _rate.GameObject.SetActive(true);
        Assert.Equal(0, LitStars);
        Assert.True(_rate.animation.IsPlayingClip("Open"));
        _s.Seconds(0.5f);
        Assert.Equal(0f, FieldGroup.Alpha);
        Assert.Equal(1f, _rate.Transform.Find("Fit").Find("Window").LocalScale.X, 3);
    }
}
