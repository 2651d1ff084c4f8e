/*
 * Checks where a key lands on screen once ShowAim.Look has chosen the camera's rotation. Presented
 * builds a bare scene with one camera and a box standing in for the key, turns the camera, and
 * returns the pixel bounds of the box. The two theories hold those bounds against the window: a
 * wide one must leave room for a panel on the left, and a tall one must show the key in its lower
 * half.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Staging;
using Keysmith.Tests.Desktop;

namespace Keysmith.Tests.Staging;

public class ShowAimTests
{
    /// <summary>Where a key of the given length shows on screen, in pixels, once the camera has turned to present it.</summary>
    static (Vector2 min, Vector2 max) Presented(int width, int height, float length)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.Screen.SetSize(width, height);
        var eyeObject = scene.CreateObject("Camera");
        eyeObject.Tag = "MainCamera";
        var camera = eyeObject.AddComponent<Camera>();
        var key = scene.CreateObject("Key");
        key.AddComponent<MeshRenderer>().Mesh = RenderFixture.Box(new Vector3(2.3f, 1.3f, length));
        key.Transform.Position = new Vector3(0f, 5f, 0f);
        // Looking along +x and down at the key, as the work views do.
        var eye = key.Transform.Position + new Vector3(-30f, 12f, 0f);
        // The rotation is worked out from the eye position, so both are set together, and before
        // any corner is projected.
        eyeObject.Transform.SetPositionAndRotation(eye, ShowAim.Look(scene, eye, key.Transform.Position, key.Transform));
        // Starting inside out lets the first corner set both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var mesh = key.GetComponent<MeshRenderer>().Mesh;
        for (int i = 0; i < 8; i++)
        {
            var s = camera.WorldToScreenPoint(key.Transform.TransformPoint(mesh.BoundsCorner(i)));
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    [Theory]
    [InlineData(1280, 720, 2.3f)]
    [InlineData(2560, 1080, 2.3f)]
    [InlineData(1280, 720, 30f)]
    [InlineData(1680, 1050, 30f)]
    public void In_a_wide_window_a_key_shows_in_the_middle_or_right_of_the_panel_and_never_past_the_edge(int width, int height, float length)
    {
        var (min, max) = Presented(width, height, length);
        // The clear band is centred on the window and reaches WideClearShare of the height to
        // either side; its left end is the panel's edge.
        float panelEdge = width / 2f - ShowAim.WideClearShare * height;
        Assert.True(max.X <= width && min.Y >= 0 && max.Y <= height, $"{min} .. {max} leaves the {width}x{height} view");
        // A box whose half width takes at most 90 % of the band's half must sit within 2 pixels of
        // the middle. A longer one must either start right of the panel or reach the last 3 % of
        // the window, from x = 1241.6 at a width of 1280.
        if ((max.X - min.X) / 2f <= ShowAim.WideClearShare * height * 0.9f)
            Assert.InRange((min.X + max.X) / 2f, width / 2f - 2f, width / 2f + 2f);
        else
            Assert.True(min.X >= panelEdge || max.X >= width * 0.97f, $"{min} .. {max} reaches under the panel, whose edge is at {panelEdge}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void In_a_tall_window_a_key_shows_below_the_middle(int width, int height)
    {
        var (min, max) = Presented(width, height, 2.3f);
        // Screen y grows upwards, so at 540x960 the whole box must lie between 0 and 480.
        Assert.True(max.Y < height / 2f && min.Y > 0, $"{min} .. {max}");
        Assert.InRange((min.X + max.X) / 2f, width / 2f - 2f, width / 2f + 2f);
    }
}
