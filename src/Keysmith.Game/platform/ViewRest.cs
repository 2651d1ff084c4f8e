using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Platform;

/// <summary>
/// How long the view has held still, counted once a frame: the main camera's pose, and the front
/// pressable button's place and size (a panel that has popped in and stopped moving).
/// </summary>
internal sealed class ViewRest
{
    readonly List<Button> _buttons = new();
    Vector3 _camPosition;
    Quaternion _camRotation;
    Button _front;
    Rect _frontRect;

    /// <summary>Frames the camera has not moved.</summary>
    public int CameraStill { get; private set; }
    /// <summary>Frames the front button has kept its place; 0 while there is none.</summary>
    public int PanelStill { get; private set; }
    /// <summary>Whether any button a player could press is showing.</summary>
    public bool AnyButton => _buttons.Count > 0;

    public void Watch(Scene scene)
    {
        var cam = scene.MainCamera?.Transform;
        if (cam == null)
        {
            CameraStill = 0;
        }
        else
        {
            bool same = Vector3.DistanceSquared(cam.Position, _camPosition) < 1e-8f
                && MathF.Abs(Quaternion.Dot(cam.Rotation, _camRotation)) > 1f - 1e-7f;
            CameraStill = same ? CameraStill + 1 : 0;
            _camPosition = cam.Position;
            _camRotation = cam.Rotation;
        }

        // Buttons marked to be avoided (the pause menu's, links out of the game) are not in the list.
        AutoplayButtons.Collect(scene, _buttons);
        var front = _buttons.Count > 0 ? _buttons[0] : null;
        var rect = front != null && front.Transform is RectTransform rt ? scene.UI.GetScreenRect(rt) : default;
        PanelStill = front != null && front == _front && rect.Equals(_frontRect) ? PanelStill + 1 : 0;
        _front = front;
        _frontRect = rect;
    }
}
