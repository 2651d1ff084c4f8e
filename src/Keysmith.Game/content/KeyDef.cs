using Keysmith.Core;

namespace Keysmith.Content;

/// <summary>How a key is coloured: letters in cream, modifiers in slate, a few keys in the accent colour.</summary>
public enum KeyStyle { Alpha, Modifier, Accent }

/// <summary>
/// One key of the layout. Column and row are in key units from the keyboard's top left corner
/// (as a player sees it); width runs along the keyboard, height across it (2 for the tall numpad keys).
/// </summary>
public sealed record KeyDef(
    string Id,
    string Legend,
    float Column,
    float Row,
    float Width,
    float Height,
    TrayType Tray,
    KeyType Type,
    KeyStyle Style)
{
    /// <summary>The key object's name; it is also the key of its stored painting, so it never changes.</summary>
    public string ObjectName => "Key_" + Id;

    /// <summary>The shape the key's mesh and texture are made for.</summary>
    public KeyShape Shape => new(Width, Height);
}

/// <summary>A cap footprint in key units; keys of one shape share a mesh and a UV layout.</summary>
public readonly record struct KeyShape(float Width, float Height)
{
    public override string ToString() => FormattableString.Invariant($"{Width}x{Height}");
}
