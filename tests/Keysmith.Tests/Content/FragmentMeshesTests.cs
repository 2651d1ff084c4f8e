/*
 * Checks that the shards a key shape breaks into are closed, outward-facing solids which add up to
 * the intact cap. The theory runs once per distinct shape on the keyboard and measures shards and
 * cap with the same signed-volume helper, so the two totals compare directly. Its last step asks
 * for the shape again and expects the very same object, which means the shards must be kept after
 * the first build.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Meshes;
using Keysmith.Engine;

namespace Keysmith.Tests.Content;

public class FragmentMeshesTests
{
    /// <summary>Enclosed volume by the divergence theorem; it only stays put under a shift when the surface is closed.</summary>
    static float Volume(Mesh m, Vector3 shift)
    {
        double v = 0;
        var p = m.Vertices;
        var t = m.Triangles;
        // Each triangle spans a tetrahedron with the origin, of signed volume a·(b×c)/6. Outward
        // winding sums to a positive total, an inside-out surface to a negative one.
        for (int i = 0; i + 2 < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]] + shift, Vector3.Cross(p[t[i + 1]] + shift, p[t[i + 2]] + shift)) / 6.0;
        return (float)v;
    }

    public static TheoryData<float, float> Shapes()
    {
        var data = new TheoryData<float, float>();
        foreach (var shape in KeyboardLayout.Keys.Select(k => k.Shape).Distinct()) data.Add(shape.Width, shape.Height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_key_shape_breaks_into_at_least_six_closed_shards_that_together_make_the_whole_key(float width, float height)
    {
        var shape = new KeyShape(width, height);
        var shards = FragmentMeshes.For(shape);
        float whole = Volume(KeycapMesh.Build(shape), Vector3.Zero);

        Assert.True(shards.Meshes.Length >= 6, $"{shards.Meshes.Length} shards");
        Assert.Equal(shards.Meshes.Length, shards.Centres.Length);
        float sum = 0;
        foreach (var m in shards.Meshes)
        {
            float v = Volume(m, Vector3.Zero);
            Assert.True(v > 0, $"{m.Name} is turned inside out or empty");
            Assert.Equal(v, Volume(m, new Vector3(5, -7, 3)), v * 0.01f);
            // Centred on its own middle, so it spins about itself.
            Assert.True((m.BoundsCenter).Length() < 1e-3f);
            sum += v;
        }
        Assert.Equal(whole, sum, whole * 0.01f);
        Assert.Same(shards, FragmentMeshes.For(shape));
    }
}
