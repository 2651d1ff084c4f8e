using Keysmith.Engine;

namespace Keysmith.Core;

/// <summary>
/// The catalogue of base textures, ornaments and ornament pictures. Indices into it are stored
/// with remade keys, so the arrays' order is part of the saved data.
/// </summary>
public class KeyModel : Component
{
    public static KeyModel instance;

    public Texture2D[] baseTextures = Array.Empty<Texture2D>();
    public GameObject[] ornaments = Array.Empty<GameObject>();
    public Sprite[] ornamentSprites = Array.Empty<Sprite>();

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Scene != Scene) instance = this;
        else DestroySelf();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Texture2D GetTexture(int i) => baseTextures[i];

    public GameObject GetOrnament(int i) => ornaments[i];

    public Sprite GetOrnamentSprite(int i) => ornamentSprites[i];

    /// <summary>The picture of a catalogue ornament or of a copy of one; null for an ornament the catalogue does not hold.</summary>
    public Sprite GetOrnamentSprite(GameObject ornament)
    {
        int i = GetIndexOfOrnament(ornament);
        return i >= 0 && i < ornamentSprites.Length ? ornamentSprites[i] : null;
    }

    /// <summary>The index of the template an ornament was copied from (its name without "(Clone)"), or -1.</summary>
    public int GetIndexOfOrnament(GameObject orn)
    {
        if (orn == null) return -1;
        var name = orn.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        for (int i = 0; i < ornaments.Length; i++)
            if (ornaments[i] != null && string.Equals(ornaments[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The index of this very texture object (not an equal copy), or -1.</summary>
    public int GetIndexOfTexture(Texture2D text)
    {
        if (text == null) return -1;
        for (int i = 0; i < baseTextures.Length; i++)
            if (ReferenceEquals(baseTextures[i], text)) return i;
        return -1;
    }
}
