namespace Keysmith.Engine.Painting;

public class ColorCounter : Component
{
}
