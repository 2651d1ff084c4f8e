namespace Keysmith.Engine.Painting;

public class PaintMask : Component
{
}
