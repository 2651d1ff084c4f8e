using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>Spins its object at constant rates about its own axes. The y rate is fixed for every spinner.</summary>
public class LinearAnimator : Component
{
    public bool x;
    public bool y;
    public bool z;
    public float xAmount;
    public const float yAmount = 65f;
    public float zAmount;
    public Transform mTransform;

    protected override void Start() => mTransform = Transform;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (x) mTransform.RotateLocal(Rotation.Right, xAmount * dt);
        if (y) mTransform.RotateLocal(Rotation.Up, yAmount * dt);
        if (z) mTransform.RotateLocal(Rotation.Forward, zAmount * dt);
    }
}
