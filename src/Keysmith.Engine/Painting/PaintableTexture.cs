using Keysmith.Engine.Storage;

namespace Keysmith.Engine.Painting;

/// <summary>
/// A texture of a paintable mesh that painters draw into. It is activated the first time it is
/// enabled; saving by name stores the standard Base64 of its PNG in the stored settings.
/// </summary>
public class PaintableTexture : Component
{
    /// <summary>The material texture slot it paints, usually the main texture.</summary>
    public string Slot = Material.MainTex;
    public int Width = 256, Height = 256;

    public Texture2D Current { get; protected set; }
    public bool Activated { get; protected set; }

    public virtual void Activate() { }
    public virtual void Clear() { }

    /// <summary>Stores the texture's PNG as Base64 under the name and flushes the settings; nothing when never activated or the name is empty.</summary>
    public virtual void Save(string name) { }

    /// <summary>The stored bytes under a name: the Base64-decoded string; empty when absent, empty or unreadable.</summary>
    public static byte[] LoadBytes(IStoredSettings settings, string name) => Array.Empty<byte>();
}
