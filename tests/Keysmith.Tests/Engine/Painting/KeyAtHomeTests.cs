using System.Numerics;
using System.Runtime.CompilerServices;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class KeyAtHomeTests
{
    // A key that goes home lets go of its activation pixels; worked again, it gets the very same
    // ones back, whether the painting kept the designer texture's size or was resampled from it.
    [Theory]
    [InlineData(0)]
    [InlineData(48)]
    public void The_activation_pixels_let_go_at_home_come_back_the_same_when_the_key_is_worked_again(int paintedSize)
    {
        var rig = new PaintRig(activate: false);
        var designer = rig.Shared.MainTexture;
        for (int i = 0; i < designer.Pixels.Length; i++) designer.Pixels[i] = new Color32((byte)i, (byte)(i >> 8), 90, 255);
        rig.Texture.Width = rig.Texture.Height = paintedSize;
        rig.Texture.Enabled = true;
        var atActivation = rig.Texture.Original.ToArray();

        var brush = rig.AddPainter<PaintSphere>(Color.Red, 0.4f);
        brush.PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));
        Assert.True(rig.Changes.TryCount(out int changedBefore, out _));
        Assert.True(changedBefore > 0);
        var painted = rig.Pixels.ToArray();

        rig.Texture.Enabled = false;
        Assert.False(rig.Texture.HoldsOriginal);
        Assert.Equal(painted, rig.Pixels);

        rig.Texture.Enabled = true;
        Assert.True(rig.Changes.TryCount(out int changedAfter, out _));
        Assert.Equal(changedBefore, changedAfter);
        rig.Texture.Clear();
        Assert.Equal(atActivation, rig.Pixels);
    }

    // Nothing but the key in work holds its shape's surface map: at home it goes, and worked again
    // the key gets it baked afresh and paints exactly as before.
    [Fact]
    public void The_surface_map_let_go_at_home_is_baked_again_and_paints_the_same()
    {
        var rig = new PaintRig(mesh: PaintRig.NewCube());
        var mesh = rig.Renderer.Mesh;
        var brush = rig.AddPainter<PaintSphere>(Color.Red, 0.4f);
        var at = new Vector3(0.2f, 0.5f, -0.1f);
        brush.PaintAt(rig.Paintable, at);
        Assert.True(rig.Changes.TryCount(out int changedBefore, out _));
        var painted = rig.Pixels.ToArray();
        var first = MapOf(rig);

        rig.Texture.Enabled = false;
        Collect();
        Assert.False(first.TryGetTarget(out _), "the map outlived its key's work");
        Assert.Null(SurfaceMap.Baked(mesh, PaintRig.Size, PaintRig.Size));

        rig.Texture.Enabled = true;
        rig.Texture.Clear();
        brush.PaintAt(rig.Paintable, at);
        Assert.Equal(painted, rig.Pixels);
        Assert.True(rig.Changes.TryCount(out int changedAfter, out _));
        Assert.Equal(changedBefore, changedAfter);
    }

    // A map baked ahead while the key is carried is still there when it lands, whatever the GC did meanwhile.
    [Fact]
    public async Task A_map_prepared_ahead_is_held_until_the_key_lands()
    {
        var rig = new PaintRig(activate: false, mesh: PaintRig.NewCube());
        await rig.Texture.PrepareAhead();
        Collect();
        var baked = SurfaceMap.Baked(rig.Renderer.Mesh, PaintRig.Size, PaintRig.Size);
        Assert.NotNull(baked);
        rig.Texture.Enabled = true;
        Assert.Same(baked, rig.Map);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<SurfaceMap> MapOf(PaintRig rig) => new(rig.Map);

    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
