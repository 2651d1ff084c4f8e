/*
 * Tests the picking of an ornament: the offer, the press, the drag, the release and the glide into
 * the mold. The change to PickOrnament has OrnamentPositioner fill the slots with copies from
 * KeyModel. A slot's OrnamentSelector then shows its copy on a press, carries it with the pointer
 * and looks for the mold along a ray on release. A hit starts a glide of 0.75 s that ends in
 * PickBase, where the other copies go; a miss hides the copy again. The selection and the done
 * flag are static and shared by the slots, so Rig clears them first.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Physics;
using Keysmith.Engine.UI;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class OrnamentPickTests : Keysmith.Tests.Core.FreshStatics
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// A camera at the origin looking along +z, a catalogue of 13 templates (root + charm), two slots
    /// at the bottom of a 540 × 960 screen, and the mold's target 30 units ahead with its ornament point under it.
    /// </summary>
    sealed class Rig
    {
        public readonly Scene Scene = new(SceneServices.InMemory(7));
        public readonly OrnamentPositioner Positioner;
        public readonly OrnamentSelector[] Slots = new OrnamentSelector[3];
        public readonly Image[] Pictures = new Image[3];
        public readonly Camera Camera;
        public readonly GameObject Holder, Target;
        public readonly Transform OrnamentPoint;
        public readonly KeyModel Model;

        public Rig()
        {
            OrnamentSelector.selectedOrnament = null;
            OrnamentSelector.done = false;
            Scene.Screen.SetSize(540, 960);
            var cam = Scene.CreateObject("camera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();

            Model = Scene.CreateObject("catalogue").AddComponent<KeyModel>();
            var library = Scene.CreateObject("templates");
            library.SetActive(false);
            Model.ornaments = Enumerable.Range(0, 13).Select(i =>
            {
                var root = Scene.CreateObject("Orn" + i, library.Transform);
                // The offer scales the root's first child, so a template needs one.
                Scene.CreateObject("charm", root.Transform);
                return root;
            }).ToArray();
            Model.ornamentSprites = Enumerable.Range(0, 13).Select(i => Sprite.Create(new Texture2D(1, 1), "pic" + i)).ToArray();

            Holder = Scene.CreateObject("holder");
            Positioner = Scene.CreateObject("station").AddComponent<OrnamentPositioner>();
            Positioner.OrnamentHolder = Holder.Transform;
            var canvas = Scene.CreateUIObject("canvas").AddComponent<Canvas>();
            for (int k = 0; k < 3; k++)
            {
                var slot = Scene.CreateUIObject("Slot" + k, canvas.Transform);
                ((RectTransform)slot.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(20 + 160 * k, 20), Vector2.Zero);
                Pictures[k] = slot.AddComponent<Image>();
                Slots[k] = slot.AddComponent<OrnamentSelector>();
                // Bit 8 alone: the release ray passes through layer 8 and stops at layer 0, which
                // the wall cases rely on.
                Slots[k].toIgnore = 1 << 8;
            }
            Positioner.selectors = Slots;
            Positioner.ornamentImages = Pictures;

            Target = Scene.CreateObject("mold target");
            Target.Tag = OrnamentSelector.TargetTag;
            Target.Transform.Position = new Vector3(0, 0, 30);
            Target.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
            OrnamentPoint = Scene.CreateObject("ornament point").Transform;
            // Off the camera's axis and 10 units beyond the drag depth of 20, so the glide is a
            // real movement that can be measured.
            OrnamentPoint.Position = new Vector3(0, -4, 30);
            TrayPourController.ornamentPos = OrnamentPoint;

            // Everything is wired before Load, so the components start with their references set.
            Scene.Load();
            Step();
        }

        public MemoryLog Log => (MemoryLog)Scene.Log;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Scene.Step(Dt); }
        /// <summary>
        /// Slot k is 100 wide and starts at 20 + 160k, so slot 2 spans 340 to 440 and its centre is
        /// at 390.
        /// </summary>
        public Vector2 SlotCentre(int k) => new(70 + 160 * k, 70);
        /// <summary>
        /// The var pattern always matches and only names the projected point, so default is never
        /// returned; the depth is dropped.
        /// </summary>
        public Vector2 OverTarget => Camera.WorldToScreenPoint(Target.Transform.Position) is var p ? new Vector2(p.X, p.Y) : default;

        public void Pointer(Vector2 at, bool down) { Scene.Input.SetPointer(at, down, false); Step(); }

        /// <summary>
        /// Takes four frames: press, halfway, arrival and release. Counts of frames since a release
        /// depend on this.
        /// </summary>
        public void Drag(int slot, Vector2 to)
        {
            Pointer(SlotCentre(slot), true);
            Pointer(Vector2.Lerp(SlotCentre(slot), to, 0.5f), true);
            Pointer(to, true);
            Pointer(to, false);
        }

        public Transform Offered(int slot) => Slots[slot].attachedOrnament;
    }

    /// <summary>
    /// Reads 5 from Orn5(Clone); a name of another form makes int.Parse throw.
    /// </summary>
    static int IndexOf(Transform copy) => int.Parse(copy.GameObject.Name.Replace("Orn", "").Replace("(Clone)", ""));

    [Fact]
    public void Each_offer_has_ornament_0_then_one_of_1_to_7_then_one_of_8_to_12_and_logs_them()
    {
        var rig = new Rig();
        var seen = new HashSet<(int, int)>();
        // If the draws are even, a given one of the seven stays away for all 120 rounds with a
        // chance of (6/7)^120, about one in a hundred million.
        for (int round = 0; round < 120; round++)
        {
            GameManager.ChangeGameState(GameState.PickOrnament);
            int[] picked = rig.Slots.Select(s => IndexOf(s.attachedOrnament)).ToArray();
            Assert.Equal(0, picked[0]);
            Assert.InRange(picked[1], 1, 7);
            Assert.InRange(picked[2], 8, 12);
            seen.Add((1, picked[1]));
            seen.Add((2, picked[2]));
            // The three indices must be the newest info entry, so nothing may be logged after them
            // in the same change.
            Assert.Equal($"{picked[0]}\t{picked[1]}\t{picked[2]}", rig.Log.Infos[^1]);
            for (int k = 0; k < 3; k++)
            {
                var copy = rig.Offered(k);
                Assert.Same(rig.Holder.Transform, copy.Parent);
                // Only the library above the templates is inactive, not the templates, so the copy
                // must have been switched off itself.
                Assert.False(copy.GameObject.ActiveSelf);
                Assert.Equal(Vector3.One * 1.5f, copy.GetChild(0).LocalScale);
                Assert.Equal(Vector3.One, copy.LocalScale);
                Assert.Same(rig.Model.ornamentSprites[picked[k]], rig.Pictures[k].Sprite);
            }
            // Leaving the stage and running a frame clears the holder, so the next round starts
            // without old copies.
            GameManager.ChangeGameState(GameState.PickBase);
            rig.Step();
            Assert.Equal(0, rig.Holder.Transform.ChildCount);
        }
        Assert.Equal(7 + 5, seen.Count); // every ornament of both bands comes up
    }

    [Fact]
    public void A_press_shows_the_ornament_at_once_20_units_ahead_under_the_pointer_and_a_drag_carries_it()
    {
        var rig = new Rig();
        GameManager.ChangeGameState(GameState.PickOrnament);
        var ornament = rig.Offered(1);

        rig.Pointer(rig.SlotCentre(1), true);

        Assert.True(ornament.GameObject.ActiveInHierarchy);
        // The third component is the depth: the copy hangs 20 units in front of the camera, nearer
        // than the mold at 30.
        var expected = rig.Camera.ScreenToWorldPoint(new Vector3(rig.SlotCentre(1), 20));
        Assert.Equal(expected, ornament.Position);
        Assert.Equal(20f, rig.Camera.WorldToScreenPoint(ornament.Position).Z, 3);

        var there = new Vector2(300, 600);
        rig.Pointer(there, true);
        var seen = rig.Camera.WorldToScreenPoint(ornament.Position);
        Assert.Equal(there.X, seen.X, 2);
        Assert.Equal(there.Y, seen.Y, 2);
    }

    [Fact]
    public void A_release_on_the_mold_glides_the_ornament_in_over_0_75_s_then_the_base_is_picked()
    {
        var rig = new Rig();
        GameManager.ChangeGameState(GameState.PickOrnament);
        var chosen = rig.Offered(2);
        var others = new[] { rig.Offered(0), rig.Offered(1) };

        rig.Drag(2, rig.OverTarget);
        var from = chosen.Position;
        Assert.Contains("Slot2 Up", rig.Log.Infos);
        Assert.Same(chosen.GameObject, OrnamentSelector.selectedOrnament);
        Assert.Null(chosen.Parent);
        Assert.True(OrnamentSelector.done);

        // Another slot is dead while the first glides in.
        rig.Drag(0, rig.OverTarget);
        Assert.False(others[0].GameObject.ActiveSelf);
        Assert.DoesNotContain("Slot0 Up", rig.Log.Infos);

        rig.Step(20);   // 24 frames since the release, 0.4 s
        // After 0.4 of 0.75 s a steady glide is 53% of the way. The path from (0, 0, 20) to (0,
        // -4, 30) is about 10.8 units, 0.24 a frame, so being a whole frame out fails.
        var expectedMid = from + (rig.OrnamentPoint.Position - from) * (24 * Dt / 0.75f);
        Assert.True(Vector3.Distance(expectedMid, chosen.Position) < 0.2f, $"{chosen.Position} vs {expectedMid}");
        Assert.Equal(GameState.PickOrnament, GameManager.gameState);

        // Now 46 frames since the release, one more than the 45 that make 0.75 s.
        rig.Step(22);
        Assert.Equal(GameState.PickBase, GameManager.gameState);
        Assert.True(Vector3.Distance(rig.OrnamentPoint.Position, chosen.Position) < 0.3f);

        rig.Step();
        // The chosen copy has left the holder, so it outlives the clearing of the holder after
        // PickBase.
        Assert.All(others, o => Assert.True(o.IsDestroyed));
        Assert.False(chosen.IsDestroyed);
    }

    [Theory]
    [InlineData("nowhere", -1)]
    [InlineData("behind a wall", 0)]  // a wall on a layer the ray does not ignore hides the mold
    [InlineData("behind a key", 8)]   // the ray passes through an ignored layer
    public void A_release_off_the_mold_hides_the_ornament_and_the_player_can_try_again(string where, int wallLayer)
    {
        var rig = new Rig();
        if (wallLayer >= 0)
        {
            var wall = rig.Scene.CreateObject("wall");
            wall.Layer = wallLayer;
            // Between camera and mold, and larger than the target, so a straight line to the
            // target's centre has to cross it.
            wall.Transform.Position = new Vector3(0, 0, 25);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        }
        GameManager.ChangeGameState(GameState.PickOrnament);
        var ornament = rig.Offered(1);

        rig.Drag(1, where == "nowhere" ? new Vector2(500, 900) : rig.OverTarget);

        bool accepted = wallLayer == 8;
        Assert.Equal(accepted, OrnamentSelector.done);
        Assert.Equal(accepted, ornament.GameObject.ActiveSelf);
        Assert.Contains("Slot1 Up", rig.Log.Infos);
        if (accepted) return;

        // A miss leaves nothing selected and the copy still in the holder, so the same slot can be
        // pressed again.
        Assert.Null(OrnamentSelector.selectedOrnament);
        Assert.Same(rig.Holder.Transform, ornament.Parent);
        rig.Pointer(rig.SlotCentre(1), true);
        Assert.True(ornament.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_that_reaches_a_slot_before_its_first_activation_still_carries_the_ornament_into_the_mold()
    {
        var rig = new Rig();
        // A fourth slot that has never been shown, so its first activation is still to come.
        var slot = rig.Scene.CreateUIObject("Late slot", rig.Slots[0].Transform.Parent);
        slot.SetActive(false);
        var late = slot.AddComponent<OrnamentSelector>();
        GameManager.ChangeGameState(GameState.PickOrnament);
        late.attachedOrnament = rig.Offered(1);
        // Ownership moves over, so that slot 1 doesn't hold the same copy.
        rig.Slots[1].attachedOrnament = null;

        // The strip appears and the press lands on it in the same frame, before the slot has started.
        slot.SetActive(true);
        late.OnPointerDown(new PointerEventData { Position = rig.SlotCentre(1) });
        // The slot's startup runs in this frame and must not hide the ornament the press has just
        // shown.
        rig.Step();
        Assert.True(late.attachedOrnament.GameObject.ActiveSelf);

        late.OnDrag(new PointerEventData { Position = rig.OverTarget });
        late.OnPointerUp(new PointerEventData { Position = rig.OverTarget });
        // 50 frames are 0.83 s, enough for the glide of 0.75 s.
        rig.Step(50);
        Assert.Equal(GameState.PickBase, GameManager.gameState);
        Assert.True(OrnamentSelector.selectedOrnament.ActiveSelf);
    }

    [Fact]
    public void The_auto_player_drags_an_offered_ornament_from_its_slot_into_the_mold()
    {
        var rig = new Rig();
        var player = Keysmith.Platform.Autoplay.Attach(rig.Scene);
        GameManager.ChangeGameState(GameState.PickOrnament);

        // Ends after 5 s at the latest; the check of the stage below then fails instead of the
        // loop hanging.
        for (int i = 0; i < 300 && GameManager.gameState == GameState.PickOrnament; i++)
        {
            // The player's input has to be fed before the step that reads it.
            player.Feed(rig.Scene.Input);
            rig.Step();
        }

        Assert.Equal(GameState.PickBase, GameManager.gameState);
        Assert.NotNull(OrnamentSelector.selectedOrnament);
        Assert.Empty(rig.Log.Errors);
    }
}
