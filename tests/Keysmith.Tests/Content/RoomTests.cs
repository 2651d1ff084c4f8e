using System.Numerics;
using Keysmith.Content;
using Keysmith.Engine;

namespace Keysmith.Tests.Content;

public class RoomTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture _f;
    WorldRefs W => _f.World;

    public RoomTests(WorldFixture f) => _f = f;

    /// <summary>The room's triangles in world space, each wound so its front faces the side it is seen from.</summary>
    List<(Vector3 a, Vector3 b, Vector3 c)> RoomTriangles()
    {
        var tris = new List<(Vector3, Vector3, Vector3)>();
        foreach (var go in _f.Scene.AllObjects().Where(g => g.Tag == RoomWorld.Tag))
        {
            if (go.GetComponent<MeshRenderer>() is not { } r) continue;
            var m = go.Transform.LocalToWorld;
            var v = r.Mesh.Vertices;
            var t = r.Mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
                tris.Add((Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m)));
        }
        return tris;
    }

    /// <summary>Distance to the nearest triangle whose front faces the ray (back faces are culled, so they hide nothing).</summary>
    static float NearestFront(List<(Vector3 a, Vector3 b, Vector3 c)> tris, Vector3 origin, Vector3 dir)
    {
        float best = float.PositiveInfinity;
        foreach (var (a, b, c) in tris)
        {
            var e1 = b - a;
            var e2 = c - a;
            // Fronts point along (b − a) × (c − a); a ray sees the front when it runs against that.
            if (Vector3.Dot(Vector3.Cross(e1, e2), dir) >= 0) continue;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            float d = Vector3.Dot(e2, q) / det;
            if (d > 0.01f && d < best) best = d;
        }
        return best;
    }

    [Fact]
    public void Every_look_from_where_the_cameras_stand_or_pass_ends_on_the_room_within_the_far_clip()
    {
        var framings = new[]
        {
            W.Desk.CamOverview, W.Paint.CamPaint, W.Paint.CamDecal, W.Resin.CamBreak, W.Resin.CamFluid,
            W.Showcase.CamBlow, W.Showcase.CamScreen,
        };
        var eyes = new List<(string, Vector3)>();
        foreach (var f in framings)
        {
            eyes.Add((f.GameObject.Name, f.Position));
            // Wide and tall windows pull a framing back along its view to fit what it shows.
            eyes.Add((f.GameObject.Name + " pulled back", f.Position - f.Forward * 60f));
            // A glide from the overview to a station passes halfway between them.
            eyes.Add((f.GameObject.Name + " halfway from the overview", Vector3.Lerp(W.Desk.CamOverview.Position, f.Position, 0.5f)));
        }
        var tris = RoomTriangles();
        float far = W.Desk.MainCamera.FarClip;
        // Every look on its own is a pure ray cast against the same triangles: they are cast side by side.
        var looks = eyes.SelectMany(e => Directions(24, 48).Select(dir => (Name: e.Item1, Eye: e.Item2, Dir: dir))).ToArray();
        var missed = new bool[looks.Length];
        Parallel.For(0, looks.Length, i => missed[i] = !(NearestFront(tris, looks[i].Eye, looks[i].Dir) < far));
        var misses = looks.Where((_, i) => missed[i]).Select(l => $"{l.Name} at {l.Eye} looking {l.Dir}").ToList();
        Assert.True(misses.Count == 0, $"{misses.Count} looks end outside the room, e.g.\n{string.Join("\n", misses.Take(8))}");
    }

    [Fact]
    public void A_station_off_the_desk_stands_on_a_table_right_under_its_sweep()
    {
        var tris = RoomTriangles();
        var (deskMin, deskMax) = (DeskWorld.DeskMin, DeskWorld.DeskMax);
        var sweeps = _f.Scene.AllObjects().Where(g => g.GetComponent<StationBackdrop>() != null).ToList();
        Assert.NotEmpty(sweeps);
        foreach (var go in sweeps)
        {
            var mesh = go.GetComponent<MeshRenderer>().Mesh;
            Vector3 min = go.Transform.Position + mesh.BoundsMin, max = go.Transform.Position + mesh.BoundsMax;
            bool onDesk = max.X > deskMin.X && min.X < deskMax.X && max.Z > deskMin.Z && min.Z < deskMax.Z;
            if (onDesk) continue;
            // Its corners and middle: each must be held up, by a top just under the sweep's floor.
            foreach (var (x, z) in new[] { (min.X + 1, min.Z + 1), (min.X + 1, max.Z - 1), (max.X - 1, min.Z + 1), (max.X - 1, max.Z - 1), ((min.X + max.X) / 2, (min.Z + max.Z) / 2) })
            {
                float drop = NearestFront(tris, new Vector3(x, min.Y, z), -Vector3.UnitY);
                Assert.True(drop < 1f, $"{go.Name} floats {drop} above what is under ({x}, {z})");
            }
        }
    }

    /// <summary>Directions spread over the whole sphere: rings of latitude, each split into steps round it.</summary>
    static IEnumerable<Vector3> Directions(int rings, int steps)
    {
        for (int i = 0; i <= rings; i++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * i / rings;
            for (int j = 0; j < steps; j++)
            {
                float lon = MathF.Tau * (j + 0.5f * (i % 2)) / steps;
                yield return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            }
        }
    }
}
