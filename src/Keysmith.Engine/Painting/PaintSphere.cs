namespace Keysmith.Engine.Painting;

/// <summary>Blends its colour into the texels inside its sphere, softly towards the rim: the brush and the spray.</summary>
public class PaintSphere : Painter
{
    internal override bool Replaces => false;
}
