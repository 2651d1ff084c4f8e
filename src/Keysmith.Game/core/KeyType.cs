namespace Keysmith.Core;

/// <summary>Which workshop a key goes to.</summary>
public enum KeyType
{
    /// <summary>Standard key: cleaned, painted and decorated at the paint spot.</summary>
    Painter = 0,
    /// <summary>Resin key: smashed at the break spot and recast in a tray mold.</summary>
    Molder = 1,
}

/// <summary>The key shape; it picks the tray mold a resin key is recast in.</summary>
public enum TrayType
{
    Tab = 0,
    Caps = 1,
    Enter = 2,
    Spacebar = 3,
    WinAlt = 4,
    Slash = 5,
    Shift = 6,
    NumPlusEnt = 7,
    Num0 = 8,
    Menu = 9,
    RightShift = 10,
    Fkeys = 11,
    Escape = 12,
    Backspace = 13,
    Ctrl = 14,
    Alphabet = 15,
}
