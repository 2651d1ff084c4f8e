using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Showcase;

/// <summary>
/// A picture in the world that reacts to a click: a press whose ray from the camera meets this
/// object's collider before any other collider. It calls one callback, which its owner replaces.
/// </summary>
public sealed class ClickableSprite : Component
{
    public Action onClick;

    protected override void Update()
    {
        if (!Input.PrimaryPressed || Input.PointerOverUI || onClick == null) return;
        if (Under(Scene, Input.PointerPosition) == this) onClick();
    }

    /// <summary>The live clickable sprite a press at this screen point would click, or null.</summary>
    public static ClickableSprite Under(Scene scene, System.Numerics.Vector2 screen)
    {
        var cam = scene.MainCamera;
        if (cam == null || !scene.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit)) return null;
        var sprite = hit.Collider.GameObject.GetComponent<ClickableSprite>();
        return sprite != null && sprite.IsActiveAndEnabled && sprite.onClick != null ? sprite : null;
    }
}
