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
    /// <summary>Makes the key's look once cleaned (base colour and legend), a new texture each call: only the key in work holds one.</summary>
    public Texture2D MakeCleanTexture() => Art.KeyArt.CleanTexture(Def);
    /// <summary>The worn look every key starts with; its material shows this at start.</summary>
    public Texture2D DirtyTexture;
    /// <summary>Shared by all keys of the same shape.</summary>
    public Mesh Mesh;
    /// <summary>The layout entry the key was built from.</summary>
    public KeyDef Def;
}
