using System.Numerics;

namespace Keysmith.Desktop.Rendering;

/// <summary>Where the camera is this frame and what it can see.</summary>
internal readonly struct CameraView
{
    public readonly Vector3 Position;
    public readonly Vector3 Forward;
    public readonly Vector3 Right;
    public readonly Vector3 Up;
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    private readonly float _tanHalfY, _tanHalfX, _near, _far;

    public CameraView(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        View = GlSpace.View(position, rotation);
        Projection = GlSpace.Perspective(fovDegrees, aspect, near, far);
        _tanHalfY = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        _tanHalfX = _tanHalfY * (aspect > 0 && float.IsFinite(aspect) ? aspect : 1f);
        _near = near;
        _far = far;
    }

    public float DepthOf(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>False only when the sphere lies wholly outside the view volume.</summary>
    public bool MaySee(Vector3 center, float radius)
    {
        Vector3 d = center - Position;
        float z = Vector3.Dot(d, Forward);
        if (z < _near - radius || z > _far + radius)
            return false;
        float x = MathF.Abs(Vector3.Dot(d, Right));
        float y = MathF.Abs(Vector3.Dot(d, Up));
        // Distance from a side plane through the eye is (x - z tan) cos; comparing against radius / cos avoids the cosine.
        return x - z * _tanHalfX <= radius * MathF.Sqrt(1 + _tanHalfX * _tanHalfX)
            && y - z * _tanHalfY <= radius * MathF.Sqrt(1 + _tanHalfY * _tanHalfY);
    }
}
