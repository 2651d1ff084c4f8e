using System.Numerics;

namespace Keysmith.Engine.Rendering;

/// <summary>
/// A picture in the world: a quad of <see cref="Size"/> world units centred on the transform,
/// turned to the camera when <see cref="Billboard"/> is set, else lying in the transform's XY plane.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; }
    /// <summary>Among transparent things, higher draws later.</summary>
    public int SortingOrder { get; set; }
}
