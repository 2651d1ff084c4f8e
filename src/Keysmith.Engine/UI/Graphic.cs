using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>A drawn interface element on a rectangle: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Hit by the pointer; hits go to the front-most such element and bubble up to its parents' handlers.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button puts on its target graphic, multiplied into the colour when drawn.</summary>
    internal Color tint = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Adds this element's quads, already placed and tinted by the UI.</summary>
    internal abstract void Populate(UIDrawList list, in DrawArgs args);
}

/// <summary>What an element needs to emit its quads: its screen rectangle, scale, colour and any press scaling.</summary>
internal readonly struct DrawArgs
{
    /// <summary>The element's rectangle in pixels, before press scaling.</summary>
    public readonly Rect Screen;
    /// <summary>Pixels per reference unit along each axis, for this element.</summary>
    public readonly Vector2 PixelsPerUnit;
    public readonly Color Color;
    // Press scaling of a button somewhere above: pixel p is drawn at p * _s + _o.
    readonly float _s;
    readonly Vector2 _o;

    public DrawArgs(Rect screen, Vector2 pixelsPerUnit, Color color, float s, Vector2 o)
    {
        Screen = screen; PixelsPerUnit = pixelsPerUnit; Color = color; _s = s; _o = o;
    }

    public void Add(UIDrawList list, Rect pixels, Rect uv, Color color, Texture2D? texture)
    {
        if (_s != 1f || _o != Vector2.Zero)
            pixels = new Rect(pixels.x * _s + _o.X, pixels.y * _s + _o.Y, pixels.width * _s, pixels.height * _s);
        list.Add(pixels, uv, color, texture);
    }
}
