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
        var cam = Scene.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (Scene.Physics.Raycast(ray, out var hit) && hit.Collider.GameObject == GameObject) onClick();
    }
}
