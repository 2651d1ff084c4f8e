using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Audio;

namespace Keysmith.Resin;

/// <summary>
/// A dye droplet: while it hangs under the dropper it does nothing; once let go it falls until it
/// meets the liquid's surface, where it sinks in with a plip and hides.
/// </summary>
public sealed class Droplet : Component
{
    const float Gravity = 60f;

    /// <summary>The dropper it hangs from; away from it, it falls.</summary>
    public Transform dropper;
    /// <summary>The liquid's surface in the cup: the droplet lands at its height.</summary>
    public Transform surface;
    public AudioSource plip;

    float _speed;
    bool _landed;

    /// <summary>The droplet met the liquid since it was last let go.</summary>
    public bool Landed => _landed;
    /// <summary>Where it met the liquid.</summary>
    public Vector3 LandedAt { get; private set; }

    protected override void OnEnable()
    {
        _speed = 0f;
        _landed = false;
    }

    protected override void Update()
    {
        if (_landed || surface == null || Transform.Parent == dropper) return;
        _speed += Gravity * Time.DeltaTime;
        var p = Transform.Position;
        p.Y -= _speed * Time.DeltaTime;
        if (p.Y <= surface.Position.Y)
        {
            p.Y = surface.Position.Y;
            _landed = true;
            LandedAt = p;
            plip?.Play();
            GameObject.SetActive(false);
        }
        Transform.Position = p;
    }
}
