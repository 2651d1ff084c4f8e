using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

/// <summary>
/// A unit cube whose six faces are separate islands of a 3 × 2 texture atlas, so every cube edge
/// is a texture seam, painted on a small texture over a black base.
/// </summary>
sealed class PaintRig
{
    public const int Size = 64;
    public static readonly Color32 Base = new(0, 0, 0, 255);

    public readonly Scene Scene;
    public readonly GameObject Key;
    public readonly MeshRenderer Renderer;
    /// <summary>The designer's material, which painting must leave alone.</summary>
    public readonly Material Shared;
    public readonly PaintableTexture Texture;
    public readonly Paintable Paintable;
    public readonly ColorCounter Colors;
    public readonly ChangeCounter Changes;

    public PaintRig(bool activate = true, Mesh mesh = null)
    {
        Scene = new Scene(SceneServices.InMemory(7));
        Key = Scene.CreateObject("Key A");
        Renderer = Key.AddComponent<MeshRenderer>();
        Renderer.Mesh = mesh ?? Cube;
        Renderer.SharedMaterial = Shared = new Material("key") { MainTexture = new Texture2D(Size, Size, Base.ToColor(), "base") };
        Texture = Key.AddComponent<PaintableTexture>();
        Texture.Enabled = activate;
        Paintable = Key.AddComponent<Paintable>();
        Colors = Key.AddComponent<ColorCounter>();
        Changes = Key.AddComponent<ChangeCounter>();
        Scene.Load();
    }

    public MemoryLog Log => (MemoryLog)Scene.Log;
    public SurfaceMap Map => Texture.Surface;
    public Color32[] Pixels => Texture.Current.Pixels;

    public T AddPainter<T>(Color color, float radius) where T : Painter, new()
    {
        var p = Scene.CreateObject(typeof(T).Name).AddComponent<T>();
        p.Color = color;
        p.Radius = radius;
        return p;
    }

    /// <summary>A mask hanging above the cube and looking straight down at it; opaque where the stencil says.</summary>
    public PaintMask AddMaskAbove(Func<int, int, bool> opaque, int size = 8)
    {
        var go = Scene.CreateObject("mask");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        Assert.True(Vector3.Distance(go.Transform.Forward, -Vector3.UnitY) < 1e-4f, "the mask must look down");
        var stencil = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                stencil.SetPixel(x, y, new Color32(255, 255, 255, opaque(x, y) ? (byte)255 : (byte)0));
        var mask = go.AddComponent<PaintMask>();
        mask.Texture = stencil;
        mask.Size = new Vector2(1, 1);
        return mask;
    }

    /// <summary>Face k of the cube: its outward normal and two in-face axes; its island is atlas cell (k % 3, k / 3).</summary>
    public static readonly (Vector3 n, Vector3 s, Vector3 t)[] Faces =
    {
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
    };

    /// <summary>Island margin inside each atlas cell, in texture coordinates (five texels, so island borders fall between texel centres).</summary>
    public const float Margin = 5f / Size;

    /// <summary>Texture coordinate of face-local (a, b) in [−0.5, 0.5]².</summary>
    public static Vector2 FaceUv(int face, float a, float b)
    {
        float cw = 1f / 3, ch = 0.5f;
        float u0 = (face % 3) * cw + Margin, v0 = (face / 3) * ch + Margin;
        return new Vector2(u0 + (a + 0.5f) * (cw - 2 * Margin), v0 + (b + 0.5f) * (ch - 2 * Margin));
    }

    public static readonly Mesh Cube = BuildCube();

    /// <summary>A cube of its own, whose surface maps no other test holds.</summary>
    public static Mesh NewCube() => BuildCube();

    static Mesh BuildCube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        for (int f = 0; f < Faces.Length; f++)
        {
            var (normal, s, t) = Faces[f];
            int b = v.Count;
            foreach (var (a, c) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
            {
                v.Add(normal * 0.5f + s * a + t * c);
                n.Add(normal);
                uv.Add(FaceUv(f, a, c));
            }
            tri.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        var mesh = new Mesh { Name = "seam cube", Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
