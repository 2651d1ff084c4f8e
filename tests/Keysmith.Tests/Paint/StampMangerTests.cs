/*
 * Checks the timing of the decal stage's mold and spray can by stepping a small in-memory scene in
 * fixed eighth-of-a-second frames. Rig builds that scene with a tilted key, a mold, a can and a
 * side button, loads it and leaves the game in the PickKey state. A test then changes the game
 * state or calls Fold, advances with Step and compares poses, flags and the mold's shader
 * multiplier at chosen frames. The selected key and the game state are static, so a new Rig must
 * be built before a test touches them.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.UI;
using Keysmith.Paint;
using Keysmith.UI;

namespace Keysmith.Tests.Paint;

public class StampMangerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames hit the time limits without
    /// rounding: 8 steps are 1 second and 16 are exactly 2.
    /// </summary>
    const float Dt = 0.125f;

    sealed class Rig
    {
        public readonly Scene Scene = new(SceneServices.InMemory(1));
        public readonly StampManger Stamp;
        public readonly Transform Key, Mold;
        public readonly SprayController Can;
        public readonly Button SideButton;
        public readonly LinearAnimator Spin;
        public int Unfolded;

        public Rig()
        {
            // The game state is static and outlives a scene, so it is reset before any object is
            // built.
            GameManager.ResetStatics();
            var keyGo = Scene.CreateObject("K");
            var cap = keyGo.AddComponent<KeyCap>();
            Spin = cap.linearAnimator = keyGo.AddComponent<LinearAnimator>();
            Key = keyGo.Transform;
            Key.LocalEulerAngles = new Vector3(0, 0, -10);
            KeyCapSelector.selectedKeyCap = Key;

            var frame = Scene.CreateObject("MoldFrame");
            Mold = Scene.CreateObject("Mold", frame.Transform).Transform;
            var moldMesh = Mold.GameObject.AddComponent<MeshRenderer>();
            moldMesh.SharedMaterial = new Material("Mold");

            var can = Scene.CreateObject("SprayCan", frame.Transform);
            Can = can.AddComponent<SprayController>();
            Can.particles = Scene.CreateObject("Spray", can.Transform).AddComponent<ParticleSystem>();

            var panel = Scene.CreateUIObject("Side");
            var side = panel.AddComponent<SideHide>();
            side.toMove = (RectTransform)panel.Transform;
            SideButton = side.button = Scene.CreateUIObject("Next", panel.Transform).AddComponent<Button>();

            Stamp = Scene.CreateObject("Workshop").AddComponent<StampManger>();
            Stamp.mold = Mold;
            Stamp.moldMesh = moldMesh;
            Stamp.sprayCan = can;
            Stamp.side = side;
            Stamp.unFolded.Add(() => Unfolded++);
            Scene.Load();
            Step();
            // The objects have been loaded and stepped once by now, and starting from PickKey
            // makes a test's later switch to DecalKey a real change of state.
            GameManager.ChangeGameState(GameState.PickKey);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Scene.Step(Dt);
        }

        public float Multiplier => Stamp.moldMesh.Material.GetFloat(StampManger.MultiplierParam);
    }

    /// <summary>
    /// Compares by distance rather than by component, since the poses come out of interpolated
    /// float arithmetic.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Outside_the_decal_stage_the_mold_is_parked_folded_and_the_can_hidden()
    {
        var rig = new Rig();
        Near(StampManger.ParkingPosition, rig.Mold.Position);
        // A quaternion and its negation describe the same rotation, so a dot product near 1 or
        // near -1 both count as a match.
        Assert.True(Quaternion.Dot(Rotation.Euler(StampManger.FoldedRotation), rig.Mold.Rotation) is > 0.9999f or < -0.9999f);
        Assert.False(rig.Stamp.sprayCan.ActiveSelf);
    }

    [Fact]
    public void Entering_the_decal_stage_straightens_the_key_first_then_lowers_and_unfolds_the_mold_in_two_seconds()
    {
        var rig = new Rig();
        GameManager.ChangeGameState(GameState.DecalKey);
        // Read before any step, so the spin has to stop within the state change itself and not a
        // frame later.
        Assert.False(rig.Spin.Enabled);
        rig.Step(2);
        // The tilt of -10 reads as 350 and is undone backwards, through 175.
        Assert.Equal(175f, rig.Key.LocalEulerAngles.Z, 2);
        // Four steps in all, 0.5 s: the key is upright and the mold waits at its high point, so
        // the lowering has not begun earlier.
        rig.Step(2);
        Near(Vector3.Zero, rig.Key.LocalEulerAngles);
        Near(StampManger.HighPoint, rig.Mold.LocalPosition);
        // At 1 s the mold is down but still folded; the unfolding takes the next 0.5 s, to 1.5 s.
        rig.Step(4);
        Near(StampManger.LowPoint, rig.Mold.LocalPosition);
        Assert.Equal(StampManger.MultiplierFolded, rig.Multiplier);
        rig.Step(4);
        Near(StampManger.FlatPoint, rig.Mold.LocalPosition);
        Assert.Equal(StampManger.MultiplierFlat, rig.Multiplier);
        Assert.False(rig.Stamp.sprayCan.ActiveSelf);
        // Step 15 is 1.875 s and the can is still hidden; step 16, at exactly 2 s, brings it out.
        rig.Step(3);
        Assert.False(rig.Stamp.sprayCan.ActiveSelf);
        rig.Step();
        Assert.True(rig.Stamp.sprayCan.ActiveSelf);
        Assert.True(rig.Can.Enabled);
        Assert.True(rig.SideButton.Interactable);
    }

    [Fact]
    public void A_fold_takes_the_can_away_wipes_once_at_the_top_and_is_ready_again_after_two_and_a_half_seconds()
    {
        var rig = new Rig();
        GameManager.ChangeGameState(GameState.DecalKey);
        // Sixteen steps are the 2 seconds of the entry, so the can is out and its position can
        // serve as the resting place for later comparison.
        rig.Step(16);
        var canAt = rig.Can.Transform.Position;

        rig.Stamp.Fold();
        Assert.False(rig.Can.Enabled);
        Assert.False(rig.SideButton.Interactable);
        rig.Step(2);
        Assert.Equal(0.25f, rig.Multiplier, 4);
        // Three steps after the fold the callback has not run; the fourth, at 0.5 s, runs it once,
        // with the can 5 units aside.
        rig.Step(1);
        Assert.Equal(0, rig.Unfolded);
        rig.Step(1);
        Assert.Equal(1, rig.Unfolded);
        Near(canAt + new Vector3(5, 0, 0), rig.Can.Transform.Position);
        // This makes 19 steps since the fold, 2.375 s; the next one reaches 2.5 s and hands the
        // controls back.
        rig.Step(15);
        Assert.False(rig.Can.Enabled);
        rig.Step();
        Assert.True(rig.Can.Enabled);
        Assert.True(rig.SideButton.Interactable);
        Near(StampManger.FlatPoint, rig.Mold.LocalPosition);
        // The can is enabled before it is fully back, so its position is compared only after
        // another half second.
        rig.Step(4);
        Near(canAt, rig.Can.Transform.Position);
        Assert.Equal(1, rig.Unfolded);
    }
}
