/*
 * Drives particle systems and audio sources with hand-made time steps, so that counts, ages and
 * positions can be worked out in advance. The particle tests share an emitter that has already
 * been loaded and stepped once, and each then adjusts its settings before calling Play. The audio
 * tests use synthesized clips, checking playback time against scene steps and the samples
 * themselves directly.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;

namespace Keysmith.Tests.Engine.Effects;

public class EffectsTests
{
    /// <summary>
    /// At the emitter's rate of 10 a second, one step of 0.1 s yields one particle.
    /// </summary>
    const float Step = 0.1f;

    static (Scene scene, ParticleSystem ps) Emitter()
    {
        var scene = new Scene(SceneServices.InMemory(5));
        var go = scene.CreateObject("spray");
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // forward = +x
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 10; ps.StartLifetime = 1f; ps.StartSpeed = 2f; ps.SpeedVariation = 0f;
        ps.ConeAngle = 10f; ps.MaxParticles = 8; ps.StartColor = new Color(1, 0, 0, 0.8f); ps.EndSizeFactor = 2f;
        scene.Load();
        scene.Step(Step); // Starts run
        return (scene, ps);
    }

    [Fact]
    public void Particles_emit_by_rate_inside_the_cone_fade_and_grow()
    {
        var (scene, ps) = Emitter();
        Assert.Equal(0, ps.Alive.Length);

        ps.Play();
        for (int i = 0; i < 5; i++) scene.Step(Step);

        // 10 a second over half a second, each born at the end of its frame.
        Assert.Equal(5, ps.Alive.Length);
        foreach (var p in ps.Alive)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // staying within 10 degrees means a value no lower than cos(10°).
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(10f * Mathf.Deg2Rad) - 1e-4f);
            Assert.Equal(0.8f * (1f - p.Age / p.Lifetime), p.Color.a, 1e-4f);
            // EndSizeFactor is 2, so the size runs from 1 to 2 times StartSize over the lifetime:
            // at half its age a particle is 1.5 times as large.
            Assert.Equal(ps.StartSize * (1f + p.Age / p.Lifetime), p.Size, 1e-4f);
        }
    }

    [Fact]
    public void Pool_is_fixed_and_stopped_particles_die_out()
    {
        var (scene, ps) = Emitter();
        // 100 a second asks for 10 particles in one step, more than the 8 that MaxParticles
        // allows.
        ps.EmissionRate = 100;
        ps.Play();
        for (int i = 0; i < 3; i++) scene.Step(Step);
        Assert.Equal(8, ps.Alive.Length);

        // Particles die and are replaced throughout: emission, ageing and removal allocate nothing.
        ps.StartLifetime = 0.05f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 150 steps cover 1.5 s, longer than the 1 s lifetime of the first particles, so
        // only ones born with 0.05 s are left for the check below.
        for (int i = 0; i < 150; i++) ps.Simulate(0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(ps.Alive.Length > 0);
        Assert.All(ps.Alive.ToArray(), p => Assert.Equal(0.05f, p.Lifetime));

        ps.Stop();
        // Stop ends emission only; the system counts as alive until its last particle has expired.
        Assert.True(ps.IsAlive);
        for (int i = 0; i < 11; i++) scene.Step(Step);
        Assert.Equal(0, ps.Alive.Length);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Gravity_bends_the_flight()
    {
        var (scene, ps) = Emitter();
        // With no cone, no rate and a burst of one, a single particle flies straight along +x.
        // After 0.5 s it has covered 2 * 0.5 = 1 in x and gained -10 * 0.5 = -5 in vertical speed.
        ps.ConeAngle = 0; ps.Gravity = new Vector3(0, -10, 0); ps.Burst = 1; ps.EmissionRate = 0;
        ps.Play();
        scene.Step(0.5f);
        var p = ps.Alive[0];
        Assert.Equal(-5f, p.Velocity.Y, 1e-3f);
        Assert.True(p.Position.Y < 0);
        Assert.Equal(1f, p.Position.X, 1e-3f);
    }

    [Fact]
    public void A_one_shot_source_stops_after_its_clip_and_a_looping_one_goes_on()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var go = scene.CreateObject("speaker");
        var once = go.AddComponent<AudioSource>();
        var loop = go.AddComponent<AudioSource>();
        var clip = AudioClip.Tone("blip", 440, seconds: 0.25f);
        once.Clip = clip; loop.Clip = clip; loop.Loop = true;
        scene.Load();
        scene.Step(Step);

        // Play on a source that is already playing counts as another play, so the loop reaches 2.
        once.Play(); loop.Play(); loop.Play();
        Assert.Equal(1, once.PlayCount);
        Assert.Equal(2, loop.PlayCount);
        // Two steps reach 0.2 s, inside the 0.25 s clip; the third reaches 0.3 s and ends it.
        scene.Step(Step); scene.Step(Step);
        Assert.True(once.IsPlaying);
        scene.Step(Step);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);

        go.SetActive(false);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Synthesized_clips_have_their_length_and_stay_in_range()
    {
        foreach (var clip in new[] { AudioClip.SprayHiss(seconds: 0.5f), AudioClip.Tone("t", 880, 0.1f), AudioClip.Thud(), AudioClip.Noise("w", 0.2f, pink: false) })
        {
            Assert.True(clip.Samples.Length > 0);
            Assert.Equal(clip.Samples.Length / (float)clip.SampleRate, clip.Length);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // Guards against a clip that passes the range check merely by being silent.
            Assert.True(clip.Samples.Any(s => MathF.Abs(s) > 0.01f), clip.Name);
        }
        // Attack and release: the hiss starts and ends in silence.
        var hiss = AudioClip.SprayHiss(seconds: 0.5f);
        Assert.Equal(0f, hiss.Samples[0]);
        Assert.True(MathF.Abs(hiss.Samples[^1]) < 0.01f);
    }
}
