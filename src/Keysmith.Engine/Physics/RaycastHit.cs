using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Null in a hit that found nothing.</summary>
    public Collider? Collider;
    /// <summary>Texture coordinate at the hit, for mesh colliders; zero otherwise.</summary>
    public Vector2 TextureCoord;
    public int TriangleIndex;

    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
}
