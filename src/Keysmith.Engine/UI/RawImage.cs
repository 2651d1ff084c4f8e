namespace Keysmith.Engine.UI;

/// <summary>Draws a texture region over the element's rectangle, such as a painted texture preview.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    /// <summary>The region of the texture shown, in 0..1 with v up.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Populate(UIDrawList list, in DrawArgs args) =>
        args.Add(list, args.Screen, UvRect, args.Color, Texture);
}
