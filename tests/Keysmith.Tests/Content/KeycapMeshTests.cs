/*
 * Checks the generated keycap mesh for each distinct key shape, first as a solid and then as a
 * target for painting. The first theory covers triangle budget, outward winding and the size of
 * the slot it must fit. The second rasterises the UV triangles onto a 256 by 256 grid, with the
 * two small helpers at the end deciding which texel centres a triangle covers.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Meshes;
using Keysmith.Engine;

namespace Keysmith.Tests.Content;

public class KeycapMeshTests
{
    public static TheoryData<float, float> Shapes()
    {
        var data = new TheoryData<float, float>();
        foreach (var s in KeyboardLayout.Keys.Select(k => k.Shape).Distinct()) data.Add(s.Width, s.Height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Cap_is_cheap_faces_outwards_and_fits_its_slot(float width, float height)
    {
        var mesh = KeycapMesh.Build(new KeyShape(width, height));
        Assert.InRange(mesh.TriangleCount, 12, 150);
        var centre = mesh.BoundsCenter;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            var front = Vector3.Cross(b - a, c - a);
            // A triangle counts as outward when its front normal points away from the middle of
            // the bounds.
            Assert.True(Vector3.Dot(front, (a + b + c) / 3 - centre) > 0, $"triangle {t / 3} faces inwards");
        }
        // Key width runs along world z and key height along x. The cap may be up to 0.5 smaller
        // than its slot but never larger.
        Assert.InRange(mesh.BoundsSize.Z, width * KeyboardLayout.Unit - 0.5f, width * KeyboardLayout.Unit);
        Assert.InRange(mesh.BoundsSize.X, height * KeyboardLayout.Unit - 0.5f, height * KeyboardLayout.Unit);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Texture_islands_are_inside_the_texture_and_never_overlap(float width, float height)
    {
        var mesh = KeycapMesh.Build(new KeyShape(width, height));
        Assert.All(mesh.UV, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });

        // Every texel centre may lie inside at most one triangle, or painting one face would paint another.
        const int n = 256;
        var owner = new int[n * n];
        float topArea = 0;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector2 a = mesh.UV[mesh.Triangles[t]], b = mesh.UV[mesh.Triangles[t + 1]], c = mesh.UV[mesh.Triangles[t + 2]];
            // UV space has area 1, so the summed halves of the cross products are directly the
            // share of the texture used by upward faces.
            if (mesh.Normals[mesh.Triangles[t]].Y > 0.9f) topArea += MathF.Abs(Cross(b - a, c - a)) / 2;
            // The range check above keeps the casts non-negative. A UV of exactly 1 gives 256,
            // which the loops cut back to 255.
            int x0 = (int)(MathF.Min(a.X, MathF.Min(b.X, c.X)) * n), x1 = (int)(MathF.Max(a.X, MathF.Max(b.X, c.X)) * n);
            int y0 = (int)(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) * n), y1 = (int)(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) * n);
            for (int y = y0; y <= Math.Min(n - 1, y1); y++)
                for (int x = x0; x <= Math.Min(n - 1, x1); x++)
                {
                    if (!StrictlyInside(new Vector2((x + 0.5f) / n, (y + 0.5f) / n), a, b, c)) continue;
                    Assert.True(owner[y * n + x] == 0, $"texel {x},{y} is shared by triangles {owner[y * n + x] - 1} and {t / 3}");
                    // Stored as index plus one so that 0 can mean unclaimed; the failure message
                    // subtracts it again.
                    owner[y * n + x] = t / 3 + 1;
                }
        }
        Assert.True(topArea > 0.5f, $"the top face takes only {topArea:P0} of the texture");
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // All three edge products share a sign when p is inside, whichever way the island is
        // wound. The small margin gives a centre lying on a shared edge to neither triangle.
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        const float e = 1e-7f;
        return (d1 > e && d2 > e && d3 > e) || (d1 < -e && d2 < -e && d3 < -e);
    }
}
