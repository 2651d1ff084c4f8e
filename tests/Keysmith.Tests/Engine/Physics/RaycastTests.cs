/*
 * Checks raycasts against box, sphere and mesh colliders: whether they hit, how far away, and with
 * what point, normal, texture coordinate and triangle. Table-driven tests put one shape in a fresh
 * scene, load it and cast one ray; the other tests cover moving objects, nearest-hit choice, layer
 * masks and switched-off colliders or objects. The scenes are loaded but never stepped, so rays
 * must give right answers straight after Load and straight after a change to a transform or an
 * active state.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Physics;

public class RaycastTests
{
    /// <summary>
    /// Tolerance for distances and texture coordinates; points and normals go through AssertNear,
    /// which allows more.
    /// </summary>
    const float Eps = 1e-4f;

    static Scene NewScene() => new(SceneServices.InMemory(1));

    /// <summary>A unit quad in the local XY plane facing -z, uv 0..1, two triangles.</summary>
    static Mesh Quad()
    {
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// The pose is complete before the caller adds a collider and loads the scene, so the shape is
    /// built already moved, turned and scaled.
    /// </summary>
    static GameObject Place(Scene scene, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = scene.CreateObject("shape");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// A unit box reaches 0.5 from its centre, so a ray from z = -5 travels 4.5. Turned 45 degrees,
    /// its nearest edge is at z = -0.707; a ray 0.1 to the side meets the slanted face at z =
    /// -0.607, after 4.393. The box stretched to 4 and turned 90 degrees lies along z around 3, so
    /// its near face is at z = 1 and the distance from -5 is 6. A ray that starts inside the box
    /// counts as a miss.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, bool, float, Vector3> BoxCases() => new()
    {
        // name, box position, euler, scale, ray origin, ray direction, hit?, distance, normal
        { "straight on", Vector3.Zero, Vector3.Zero, Vector3.One, new(0, 0, -5), Vector3.UnitZ, true, 4.5f, -Vector3.UnitZ },
        { "from above", Vector3.Zero, Vector3.Zero, Vector3.One, new(0.2f, 5, 0.1f), -Vector3.UnitY, true, 4.5f, Vector3.UnitY },
        { "miss beside", Vector3.Zero, Vector3.Zero, Vector3.One, new(0.6f, 0, -5), Vector3.UnitZ, false, 0, default },
        { "behind the ray", Vector3.Zero, Vector3.Zero, Vector3.One, new(0, 0, 5), Vector3.UnitZ, false, 0, default },
        { "inside", Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.UnitZ, false, 0, default },
        { "scaled along x", Vector3.Zero, Vector3.Zero, new(4, 1, 1), new(1.8f, 0, -5), Vector3.UnitZ, true, 4.5f, -Vector3.UnitZ },
        { "scaled face is further", Vector3.Zero, Vector3.Zero, new(4, 1, 1), new(-5, 0, 0), Vector3.UnitX, true, 3f, -Vector3.UnitX },
        { "turned 45 about y: slanted face", Vector3.Zero, new(0, 45, 0), Vector3.One, new(-0.1f, 0, -5), Vector3.UnitZ, true, 5f - (MathF.Sqrt(0.5f) - 0.1f), new(-MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
        { "turned 45 about y: other face", Vector3.Zero, new(0, 45, 0), Vector3.One, new(0.1f, 0, -5), Vector3.UnitZ, true, 5f - (MathF.Sqrt(0.5f) - 0.1f), new(MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
        { "turned 90 and stretched", new(0, 0, 3), new(0, 90, 0), new(4, 1, 1), new(0, 0, -5), Vector3.UnitZ, true, 6f, -Vector3.UnitZ },
        { "moved out of the way", new(3, 0, 0), Vector3.Zero, Vector3.One, new(0, 0, -5), Vector3.UnitZ, false, 0, default },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Box_hits(string name, Vector3 pos, Vector3 euler, Vector3 scale, Vector3 origin, Vector3 dir, bool expectHit, float distance, Vector3 normal)
    {
        var scene = NewScene();
        var go = Place(scene, pos, euler, scale);
        var box = go.AddComponent<BoxCollider>();
        scene.Load();

        bool got = scene.Physics.Raycast(new Ray(origin, dir), out var hit);

        Assert.True(expectHit == got, name);
        // Rows that expect a miss carry only placeholders for distance and normal, so nothing
        // after this point applies to them.
        if (!expectHit) return;
        Assert.Same(box, hit.Collider);
        Assert.Equal(distance, hit.Distance, Eps);
        // The expected point is rebuilt from the ray and the table's distance, which ties
        // hit.Point to world space even when the box is turned or scaled.
        AssertNear(origin + Vector3.Normalize(dir) * distance, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    /// <summary>
    /// A sphere stays round under uneven scale and takes the largest axis: radius 0.5 at scale (1,
    /// 3, 1) becomes 1.5, so a ray along z from -5 travels 3.5 although z itself is not stretched.
    /// The grazing ray passes at 0.51, just outside the radius of 0.5. As with boxes, starting
    /// inside is a miss.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, bool, float> SphereCases() => new()
    {
        { "straight on", Vector3.One, 0.5f, new(0, 0, -5), Vector3.UnitZ, true, 4.5f },
        { "scaled by the largest axis", new(1, 3, 1), 0.5f, new(0, 0, -5), Vector3.UnitZ, true, 3.5f },
        { "grazing miss", Vector3.One, 0.5f, new(0.51f, 0, -5), Vector3.UnitZ, false, 0 },
        { "inside", Vector3.One, 0.5f, new(0, 0, 0.1f), Vector3.UnitZ, false, 0 },
        { "behind", Vector3.One, 0.5f, new(0, 0, 5), Vector3.UnitZ, false, 0 },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Sphere_hits(string name, Vector3 scale, float radius, Vector3 origin, Vector3 dir, bool expectHit, float distance)
    {
        var scene = NewScene();
        var go = Place(scene, Vector3.Zero, Vector3.Zero, scale);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        scene.Load();

        bool got = scene.Physics.Raycast(new Ray(origin, dir), out var hit);

        Assert.True(expectHit == got, name);
        if (!expectHit) return;
        Assert.Equal(distance, hit.Distance, Eps);
        // The sphere is centred on the world origin, so the direction from the origin to the hit
        // point is the outward normal.
        AssertNear(Vector3.Normalize(hit.Point), hit.Normal);
    }

    /// <summary>
    /// On this quad the texture coordinate is the local position plus 0.5, so a hit at (0.3, -0.3)
    /// gives (0.8, 0.2). Scaling does not change that mapping: at scale 2, world x = 0.6 is local
    /// 0.3 and again gives 0.8. The quad is hit from both sides, with the same coordinate and
    /// triangle from the back as from the front.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, bool, float, Vector2, int> MeshCases() => new()
    {
        // name, position, euler, scale, origin, direction, hit?, distance, uv, triangle
        { "centre of the front", Vector3.Zero, Vector3.Zero, Vector3.One, new(0, 0, -2), Vector3.UnitZ, true, 2f, new(0.5f, 0.5f), -1 },
        { "lower right: second triangle", Vector3.Zero, Vector3.Zero, Vector3.One, new(0.3f, -0.3f, -2), Vector3.UnitZ, true, 2f, new(0.8f, 0.2f), 1 },
        { "upper left: first triangle", Vector3.Zero, Vector3.Zero, Vector3.One, new(-0.3f, 0.3f, -2), Vector3.UnitZ, true, 2f, new(0.2f, 0.8f), 0 },
        { "from the back", Vector3.Zero, Vector3.Zero, Vector3.One, new(-0.3f, 0.3f, 2), -Vector3.UnitZ, true, 2f, new(0.2f, 0.8f), 0 },
        { "outside the quad", Vector3.Zero, Vector3.Zero, Vector3.One, new(0.6f, 0, -2), Vector3.UnitZ, false, 0, default, 0 },
        { "scaled quad is wider", Vector3.Zero, Vector3.Zero, new(2, 2, 1), new(0.6f, 0, -2), Vector3.UnitZ, true, 2f, new(0.8f, 0.5f), -1 },
        { "laid flat, hit from above", new(0, 1, 0), new(90, 0, 0), Vector3.One, new(0.25f, 4, 0), -Vector3.UnitY, true, 3f, new(0.75f, 0.5f), -1 },
        { "turned edge-on: ray beside its plane", Vector3.Zero, new(0, 90, 0), Vector3.One, new(0.1f, 0, -2), Vector3.UnitZ, false, 0, default, 0 },
    };

    [Theory]
    [MemberData(nameof(MeshCases))]
    public void Mesh_hits_with_texture_coordinates(string name, Vector3 pos, Vector3 euler, Vector3 scale, Vector3 origin, Vector3 dir, bool expectHit, float distance, Vector2 uv, int triangle)
    {
        var scene = NewScene();
        var go = Place(scene, pos, euler, scale);
        go.AddComponent<MeshCollider>().Mesh = Quad();
        scene.Load();

        bool got = scene.Physics.Raycast(new Ray(origin, dir), out var hit);

        Assert.True(expectHit == got, name);
        if (!expectHit) return;
        Assert.Equal(distance, hit.Distance, Eps);
        Assert.Equal(uv.X, hit.TextureCoord.X, Eps);
        Assert.Equal(uv.Y, hit.TextureCoord.Y, Eps);
        // A triangle of -1 in the table leaves the index unchecked. The centre ray needs this,
        // because it lands on the diagonal that both triangles share and either one would be a
        // right answer.
        if (triangle >= 0) Assert.Equal(triangle, hit.TriangleIndex);
        // The normal faces the ray whichever side was hit.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.Normalize(dir)) < -0.99f, name);
    }

    [Fact]
    public void Mesh_collider_follows_its_object_after_moving()
    {
        var scene = NewScene();
        var go = scene.CreateObject("quad");
        go.AddComponent<MeshCollider>().Mesh = Quad();
        scene.Load();
        var ray = new Ray(new Vector3(5, 0, -2), Vector3.UnitZ);
        Assert.False(scene.Physics.Raycast(ray, out _));

        // No step runs between the move and the next cast, so the raycast itself has to pick up
        // the new pose. The quad now stands at z = 1 and the ray starts at z = -2, which gives the
        // distance of 3.
        go.Transform.Position = new Vector3(5, 0, 1);

        Assert.True(scene.Physics.Raycast(ray, out var hit));
        Assert.Equal(3f, hit.Distance, Eps);
    }

    [Fact]
    public void Nearest_hit_wins_and_max_distance_limits()
    {
        var scene = NewScene();
        // The far box is created first, so returning the first collider found, instead of the
        // nearest, would fail the test.
        var far = Place(scene, new Vector3(0, 0, 10), Vector3.Zero, Vector3.One).AddComponent<BoxCollider>();
        var near = Place(scene, new Vector3(0, 0, 4), Vector3.Zero, Vector3.One).AddComponent<SphereCollider>();
        scene.Load();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(scene.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        // The near sphere is centred at z = 4 and its surface lies beyond 3, so the limit rules
        // out both shapes.
        Assert.False(scene.Physics.Raycast(ray, out _, maxDistance: 3f));

        near.Enabled = false;
        Assert.True(scene.Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void Layer_mask_disabled_colliders_and_hidden_objects_are_skipped()
    {
        var scene = NewScene();
        var front = Place(scene, new Vector3(0, 0, 2), Vector3.Zero, Vector3.One);
        front.Layer = 9;
        var frontBox = front.AddComponent<BoxCollider>();
        var back = Place(scene, new Vector3(0, 0, 6), Vector3.Zero, Vector3.One);
        back.Layer = 8;
        var backBox = back.AddComponent<BoxCollider>();
        scene.Load();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Each bit of the mask admits the layer of that number. With only bit 8 set, the ray must
        // pass through the nearer box on layer 9 and report the one behind it; with both bits set
        // the nearer box wins again.
        Assert.True(scene.Physics.Raycast(ray, out var hit, layerMask: 1 << 8));
        Assert.Same(backBox, hit.Collider);
        Assert.True(scene.Physics.Raycast(ray, out hit, layerMask: (1 << 8) | (1 << 9)));
        Assert.Same(frontBox, hit.Collider);
        Assert.False(scene.Physics.Raycast(ray, out _, layerMask: 1 << 10));

        // Disabling a collider and hiding its object are tried separately, and each must affect
        // the very next cast. Showing the front object again at the end proves that its collider
        // comes back after being hidden.
        frontBox.Enabled = false;
        Assert.Same(backBox, Cast(scene, ray));
        frontBox.Enabled = true;
        front.SetActive(false);
        Assert.Same(backBox, Cast(scene, ray));
        back.SetActive(false);
        Assert.Null(Cast(scene, ray));
        front.SetActive(true);
        Assert.Same(frontBox, Cast(scene, ray));
    }

    /// <summary>
    /// Turns a miss into null, so that one assertion can cover both whether something was hit and
    /// which collider it was.
    /// </summary>
    static Collider Cast(Scene scene, Ray ray) => scene.Physics.Raycast(ray, out var hit) ? hit.Collider : null;

    /// <summary>
    /// Compares the distance between the two vectors, so all three components share one allowance
    /// of 0.001.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
