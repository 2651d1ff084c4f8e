namespace Keysmith.Engine.Painting;

/// <summary>
/// Writes its colour, or the matching texel of <see cref="Source"/>, into every texel inside its
/// sphere, replacing what was there: no falloff and no opacity. Only a mask's partial alpha
/// blends, so stencil edges stay smooth.
/// </summary>
public class ReplacePainter : Painter
{
    /// <summary>Picture written instead of the colour, read at the texel's texture coordinate.</summary>
    public Texture2D? Source;

    internal override bool Replaces => true;
    internal override Texture2D? ReplaceSource => Source;
}
