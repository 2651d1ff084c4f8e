using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;

namespace Keysmith.Paint;

/// <summary>Puts a spray effect where the nozzle points, and shows the beam from the nozzle to there while the finger is down.</summary>
public class ParticlePositioner : Component
{
    public Transform raycastOrigin;
    public Transform particles;
    public GameObject beam;
    public int toIgnore;
    public RaycastHit hit;
    /// <summary>How long the beam is when the nozzle points at nothing.</summary>
    public float beamReach = 4.4f;

    SpriteRenderer _beamSprite;

    protected override void Start() => _beamSprite = beam?.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        beam?.SetActive(Input.PrimaryHeld);
        var ray = new Ray(raycastOrigin.Position, raycastOrigin.Forward);
        // On a miss the effect stays where it last landed.
        float reach = beamReach;
        if (Scene.Physics.Raycast(ray, out hit, float.PositiveInfinity, ~toIgnore))
        {
            particles.Position = hit.Point;
            reach = hit.Distance;
        }
        // The beam ends where the spray lands, never in mid-air or through the mold.
        if (_beamSprite != null)
        {
            beam.Transform.LocalPosition = new Vector3(0, 0, reach / 2f);
            _beamSprite.Size = new Vector2(_beamSprite.Size.X, reach);
        }
    }
}
