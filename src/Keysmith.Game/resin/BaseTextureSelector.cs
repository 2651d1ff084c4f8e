using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>The base texture picker of a resin key.</summary>
public class BaseTextureSelector : Component
{
    /// <summary>The base texture chosen last.</summary>
    public static Texture2D selectedTexture;
}
