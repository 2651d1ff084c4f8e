using Keysmith.Engine;

namespace Keysmith.Catalogue;

/// <summary>One colourable part of a decal: the colour it is sprayed in, its stencil, and how much must be covered.</summary>
public sealed class PartData
{
    public Color color;
    /// <summary>The part's shape; its texture is the stencil and the paint mask while the part is applied. Null while its decal is not on offer.</summary>
    public Sprite part;
    /// <summary>Coverage percentage (0 to 100) the part must reach before the player may go on.</summary>
    public float threshold;
}
