using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>Two colliders have started to touch: what this side touched, and where.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider on the object that receives the callback.</summary>
    public Collider Self { get; }
    /// <summary>The collider it touched.</summary>
    public Collider Other { get; }
    public GameObject OtherObject => Other.GameObject;
    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
}
