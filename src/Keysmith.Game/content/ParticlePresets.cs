using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Effects;

namespace Keysmith.Content;

/// <summary>
/// The game's particle looks, each set up in one place so a burst reads the same wherever it is used.
/// Every preset adds its system to the object given and returns it, not yet playing unless it says so.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Which way is up for a system: its forward is world +y, so a cone opens towards the sky.</summary>
    static readonly Quaternion Up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitX);

    /// <summary>The level end's confetti: one big throw upwards when the key is done.</summary>
    public static ParticleSystem Confetti(GameObject go)
    {
        var ps = OneShot(go, maxParticles: 256);
        Shape(ps, speed: 4.5f, speedVariation: 0.4f, lifetime: 1.4f, size: 0.16f, endSize: 0.4f, cone: 55f, gravity: 5f);
        ps.Transform.Rotation = Up;
        return ps;
    }

    /// <summary>The golden sparkle of a finished stage: a short additive burst upwards.</summary>
    public static ParticleSystem Sparkle(GameObject go)
    {
        var ps = OneShot(go);
        ps.Duration = 0.1f;
        ps.Burst = 40;
        Shape(ps, speed: 3f, lifetime: 0.7f, size: 0.14f, endSize: 0.1f, cone: 70f, gravity: 4f, color: Color.FromHex("#ffe082"));
        ps.Additive = true;
        ps.Transform.Rotation = Up;
        return ps;
    }

    /// <summary>The spray can's splash: a steady fan of droplets falling back from the nozzle.</summary>
    public static ParticleSystem Spray(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 60f;
        Shape(ps, speed: 1.2f, lifetime: 0.35f, size: 0.12f, cone: 60f, gravity: 6f);
        ps.Transform.Rotation = Up;
        return ps;
    }

    /// <summary>A thin coloured mist off a brush or can, already playing (its object is shown and hidden instead).</summary>
    public static ParticleSystem Mist(GameObject go, Color color)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 50f;
        Shape(ps, speed: 2.5f, lifetime: 0.4f, size: 0.15f, cone: 18f, color: color);
        ps.Play();
        return ps;
    }

    /// <summary>The blower's air: a fast pale stream that swells as it goes.</summary>
    public static ParticleSystem BlowerAir(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 170f;
        ps.MaxParticles = 96;
        Shape(ps, speed: 18f, speedVariation: 0.35f, lifetime: 0.4f, size: 0.5f, endSize: 4.5f, cone: 18f,
            color: new Color(0.92f, 0.97f, 1f, 0.6f));
        return ps;
    }

    /// <summary>The dust a key throws up as the air takes it; emitted by hand, a puff per key.</summary>
    public static ParticleSystem KeyGust(GameObject go)
    {
        var ps = OneShot(go, maxParticles: 160);
        Shape(ps, speed: 14f, speedVariation: 0.6f, lifetime: 0.55f, size: 0.7f, endSize: 3f, cone: 55f, gravity: 6f,
            color: new Color(0.95f, 0.93f, 0.88f, 0.7f));
        return ps;
    }

    /// <summary>The monitor's confetti when a new wallpaper goes up: big, fast and additive.</summary>
    public static ParticleSystem ScreenConfetti(GameObject go)
    {
        var ps = OneShot(go, maxParticles: 160);
        ps.Burst = 160;
        Shape(ps, speed: 38f, speedVariation: 0.5f, lifetime: 1.6f, size: 1.1f, endSize: 0.4f, cone: 70f, gravity: 30f,
            color: Color.FromHex("#ffd166"));
        ps.Additive = true;
        return ps;
    }

    /// <summary>A one-off spray from an impact point: <paramref name="count"/> pieces at once, up and outwards.</summary>
    public static ParticleSystem Impact(GameObject go, int count, float speed, float size, float endSize, float lifetime, float cone, float gravity, Color color)
    {
        var ps = OneShot(go, maxParticles: count + 8);
        ps.Burst = count;
        ps.Duration = 0.2f;
        Shape(ps, speed, speedVariation: 0.6f, lifetime, size, endSize, cone, gravity, color);
        return ps;
    }

    /// <summary>A system that only bursts or is emitted by hand: no steady stream, no loop.</summary>
    static ParticleSystem OneShot(GameObject go, int? maxParticles = null)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.EmissionRate = 0f;
        if (maxParticles is int max) ps.MaxParticles = max;
        return ps;
    }

    /// <summary>How each particle starts and ends; what is left out keeps the system's own default.</summary>
    static void Shape(ParticleSystem ps, float speed, float speedVariation = 0.2f, float lifetime = 1f, float size = 0.1f,
        float endSize = 1f, float cone = 25f, float gravity = 0f, Color? color = null)
    {
        ps.StartSpeed = speed;
        ps.SpeedVariation = speedVariation;
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        ps.EndSizeFactor = endSize;
        ps.ConeAngle = cone;
        ps.Gravity = new Vector3(0, -gravity, 0);
        ps.StartColor = color ?? Color.White;
    }
}
