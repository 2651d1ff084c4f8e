using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// Builds the game's interface pieces in its one look: rounded paper panels, orange action buttons
/// that darken and sink when pressed, and a handful of text styles. Sizes are in canvas reference units
/// (a 540 by 960 screen), so everything scales with the window. Positions are offsets from the parent's centre.
/// </summary>
public static class Widgets
{
    public const float PanelRadius = 28f;
    public const float ButtonRadius = 22f;
    public static readonly Vector2 ButtonSize = new(240f, 78f);

    /// <summary>An empty interface element: a rectangle to group or place other pieces.</summary>
    public static RectTransform Element(Scene scene, Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = (RectTransform)scene.CreateUIObject(name, parent).Transform;
        rt.Place(new Vector2(0.5f, 0.5f), size, position);
        return rt;
    }

    /// <summary>A dim over the whole screen that catches every tap, so nothing behind a notice reacts.</summary>
    public static Image Backdrop(Scene scene, Transform parent, string name = "Backdrop")
    {
        var go = scene.CreateUIObject(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var image = go.AddComponent<Image>();
        image.Color = Palette.Backdrop;
        return image;
    }

    /// <summary>
    /// A full-size holder that shrinks what it holds to fit a small or wide screen; put a panel of
    /// <paramref name="contentSize"/> (offsets included) under it.
    /// </summary>
    public static RectTransform Fitted(Scene scene, Transform parent, Vector2 contentSize, string name = "Fit")
    {
        var rt = (RectTransform)scene.CreateUIObject(name, parent).Transform;
        rt.Stretch();
        rt.GameObject.AddComponent<FitToScreen>().contentSize = contentSize;
        return rt;
    }

    /// <summary>A rounded paper panel with a soft shade under it; put the panel's content under the returned element.</summary>
    public static RectTransform Panel(Scene scene, Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var root = Element(scene, parent, name, size, position);
        var shade = Rounded(scene, root, "Shade", PanelRadius, Palette.PanelShade);
        ((RectTransform)shade.Transform).Stretch(0, -8, 0, 8);
        shade.RaycastTarget = false;
        var face = Rounded(scene, root, "Face", PanelRadius, Palette.Panel);
        ((RectTransform)face.Transform).Stretch();
        return root;
    }

    /// <summary>A pressable button with a caption; <paramref name="onClick"/> runs on each click.</summary>
    public static Button Button(Scene scene, Transform parent, string text, Action onClick,
        Vector2? size = null, Vector2 position = default, ButtonStyle style = ButtonStyle.Primary)
    {
        var rt = Element(scene, parent, text, size ?? ButtonSize, position);
        var image = rt.GameObject.AddComponent<Image>();
        if (style == ButtonStyle.Plain) image.Color = Color.Clear;
        else
        {
            image.Sprite = UISprites.RoundedRect(ButtonRadius);
            image.Color = style == ButtonStyle.Primary ? Palette.Accent : Palette.Secondary;
        }
        var button = Pressable(image, onClick);
        if (!string.IsNullOrEmpty(text) && style != ButtonStyle.Plain)
        {
            var caption = Label(scene, rt, text, TextStyle.Button, rt.Size);
            caption.GameObject.Name = "Caption";
            ((RectTransform)caption.Transform).Stretch();
            if (style == ButtonStyle.Secondary) caption.Color = Palette.Ink;
            caption.GameObject.AddComponent<CaptionFit>().label = caption;
        }
        return button;
    }

    /// <summary>Makes a picture a button in the skin's feel: it darkens and sinks a little while held.</summary>
    public static Button Pressable(Graphic graphic, Action onClick)
    {
        var button = graphic.GameObject.AddComponent<Button>();
        button.TargetGraphic = graphic;
        button.PressedColor = new Color(0.82f, 0.82f, 0.82f, 1f);
        button.HighlightedColor = new Color(0.95f, 0.95f, 0.95f, 1f);
        button.PressedScale = 0.94f;
        button.AddListener(() => UiSounds.PlayClick(graphic.Scene));
        button.AddListener(onClick);
        return button;
    }

    /// <summary>Text in one of the skin's styles, centred in a rectangle of the given size.</summary>
    public static Label Label(Scene scene, Transform parent, string text, TextStyle style, Vector2 size, Vector2 position = default)
    {
        var rt = Element(scene, parent, "Label", size, position);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        Style(label, style);
        return label;
    }

    public static Label Title(Scene scene, Transform parent, string text, float width, Vector2 position = default) =>
        Label(scene, parent, text, TextStyle.Title, new Vector2(width, 60f), position);

    public static Label Body(Scene scene, Transform parent, string text, Vector2 size, Vector2 position = default) =>
        Label(scene, parent, text, TextStyle.Body, size, position);

    public static void Style(Label label, TextStyle style)
    {
        (float size, bool bold, Color color) = style switch
        {
            TextStyle.Title => (40f, true, Palette.Ink),
            TextStyle.Body => (26f, false, Palette.Ink),
            TextStyle.Caption => (20f, false, Palette.InkSoft),
            TextStyle.Button => (30f, true, Palette.OnAccent),
            TextStyle.Link => (24f, true, Palette.Link),
            TextStyle.Prompt => (38f, true, Palette.Prompt),
            _ => (26f, false, Palette.Ink),
        };
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = true;
    }

    /// <summary>An unlit star picture; <see cref="StarSprites"/> has the lit one.</summary>
    public static Image Star(Scene scene, Transform parent, string name, float size, Vector2 position = default)
    {
        var rt = Element(scene, parent, name, new Vector2(size, size), position);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = StarSprites.Unlit;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A rounded rectangle image stretched over its parent, in one colour.</summary>
    public static Image Rounded(Scene scene, Transform parent, string name, float radius, Color color)
    {
        var go = scene.CreateUIObject(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var image = go.AddComponent<Image>();
        image.Sprite = UISprites.RoundedRect(radius);
        image.Color = color;
        return image;
    }
}
