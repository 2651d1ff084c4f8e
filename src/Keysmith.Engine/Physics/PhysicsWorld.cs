namespace Keysmith.Engine.Physics;

/// <summary>Ray queries against the scene's colliders.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;
    readonly Scene _scene;
    readonly List<Collider> _colliders = new();

    internal PhysicsWorld(Scene scene) => _scene = scene;

    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The nearest hit of the ray among colliders whose layer is in the mask.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.Raycast(ray, best, out var h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                any = true;
            }
        }
        return any;
    }
}
