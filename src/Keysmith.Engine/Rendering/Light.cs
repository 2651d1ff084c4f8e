namespace Keysmith.Engine.Rendering;

/// <summary>A light for the lit shader: directional lights shine along the transform's forward, others from its position.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public bool Directional { get; set; } = true;
    /// <summary>How far a point light reaches, in world units; unused by directional lights.</summary>
    public float Range { get; set; } = 10f;
}
