using System.Numerics;
using Keysmith.Engine;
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

    /// <summary>Builds the notices under a canvas; returns them so the other setups and tests can find them.</summary>
    public static NoticeObjects Build(Scene scene, Transform canvas)
    {
        NoticeLinks.SiteBase = SiteBase;
        return new NoticeObjects
        {
            TapPrompt = BuildTapPrompt(scene, canvas),
            LevelEnd = BuildLevelEnd(scene, canvas),
            Terms = BuildTerms(scene, canvas),
        };
    }

    static ScreenSpaceBG BuildLevelEnd(Scene scene, Transform canvas)
    {
        var root = Screen(scene, canvas, "Level End");
        // Hidden and letting every tap through until its first opening.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Widgets.Backdrop(scene, root);
        var panel = Widgets.Panel(scene, root, "Window", new Vector2(440, 360), new Vector2(0, -40));
        var title = Widgets.Title(scene, panel, "Level 1", 400, new Vector2(0, 110));
        title.FontSize = 52f;
        Widgets.Body(scene, panel, "Key finished! It goes back on the board with its new look.", new Vector2(380, 110), new Vector2(0, 15));
        var buttons = Widgets.Element(scene, panel, "Buttons", new Vector2(400, 100), new Vector2(0, -110));
        var screen = root.GameObject.AddComponent<ScreenSpaceBG>();
        screen.background = group;
        screen.title = title;
        screen.premiumButtons = buttons.GameObject;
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

    static TermsPanel BuildTerms(Scene scene, Transform canvas)
    {
        var root = Screen(scene, canvas, "Terms Panel");
        Widgets.Backdrop(scene, root);
        var panel = Widgets.Panel(scene, root, "Window", new Vector2(460, 440));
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
        // The key selector shows it when the terms are still to be accepted.
        root.GameObject.SetActive(false);
        return terms;
    }

    /// <summary>A full-screen element for a notice to live in.</summary>
    static RectTransform Screen(Scene scene, Transform canvas, string name)
    {
        var rt = (RectTransform)scene.CreateUIObject(name, canvas).Transform;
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
