namespace Keysmith.Engine.Painting;

public class HitBetweenPainter : Component
{
}
