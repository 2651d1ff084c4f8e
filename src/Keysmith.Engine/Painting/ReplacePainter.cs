namespace Keysmith.Engine.Painting;

public class ReplacePainter : Component
{
}
