/*
 * Checks how the camera maps screen points to world points and back, and how its field of view
 * follows the window's shape. The tests share LookingAlongX, which turns the camera 90 degrees
 * about the vertical. Depth then reads as world X, the right of the screen as falling Z and its
 * top as rising Y, so results can be checked on single coordinates.
 */
using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Tests.Engine;

public class CameraTests
{
    static Camera LookingAlongX(int width = 540, int height = 960)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.Screen.SetSize(width, height);
        var go = scene.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        scene.Load();
        return cam;
    }

    [Fact]
    public void In_front_of_a_camera_looking_along_x_the_right_of_the_screen_is_lower_z_and_the_top_is_higher_y()
    {
        // The default window is 540x960, so (270, 480) is its middle and y = 960 its top edge:
        // screen y grows upwards.
        var cam = LookingAlongX();
        var centre = cam.ScreenToWorldPoint(new Vector3(270, 480, 10));
        var right = cam.ScreenToWorldPoint(new Vector3(540, 480, 10));
        var top = cam.ScreenToWorldPoint(new Vector3(270, 960, 10));

        Assert.Equal(10f, centre.X, 3);
        Assert.Equal(0f, centre.Z, 3);
        Assert.True(right.Z < centre.Z, $"right of screen at z {right.Z}");
        Assert.True(top.Y > centre.Y, $"top of screen at y {top.Y}");
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(10f, 900f)]
    [InlineData(530f, 20f)]
    public void Screen_and_world_points_map_back_and_the_ray_passes_through_them(float x, float y)
    {
        var cam = LookingAlongX();
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, 25));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(25f, back.Z, 3);

        // The 25 is depth along the view, not distance along the ray, so directions are compared
        // instead of lengths. A dot product above 0.9999 allows under one degree between them.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(Vector3.Normalize(ray.Direction), toPoint) > 0.9999f);
    }
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void The_field_of_view_keeps_the_vertical_up_to_16_by_9_and_the_horizontal_beyond(int width, int height)
    {
        var cam = LookingAlongX(width, height);
        float aspect = width / (float)height;
        float tanV = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float setTan = MathF.Tan(cam.TallFieldOfView * 0.5f * Mathf.Deg2Rad);
        // 1920x1080 is exactly 16:9, and the small margin keeps rounding from moving it to the
        // other branch. At 2560x1080 the aspect is about 2.37, so the vertical tangent shrinks to
        // 0.75 of the set one.
        if (aspect <= 16f / 9f + 1e-4f) Assert.Equal(setTan, tanV, 4);
        else Assert.Equal(setTan * 16f / 9f, tanV * aspect, 4);
        // The screen mapping uses the field in force: the right edge at depth 1 lies that far aside.
        var edge = cam.ScreenToWorldPoint(new Vector3(width, height / 2f, 1f));
        Assert.Equal(tanV * aspect, -edge.Z, 3);
    }
}
