/*
 * Checks the built world for what play relies on: that keys can be seen and tapped, that lifted
 * and blown keys have room, that tools and mold rest where their motion starts, and that the
 * starting looks are set. Most checks work out positions from the layout constants and compare
 * them with the placed objects, or project points through a camera. The tests share one world from
 * the fixture, so those that add a probe camera destroy it again; only the last builds a second
 * world.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Content;

public class StaticWorldTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture _f;
    WorldRefs W => _f.World;

    public StaticWorldTests(WorldFixture f) => _f = f;

    [Fact]
    public void Keys_are_tagged_layered_collidable_and_each_has_its_own_material()
    {
        Assert.Equal(KeyboardLayout.Keys.Count, W.Keyboard.Keys.Count);
        // Object names must be unique, as a key's painting and its timelapse are stored under its
        // name.
        Assert.Equal(W.Keyboard.Keys.Count, W.Keyboard.Keys.Select(k => k.Key.Name).Distinct().Count());
        // Compares the sequence too, not just the set: the slots must follow the designer's order.
        Assert.Equal(KeyboardLayout.DesignerOrder.Select(d => d.ObjectName), W.Keyboard.Keys.Select(k => k.Key.Name));
        var materials = new HashSet<Material>();
        foreach (var slot in W.Keyboard.Keys)
        {
            var go = slot.Key;
            Assert.Equal("KeyCap", go.Tag);
            Assert.Equal(Layers.Key, go.Layer);
            var r = go.GetComponent<MeshRenderer>();
            Assert.True(r.Batchable);
            Assert.Same(slot.Mesh, r.Mesh);
            Assert.Same(slot.DirtyTexture, r.SharedMaterial.MainTexture);
            // Add returns false for a material seen before. Each key's texture hangs on its
            // material, so two keys sharing one would show the same picture.
            Assert.True(materials.Add(r.SharedMaterial), $"{go.Name} shares its material");
            // Collider and renderer use the same mesh, so a tap hits exactly what is seen.
            Assert.Same(slot.Mesh, go.GetComponent<MeshCollider>().Mesh);
            var clean = slot.MakeCleanTexture();
            // The clean look must be a separate texture, or working on one would change the other;
            // equal sizes let the two be matched texel for texel.
            Assert.NotSame(clean, slot.DirtyTexture);
            Assert.Equal((clean.Width, clean.Height), (slot.DirtyTexture.Width, slot.DirtyTexture.Height));
        }
    }

    [Fact]
    public void The_overview_sees_every_key_and_a_tap_ray_hits_it_first()
    {
        var cam = W.Desk.MainCamera;
        Assert.Same(cam, _f.Scene.MainCamera);
        foreach (var slot in W.Keyboard.Keys)
        {
            // The position is the key's centre, so half its height up gives the middle of its top.
            var top = slot.Key.Transform.Position + new Vector3(0, KeycapProportions.Height / 2, 0);
            var screen = cam.WorldToScreenPoint(top);
            Assert.InRange(screen.X, 0, _f.Scene.Screen.Width);
            Assert.InRange(screen.Y, 0, _f.Scene.Screen.Height);
            // Sends the screen point back into the world as a tap does. The mask lets only keys be
            // hit, so the check below fails if a neighbour stands in front.
            Assert.True(_f.Scene.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit, 500f, Layers.Mask(Layers.Key)));
            Assert.Same(slot.Key, hit.GameObject);
        }
    }

    [Fact]
    public void The_blower_view_keeps_the_whole_board_and_the_blower_start_in_frame()
    {
        // A camera of its own takes the blower view, which leaves the shared main camera where the
        // other tests expect it.
        var probe = _f.Scene.CreateObject("Blow probe camera");
        var cam = probe.AddComponent<Camera>();
        probe.Transform.SetPositionAndRotation(W.Showcase.CamBlow.Position, W.Showcase.CamBlow.Rotation);
        // Every key's centre is tested along with the blower's start, so no outermost key has to
        // be picked out.
        var corners = new[] { W.Showcase.BlowerStart.Position }.Concat(W.Keyboard.Keys.Select(k => k.Key.Transform.Position));
        foreach (var p in corners)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.InRange(s.X, 0, _f.Scene.Screen.Width);
            Assert.InRange(s.Y, 0, _f.Scene.Screen.Height);
        }
        _f.Scene.Destroy(probe);
    }

    [Fact]
    public void A_lifted_key_glides_clear_and_lands_under_the_flat_mold()
    {
        var paint = W.Paint.PaintSpot.Position;
        // The height of a lifted key's centre, not of its underside.
        float liftedY = KeyboardLayout.KeyCentreY + WorkSpots.LiftHeight;
        // The glide keeps the lifted height, then the key descends onto the spot.
        Assert.True(liftedY > paint.Y + KeycapProportions.Height);
        // Both heights are centres. The lifted key's underside clears the top of a key on the spot
        // when lifted - H/2 > spot + H/2, that is, when the centres are more than one full height
        // H apart.
        Assert.True(liftedY > W.Resin.BreakSpot.Position.Y + KeycapProportions.Height);
        float keyTop = paint.Y + KeycapProportions.Height / 2;
        // From the mold's own point down by its drop, then by half its thickness, as the plate is
        // measured from its middle.
        float moldUnderside = WorkSpots.MoldFlatPoint.Y - Keysmith.Content.Meshes.StampMoldMesh.Drop - Keysmith.Content.Meshes.StampMoldMesh.Thickness / 2;
        // The gap must be above zero, so the mold does not cut into the key, yet small enough to
        // look like contact.
        Assert.InRange(moldUnderside - keyTop, 0.001f, 0.3f);
        Assert.Equal(WorkSpots.MoldFlatPoint.X, paint.X);
        Assert.Equal(WorkSpots.MoldFlatPoint.Z, paint.Z);
        // A key on the paint spot stands on the stand, over the desk.
        Assert.True(paint.Y - KeycapProportions.Height / 2 > WorkSpots.DeskTop);
    }

    [Fact]
    public void Blown_keys_land_on_the_desk_and_the_blower_starts_over_the_board()
    {
        // Keys are blown towards +x, so only the desk's far edge on that side matters; each must
        // land with 5 units to spare.
        var deskMax = W.Desk.Desk.GetComponent<MeshRenderer>().Mesh.BoundsMax;
        foreach (var slot in W.Keyboard.Keys)
            Assert.True(slot.Key.Transform.Position.X + WorkSpots.BlowDistance + 5 < deskMax.X);
        var start = W.Showcase.BlowerStart.Position;
        // Along the board's length the blower may start up to one unit past either end; across its
        // depth it must be over the board.
        Assert.InRange(start.Z, -KeyboardLayout.HalfLength - 1, KeyboardLayout.HalfLength + 1);
        Assert.InRange(start.X, -KeyboardLayout.HalfDepth, KeyboardLayout.HalfDepth);
        // Higher than the key tops, so the blower does not start inside a key.
        Assert.True(start.Y > KeyboardLayout.KeyCentreY + KeycapProportions.Height / 2);
        Assert.False(W.Showcase.Blower.ActiveSelf);
    }

    [Fact]
    public void Tools_rest_facing_the_key_and_their_probe_ray_reaches_it()
    {
        foreach (var tool in new[] { W.Paint.CleaningSpray, W.Paint.PaintBrush })
        {
            Assert.Equal(Layers.Tool, tool.Layer);
            Assert.False(tool.ActiveSelf);
            // Forward is a unit vector, so a distance this small from +x allows only rounding
            // error.
            Assert.True(Vector3.Distance(Vector3.UnitX, tool.Transform.Forward) < 1e-4f, $"{tool.Name} does not face +x");
        }
        var frame = W.Paint.ToolProbeFrame;
        var toSpot = Vector3.Normalize(W.Paint.PaintSpot.Position - frame.Position);
        // The dot product of two unit vectors is the cosine of their angle: above 0.999 the
        // frame's right axis points at the spot to within about 2.6 degrees.
        Assert.True(Vector3.Dot(frame.Right, toSpot) > 0.999f);
        // The probe moves in this frame's local axes, so the directions checked here hold for it
        // only as the frame's direct child.
        Assert.Same(frame, W.Paint.CleanerProbe.Parent);

        // Moving the finger right lowers the probe's local z; that must move right on the work view's screen.
        var probe = _f.Scene.CreateObject("Paint probe camera");
        var cam = probe.AddComponent<Camera>();
        probe.Transform.SetPositionAndRotation(W.Paint.CamPaint.Position, W.Paint.CamPaint.Rotation);
        float x0 = cam.WorldToScreenPoint(frame.TransformPoint(Vector3.Zero)).X;
        // One unit down the local z axis from the frame's origin; its screen x must be the larger.
        float x1 = cam.WorldToScreenPoint(frame.TransformPoint(new Vector3(0, 0, -1))).X;
        Assert.True(x1 > x0);
        _f.Scene.Destroy(probe);
    }

    [Fact]
    public void Mold_is_parked_folded_under_a_root_at_the_paint_station()
    {
        // With no parent, the root's position is its place in the world, and the mold's local
        // points can be turned into world points through it alone.
        Assert.Null(W.Paint.DecalPainter.Transform.Parent);
        Assert.Equal(WorkSpots.PaintStation, W.Paint.DecalPainter.Transform.Position);
        // The mold's own points, under that root, land it flat on the key on the paint spot.
        Assert.True(Vector3.Distance(WorkSpots.MoldFlatPoint, W.Paint.DecalPainter.Transform.TransformPoint(Keysmith.Paint.StampManger.FlatPoint)) < 1e-4f);
        Assert.True(Vector3.Distance(WorkSpots.MoldParking, W.Paint.StampMold.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(Rotation.Euler(WorkSpots.MoldFoldedEuler), W.Paint.StampMold.Rotation) is > 0.9999f or < -0.9999f);
        Assert.Same(W.Paint.StampMold, W.Paint.MoldFrame.Transform.Parent);
        // Frame and mask must be children of the mold to travel and fold with it.
        Assert.Same(W.Paint.StampMold, W.Paint.MoldMask.Transform.Parent);
        Assert.False(W.Paint.SprayCan.ActiveSelf);
    }

    [Fact]
    public void Showcase_has_enough_finishes_and_pictures_to_offer()
    {
        Assert.True(W.Keyboard.BoardTextures.Count >= 6);
        Assert.True(W.Desk.ScreenTextures.Count >= 5);
        // The first entry of each list is the one shown at the start, so reordering a list changes
        // the opening look.
        Assert.Same(W.Keyboard.BoardTextures[0], W.Keyboard.Board.SharedMaterial.MainTexture);
        Assert.Same(W.Desk.ScreenTextures[0], W.Desk.Screen.SharedMaterial.MainTexture);
        Assert.Equal(Layers.Board, W.Keyboard.Board.GameObject.Layer);
        Assert.False(W.Keyboard.BoardSwap.GameObject.ActiveSelf);
        Assert.Equal(Layers.UI, W.Desk.CanvasRoot.Layer);
    }

    [Fact]
    public void A_second_world_gets_textures_of_its_own()
    {
        // Built while the fixture's world is alive, so anything the two shared would show.
        var other = StaticWorld.Build(new Scene(SceneServices.InMemory(2)));
        var mine = W.Keyboard.Keys[0].DirtyTexture;
        var theirs = other.Keyboard.Keys[0].DirtyTexture;
        Assert.NotSame(mine, theirs);
        // Separate texture objects could still hold one pixel array, and painting a key would then
        // mark it in both worlds. The contents must be equal all the same.
        Assert.NotSame(mine.Pixels, theirs.Pixels);
        Assert.Equal(mine.Pixels, theirs.Pixels);
    }
}
