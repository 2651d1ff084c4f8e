/*
 * Builds the pause menu from code and wires it to the `PauseMenu` component that acts on its
 * buttons. `Install` is the entry: it stacks the rows from the top down, hands the component the
 * labels and panels it works with, adds the reset and about dialogs, and leaves all three panels
 * switched off. The row helpers share one running height, passed by reference, so the order of the
 * calls is the order on screen. The banner and the extra picture button hang elsewhere on the
 * canvas, so hiding the menu does not hide them. The level end screen must already be on the
 * canvas when `Install` runs, or its picture button is left out.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Notices;
using Keysmith.Platform;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>The pause menu, its reset confirmation and the top banner, laid on the world canvas above everything else.</summary>
public static class PauseMenuSetup
{
    /// <summary>
    /// The step from one row's centre to the next: buttons are 62 high, which leaves a gap of 12.
    /// </summary>
    const float RowHeight = 74f;
    // Wide enough for the longest setting ("Tool control: follow the pointer") at the buttons' own size,
    // with room at both ends; in a short window the whole menu is scaled to fit.
    const float RowWidth = 480f;
    /// <summary>
    /// The height is fixed, not computed from the rows, so one more row needs about `RowHeight`
    /// more here.
    /// </summary>
    static readonly Vector2 WindowSize = new(RowWidth + 80f, 1008);

    /// <summary>
    /// Returns the menu with its panel hidden. The component sits on the holder, which stays
    /// active, and not on the panel that is switched on and off.
    /// </summary>
    public static PauseMenu Install(Scene scene, DeskRefs desk, KeyboardRefs keyboard)
    {
        Transform canvas = desk.CanvasRoot.Transform;
        var holder = Stretched(scene, canvas, "Pause Menu");
        var menu = holder.GameObject.AddComponent<PauseMenu>();
        // What "Save a picture" shows: the board alone, framed on its own bounds.
        holder.GameObject.AddComponent<KeyboardPicture>().board = keyboard.Board;
        holder.GameObject.AddComponent<BackgroundMusic>().menu = menu;

        var root = Stretched(scene, holder, "Menu");
        Widgets.Backdrop(scene, root);
        // The fitted area is 20 taller than the window, which keeps a margin of 10 above and below
        // it when the menu is scaled.
        var window = Widgets.Panel(scene, Widgets.Fitted(scene, root, WindowSize + new Vector2(0, 20)), "Window", WindowSize);
        menu.panel = root.GameObject;

        // Heights count from the window's middle: the title lands at 504 - 60 = 444, the first row
        // at 364, and the twelfth, Quit, at 364 - 11 * 74 = -450, just inside the lower edge at
        // -504.
        float y = WindowSize.Y / 2f - 60f;
        Widgets.Title(scene, window, "Paused", 400, new Vector2(0, y));
        y -= RowHeight + 6f;
        Wide(scene, window, "Resume", menu.Resume, ref y, ButtonStyle.Primary);
        menu.soundText = Caption(Wide(scene, window, "Sound", menu.ToggleSound, ref y));
        menu.volumeText = Stepper(scene, window, "Volume", menu.VolumeDown, menu.VolumeUp, ref y);
        menu.musicText = Caption(Wide(scene, window, "Music", menu.ToggleMusic, ref y));
        Wide(scene, window, "Fullscreen (F11)", menu.ToggleFullscreen, ref y);
        menu.scaleText = Stepper(scene, window, "Render scale", menu.ScaleDown, menu.ScaleUp, ref y);
        menu.focusText = Caption(Wide(scene, window, "Pause in background", menu.TogglePauseOnFocusLoss, ref y));
        menu.toolText = Caption(Wide(scene, window, "Tool control", menu.ToggleToolControl, ref y));
        Wide(scene, window, "Save a picture", menu.SavePicture, ref y);
        Wide(scene, window, "Reset progress", menu.AskReset, ref y);
        Wide(scene, window, "About", menu.ShowAbout, ref y);
        Wide(scene, window, "Quit", menu.Quit, ref y);

        // A child of the menu's root, so it disappears with the menu and its buttons are covered
        // by the loop below.
        var confirm = Stretched(scene, root, "Confirm Reset");
        Widgets.Backdrop(scene, confirm);
        var box = Widgets.Panel(scene, Widgets.Fitted(scene, confirm, new Vector2(440, 380)), "Window", new Vector2(440, 360));
        Widgets.Title(scene, box, "Start over?", 400, new Vector2(0, 120));
        Widgets.Body(scene, box, "Every remade key goes back to its old look and play starts from the first key.",
            new Vector2(390, 120), new Vector2(0, 25));
        Widgets.Button(scene, box, "Reset", menu.ConfirmReset, new Vector2(180, 72), new Vector2(-100, -115));
        Widgets.Button(scene, box, "Keep", menu.CancelReset, new Vector2(180, 72), new Vector2(100, -115), ButtonStyle.Secondary);
        menu.confirm = confirm.GameObject;
        // Must come before the loop, which has to find the Close button too, and before
        // `menu.about` is used below.
        BuildAbout(scene, root, menu);
        // The auto-player plays the game; the menu's choices (quit, reset, files written) are the player's.
        foreach (var button in root.GameObject.GetComponentsInChildren<Button>(includeInactive: true)) Avoid(button);
        // Both dialogs are switched off on their own as well as the root, so switching the root on
        // shows the main window alone.
        confirm.GameObject.SetActive(false);
        menu.about.SetActive(false);
        root.GameObject.SetActive(false);

        BuildBanner(scene, canvas);
        AddPictureButton(scene, canvas, menu);
        return menu;
    }

    static void BuildAbout(Scene scene, Transform root, PauseMenu menu)
    {
        var about = Stretched(scene, root, "About");
        Widgets.Backdrop(scene, about);
        var box = Widgets.Panel(scene, Widgets.Fitted(scene, about, new Vector2(480, 760)), "Window", new Vector2(480, 740));
        Widgets.Title(scene, box, "About", 400, new Vector2(0, 315));
        // Starts empty, with the label handed to the menu to fill. It spans 280 down to -260,
        // between the title at 315 and the Close button, whose top is at -277.
        menu.aboutText = Widgets.Body(scene, box, "", new Vector2(430, 540), new Vector2(0, 10));
        menu.aboutText.FontSize = 20f;
        Widgets.Button(scene, box, "Close", menu.CloseAbout, new Vector2(200, 66), new Vector2(0, -310), ButtonStyle.Secondary);
        menu.about = about.GameObject;
    }

    static GameBanner BuildBanner(Scene scene, Transform canvas)
    {
        var holder = Stretched(scene, canvas, "Banner");
        var strip = scene.CreateUIObject("Strip", holder);
        // Hung from the top edge beside or under the frame-rate box, so a message of more lines grows the strip downwards.
        ((RectTransform)strip.Transform).Place(new Vector2(0.5f, 1f), new Vector2(TopLine.BannerWidth, TopLine.BannerHeight),
            new Vector2(0, -TopLine.Margin), pivot: new Vector2(0.5f, 1f));
        strip.AddComponent<TopLineBanner>();
        // Neither the shade nor the text takes pointer hits, so the banner does not block what
        // lies beneath it.
        Widgets.Rounded(scene, strip.Transform, "Shade", 24f, Palette.PromptShade).RaycastTarget = false;
        var text = Widgets.Label(scene, strip.Transform, "", TextStyle.Caption, new Vector2(TopLine.BannerWidth - 40f, TopLine.BannerHeight));
        ((RectTransform)text.Transform).Stretch(20, 3, 20, 3);
        text.Color = Palette.Prompt;
        text.RaycastTarget = false;
        // Placed on the holder and not on the strip, so switching the strip off leaves this
        // component's own object active.
        var banner = holder.GameObject.AddComponent<GameBanner>();
        banner.strip = strip;
        banner.text = text;
        return banner;
    }

    // The level end screen gets a second, quieter button beside its continue button.
    static void AddPictureButton(Scene scene, Transform canvas, PauseMenu menu)
    {
        // Found by its path of object names: renaming any of them makes the lookup fail, and the
        // button is then skipped without an error.
        var buttons = canvas.Find("Level End/Fit/Window/Buttons");
        if (buttons == null) return;
        var picture = Widgets.Button(scene, buttons, "Save a picture", menu.SavePicture, new Vector2(240, 52), new Vector2(0, -74),
            ButtonStyle.Secondary);
        var caption = Caption(picture);
        if (caption != null) caption.FontSize = 22f;
        // This button lies outside the menu's root, so the loop in `Install` does not reach it.
        Avoid(picture);
    }

    /// <summary>
    /// Adds a component on each call, so pass each button through here once.
    /// </summary>
    static void Avoid(Button button) => button.GameObject.AddComponent<AutoplayHint>().avoid = true;

    /// <summary>
    /// Places the button at `y`, then moves `y` down one row for the next call.
    /// </summary>
    static Button Wide(Scene scene, Transform window, string text, Action onClick, ref float y, ButtonStyle style = ButtonStyle.Secondary)
    {
        var button = Widgets.Button(scene, window, text, onClick, new Vector2(RowWidth, 62), new Vector2(0, y), style);
        y -= RowHeight;
        return button;
    }

    /// <summary>A value between a minus and a plus button; returns the label that shows the value.</summary>
    static Label Stepper(Scene scene, Transform window, string name, Action down, Action up, ref float y)
    {
        var row = Widgets.Element(scene, window, name, new Vector2(RowWidth, 62), new Vector2(0, y));
        // Puts the outer edges flush with the wide buttons: (480 - 72) / 2 = 204, and 204 + 36 =
        // 240, half of `RowWidth`.
        float end = (RowWidth - 72f) / 2f;
        Widgets.Button(scene, row, "-", down, new Vector2(72, 62), new Vector2(-end, 0), ButtonStyle.Secondary);
        Widgets.Button(scene, row, "+", up, new Vector2(72, 62), new Vector2(end, 0), ButtonStyle.Secondary);
        // The space between the two buttons, less 10 on each side: 480 - 144 - 20 = 316.
        var value = Widgets.Body(scene, row, name, new Vector2(RowWidth - 2 * 72f - 20f, 62));
        value.FontSize = 23f;
        y -= RowHeight;
        return value;
    }

    /// <summary>
    /// Looks for a direct child named "Caption" and gives null when there is none, so a caller that
    /// uses the label at once has to check.
    /// </summary>
    static Label Caption(Button button) => button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();

    static RectTransform Stretched(Scene scene, Transform parent, string name)
    {
        var rt = (RectTransform)scene.CreateUIObject(name, parent).Transform;
        rt.Stretch();
        return rt;
    }
}
