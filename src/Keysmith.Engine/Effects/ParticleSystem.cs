using System.Numerics;

namespace Keysmith.Engine.Effects;

/// <summary>
/// A simple world-space emitter: while playing it emits <see cref="EmissionRate"/> particles a
/// second from the transform's position into a cone around its forward axis. Particles fall by
/// <see cref="Gravity"/>, grow or shrink towards <see cref="EndSizeFactor"/> and fade out over
/// their lifetime. The pool is fixed (<see cref="MaxParticles"/>), so a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] _particles = new Particle[64];
    int _count;
    float _emitDebt, _emitTime;

    public float EmissionRate { get; set; } = 20f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.1f;
    public float StartLifetime { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Half-angle of the emission cone in degrees; 0 shoots straight along forward.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Size at the end of a particle's life as a share of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Random spread of the start speed, as a share of it (0 = every particle alike).</summary>
    public float SpeedVariation { get; set; } = 0.2f;
    /// <summary>Particles emitted at once by <see cref="Play"/>, for impact puffs.</summary>
    public int Burst { get; set; }
    /// <summary>When false the system stops emitting on its own after <see cref="Duration"/> seconds.</summary>
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;
    /// <summary>The particle picture; null draws a soft round dot.</summary>
    public Texture2D? Texture { get; set; }
    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _count = Math.Min(_count, n);
        }
    }

    public ReadOnlySpan<Particle> Alive => new(_particles, 0, _count);

    /// <summary>Starts emitting; a system already playing goes on undisturbed.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _emitDebt = 0f;
        _emitTime = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    /// <summary>Emits particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float spread = Mathf.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            // Uniform over the cone's spherical cap around local forward.
            float cosA = 1f - Random.Value * (1f - MathF.Cos(spread));
            float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
            float phi = Random.Value * 2f * MathF.PI;
            var local = new Vector3(sinA * MathF.Cos(phi), sinA * MathF.Sin(phi), cosA);
            float speed = StartSpeed * (1f + SpeedVariation * (Random.Value * 2f - 1f));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Size = StartSize,
                Color = StartColor,
                Age = 0f,
                Lifetime = MathF.Max(1e-3f, StartLifetime),
            };
        }
    }

    protected override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by a time step and emits what the rate asks for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = Gravity;
        float startAlpha = StartColor.a, startSize = StartSize, endFactor = EndSizeFactor;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order carries no meaning for additive or soft dots.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float k = p.Age / p.Lifetime;
            p.Size = startSize * (1f + (endFactor - 1f) * k);
            p.Color.a = startAlpha * (1f - k);
            i++;
        }

        if (!IsPlaying) return;
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        if (n > 0)
        {
            _emitDebt -= n;
            Emit(n);
        }
        _emitTime += dt;
        if (!Loop && _emitTime >= Duration) IsPlaying = false;
    }
}
