using System.Numerics;
using Keysmith.Core;

namespace Keysmith.Content;

/// <summary>
/// The full-size keyboard: function row, main block, navigation block, arrows and numpad, and the
/// order in which the player remakes its keys.
/// The board is centred on the origin with its long side along z. The player sits at −x looking
/// along +x, so screen right is −z: the Escape end lies at +z, the numpad at −z, and the space bar
/// row is nearest the player (lowest x).
/// </summary>
public static class KeyboardLayout
{
    /// <summary>World units per key unit (the pitch of two neighbouring keys).</summary>
    public const float Unit = 2.6f;
    public const float WidthUnits = 22.5f;
    public const float DepthUnits = 6.5f;
    /// <summary>Height of the plate the caps stand on.</summary>
    public const float PlateTop = 0f;
    /// <summary>A key's pivot is the centre of its cap; the cap floats a little over the plate on its stem.</summary>
    public const float KeyCentreY = PlateTop + 0.25f + KeycapProportions.Height / 2f;

    public static float HalfLength => WidthUnits * Unit / 2f;
    public static float HalfDepth => DepthUnits * Unit / 2f;

    // Declared before the key lists: static fields initialise in textual order.
    // Keys recast in resin rather than painted: the odd shapes, plus one letter and one function key.
    static readonly HashSet<string> ResinKeys = new()
    {
        "Esc", "Space", "Enter", "Tab", "LShift", "Backspace", "Num0", "Caps", "NumPlus",
        "LCtrl", "Backslash", "LWin", "F12", "Menu", "RShift", "Z", "NumEnter", "LAlt",
    };

    static readonly string[] OpeningOrder =
    {
        "K", "E", "Y", "S", "M",            // standard keys first
        "Esc", "I", "T", "H", "Space",
        "A", "Enter", "F1", "Tab", "Q",
        "LShift", "W", "Backspace", "D", "Num0",
        "Caps", "R", "NumPlus", "O", "LCtrl",
        "Backslash", "P", "LWin", "F12", "Menu",
        "RShift", "Z", "NumEnter", "LAlt",
    };

    /// <summary>Every key, row by row from the function row, left to right.</summary>
    public static IReadOnlyList<KeyDef> Keys { get; } = BuildKeys();

    /// <summary>
    /// The order in which keys come off the board. It opens with plain letter keys so a new player
    /// meets the paint workshop first (the first showcase comes after five); resin keys follow.
    /// </summary>
    public static IReadOnlyList<KeyDef> DesignerOrder { get; } = BuildOrder();

    /// <summary>Where a key sits on the board, in world space (the board is not moved or turned).</summary>
    public static Vector3 PositionOf(KeyDef k) => new(
        HalfDepth - (k.Row + k.Height / 2f) * Unit,
        KeyCentreY,
        HalfLength - (k.Column + k.Width / 2f) * Unit);

    public static KeyDef Find(string id) => Keys.FirstOrDefault(k => k.Id == id);

    static List<KeyDef> BuildOrder()
    {
        var order = OpeningOrder.Select(id => Find(id) ?? throw new InvalidOperationException("unknown key " + id)).ToList();
        foreach (var k in Keys)
            if (!order.Contains(k)) order.Add(k);
        return order;
    }

    static List<KeyDef> BuildKeys()
    {
        var keys = new List<KeyDef>();
        void Row(float row, float column, params (string id, string legend, float width, TrayType tray, KeyStyle style)[] row_)
        {
            float c = column;
            foreach (var (id, legend, width, tray, style) in row_)
            {
                if (id != null) keys.Add(Make(id, legend, c, row, width, 1f, tray, style));
                c += width;
            }
        }
        (string, string, float, TrayType, KeyStyle) A(string id, string legend = null) => (id, legend ?? id, 1f, TrayType.Alphabet, KeyStyle.Alpha);
        (string, string, float, TrayType, KeyStyle) M(string id, string legend, float w, TrayType t, KeyStyle s = KeyStyle.Modifier) => (id, legend, w, t, s);
        (string, string, float, TrayType, KeyStyle) F(string id, string legend = null) => (id, legend ?? id, 1f, TrayType.Fkeys, KeyStyle.Modifier);
        (string, string, float, TrayType, KeyStyle) Gap(float w) => (null, null, w, TrayType.Alphabet, KeyStyle.Alpha);

        // Function row, with the usual half-unit gaps between the groups of four.
        Row(0, 0, M("Esc", "Esc", 1, TrayType.Escape, KeyStyle.Accent), Gap(1),
            F("F1"), F("F2"), F("F3"), F("F4"), Gap(0.5f), F("F5"), F("F6"), F("F7"), F("F8"), Gap(0.5f),
            F("F9"), F("F10"), F("F11"), F("F12"), Gap(0.25f), F("PrtSc", "Prt\nSc"), F("ScrLk", "Scr\nLk"), F("Pause"));

        Row(1.5f, 0, A("Grave", "~\n`"), A("1", "!\n1"), A("2", "@\n2"), A("3", "#\n3"), A("4", "$\n4"), A("5", "%\n5"),
            A("6", "^\n6"), A("7", "&\n7"), A("8", "*\n8"), A("9", "(\n9"), A("0", ")\n0"), A("Minus", "_\n-"), A("Equals", "+\n="),
            M("Backspace", "Backspace", 2, TrayType.Backspace), Gap(0.25f),
            A("Insert", "Ins"), A("Home"), A("PgUp", "Pg\nUp"), Gap(0.25f),
            A("NumLock", "Num"), A("NumSlash", "/"), A("NumStar", "*"), A("NumMinus", "-"));

        Row(2.5f, 0, M("Tab", "Tab", 1.5f, TrayType.Tab),
            A("Q"), A("W"), A("E"), A("R"), A("T"), A("Y"), A("U"), A("I"), A("O"), A("P"),
            A("LBracket", "{\n["), A("RBracket", "}\n]"), M("Backslash", "|\n\\", 1.5f, TrayType.Slash), Gap(0.25f),
            A("Delete", "Del"), A("End"), A("PgDn", "Pg\nDn"), Gap(0.25f),
            A("Num7", "7"), A("Num8", "8"), A("Num9", "9"));

        Row(3.5f, 0, M("Caps", "Caps", 1.75f, TrayType.Caps),
            A("A"), A("S"), A("D"), A("F"), A("G"), A("H"), A("J"), A("K"), A("L"),
            A("Semicolon", ":\n;"), A("Quote", "\"\n'"), M("Enter", "Enter", 2.25f, TrayType.Enter, KeyStyle.Accent), Gap(3.5f),
            A("Num4", "4"), A("Num5", "5"), A("Num6", "6"));

        Row(4.5f, 0, M("LShift", "Shift", 2.25f, TrayType.Shift),
            A("Z"), A("X"), A("C"), A("V"), A("B"), A("N"), A("M"), A("Comma", "<\n,"), A("Period", ">\n."), A("Slash", "?\n/"),
            M("RShift", "Shift", 2.75f, TrayType.RightShift), Gap(1.25f), A("Up", "\u2191"), Gap(1.25f),
            A("Num1", "1"), A("Num2", "2"), A("Num3", "3"));

        Row(5.5f, 0, M("LCtrl", "Ctrl", 1.25f, TrayType.Ctrl), M("LWin", "Win", 1.25f, TrayType.WinAlt), M("LAlt", "Alt", 1.25f, TrayType.WinAlt),
            M("Space", "", 6.25f, TrayType.Spacebar, KeyStyle.Alpha),
            M("RAlt", "Alt", 1.25f, TrayType.WinAlt), M("RWin", "Win", 1.25f, TrayType.WinAlt), M("Menu", "Menu", 1.25f, TrayType.Menu),
            M("RCtrl", "Ctrl", 1.25f, TrayType.Ctrl), Gap(0.25f),
            A("Left", "\u2190"), A("Down", "\u2193"), A("Right", "\u2192"), Gap(0.25f),
            M("Num0", "0", 2, TrayType.Num0, KeyStyle.Alpha), A("NumDot", "."));

        // The two tall numpad keys span two rows.
        keys.Add(Make("NumPlus", "+", 21.5f, 2.5f, 1, 2, TrayType.NumPlusEnt, KeyStyle.Modifier));
        keys.Add(Make("NumEnter", "Enter", 21.5f, 4.5f, 1, 2, TrayType.NumPlusEnt, KeyStyle.Accent));
        return keys;
    }

    static KeyDef Make(string id, string legend, float column, float row, float width, float height, TrayType tray, KeyStyle style) =>
        new(id, legend, column, row, width, height, tray, ResinKeys.Contains(id) ? KeyType.Molder : KeyType.Painter, style);
}
