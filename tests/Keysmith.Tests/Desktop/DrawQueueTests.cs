/*
 * Covers the two decisions a frame rests on that can be tested without a window. One test compares
 * the parameters each catalogued shader declares with the uniforms in its generated source, for
 * every dialect. The other builds a small in-memory scene, collects it with SceneWalk, passes the
 * walk to FrameQueue.Gather with a camera view, sorts, and reads back the opaque and transparent
 * lists. Gather must run before Sort, and the same queue is then filled again to measure its
 * allocations.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Rendering;

namespace Keysmith.Tests.Desktop;

/// <summary>What the renderer decides before it touches the GPU: which shader reads what, and in which order things are drawn.</summary>
public sealed class DrawQueueTests
{
    public static TheoryData<string, GlslDialect> ShadersAndDialects()
    {
        var data = new TheoryData<string, GlslDialect>();
        // The two loops form a cross product, so a shader added to the catalogue or a dialect
        // added to the enum is tested without touching this file. Only the name is passed on, and
        // the test looks the definition up again.
        foreach (ShaderDefinition d in ShaderCatalog.All)
        foreach (GlslDialect dialect in Enum.GetValues<GlslDialect>())
            data.Add(d.Name, dialect);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShadersAndDialects))]
    public void Every_declared_parameter_is_a_uniform_of_its_kind_in_the_shader_source(string shader, GlslDialect dialect)
    {
        ShaderDefinition def = ShaderCatalog.Find(shader);
        // The opaque and the blended variant are separate sources, and a uniform missing from just
        // one of them would otherwise go unnoticed.
        foreach (bool transparent in new[] { false, true })
        {
            string source = def.Fragment(dialect, transparent);
            foreach (ShaderParameter p in def.Parameters)
            {
                string type = p.Kind switch
                {
                    ShaderParameterKind.Color => "vec4",
                    ShaderParameterKind.Float => "float",
                    _ => "sampler2D",
                };
                Assert.Matches(new Regex($@"uniform\s+{type}\s+{p.Uniform}\s*;"), source);
                // Every texture parameter must name one of the map slots 0, 1 or 2; other kinds
                // are not held to this range.
                if (p.Kind == ShaderParameterKind.Texture)
                    Assert.InRange(p.MapIndex, 0, 2);
            }
        }
    }

    [Fact]
    public void Translucent_meshes_sprites_and_particles_are_drawn_together_far_to_near_after_sorting_order()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.Screen.SetSize(400, 400);
        Mesh box = RenderFixture.Box(new Vector3(0.5f, 0.5f, 0.5f));
        void MeshAt(string name, float z, Material m)
        {
            var go = scene.CreateObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = m;
        }
        SpriteRenderer SpriteAt(float z)
        {
            var go = scene.CreateObject("Sprite " + z);
            go.Transform.Position = new Vector3(0.5f, 0, z);
            var s = go.AddComponent<SpriteRenderer>();
            s.Size = Vector2.One;
            return s;
        }
        ParticleSystem SparksAt(float z)
        {
            var go = scene.CreateObject("Sparks " + z);
            go.Transform.Position = new Vector3(-0.5f, 0, z);
            var ps = go.AddComponent<ParticleSystem>();
            // With no speed and no variation an emitted particle stays at its emitter, so its
            // depth is simply the z passed in.
            ps.StartSpeed = 0;
            ps.SpeedVariation = 0;
            return ps;
        }
        MeshAt("Glass", 7, new Material("Glass") { Color = new Color(1, 1, 1, 0.5f), Transparent = true });
        // Resin is always blended, even when its material forgot to say so.
        MeshAt("Resin", 3, new Material("Resin", ShaderCatalog.Resin));
        MeshAt("Wall", 4, new Material("Wall"));
        SpriteAt(5);
        SpriteAt(7);   // level with the glass: ties are broken the same way every frame
        // This is the farthest item of all, yet its higher sorting order must put it last: the
        // order outranks depth.
        SpriteAt(11).SortingOrder = 1;
        ParticleSystem far = SparksAt(9), near = SparksAt(1);
        scene.Load();
        far.Emit(1);
        near.Emit(1);

        var walk = new SceneWalk();
        walk.Collect(scene);
        // The eye sits at the origin with no rotation, looking along +z, so each object's z is
        // also its expected depth.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60, 1, 0.1f, 100);
        var queue = new FrameQueue();
        queue.Gather(walk, view, batcher: null);
        queue.Sort();

        // An item's Index points into a different list depending on its Kind: Quads for sprites
        // and particles, Renderers for meshes.
        string Describe(DrawItem i) => i.Kind == DrawKind.Quad ? $"quad@{queue.Quads[i.Index].Depth:0}" : $"{queue.Renderers[i.Index].GameObject.Name}@{i.Depth:0}";
        // Within sorting order 0 the depths fall 9, 7, 7, 5, 3, 1 across all three kinds, then
        // order 1 brings the sprite at 11. The quads at 9 and 1 are the sparks.
        Assert.Equal(["quad@9", "Glass@7", "quad@7", "quad@5", "Resin@3", "quad@1", "quad@11"], queue.Transparent.Select(Describe));
        Assert.Equal(["Wall@4"], queue.Opaque.Select(Describe));

        // Once its lists have grown, a frame's queue costs no allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first pass above has already grown the lists, so this one must reuse them. The
        // counter covers the current thread only, which keeps tests running in parallel out of the
        // figure.
        queue.Gather(walk, view, batcher: null);
        queue.Sort();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
