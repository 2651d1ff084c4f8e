namespace Keysmith.Engine.Painting;

/// <summary>A colour that counters count; painters and the game set it.</summary>
public sealed class ColorIdentity
{
    public Color Color;
}
