using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Desktop;

/// <summary>A small lit board of keys, built only for the renderer's own checks.</summary>
internal static class RenderFixture
{
    public const int Columns = 10;
    public const int Rows = 10;
    public const string MovingKeyName = "Key 0,0";

    /// <summary>Moves its object a little every frame, as a key being worked on would.</summary>
    internal sealed class Wobble : Component
    {
        protected override void Update() =>
            Transform.LocalPosition += new Vector3(0, MathF.Sin(Time.FrameCount * 0.3f) * 0.01f, 0);
    }

    public static Scene Build(int width, int height, bool moveOneKey)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.Screen.SetSize(width, height);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        cam.Transform.Position = new Vector3(0, 14, -9);
        cam.Transform.LookAt(Vector3.Zero);

        var desk = scene.CreateObject("Desk");
        desk.AddComponent<MeshRenderer>().SharedMaterial = new Material("Desk") { Color = new Color(0.45f, 0.3f, 0.2f) };
        desk.GetComponent<MeshRenderer>().Mesh = Box(new Vector3(16, 0.2f, 16));
        desk.Transform.Position = new Vector3(0, -0.6f, 0);

        var legend = new Texture2D(16, 16, Color.White, "Legend");
        for (int i = 4; i < 12; i++)
        {
            legend.SetPixel(i, 8, new Color32(30, 30, 30, 255));
            legend.SetPixel(8, i, new Color32(30, 30, 30, 255));
        }
        var keyMaterial = new Material("Key") { MainTexture = legend };
        Mesh keyMesh = Box(new Vector3(0.9f, 0.5f, 0.9f));
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            var key = scene.CreateObject($"Key {row},{col}");
            key.Transform.Position = new Vector3(col - Columns / 2f + 0.5f, 0, row - Rows / 2f + 0.5f);
            var r = key.AddComponent<MeshRenderer>();
            r.Mesh = keyMesh;
            r.SharedMaterial = keyMaterial;
            r.Material.Color = Color.Lerp(new Color(0.9f, 0.4f, 0.3f), new Color(0.3f, 0.6f, 0.95f), (row * Columns + col) / 99f);
            r.Batchable = true;
            if (moveOneKey && row == 0 && col == 0)
                key.AddComponent<Wobble>();
        }

        var glass = scene.CreateObject("Glass");
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glass") { Color = new Color(0.6f, 0.9f, 1f, 0.4f), Transparent = true };
        glass.GetComponent<MeshRenderer>().Mesh = Box(new Vector3(3, 3, 0.1f));
        glass.Transform.Position = new Vector3(0, 1.5f, -3);

        var sprite = scene.CreateObject("Marker");
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Color = new Color(1f, 0.85f, 0.2f, 0.9f);
        sr.Size = new Vector2(1.2f, 1.2f);
        sr.Billboard = true;
        sprite.Transform.Position = new Vector3(3, 1.5f, -2);

        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-3, 0.5f, -2);
        sparks.Transform.LookAt(new Vector3(-3, 5, -2));
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.5f, 1f, 0.6f, 1f);
        ps.StartSize = 0.4f;
        ps.EmissionRate = 60f;

        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateUIObject("Panel", canvas.Transform);
        ((RectTransform)panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(440, 120), new Vector2(0, -90));
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        var label = scene.CreateUIObject("Title", panel.Transform);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Label>();
        text.Text = "Keysmith 123";
        text.FontSize = 48;

        scene.Load();
        ps.Play();
        return scene;
    }

    /// <summary>An axis-aligned box with flat faces, fronts wound clockwise as the engine expects.</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int b = verts.Count;
            Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (Vector2 c in corners)
            {
                verts.Add((n + u * c.X + v * c.Y) * h);
                normals.Add(n);
                uvs.Add((c + Vector2.One) * 0.5f);
            }
            int[] quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            // Keep whichever winding makes (b - a) x (c - a) point out of the face.
            if (Vector3.Dot(Vector3.Cross(verts[b + 1] - verts[b], verts[b + 2] - verts[b]), n) < 0)
                quad = [b, b + 2, b + 1, b, b + 3, b + 2];
            tris.AddRange(quad);
        }
        var mesh = new Mesh
        {
            Name = "Box",
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Triangles = tris.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
