using System.Numerics;
using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Physics;
using Keysmith.Resin;

namespace Keysmith.Content;

/// <summary>What the break spot is made of, for the code that wires or looks at it.</summary>
public sealed class BreakStation
{
    /// <summary>The hammer, hidden except while a key is broken and the camera moves on.</summary>
    public GameObject Hammer;
    public HammerController Controller;
    /// <summary>The dust of the blow, standing where the hammer's face meets the key; the chips fly from the same point.</summary>
    public ParticleSystem Dust;
    public ParticleSystem Chips;
    public AudioSource HitSound;
    /// <summary>The translucent material every cast key gets.</summary>
    public Material CastResin;
    /// <summary>The surfaces the fragments land on: the anvil, the mat under it and the desk around them.</summary>
    public BoxCollider[] Ground;
}

/// <summary>Puts the break spot on the world: the hammer and its blow, the keys' fragments and the ground they fall on.</summary>
public static class BreakSetup
{
    /// <summary>Room between the hammer's face and the top of the key while the hammer waits.</summary>
    const float FaceClearance = 0.3f;
    static readonly Vector3 RestEuler = new(0, -16.576f, 5);

    /// <summary>
    /// The swing over its 0.7 seconds: a big wind-up that lifts the head and cocks it back (the curve
    /// runs past 1, raising and tilting the hammer past the plain range), a brief hang at the top, a
    /// fast strike that meets the key by 0.6 s (just below the waiting height, by the clearance), and
    /// a small rebound.
    /// </summary>
    public static AnimationCurve Swing() => new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(0.42f, 2.6f, 3f, 3f),
        new Keyframe(0.6f, 2.75f, 0f, 0f),
        new Keyframe(0.84f, -0.26f, -16f, 0f),
        new Keyframe(0.92f, -0.08f, 0f, 0f),
        new Keyframe(1f, -0.18f, 0f, 0f));

    public static BreakStation Install(Scene scene, ResinRefs resin, DeskRefs desk, KeyboardRefs keyboard)
    {
        var station = new BreakStation();
        var root = scene.CreateObject("Break Workshop");
        var spot = resin.BreakSpot.Position;
        var keyTop = spot + new Vector3(0, KeycapProportions.Height / 2f, 0);

        station.CastResin = new Material("Cast resin", "Resin") { Transparent = true };
        foreach (var slot in keyboard.Keys)
        {
            if (slot.Key.GetComponent<BreakableKey>() is not { } key) continue;
            var shards = FragmentMeshes.For(slot.Def.Shape);
            key.fragmentMeshes = shards.Meshes;
            key.fragmentCentres = shards.Centres;
            key.NewKeyMaterial ??= station.CastResin;
        }

        // ---- the hammer, waiting with its face just over the key ----
        var hammer = scene.CreateObject("Hammer");
        var rest = Rotation.Euler(RestEuler);
        hammer.Transform.SetPositionAndRotation(keyTop + new Vector3(0, FaceClearance, 0) - Vector3.Transform(HammerMesh.FaceCentre, rest), rest);
        var look = hammer.AddComponent<MeshRenderer>();
        look.Mesh = HammerMesh.Build();
        look.Material = new Material("Hammer", "Lit") { MainTexture = desk.ToolSwatches };
        hammer.Layer = Layers.Tool;
        hammer.SetActive(false);
        station.Hammer = hammer;
        if (scene.FindObjectOfType<Painters>(true) is { } painters)
        {
            // The switchboard's empty stand-in goes; the real hammer takes its place.
            if (painters.hammer != null && painters.hammer.Components.Count == 1) scene.Destroy(painters.hammer);
            painters.hammer = hammer;
        }

        // ---- the blow ----
        var impact = scene.CreateObject("Hammer Impact", root.Transform);
        impact.Transform.SetPositionAndRotation(keyTop, Rotation.LookRotation(Vector3.UnitY, Vector3.UnitX));
        station.Dust = ParticlePresets.Impact(impact, 36, 3.2f, 0.45f, 3.2f, 0.75f, 85f, 1.5f, new Color(0.86f, 0.8f, 0.72f, 0.75f));
        station.Chips = ParticlePresets.Impact(scene.CreateObject("Hammer Chips", impact.Transform), 26, 7f, 0.16f, 0.7f, 0.8f, 70f, 22f, new Color(0.96f, 0.94f, 0.9f, 1f));
        station.HitSound = impact.AddComponent<AudioSource>();
        station.HitSound.Clip = HitClip();

        var controller = root.AddComponent<HammerController>();
        controller.hammer = hammer.Transform;
        controller.curve = Swing();
        controller.particle = station.Dust;
        controller.chips = station.Chips;
        controller.hitSound = station.HitSound;
        controller.shakeTarget = desk.Camera.Transform;
        station.Controller = controller;

        var (hint, _) = LiquidSetup.HintPill(scene, desk.CanvasRoot.Transform, "Break Hint", "Tap to smash");
        hint.SetActive(false);
        var says = root.AddComponent<BreakHint>();
        says.hammer = controller;
        says.hint = hint;

        station.Ground = Ground(scene, root.Transform, spot);
        return station;
    }

    /// <summary>A crack on top of a deep knock: the plastic giving way, then the hammer meeting the anvil.</summary>
    static AudioClip HitClip()
    {
        var knock = AudioClip.Thud("Hammer knock", 0.45f, 75f, 0.85f, seed: 11);
        var rng = new Random(17);
        var samples = (float[])knock.Samples.Clone();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)knock.SampleRate;
            float crack = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 55f) * 0.6f;
            // A short metallic ring of the anvil under it.
            float ring = MathF.Sin(2f * MathF.PI * 1320f * t) * MathF.Exp(-t * 14f) * 0.12f;
            samples[i] = Math.Clamp(samples[i] + crack + ring, -1f, 1f);
        }
        return new AudioClip("Hammer hit", samples, knock.SampleRate);
    }

    /// <summary>Solid boxes for the anvil, the mat and the desk around the spot, so fragments come to rest on them.</summary>
    static BoxCollider[] Ground(Scene scene, Transform root, Vector3 spot)
    {
        var list = new List<BoxCollider>();
        foreach (var name in new[] { "Anvil", "Break Mat" })
            if (scene.Find(name) is { } go && go.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Center = mesh.BoundsCenter;
                box.Size = mesh.BoundsSize;
                list.Add(box);
            }
        // Only the desk around the spot: a collider across the whole desk would catch rays meant for other stations.
        var desk = scene.CreateObject("Break Desk", root);
        desk.Transform.Position = new Vector3(spot.X, WorkSpots.DeskTop - 1f, spot.Z);
        var top = desk.AddComponent<BoxCollider>();
        top.Size = new Vector3(20f, 2f, 20f);
        list.Add(top);
        return list.ToArray();
    }
}
