/*
 * Tests the smashing of a resin key: the hammer's drop, the swing a tap starts, the break at
 * impact and the move on to the liquid stage. Two tests use Bench, a small hand-built scene with a
 * chosen frame time; another plays the whole game through HeadlessHost, and the last calls Break
 * without a hammer to watch the shards settle. On the Bench the order matters: MovingSpecKey gives
 * the hammer its key, BreakingSpecKey comes next, and a tap counts only once the drop is over.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Physics;
using Keysmith.Hosting;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class HammerControllerTests : Keysmith.Tests.Core.FreshStatics, IDisposable
{
    static readonly Vector3 Rest = new(1, 5, 2);

    /// <summary>
    /// Takes over the interface's Dispose, so a caller going through IDisposable, as the test
    /// runner does, clears KeyCapSelector first. The inner call reaches the inherited Dispose and
    /// does not recurse, because an explicit implementation cannot be called by its simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        KeyCapSelector.ResetStatics();
        Dispose();
    }

    /// <summary>The stage owner, a resin key with two loose pieces, and the hammer at rest over it.</summary>
    sealed class Bench
    {
        public readonly Scene Scene = new(SceneServices.InMemory(2));
        public readonly HammerController Hammer;
        public readonly BreakableKey Key;
        public readonly AudioSource Sound;
        public readonly List<(GameState state, float time)> Stages = new();
        public float Dt;

        public Bench(float dt = 1f / 60f)
        {
            Dt = dt;
            var keyObject = Scene.CreateObject("Enter");
            Key = keyObject.AddComponent<BreakableKey>();
            Key.meshRender = keyObject.AddComponent<MeshRenderer>();
            Key.mCollider = keyObject.AddComponent<BoxCollider>();
            var group = Scene.CreateObject("fragments", keyObject.Transform);
            group.SetActive(false);
            Key.pieces = new[] { Piece(group, -0.5f), Piece(group, 0.5f) };
            // The hammer takes its key from this static selection when MovingSpecKey begins, so it
            // must be set before that stage.
            KeyCapSelector.selectedKeyCap = keyObject.Transform;

            var hammer = Scene.CreateObject("Hammer");
            hammer.Transform.Position = Rest;
            Hammer = Scene.CreateObject("Hammer Controller").AddComponent<HammerController>();
            Hammer.hammer = hammer.Transform;
            Hammer.curve = BreakSetup.Swing();
            Sound = hammer.AddComponent<AudioSource>();
            Sound.Clip = AudioClip.Tone("knock", 100);
            Hammer.hitSound = Sound;
            Scene.CreateObject("Game Manager").AddComponent<GameManager>();
            Scene.Load();
            GameManager.Subscribe(s => Stages.Add((s, Scene.Time.TimeSinceStart)));
            Step();
        }

        Rigidbody Piece(GameObject group, float z)
        {
            var p = Scene.CreateObject("piece", group.Transform);
            p.Transform.LocalPosition = new Vector3(0, 0, z);
            return p.AddComponent<Rigidbody>();
        }

        public float Time => Scene.Time.TimeSinceStart;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Scene.Step(Dt); }
        /// <summary>
        /// Rounds up to whole frames. Taking off 1e-4 first keeps float error from adding one: 0.35
        /// s at 1/60 stays 21 frames even if the division gives 21.000001.
        /// </summary>
        public void StepSeconds(float s) => Step((int)MathF.Ceiling(s / Dt - 1e-4f));

        /// <summary>
        /// The pointer is down for exactly one frame; the release is set without a step, so the
        /// scene sees it on the next one.
        /// </summary>
        public void Tap()
        {
            Scene.Input.SetPointer(new Vector2(100, 100), true, false);
            Step();
            Scene.Input.SetPointer(new Vector2(100, 100), false, false);
        }

        /// <summary>Carries the key in and waits for the hammer to finish dropping.</summary>
        public void Arrive()
        {
            GameManager.ChangeGameState(GameState.MovingSpecKey);
            GameManager.ChangeGameState(GameState.BreakingSpecKey);
            Key.Enable();
            StepSeconds(0.8f);
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    [InlineData(0.16f)] // 0.48 then 0.64
    [InlineData(0.18f)] // 0.54 then 0.72: the step jumps right over the impact window
    [InlineData(0.35f)] // 0.35 then 0.7
    public void The_key_breaks_on_the_first_swing_frame_at_or_past_the_impact_and_the_liquid_stage_follows_a_second_after_the_swing(float dt)
    {
        var b = new Bench(dt);
        b.Arrive();

        // The swing runs its first frame on the tap's frame, then one more frame per step.
        int impactFrame = 0, lastSwingFrame = 0;
        // Finds the impact and the end as frame numbers, with the tap's own frame as 0. At dt =
        // 0.18 the times run 0, 0.18, 0.36, 0.54, 0.72, so both fall on frame 4; at 0.16 the
        // impact is frame 4 (0.64) and the end frame 5 (0.80).
        for (float t = 0f; t < 0.7f; t += dt)
        {
            if (t < 0.6f) impactFrame++;
            lastSwingFrame++;
        }
        b.Tap();
        // The tap ran frame 0, so this stops one frame short of the impact.
        b.Step(impactFrame - 1);
        Assert.False(b.Key.IsBroken);
        Assert.Equal(0, b.Sound.PlayCount);
        b.Step();
        Assert.True(b.Key.IsBroken);
        Assert.Equal(1, b.Sound.PlayCount);

        float swingEnded = b.Time + (lastSwingFrame - impactFrame) * dt;
        b.StepSeconds(1.5f);
        var liquid = Assert.Single(b.Stages, s => s.state == GameState.MovingLiquid);
        // The one-second wait can end only on a frame, so the change may come up to one dt late;
        // 1e-4 covers float error.
        Assert.InRange(liquid.time, swingEnded + 1f - 1e-4f, swingEnded + 1f + dt + 1e-4f);
        Assert.Equal(1, b.Sound.PlayCount);
    }

    [Fact]
    public void The_hammer_drops_in_from_high_above_and_taps_during_the_drop_or_the_swing_start_nothing()
    {
        var b = new Bench();
        Assert.Equal(Rest + new Vector3(0, 15, 0), b.Hammer.hammer.Position);

        GameManager.ChangeGameState(GameState.MovingSpecKey);
        Assert.Same(b.Key, b.Hammer.Key);
        GameManager.ChangeGameState(GameState.BreakingSpecKey);
        b.Key.Enable();
        b.StepSeconds(0.35f);
        // Halfway down the 15 units is 7.5 above rest, the middle of this range.
        Assert.InRange(b.Hammer.hammer.Position.Y, Rest.Y + 6f, Rest.Y + 9f);
        b.Tap();
        b.StepSeconds(0.4f);
        Assert.Equal(Rest, b.Hammer.hammer.Position);
        Assert.False(b.Hammer.Hitting);
        // A swing reaches its impact at 0.6 s, so a further second is long enough to reveal a tap
        // remembered from the drop.
        b.StepSeconds(1f);
        Assert.False(b.Key.IsBroken);
        Assert.Equal(Rest, b.Hammer.hammer.Position);

        b.Tap();
        b.StepSeconds(0.2f);
        b.Tap();
        b.StepSeconds(3f);
        Assert.Single(b.Stages, s => s.state == GameState.MovingLiquid);
        Assert.True(b.Hammer.Hitting, "no further swing until the next key's hammer drop");
        Assert.Equal((Rest.X, Rest.Z), (b.Hammer.hammer.Position.X, b.Hammer.hammer.Position.Z));

        GameManager.ChangeGameState(GameState.MakeLiquid);
        // The pieces are switched off one by one while their group stays active, so the group's
        // state does not tell whether they are gone.
        Assert.All(b.Key.pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(b.Key.FragmentGroup.ActiveSelf);
    }

    [Fact]
    public void In_the_game_a_resin_key_is_smashed_with_a_puff_and_a_shake_and_the_camera_comes_back_to_rest()
    {
        var services = SceneServices.InMemory(4);
        services.Settings.SetInt("AcceptedTerms", 1);
        // This first start serves only to find a resin key's index. The second, on the same
        // services, starts with that index stored as KeyIndex, so scene objects must be looked up
        // again afterwards.
        var host = HeadlessHost.Start(services);
        var selector = KeyCapSelector.instance;
        int resin = Array.FindIndex(selector.keys, k => k.GetComponent<KeyBase>().keyType == KeyType.Molder);
        services.Settings.SetInt("KeyIndex", resin);
        host = HeadlessHost.Start(services);
        var key = KeyCapSelector.instance.keys[resin].GetComponent<BreakableKey>();
        var hammer = host.Scene.FindObjectOfType<HammerController>();

        host.Tap(new Vector2(270, 400));
        Assert.True(host.Until(() => GameManager.gameState == GameState.BreakingSpecKey, 10f));
        Assert.True(key.pieces.Length >= 6);
        Assert.False(key.meshRender.Enabled);
        // A tap during the drop is ignored, so the hammer has to be ready before the blow.
        Assert.True(host.Until(() => !hammer.Hitting, 1f));
        var camera = host.Scene.MainCamera.Transform;
        var framed = camera.Position;

        host.Tap(new Vector2(270, 400));
        Assert.True(host.Until(() => key.IsBroken, 1f));
        Assert.True(hammer.particle.IsAlive);
        // Three frames after the break the shake must have displaced the camera; 0.4 s later it
        // must be back at exactly the framed position.
        host.Step(3);
        Assert.NotEqual(framed, camera.Position);
        host.StepSeconds(0.4f);
        Assert.Equal(framed, camera.Position);
        Assert.True(host.Until(() => GameManager.gameState == GameState.MakeLiquid, 4f));
        Assert.All(key.pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Empty(((Keysmith.Engine.Diagnostics.MemoryLog)services.Log).Errors);
    }

    [Fact]
    public void Shards_come_to_rest_on_the_surface_under_them()
    {
        var scene = new Scene(SceneServices.InMemory(3));
        var floor = scene.CreateObject("Anvil");
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var keyObject = scene.CreateObject("Enter");
        // The floor is 1 thick and centred on the origin, so its top is at 0.5. Half the key's
        // height above that sets the key's underside on it.
        keyObject.Transform.Position = new Vector3(0, 0.5f + KeycapProportions.Height / 2f, 0);
        var key = keyObject.AddComponent<BreakableKey>();
        key.meshRender = keyObject.AddComponent<MeshRenderer>();
        var shards = FragmentMeshes.For(new KeyShape(2.25f, 1));
        // The test supplies only meshes and centres and later reads key.pieces, so the key has to
        // build the pieces itself.
        key.fragmentMeshes = shards.Meshes;
        key.fragmentCentres = shards.Centres;
        scene.Load();
        scene.Step(1f / 60f);

        key.Enable();
        key.Break(keyObject.Transform.Position + new Vector3(0, KeycapProportions.Height / 2f, 0));
        for (int i = 0; i < 240; i++) scene.Step(1f / 60f);

        foreach (var p in key.pieces)
        {
            var mesh = p.GetComponent<MeshRenderer>().Mesh;
            // The lowest vertex is taken in world space, because the origin of a tipped shard does
            // not tell where it touches.
            float lowest = mesh.Vertices.Min(v => p.Transform.TransformPoint(v).Y);
            // The solver lets a resting piece settle a few hundredths into what it lies on; how far
            // depends on its contact order, which follows body ids handed out for the whole process,
            // so tests running beside this one move it (up to 0.09 seen).
            Assert.InRange(lowest, 0.5f - 0.12f, 3f);
            Assert.True(p.Velocity.Length() < 0.2f, $"{p.Name} still moving at {p.Velocity}");
        }
    }
}
