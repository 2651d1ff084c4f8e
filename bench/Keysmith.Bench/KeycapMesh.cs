using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Bench;

/// <summary>
/// A keycap-like test shape: a tapered, open-bottomed box with a slightly dished top, finely
/// subdivided, the top on the left half of the texture and the four sides stacked on the right.
/// </summary>
static class KeycapMesh
{
    public static Mesh Build(int divisions = 16)
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        const float bottom = 0.5f, top = 0.4f, height = 0.7f, dish = 0.04f;

        // Top: a grid over [−top, top]² sagging towards the middle.
        Grid(divisions, (a, b) =>
        {
            float x = (a - 0.5f) * 2 * top, z = (b - 0.5f) * 2 * top;
            float r2 = (x * x + z * z) / (2 * top * top);
            return (new Vector3(x, height - dish * (1 - r2), z), new Vector2(0.02f + a * 0.46f, 0.02f + b * 0.96f));
        }, v, uv, tri);

        // Sides: each from the bottom edge up to the top edge, quarter of the right half each.
        for (int s = 0; s < 4; s++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * MathF.PI / 2);
            int side = s;
            Grid(divisions, (a, b) =>
            {
                float w = bottom + (top - bottom) * b;
                var p = Vector3.Transform(new Vector3((a - 0.5f) * 2 * w, b * height, -w), rot);
                return (p, new Vector2(0.52f + a * 0.46f, 0.01f + side * 0.25f + b * 0.23f));
            }, v, uv, tri);
        }

        var mesh = new Mesh { Name = "keycap", Vertices = v.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    static void Grid(int n, Func<float, float, (Vector3 p, Vector2 uv)> at, List<Vector3> v, List<Vector2> uv, List<int> tri)
    {
        int b = v.Count;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                var (p, t) = at((float)i / n, (float)j / n);
                v.Add(p);
                uv.Add(t);
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int k = b + j * (n + 1) + i;
                tri.AddRange(new[] { k, k + n + 1, k + 1, k + 1, k + n + 1, k + n + 2 });
            }
    }
}
