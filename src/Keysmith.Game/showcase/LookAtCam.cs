using Keysmith.Engine;

namespace Keysmith.Showcase;

/// <summary>
/// Keeps the pictures under a holder turned towards the camera. It turns them after every update, so
/// they face it also while the camera glides. Each direct child of the holder carries its picture as
/// its first child; children added later are not collected.
/// </summary>
public sealed class LookAtCam : Component
{
    public Transform cam;
    public List<Transform> sprites = new();

    protected override void Start()
    {
        cam = Scene.MainCamera?.Transform;
        foreach (var child in Transform.Children)
            if (child.ChildCount > 0) sprites.Add(child.GetChild(0));
    }

    protected override void LateUpdate()
    {
        if (cam == null) return;
        var eye = cam.Position;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var toCam = eye - s.Position;
            if (toCam.LengthSquared() > 1e-8f) s.Rotation = Rotation.LookRotation(toCam, Rotation.Up);
        }
    }
}
