using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>The cup, the liquid and the tray molds: pours the dyed liquid into the mold of the key's shape, then flips it.</summary>
public class TrayPourController : Component
{
    /// <summary>The point in the tray in use to which a dragged ornament glides.</summary>
    public static Transform ornamentPos;

    public Transform tray;
    public Transform trayLid;
    /// <summary>The key base lying in the tray in use.</summary>
    public Transform keyBase;
}
