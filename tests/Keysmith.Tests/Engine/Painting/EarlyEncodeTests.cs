using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

/// <summary>The painting's encode begins as the key flies home; the save at landing must still store what is on the key then.</summary>
public class EarlyEncodeTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_save_stores_the_painting_as_it_is_at_the_save(bool begunEarly, bool paintedAfterTheBegin)
    {
        var rig = new PaintRig();
        var painter = rig.AddPainter<PaintSphere>(new Color(0.2f, 0.6f, 0.9f), 0.4f);
        painter.PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));
        if (begunEarly) rig.Texture.BeginEncode();
        if (paintedAfterTheBegin) rig.AddPainter<PaintSphere>(new Color(0.9f, 0.1f, 0.1f), 0.4f).PaintAt(rig.Paintable, new Vector3(0.5f, 0, 0));

        rig.Texture.Save("Key A");

        var loaded = Texture2D.FromPng(PaintableTexture.LoadBytes(rig.Scene.Settings, "Key A", rig.Log));
        Assert.Equal(rig.Pixels, loaded.Pixels);
    }
}
