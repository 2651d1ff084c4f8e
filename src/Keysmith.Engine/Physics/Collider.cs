namespace Keysmith.Engine.Physics;

/// <summary>A shape rays can hit. It takes part while enabled and its object is active; its layer is its object's.</summary>
public abstract class Collider : Component
{
    protected override void OnEnable() => Scene.Physics.Add(this);
    protected override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>Intersects a world ray with this shape; the nearest hit within maxDistance.</summary>
    public abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);
}
