using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>Gives each standard key directly under this object a random texture from a list, once, on start.</summary>
public class TextureRandomizer : Component
{
    public Texture2D[] textures = Array.Empty<Texture2D>();

    protected override void Start()
    {
        if (textures == null || textures.Length == 0)
        {
            Log.Error($"TextureRandomizer on {Name} has no textures; the keys keep their look");
            return;
        }
        foreach (var child in Transform.Children)
        {
            if (child.GetComponent<KeyCap>() == null) continue;
            int r = Random.Range(0, textures.Length);
            var renderer = child.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Material.MainTexture = textures[r];
        }
    }
}
