using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Paint;

/// <summary>
/// Keeps the surface tools' probe plane square to the main camera, a little in front of the key:
/// the probes' rays then run along the view, so a drag on screen moves the spot a tool works on
/// by the same amount on screen, whatever the window's shape and wherever the camera settles.
/// </summary>
public class ProbeFrameAim : Component
{
    /// <summary>How far in front of the key, towards the camera, the probes move.</summary>
    public float standOff = 4f;
    /// <summary>The point the probes are centred on: the key on the paint spot.</summary>
    public Transform target;

    // Probe x runs along the view, y up the screen and z to the screen's left, as the tools read them.
    static readonly Quaternion ViewToProbe = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

    protected override void Update()
    {
        var state = GameManager.gameState;
        if (state != GameState.CleanKey && state != GameState.PaintKey) return;
        var cam = Scene.MainCamera;
        if (cam == null || target == null) return;
        var view = cam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        Transform.SetPositionAndRotation(target.Position - forward * standOff, Quaternion.Normalize(view * ViewToProbe));
    }
}
