namespace Keysmith.Engine.UI;

/// <summary>A component that draws in the immediate-mode interface pass, once per drawn frame.</summary>
public interface IImmediateGui
{
    void OnGui(ImmediateGui gui);
}
