using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>Dismisses its object on any press, on the interface or not.</summary>
public class ClickOff : Component
{
    protected override void Update()
    {
        if (Input.PrimaryPressed) GameObject.SetActive(false);
    }
}
