namespace Keysmith.Engine.Painting;

public class ChangeCounter : Component
{
}
