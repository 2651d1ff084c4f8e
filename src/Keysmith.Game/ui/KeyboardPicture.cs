using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>
/// What a saved picture shows: the whole board from above and in front, framed from the board's own
/// bounds, with no interface over it. A key just finished is posed in its slot for the shot, so the
/// picture has every remade key even before the last one has flown home. The host draws it.
/// </summary>
public sealed class KeyboardPicture : Component
{
    /// <summary>The board the picture is framed on.</summary>
    public MeshRenderer board;
    public int width = 1800, height = 1200;
    public float fieldOfView = 30f;
    /// <summary>How far the view looks down, in degrees.</summary>
    public float pitch = 58f;
    /// <summary>Room around the board, as a share of the picture.</summary>
    public float margin = 0.08f;

    /// <summary>Where the picture is taken from and which way it looks; false when there is no board.</summary>
    public bool TryFrame(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var mesh = board?.Mesh;
        if (mesh == null || width <= 0 || height <= 0) return false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var w = board.Transform.TransformPoint(mesh.BoundsCorner(i));
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var centre = (min + max) * 0.5f;
        var size = max - min;
        // The board runs along z across the picture and along x into it, as the overview sees it.
        float p = pitch * Mathf.Deg2Rad;
        float halfV = fieldOfView * 0.5f * Mathf.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * width / height);
        float fill = 1f - 2f * Math.Clamp(margin, 0f, 0.4f);
        float across = size.Z * 0.5f / (MathF.Tan(halfH) * fill);
        // Seen from the pitch, the board's depth and height both stand up in the picture.
        float upright = (size.X * MathF.Sin(p) + size.Y * MathF.Cos(p)) * 0.5f / (MathF.Tan(halfV) * fill);
        float distance = MathF.Max(across, upright) + size.X * 0.5f * MathF.Cos(p);
        position = WorldParts.EyeBefore(centre, pitch, distance);
        rotation = Rotation.LookRotation(Vector3.Normalize(centre - position), Vector3.UnitY);
        return true;
    }

    /// <summary>Poses the finished key at home for the shot; the returned action puts it back.</summary>
    public Action PoseForPicture() => KeyCapSelector.instance?.PoseFinishedKeyAtHome() ?? (static () => { });
}
