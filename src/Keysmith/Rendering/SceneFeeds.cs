using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Desktop.Rendering;

/// <summary>A textured, tinted rectangle of the interface in pixels, origin bottom left; texture null = plain colour.</summary>
internal struct ScreenQuad
{
    public Rect Screen;
    public Rect Uv;
    public Color Color;
    public Texture2D Texture;
}

/// <summary>A camera-facing or flat world rectangle (sprite or particle), centre plus half-extent axes.</summary>
internal struct WorldQuad
{
    public Vector3 Center;
    public Vector3 HalfRight;
    public Vector3 HalfUp;
    public Rect Uv;
    public Color Color;
    /// <summary>Null draws the soft round dot.</summary>
    public Texture2D Texture;
    public bool Additive;
    public int SortingOrder;
    public float Depth;
}

/// <summary>
/// Where the renderer reads the scene's interface, effects and lights from. Kept in one place so
/// the drawing code does not care how the engine stores them.
/// </summary>
internal static class SceneFeeds
{
    /// <summary>This frame's interface quads, back to front.</summary>
    public static void CollectInterface(Scene scene, List<ScreenQuad> into)
    {
        into.Clear();
        // TODO(host): fill from scene.UI.BuildDrawList(UIDrawList) once the interface draw list is merged.
    }

    /// <summary>World sprites and live particles as quads facing the camera (or lying in their plane).</summary>
    public static void CollectWorldQuads(Scene scene, in CameraView view, List<WorldQuad> into)
    {
        into.Clear();
        // TODO(host): SpriteRenderer and ParticleSystem.Alive once the effect components are merged.
    }

    /// <summary>The scene's directional light, if it has one: direction towards the light and its colour times intensity.</summary>
    public static bool TryGetSun(Scene scene, out Vector3 towardsLight, out Vector3 color)
    {
        towardsLight = default;
        color = default;
        // TODO(host): read Keysmith.Engine.Rendering.Light once it is merged.
        return false;
    }
}
