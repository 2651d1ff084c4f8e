using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.Notices;
using Keysmith.Platform;
using Keysmith.Showcase;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>
/// Lays out the player notices on the world canvas: the terms panel, the rating prompt, the level end
/// screen and the tap prompt over the keyboard overview, with their texts and designer values.
/// </summary>
public static class NoticesSetup
{
    /// <summary>Where the game's pages live; the terms page is this plus "/terms.html".</summary>
    public const string SiteBase = "https://keysmith.game";

    /// <summary>
    /// Builds the notices on the world canvas and points the key selector at them: run it after the
    /// journey setup, which creates the selector (<see cref="Build"/> alone leaves the selector unwired).
    /// </summary>
    public static NoticeObjects Install(Scene scene, DeskRefs desk)
    {
        var canvasRoot = desk.CanvasRoot;
        if (canvasRoot.GetComponent<Canvas>() == null) canvasRoot.AddComponent<Canvas>();
        var notices = Build(scene, canvasRoot.Transform);
        if (scene.FindObjectOfType<KeyCapSelector>(true) is { } selector) Wire(selector, notices);
        var glow = scene.CreateObject("Next Key Glow").AddComponent<NextKeyGlow>();
        glow.halo = scene.CreateObject("Halo", glow.Transform).AddComponent<SpriteRenderer>();
        glow.halo.Sprite = Sprite.Create(Art.ShowcaseArt.KeyHalo());
        glow.halo.Billboard = true;
        return notices;
    }

    /// <summary>Points the key selector at the panels it shows and the screen it opens.</summary>
    public static void Wire(KeyCapSelector selector, NoticeObjects notices)
    {
        selector.tapToSelect = notices.TapPrompt;
        selector.termsPanel = notices.Terms.GameObject;
        selector.ratePanel = notices.Rate.GameObject;
        selector.openLevelEndScreen = () => ScreenSpaceBG.instance?.FadeBackgroundIn();
    }

    /// <summary>Builds the notices under a canvas; returns them so the other setups and tests can find them.</summary>
    public static NoticeObjects Build(Scene scene, Transform canvas)
    {
        NoticeLinks.SiteBase = SiteBase;
        var notices = new NoticeObjects
        {
            TapPrompt = BuildTapPrompt(scene, canvas),
            LevelEnd = BuildLevelEnd(scene, canvas),
            Terms = BuildTerms(scene, canvas),
            Rate = BuildRatePanel(scene, canvas),
        };
        // The hint and the badge wait while a question is open over the board.
        var modals = new[] { notices.Terms.GameObject, notices.Rate.GameObject };
        notices.TapPrompt.Transform.Parent.GameObject.GetComponent<TapPrompt>().modals = modals;
        notices.Progress = BuildProgressBadge(scene, canvas);
        notices.Progress.modals = modals;
        return notices;
    }

    static RatePanel BuildRatePanel(Scene scene, Transform canvas)
    {
        // The key selector shows it once, after the third key; it is built hidden so nothing runs half-dressed.
        var root = Screen(scene, canvas, "Rate Panel", hidden: true);
        var backdrop = Widgets.Backdrop(scene, root);
        var window = Widgets.Panel(scene, Widgets.Fitted(scene, root, new Vector2(470, 576)), "Window", new Vector2(470, 560));
        Widgets.Title(scene, window, "Enjoying Keysmith?", 430, new Vector2(0, 220));
        Widgets.Body(scene, window, "Tap a star to rate your keyboard workshop.", new Vector2(400, 70), new Vector2(0, 155));

        var rate = root.GameObject.AddComponent<RatePanel>();
        var row = Widgets.Element(scene, window, "Stars", new Vector2(420, 80), new Vector2(0, 75));
        rate.stars = new Image[5];
        for (int i = 0; i < rate.stars.Length; i++)
        {
            int star = i;
            var image = Widgets.Star(scene, row, "Star " + (i + 1), 72f, new Vector2((i - 2) * 82f, 0));
            // The top star leaves the game for the store; every star is a rating the auto-player keeps out of.
            Hint(Widgets.Pressable(image, () => rate.ClickedStar(star)), avoid: true);
            rate.stars[i] = image;
        }
        rate.starSelected = StarSprites.Lit;
        rate.starDeselected = StarSprites.Unlit;

        // Until a star is picked the field is hidden; this line holds its place so the window has no hole
        // (drawn first, so the field covers it as it fades in).
        var waiting = Widgets.Body(scene, window, "Pick a star, then tell us more if you like.", new Vector2(400, 72), new Vector2(0, -25));
        waiting.RaycastTarget = false;
        waiting.Color = waiting.Color.WithAlpha(0.6f);
        var field = Widgets.Element(scene, window, "Feedback", new Vector2(410, 72), new Vector2(0, -25));
        var fieldGroup = field.GameObject.AddComponent<CanvasGroup>();
        fieldGroup.Alpha = 0f;
        var fieldFace = field.GameObject.AddComponent<Image>();
        fieldFace.Sprite = UISprites.RoundedRect(16f);
        fieldFace.Color = Palette.Field;
        rate.input = field.GameObject.AddComponent<InputField>();
        rate.input.Placeholder = "What would make it better?";
        rate.input.CharacterLimit = 200;

        Widgets.Button(scene, window, "Send", rate.Rate, position: new Vector2(0, -125));
        Hint(Widgets.Button(scene, window, "Not now", rate.Close, new Vector2(200, 60), new Vector2(0, -210), ButtonStyle.Secondary), priority: 8);

        rate.animation = root.GameObject.AddComponent<AnimationPlayer>();
        foreach (var clip in RateClips(backdrop.Color.a)) rate.animation.AddClip(clip);
        rate.animation.DefaultClip = "Open";
        return rate;
    }

    /// <summary>The rating panel's clips: it pops in, its feedback field fades in, and it pops out with or without the field.</summary>
    static IEnumerable<AnimationClip> RateClips(float dim)
    {
        yield return new AnimationClip("Open")
            .Add("Fit/Window", AnimatedProperty.LocalScale, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.2f, 1.05f), new Keyframe(0.3f, 1f)))
            .Add("Backdrop", AnimatedProperty.ImageAlpha, AnimationCurve.Linear(0f, 0f, 0.2f, dim))
            .Add("Fit/Window/Feedback", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 0.3f, 0f));
        yield return new AnimationClip(RatePanel.SmallOpenClip)
            .Add("Fit/Window", AnimatedProperty.LocalScale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.03f), new Keyframe(0.25f, 1f)))
            .Add("Fit/Window/Feedback", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 0.25f, 1f));
        yield return new AnimationClip(RatePanel.CloseClip)
            .Add("Fit/Window", AnimatedProperty.LocalScale, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))
            .Add("Backdrop", AnimatedProperty.ImageAlpha, AnimationCurve.Linear(0f, dim, 0.25f, 0f));
        yield return new AnimationClip(RatePanel.CloseWithFieldClip)
            .Add("Fit/Window/Feedback", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, 0.15f, 0f))
            .Add("Fit/Window", AnimatedProperty.LocalScale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1f), new Keyframe(0.4f, 0f)))
            .Add("Backdrop", AnimatedProperty.ImageAlpha, AnimationCurve.Linear(0.1f, dim, 0.4f, 0f));
    }

    static ScreenSpaceBG BuildLevelEnd(Scene scene, Transform canvas)
    {
        var root = Screen(scene, canvas, "Level End");
        // Hidden and letting every tap through until its first opening.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // A light dim only: the finished key is what the player looks at.
        Widgets.Backdrop(scene, root).Color = new Color(0.05f, 0.05f, 0.08f, 0.25f);
        // High on the screen: the finished key is presented below the middle and must stay in sight.
        // Tall enough for the picture button the pause menu's setup puts under Continue.
        // Under the top line, so a picture's saved line never lands on the title.
        var fit = Widgets.Fitted(scene, root, new Vector2(440, 840));
        var fitting = fit.GameObject.GetComponent<FitToScreen>();
        fitting.clearTopLine = fitting.keepBannerRoom = true;
        // A wide window has room beside the key: the panel goes to the left, as large as the height allows.
        fitting.wideContentSize = new Vector2(440, 416);
        fitting.wideContentCentre = new Vector2(0, 210);
        fitting.wideClearShare = Keysmith.Staging.ShowAim.WideClearShare;
        var panel = Widgets.Panel(scene, fit, "Window", new Vector2(440, 400), new Vector2(0, 210));
        var title = Widgets.Title(scene, panel, "Level 1", 400, new Vector2(0, 140));
        title.FontSize = 52f;
        var line = Widgets.Body(scene, panel, "Key finished! It goes back on the board with its new look.", new Vector2(380, 110), new Vector2(0, 40));
        var buttons = Widgets.Element(scene, panel, "Buttons", new Vector2(400, 100), new Vector2(0, -80));
        var screen = root.GameObject.AddComponent<ScreenSpaceBG>();
        screen.background = group;
        screen.title = title;
        screen.premiumButtons = buttons.GameObject;
        screen.line = line;
        // The resin level end comes after the flip; a standard key redirected to resin has a paint surface too.
        screen.lookName = () => KeyCapSelector.selectedKeyCap is null ? null
            : GameManager.gameState == GameState.DryBase ? "Resin" : scene.FindObjectOfType<Keysmith.Paint.DecalComtroller>(true)?.data?.name;
        var chime = root.GameObject.AddComponent<Keysmith.Engine.Audio.AudioSource>();
        chime.Clip = Keysmith.Engine.Audio.AudioClip.Synthesize("Level End Chime", 1.2f,
            t => 0.25f * (MathF.Sin(MathF.Tau * 1046.5f * t) + 0.5f * MathF.Sin(MathF.Tau * 1568f * t)) * MathF.Exp(-t * 3.5f));
        screen.chime = chime;
        screen.confetti = ParticlePresets.Confetti(scene.CreateObject("Level End Confetti"));
        Hint(Widgets.Button(scene, buttons, "Continue", screen.ButtonClickPremium), priority: 5);
        return screen;
    }

    static GameObject BuildTapPrompt(Scene scene, Transform canvas)
    {
        // The holder stays active so it hears every stage; only the hint itself comes and goes.
        var holder = scene.CreateUIObject("Tap Prompt Holder", canvas);
        ((RectTransform)holder.Transform).Stretch();
        var hint = scene.CreateUIObject("Tap Prompt", holder.Transform);
        ((RectTransform)hint.Transform).Place(new Vector2(0.5f, 0.2f), new Vector2(400, 84), Vector2.Zero);
        var shade = Widgets.Rounded(scene, hint.Transform, "Shade", 42f, Palette.PromptShade);
        // Nothing of the hint may catch the tap it asks for: the tap has to reach the keyboard.
        shade.RaycastTarget = false;
        var text = Widgets.Label(scene, hint.Transform, "Tap to pick a key", TextStyle.Prompt, new Vector2(380, 84));
        text.RaycastTarget = false;
        hint.AddComponent<Pulse>();
        hint.SetActive(false);
        holder.AddComponent<TapPrompt>().prompt = hint;
        return hint;
    }

    /// <summary>
    /// The overview's count of remade keys: under the tap prompt in a tall window, in the bottom right
    /// corner of a wide one, where the board does not reach.
    /// </summary>
    static ProgressBadge BuildProgressBadge(Scene scene, Transform canvas)
    {
        var holder = scene.CreateUIObject("Progress", canvas);
        ((RectTransform)holder.Transform).Stretch();
        var badge = scene.CreateUIObject("Badge", holder.Transform);
        Vector2 size = new(190, 66);
        ((RectTransform)badge.Transform).Place(new Vector2(0.5f, 0f), size, new Vector2(0, 58));
        var place = badge.AddComponent<PlaceByShape>();
        place.size = size;
        place.portraitAnchor = new Vector2(0.5f, 0f);
        place.portraitPosition = new Vector2(0, 58);
        place.landscapeAnchor = new Vector2(1f, 0f);
        place.landscapePosition = new Vector2(-size.X / 2 - 24, size.Y / 2 + 24);
        // Like the tap prompt, nothing of it may catch the tap meant for the board.
        Widgets.Rounded(scene, badge.Transform, "Shade", 24f, Palette.PromptShade).RaycastTarget = false;
        var count = Widgets.Label(scene, badge.Transform, "", TextStyle.Prompt, new Vector2(180, 38), new Vector2(0, 9));
        count.GameObject.Name = "Count";
        count.FontSize = 30f;
        count.RaycastTarget = false;
        var caption = Widgets.Label(scene, badge.Transform, "keys remade", TextStyle.Caption, new Vector2(180, 22), new Vector2(0, -19));
        caption.FontSize = 17f;
        caption.Color = Palette.Prompt;
        caption.RaycastTarget = false;
        badge.SetActive(false);
        var progress = holder.AddComponent<ProgressBadge>();
        progress.badge = badge;
        progress.count = count;
        return progress;
    }

    static TermsPanel BuildTerms(Scene scene, Transform canvas)
    {
        // The key selector shows it while the terms are still to be accepted.
        var root = Screen(scene, canvas, "Terms Panel", hidden: true);
        var backdrop = Widgets.Backdrop(scene, root);
        var panel = Widgets.Panel(scene, Widgets.Fitted(scene, root, new Vector2(460, 456)), "Window", new Vector2(460, 440));
        Widgets.Title(scene, panel, "Before you start", 420, new Vector2(0, 160));
        Widgets.Body(scene, panel, "Keysmith keeps your keys on this device. Please read and accept our terms of use to play.",
            new Vector2(400, 150), new Vector2(0, 55));
        var terms = root.GameObject.AddComponent<TermsPanel>();

        var link = Widgets.Button(scene, panel, "Terms of use", terms.OpenLink, new Vector2(300, 56), new Vector2(0, -55), ButtonStyle.Plain);
        var linkText = Widgets.Label(scene, link.Transform, "Read the terms of use", TextStyle.Link, new Vector2(300, 56));
        linkText.GameObject.Name = "Caption";
        Hint(link, avoid: true);

        var accept = Widgets.Button(scene, panel, "Accept", terms.AcceptTerms, position: new Vector2(0, -150));
        Hint(accept, priority: 10);

        terms.group = root.GameObject.AddComponent<CanvasGroup>();
        terms.window = panel.Transform;
        terms.backdrop = backdrop;
        terms.animation = root.GameObject.AddComponent<AnimationPlayer>();
        terms.animation.AddClip(new AnimationClip(TermsPanel.CloseClip)
            .Add("Fit/Window", AnimatedProperty.LocalScale, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))
            .Add("Backdrop", AnimatedProperty.ImageAlpha, AnimationCurve.Linear(0f, backdrop.Color.a, 0.25f, 0f)));
        return terms;
    }

    /// <summary>A full-screen element for a notice to live in.</summary>
    static RectTransform Screen(Scene scene, Transform canvas, string name, bool hidden = false)
    {
        var rt = (RectTransform)scene.CreateUIObject(name, canvas).Transform;
        if (hidden) rt.GameObject.SetActive(false);
        rt.Stretch();
        return rt;
    }

    static void Hint(Component button, bool avoid = false, int priority = 0)
    {
        var hint = button.GameObject.AddComponent<AutoplayHint>();
        hint.avoid = avoid;
        hint.priority = priority;
    }
}
