using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using Keysmith.Hosting;
using Keysmith.Showcase;

namespace Keysmith.Tests.Showcase;

/// <summary>
/// The showcase framings in narrow, square and wide windows: what the player must see is on screen and
/// clear of the hint and the choice panel, and it is not left small in a wide window.
/// </summary>
public sealed class ShowcaseFramingTests : IDisposable
{
    public void Dispose()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    static HeadlessHost HostAt(int width, int height)
    {
        var services = SceneServices.InMemory(5);
        services.Settings.SetInt("AcceptedTerms", 1);
        var host = HeadlessHost.Start(services, width, height);
        host.Step();
        return host;
    }

    static (Scene scene, Camera cam) SceneAt(int width, int height)
    {
        var host = HostAt(width, height);
        return (host.Scene, host.Scene.MainCamera);
    }

    static Vector2 Seen(Camera cam, Transform framing, Vector3 p)
    {
        cam.Transform.SetPositionAndRotation(framing.Position, framing.Rotation);
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    static Vector3[] Corners(MeshRenderer r)
    {
        var (min, max) = (r.Mesh.BoundsMin, r.Mesh.BoundsMax);
        return Enumerable.Range(0, 8).Select(i => r.Transform.TransformPoint(new Vector3(
            (i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z))).ToArray();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(2560, 1080)]
    public void The_blow_view_shows_the_whole_board_and_the_blower_anywhere_in_its_box_below_the_hint(int width, int height)
    {
        var (scene, cam) = SceneAt(width, height);
        var blow = scene.FindObjectOfType<BlowController>(true);
        var framing = scene.Find("Cam Blow").Transform;
        var board = Corners(blow.keyboardBase).Select(p => Seen(cam, framing, p)).ToArray();
        // The hint takes the top of the screen; the board and the blower stay under it.
        float hintBottom = height * 0.84f;
        foreach (var s in board)
        {
            Assert.InRange(s.X, 0, width);
            Assert.InRange(s.Y, 0, hintBottom);
        }
        foreach (var x in new[] { blow.bottomLeft.X, blow.topRight.X })
            foreach (var z in new[] { blow.topRight.Y, blow.bottomLeft.Y })
            {
                var body = Seen(cam, framing, new Vector3(x - ShowcaseSetup.BlowerLength, BlowController.ArsonPoint.Y, z));
                Assert.InRange(body.X, 0, width);
                Assert.InRange(body.Y, 0, hintBottom);
            }
        // Not small: the board spans most of the width or of the height left to it.
        float across = board.Max(s => s.X) - board.Min(s => s.X);
        float up = board.Max(s => s.Y) - board.Min(s => s.Y);
        Assert.True(across > 0.7f * width || up > 0.5f * hintBottom, $"the board spans only {across:0} × {up:0} px of {width} × {height}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_monitor_view_shows_the_whole_screen_above_the_wallpaper_choice(int width, int height)
    {
        var (scene, cam) = SceneAt(width, height);
        var blow = scene.FindObjectOfType<BlowController>(true);
        var framing = scene.Find("Cam Screen").Transform;
        foreach (var p in Corners(blow.screen))
        {
            var s = Seen(cam, framing, p);
            Assert.InRange(s.X, 0, width);
            // The choice panel covers under a third of the screen's height from the bottom.
            Assert.InRange(s.Y, height * 0.3f, height);
        }
    }

    [Fact]
    public void A_resized_window_refits_the_framing()
    {
        var host = HostAt(540, 960);
        var scene = host.Scene;
        var framing = scene.Find("Cam Blow").Transform;
        var portrait = framing.Position;
        scene.Screen.SetSize(1280, 720);
        host.Step();
        // Same line of sight, only nearer: a wide window is limited by height, not by the board's width.
        var centre = scene.FindObjectsOfType<FitFraming>().First(f => f.camPos == framing).centre;
        Assert.True(Vector3.Distance(framing.Position, centre) < Vector3.Distance(portrait, centre));
    }
}
