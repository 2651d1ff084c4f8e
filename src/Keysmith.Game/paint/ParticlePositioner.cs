using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Paint;

/// <summary>Puts a spray effect where the nozzle points, and shows the beam while the finger is down.</summary>
public class ParticlePositioner : Component
{
    public Transform raycastOrigin;
    public Transform particles;
    public GameObject beam;
    public int toIgnore;
    public RaycastHit hit;

    protected override void Update()
    {
        beam?.SetActive(Input.PrimaryHeld);
        var ray = new Ray(raycastOrigin.Position, raycastOrigin.Forward);
        // On a miss the effect stays where it last landed.
        if (Scene.Physics.Raycast(ray, out hit, float.PositiveInfinity, ~toIgnore))
            particles.Position = hit.Point;
    }
}
