/*
 * Flattens sprite renderers and live particles into one list of world-space rectangles for a given
 * camera view. Both builders only append, so emptying the list between uses is left to the caller.
 * Nothing is sorted here; each quad carries its depth and sorting order instead.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Rendering;

namespace Keysmith.Desktop.Rendering;

/// <summary>A camera-facing or flat world rectangle (sprite or particle): centre plus half-extent axes.</summary>
internal struct WorldQuad
{
    public Vector3 Center;
    public Vector3 HalfRight;
    public Vector3 HalfUp;
    public Rect Uv;
    public Color Color;
    public Texture2D Texture;
    /// <summary>With no texture: true draws plain colour, false the soft round dot particles use.</summary>
    public bool Plain;
    public bool Additive;
    public int SortingOrder;
    public float Depth;

    private static readonly Rect FullUv = new(0, 0, 1, 1);

    public static void FromSprites(List<SpriteRenderer> sprites, in CameraView view, List<WorldQuad> into)
    {
        foreach (SpriteRenderer s in sprites)
        {
            Sprite sprite = s.Sprite;
            Transform t = s.Transform;
            // Billboards borrow the camera's axes to face the view; other sprites keep their
            // transform's orientation.
            Vector3 right = s.Billboard ? view.Right : t.Right;
            Vector3 up = s.Billboard ? view.Up : t.Up;
            // Stays the full rectangle without a sprite texture; otherwise texels become
            // fractions, so x 64 and width 32 in a 128-wide texture give 0.5 and 0.25.
            Rect uv = FullUv;
            if (sprite?.Texture is { } tex)
                uv = new Rect(sprite.Rect.x / tex.Width, sprite.Rect.y / tex.Height, sprite.Rect.width / tex.Width, sprite.Rect.height / tex.Height);
            // Additive is left false, and Plain makes an untextured sprite a solid rectangle.
            into.Add(new WorldQuad
            {
                Center = t.Position,
                HalfRight = right * (s.Size.X * 0.5f),
                HalfUp = up * (s.Size.Y * 0.5f),
                Uv = uv,
                Color = s.Color,
                Texture = sprite?.Texture,
                Plain = true,
                SortingOrder = s.SortingOrder,
                Depth = view.DepthOf(t.Position),
            });
        }
    }

    public static void FromParticles(List<ParticleSystem> systems, in CameraView view, List<WorldQuad> into)
    {
        foreach (ParticleSystem ps in systems)
        {
            foreach (ref readonly Particle p in ps.Alive)
            {
                // Size is the full edge length, so 0.5 reaches 0.25 each way from the centre.
                float half = p.Size * 0.5f;
                // Plain stays false, giving untextured particles the round dot, and SortingOrder
                // stays 0.
                into.Add(new WorldQuad
                {
                    Center = p.Position,
                    HalfRight = view.Right * half,
                    HalfUp = view.Up * half,
                    Uv = FullUv,
                    Color = p.Color,
                    Texture = ps.Texture,
                    Additive = ps.Additive,
                    Depth = view.DepthOf(p.Position),
                });
            }
        }
    }
}
