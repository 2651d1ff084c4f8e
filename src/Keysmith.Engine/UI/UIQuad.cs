namespace Keysmith.Engine.UI;

/// <summary>One textured, tinted rectangle of the interface, in pixels from the bottom left.</summary>
public struct UIQuad
{
    public Rect Screen;
    /// <summary>Texture coordinates in 0..1, v up (row 0 of the texture is v = 0).</summary>
    public Rect Uv;
    public Color Color;
    /// <summary>Null draws plain colour.</summary>
    public Texture2D? Texture;
}
