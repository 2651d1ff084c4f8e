using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>
/// A body that falls and drifts while it is not kinematic. There are no contacts: bodies fly
/// through everything, which is all the game's loose pieces need (they are hidden once they have fallen).
/// </summary>
public sealed class Rigidbody : Component
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>Kinematic bodies stay where code puts them.</summary>
    public bool IsKinematic { get; set; } = true;
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A push of this many units of momentum (an impulse); ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsKinematic) Velocity += impulse / MathF.Max(1e-4f, Mass);
    }

    /// <summary>A steady force for this frame's step; ignored while kinematic.</summary>
    public void AddForce(Vector3 force) => AddImpulse(force * Time.DeltaTime);

    protected override void LateUpdate()
    {
        if (IsKinematic) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var v = Velocity;
        if (UseGravity) v += DefaultGravity * dt;
        if (Drag > 0f) v *= MathF.Max(0f, 1f - Drag * dt);
        Velocity = v;
        Transform.Position += v * dt;
        var w = AngularVelocity;
        float angle = w.Length() * dt;
        if (angle > 1e-6f) Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * Transform.Rotation);
    }
}
