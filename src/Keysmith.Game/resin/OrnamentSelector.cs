using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>One offered ornament slot: press, drag and release its ornament over the mold.</summary>
public class OrnamentSelector : Component
{
    /// <summary>The ornament accepted last: the ornament of the resin key in progress.</summary>
    public static GameObject selectedOrnament;
    /// <summary>An ornament has been accepted in the current pick.</summary>
    public static bool done;

    public Transform attachedOrnament;
}
