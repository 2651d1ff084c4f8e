using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// A low-poly keycap: tapered walls, a narrow bevel and a dished top, centred on its pivot with
/// its width along z and its depth along x. About 70 triangles for a letter key, under 150 for
/// the space bar; the top grid only gets as many columns as the dish needs.
/// </summary>
public static class KeycapMesh
{
    public static Mesh Build(KeyShape shape) => Build(shape, out _);

    public static Mesh Build(KeyShape shape, out KeycapUv uv)
    {
        float w = shape.Width * KeyboardLayout.Unit - KeycapProportions.Gap;
        float d = shape.Height * KeyboardLayout.Unit - KeycapProportions.Gap;
        float h = KeycapProportions.Height;
        uv = KeycapUv.For(shape);

        // Three rims from the top down: top edge, shoulder (bottom of the bevel), foot.
        var halfW = new[] { w / 2 - KeycapProportions.Taper - KeycapProportions.Bevel, w / 2 - KeycapProportions.Taper, w / 2 };
        var halfD = new[] { d / 2 - KeycapProportions.Taper - KeycapProportions.Bevel, d / 2 - KeycapProportions.Taper, d / 2 };
        var rimY = new[] { h / 2, h / 2 - KeycapProportions.Bevel, -h / 2 };

        int nz = Math.Clamp((int)MathF.Round(w / 0.8f) + 1, 4, 9);
        int nx = Math.Clamp((int)MathF.Round(d / 0.8f) + 1, 4, 6);

        var b = new MeshBuilder();
        Top(b, uv.Top, halfW[0], halfD[0], h / 2, nx, nz);

        float bevelLen = MathF.Sqrt(KeycapProportions.Bevel * KeycapProportions.Bevel * 2);
        float wallLen = MathF.Sqrt(KeycapProportions.Taper * KeycapProportions.Taper + (h - KeycapProportions.Bevel) * (h - KeycapProportions.Bevel));
        float shoulderV = wallLen / (wallLen + bevelLen);

        // Walls in order front, right, back, left; each runs left to right as seen from outside.
        Wall(b, uv.Walls[0], nz, -Vector3.UnitX, (r, t) => new Vector3(-halfD[r], rimY[r], Lerp(halfW[r], -halfW[r], t)), shoulderV);
        Wall(b, uv.Walls[1], nx, -Vector3.UnitZ, (r, t) => new Vector3(Lerp(-halfD[r], halfD[r], t), rimY[r], -halfW[r]), shoulderV);
        Wall(b, uv.Walls[2], nz, Vector3.UnitX, (r, t) => new Vector3(halfD[r], rimY[r], Lerp(-halfW[r], halfW[r], t)), shoulderV);
        Wall(b, uv.Walls[3], nx, Vector3.UnitZ, (r, t) => new Vector3(Lerp(halfD[r], -halfD[r], t), rimY[r], halfW[r]), shoulderV);

        float y = -h / 2;
        b.FlatQuad(new Vector3(-halfD[2], y, halfW[2]), new Vector3(-halfD[2], y, -halfW[2]),
            new Vector3(halfD[2], y, -halfW[2]), new Vector3(halfD[2], y, halfW[2]), -Vector3.UnitY, uv.Underside);
        return b.Build("Keycap " + shape);
    }

    static void Top(MeshBuilder b, Vector4 rect, float hw, float hd, float y, int nx, int nz)
    {
        var idx = new int[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float tx = i / (float)(nx - 1), tz = j / (float)(nz - 1);
                float x = Lerp(-hd, hd, tx), z = Lerp(hw, -hw, tz);
                // The dish fades in over one depth from each edge, so long caps stay flat in the middle.
                float ex = Mathf.Clamp01((hd - MathF.Abs(x)) / hd), ez = Mathf.Clamp01((hw - MathF.Abs(z)) / hd);
                float dish = (1 - (1 - ex) * (1 - ex)) * (1 - (1 - ez) * (1 - ez));
                idx[i, j] = b.Add(new Vector3(x, y - KeycapProportions.Dish * dish, z),
                    new Vector2(Lerp(rect.X, rect.Z, tz), Lerp(rect.Y, rect.W, tx)));
            }
        for (int i = 0; i < nx - 1; i++)
            for (int j = 0; j < nz - 1; j++)
                b.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1], Vector3.UnitY);
    }

    static void Wall(MeshBuilder b, Vector4 rect, int columns, Vector3 outward, Func<int, float, Vector3> rim, float shoulderV)
    {
        var rowV = new[] { rect.W, Lerp(rect.Y, rect.W, shoulderV), rect.Y };
        var idx = new int[3, columns];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < columns; c++)
            {
                float t = c / (float)(columns - 1);
                idx[r, c] = b.Add(rim(r, t), new Vector2(Lerp(rect.X, rect.Z, t), rowV[r]));
            }
        var lean = Vector3.Normalize(outward + Vector3.UnitY * 0.3f);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < columns - 1; c++)
                b.Quad(idx[r, c], idx[r, c + 1], idx[r + 1, c + 1], idx[r + 1, c], lean);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
