using Keysmith.Engine;

namespace Keysmith.Catalogue;

/// <summary>A decal as authored: a picture, its colourable parts in the order they are applied, and its base colour.</summary>
public sealed class DecalData
{
    public string name;
    /// <summary>Picture of the whole decal.</summary>
    public Texture2D texture;
    public Color[] colors;
    public Texture2D[] parts;
    /// <summary>The parts in the order they are sprayed; at least one.</summary>
    public PartData[] partsData;
    /// <summary>The key is painted in this colour, and the decal's choice button shows it.</summary>
    public Color bgColor;

    public override string ToString() => name ?? "Decal";
}
