using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Raylib_cs;
using EngineColor = Keysmith.Engine.Color;
using EngineTexture = Keysmith.Engine.Texture2D;
using Image = Keysmith.Engine.UI.Image;
using Material = Keysmith.Engine.Material;
using Transform = Keysmith.Engine.Transform;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Draws a throwaway scene of the kinds of thing the first frame draws (a batch, lone and blended
/// meshes, a sprite, particles, the interface) while the real scene is still being built: the GL
/// driver compiles each shader variant on first use, and with nothing in its cache (a first start)
/// that was most of the first frame. Nothing reaches the screen: the next frame clears it. It gives
/// way as soon as the scene is ready, so it never holds the first frame back by more than one group.
/// </summary>
internal static class FirstFrameWarmUp
{
    /// <summary>Draws the kinds one group at a time, most costly first, until <paramref name="stop"/> says the scene is ready.</summary>
    public static void Draw(SceneRenderer renderer, int width, int height, Func<bool> stop)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        try
        {
            var groups = Build(scene);
            scene.Load();
            var walk = new SceneWalk();
            foreach (var group in groups)
            {
                if (stop()) break;
                group.SetActive(true);
                walk.Collect(scene);
                renderer.Draw(scene, walk, width, height);
                Rlgl.DrawRenderBatchActive();
                group.SetActive(false);
            }
        }
        finally
        {
            scene.Dispose();
        }
    }

    static List<GameObject> Build(Scene scene)
    {
        var eye = scene.CreateObject("Warm-up camera");
        eye.Tag = "MainCamera";
        eye.Transform.Position = new Vector3(0, 0, -6);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        scene.CreateObject("Warm-up light").AddComponent<Light>();

        var groups = new List<GameObject>();
        Transform Group(string name)
        {
            var g = scene.CreateObject("Warm-up " + name);
            g.SetActive(false);
            groups.Add(g);
            return g.Transform;
        }

        var texture = new EngineTexture(64, 64, EngineColor.White, "Warm-up");
        var fits = Quad(1f);
        var outside = Quad(2f);   // coordinates past one tile are never batched, so it is drawn alone
        string[] shaders = { ShaderLibrary.Lit, ShaderLibrary.Unlit };
        var batched = Group("batches");
        foreach (string shader in shaders)
            Mesh(scene, batched, shader, fits, texture, 1f, batchable: true);
        var alone = Group("lone meshes");
        foreach (string shader in shaders)
            Mesh(scene, alone, shader, outside, texture, 1f, batchable: false);

        var canvas = scene.CreateUIObject("Warm-up canvas", Group("interface"));
        canvas.AddComponent<Canvas>();
        var image = scene.CreateUIObject("Warm-up image", canvas.Transform);
        ((RectTransform)image.Transform).Stretch();
        image.AddComponent<Image>().Texture = texture;

        var blended = Group("blended meshes");
        foreach (string shader in shaders)
            Mesh(scene, blended, shader, fits, texture, 0.5f, batchable: false);

        var quads = Group("sprites and particles");
        scene.CreateObject("Warm-up sprite", quads).AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture);
        foreach (bool additive in new[] { false, true })
        {
            var particles = scene.CreateObject("Warm-up particles", quads).AddComponent<ParticleSystem>();
            particles.Additive = additive;
            particles.Loop = false;
            particles.Emit(2);
        }
        return groups;
    }

    static void Mesh(Scene scene, Transform group, string shader, Keysmith.Engine.Mesh mesh, EngineTexture texture, float alpha, bool batchable)
    {
        var go = scene.CreateObject("Warm-up " + shader, group);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Batchable = batchable;
        var material = new Material("Warm-up " + shader, shader) { MainTexture = texture };
        material.Color = new EngineColor(1, 1, 1, alpha);
        r.SharedMaterial = material;
    }

    static Keysmith.Engine.Mesh Quad(float uv)
    {
        var mesh = new Keysmith.Engine.Mesh
        {
            Name = "Warm-up quad",
            Vertices = new[] { new Vector3(-0.3f, -0.3f, 0), new Vector3(0.3f, -0.3f, 0), new Vector3(0.3f, 0.3f, 0), new Vector3(-0.3f, 0.3f, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(uv, 0), new Vector2(uv, uv), new Vector2(0, uv) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3 },   // both faces, whichever way the camera looks
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }
}
