namespace Keysmith.Engine.UI;

/// <summary>The interface's event system: pointer hit tests at the start of a frame, callbacks after the sequences.</summary>
public sealed class UISystem
{
    readonly Scene _scene;

    internal UISystem(Scene scene) => _scene = scene;

    internal void BeginFrame() { }

    internal void DispatchEvents() { }
}
