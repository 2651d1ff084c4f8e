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
/// Draws a throwaway scene with the states the first frame draws with (a batch, lone meshes, sprites,
/// the interface) while the real scene is still being built: a software GL driver compiles a
/// variant of its pipeline for each shader, blend, depth and texture sampling state on first use
/// (see <see cref="DrawState"/>), and with nothing in its cache (a first start) that was most of the
/// first frame. Nothing reaches the screen: the next frame clears it. It gives way as soon as the
/// scene is ready, so it never holds the first frame back by more than one group.
/// </summary>
internal static class FirstFrameWarmUp
{
    /// <summary>Draws the groups one at a time, the first frame's first, until <paramref name="stop"/> says the scene is ready.</summary>
    /// <param name="forAnotherProcess">
    /// Drawn by a helper process to fill the driver's cache on disk for the window: the first frame's
    /// groups last first (the window takes them from the start), then the later frames'. The
    /// interface is left out: it draws without depth, and the software driver's variants for such
    /// draws were often not found in its cache by the next process (62-79 ms compiled again).
    /// </param>
    public static void Draw(SceneRenderer renderer, int width, int height, Func<bool> stop, bool forAnotherProcess = false)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        try
        {
            var groups = Build(scene);
            if (forAnotherProcess)
            {
                groups.RemoveAt(0);   // the interface, always the first group
                groups.Reverse(0, FirstFrameGroups - 1);
            }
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

        // The driver compiles for a texture's shape (a side a power of two or not) and its filter,
        // so each stand-in has the shape and filter of what the first frame samples in that place.
        var square = Texture(64, 64, FilterMode.Bilinear);     // key art, sparkles: sides powers of two
        var swatches = Texture(12, 4, FilterMode.Point);       // the tools' colour strip: cells side by side
        var card = Texture(6, 6, FilterMode.Bilinear);         // rounded panels: neither side a power of two
        var letters = Texture(16, 6, FilterMode.Bilinear);     // font atlases: a power of two wide, as tall as their rows
        var fits = Quad(1f, coloured: true);
        var outside = Quad(2f, coloured: true);   // coordinates past one tile are never batched, so it is drawn alone
        string[] shaders = { ShaderLibrary.Lit, ShaderLibrary.Unlit };

        // The first frame: the interface's plain panels, pictures and letters (first: only the
        // window's own process can compile it for itself), ...
        var canvas = scene.CreateUIObject("Warm-up canvas", Group("interface"));
        canvas.AddComponent<Canvas>();
        foreach (var picture in new[] { null, card, letters })
        {
            var image = scene.CreateUIObject("Warm-up image", canvas.Transform);
            ((RectTransform)image.Transform).Stretch();
            image.AddComponent<Image>().Texture = picture;
        }
        // ... sprites over the world, ...
        var sprites = Group("sprites");
        scene.CreateObject("Warm-up sprite", sprites).AddComponent<SpriteRenderer>().Sprite = Sprite.Create(square);
        // ... coloured meshes drawn alone, textured and plain, ...
        var alone = Group("lone meshes");
        Mesh(scene, alone, ShaderLibrary.Lit, outside, swatches, 1f, batchable: false);
        Mesh(scene, alone, ShaderLibrary.Unlit, outside, null, 1f, batchable: false);
        // ... and batch atlases (a power of two wide, as tall as their shelves): the costliest, which
        // a helper process, taking the list from the end, starts on first.
        var batched = Group("batches");
        foreach (string shader in shaders)
            Mesh(scene, batched, shader, fits, square, 1f, batchable: true);

        System.Diagnostics.Debug.Assert(groups.Count == FirstFrameGroups);
        // Later frames, should the scene still be building: one state a group, so each costs little.
        foreach (string shader in shaders)
            Mesh(scene, Group("blended " + shader), shader, Quad(1f, coloured: true), square, 0.5f, batchable: false);
        foreach (bool additive in new[] { false, true })
        {
            var particles = scene.CreateObject("Warm-up particles", Group(additive ? "glows" : "particles")).AddComponent<ParticleSystem>();
            particles.Additive = additive;
            particles.Loop = false;
            particles.Emit(2);
        }
        return groups;
    }

    /// <summary>How many of the groups, from the first, hold what the first frame draws with.</summary>
    const int FirstFrameGroups = 4;

    static EngineTexture Texture(int width, int height, FilterMode filter) =>
        new(width, height, EngineColor.White, "Warm-up") { Filter = filter };

    static void Mesh(Scene scene, Transform group, string shader, Keysmith.Engine.Mesh mesh, EngineTexture texture, float alpha, bool batchable)
    {
        var go = scene.CreateObject("Warm-up " + shader, group);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Batchable = batchable;
        var material = new Material("Warm-up " + shader, shader);
        if (texture is not null)
            material.MainTexture = texture;
        material.Color = new EngineColor(1, 1, 1, alpha);
        r.SharedMaterial = material;
    }

    static Keysmith.Engine.Mesh Quad(float uv, bool coloured)
    {
        var mesh = new Keysmith.Engine.Mesh
        {
            Name = "Warm-up quad",
            Vertices = new[] { new Vector3(-0.3f, -0.3f, 0), new Vector3(0.3f, -0.3f, 0), new Vector3(0.3f, 0.3f, 0), new Vector3(-0.3f, 0.3f, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(uv, 0), new Vector2(uv, uv), new Vector2(0, uv) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3 },   // both faces, whichever way the camera looks
        };
        if (coloured)
            mesh.Colors = Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray();
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }
}
