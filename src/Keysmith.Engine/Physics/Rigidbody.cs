using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.LinearMath;

namespace Keysmith.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on the same object are its shapes. A dynamic
/// body falls, collides, tumbles and writes its pose to its transform; a kinematic one goes where
/// code moves its transform and pushes what it meets. Values set before the body joins the world
/// are kept and applied when it does.
/// </summary>
public sealed class Rigidbody : Component
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    bool _kinematic = true, _gravity = true, _ccd;
    float _mass = 1f, _drag, _angularDrag = 0.05f, _friction = 0.5f, _restitution;
    Vector3 _velocity, _angularVelocity;

    internal PhysicsBody? body;

    /// <summary>Kinematic bodies stay where code puts them and push dynamic bodies out of the way.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            body?.Refresh();
        }
    }

    public bool UseGravity { get => _gravity; set { _gravity = value; body?.ApplySettings(); } }

    /// <summary>In the scene's mass units; a body's inertia follows its shapes.</summary>
    public float Mass { get => _mass; set { _mass = value; body?.ApplySettings(); } }

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get => _drag; set { _drag = value; body?.ApplySettings(); } }

    /// <summary>Share of the spin lost per second.</summary>
    public float AngularDrag { get => _angularDrag; set { _angularDrag = value; body?.ApplySettings(); } }

    /// <summary>Sliding friction coefficient (0 slides freely).</summary>
    public float Friction { get => _friction; set { _friction = value; body?.ApplySettings(); } }

    /// <summary>Bounciness, 0 (none) to 1 (fully elastic).</summary>
    public float Restitution { get => _restitution; set { _restitution = value; body?.ApplySettings(); } }

    /// <summary>Sweeps fast motion so a quick small piece cannot slip through a thin surface; costs more.</summary>
    public bool ContinuousCollision { get => _ccd; set { _ccd = value; body?.ApplySettings(); } }

    [MemberNotNullWhen(true, nameof(body))]
    bool Simulated => body != null && body.Kind == BodyKind.Dynamic;

    /// <summary>World velocity in units per second; for a kinematic body, the one derived from its motion.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Body.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (Simulated) body.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Simulated) body.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Resting bodies are put to sleep and cost nothing until something touches or pushes them.</summary>
    public bool IsSleeping => body != null && !body.Body.IsActive;

    /// <summary>Asks the body to sleep from the next step.</summary>
    public void Sleep() { if (body != null && body.Kind != BodyKind.Static) body.Body.SetActivationState(false); }

    /// <summary>Asks the body to wake from the next step.</summary>
    public void WakeUp() { if (body != null && body.Kind != BodyKind.Static) body.Body.SetActivationState(true); }

    /// <summary>A push of this many units of momentum through the centre of mass; ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (IsKinematic) return;
        if (!Ready()) { _velocity += impulse / SafeMass; return; }
        var j = impulse.ToJ();
        body.Body.ApplyImpulse(j, true);
    }

    /// <summary>A push applied at a world point, so an off-centre hit also sets the body turning; ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (IsKinematic) return;
        if (!Ready()) { _velocity += impulse / SafeMass; return; }
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        body.Body.ApplyImpulse(j, p, true);
    }

    /// <summary>A twist of this much angular momentum (world axes); ignored while kinematic.</summary>
    public void AddAngularImpulse(Vector3 angularImpulse)
    {
        if (IsKinematic || !Ready()) return;
        var l = angularImpulse.ToJ();
        var dw = JVector.Transform(l, body.Body.Data.InverseInertiaWorld);
        body.Body.AngularVelocity += dw;
        body.Body.SetActivationState(true);
    }

    /// <summary>A steady force for this frame: its impulse over the frame's time. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force) => AddImpulse(force * Time.DeltaTime);

    /// <summary>A steady torque for this frame: its angular impulse over the frame's time. Ignored while kinematic.</summary>
    public void AddTorque(Vector3 torque) => AddAngularImpulse(torque * Time.DeltaTime);

    float SafeMass => MathF.Max(1e-4f, _mass);

    [MemberNotNullWhen(true, nameof(body))]
    bool Ready()
    {
        if (body == null) return false;
        body.Refresh();
        return body.Kind == BodyKind.Dynamic;
    }

    protected override void OnEnable() => Scene.Physics.Add(this);
    protected override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>Velocities set before the body existed, handed to it when it joins.</summary>
    internal void HandOverVelocity()
    {
        if (!Simulated) return;
        body.Body.Velocity = _velocity.ToJ();
        body.Body.AngularVelocity = _angularVelocity.ToJ();
    }

    /// <summary>Keeps the last velocity when the body leaves the world, so it can join again as it was.</summary>
    internal void KeepVelocity()
    {
        if (body == null) return;
        _velocity = body.Body.Velocity.ToV();
        _angularVelocity = body.Body.AngularVelocity.ToV();
    }
}
