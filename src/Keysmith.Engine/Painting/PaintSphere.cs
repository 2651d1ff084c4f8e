namespace Keysmith.Engine.Painting;

public class PaintSphere : Component
{
}
