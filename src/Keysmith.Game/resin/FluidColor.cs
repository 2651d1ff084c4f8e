using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>The liquid table: offers three dyes, drops the chosen one into the cup and stirs it in.</summary>
public class FluidColor : Component
{
    /// <summary>The dye picked last.</summary>
    public static Color selectedColor { get; private set; }
}
