using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Content;

/// <summary>One key of the keyboard as built: its object, path, shape, legend and both looks.</summary>
public sealed class KeySlot
{
    public GameObject Key;
    public KeyType Type;
    public TrayType Tray;
    public string Legend;
    /// <summary>The key as it looks once cleaned: base colour and legend.</summary>
    public Texture2D CleanTexture;
    /// <summary>The worn look every key starts with; its material shows this at start.</summary>
    public Texture2D DirtyTexture;
    /// <summary>Shared by all keys of the same shape.</summary>
    public Mesh Mesh;
    /// <summary>The layout entry the key was built from.</summary>
    public KeyDef Def;
}
