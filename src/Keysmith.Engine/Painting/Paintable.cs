namespace Keysmith.Engine.Painting;

public class Paintable : Component
{
}
