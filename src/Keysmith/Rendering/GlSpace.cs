using System.Numerics;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// The single place where the engine's world (left-handed: x right, y up, z forward) meets
/// OpenGL's (right-handed, the eye looking down -z).
/// </summary>
/// <remarks>
/// Model matrices and all lighting stay in engine world space; only the view matrix flips z, so
/// the camera sees exactly what a left-handed camera would. The flip mirrors the winding on
/// screen, which <see cref="MeshPacker"/> undoes by reversing every triangle at upload.
/// All matrices here use System.Numerics' row-vector convention; <see cref="ToRaylib"/> turns
/// one into the layout Raylib expects.
/// </remarks>
public static class GlSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World-to-eye matrix for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>; scale is ignored.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))
        * FlipZ;

    /// <summary>OpenGL perspective projection (clip z in -w..w) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 180f;
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        // Row-vector form of the classic glFrustum matrix.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Raylib reads matrices column-vector style from the same memory, i.e. transposed.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Normalised device coordinates (x right, y up, z -1 near .. 1 far) of a world point, for checks and picking.</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
