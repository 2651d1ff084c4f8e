using System.Numerics;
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
}
