using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content;

/// <summary>The small pieces every station's builder puts its static objects together with.</summary>
internal static class WorldParts
{
    /// <summary>
    /// A photo sweep behind a work spot: its floor starts in front of the camera's view and its wall
    /// rises behind the spot, filling the upper half of the work view. It stays clear of the carry,
    /// which reaches the spot from the keyboard side in front of the wall.
    /// </summary>
    /// <param name="half">Half the sweep's width: wide enough for a landscape window, short of the neighbouring stations.</param>
    public static void Studio(Scene scene, string name, Vector3 spot, float half, params (float x, float z, float r)[] standing)
    {
        const float floor = 15f, bend = 5f, height = 15f, front = 10f;
        float length = SetMeshes.SweepLength(floor, bend, height);
        // Shadows fall a little away from the lamp, which shines towards +x and −z.
        var shadows = standing.Select(p => new System.Numerics.Vector4(
            (half - (p.z - spot.Z - 0.3f)) / (2 * half), (p.x - spot.X + front + 0.35f) / length, p.r * 1.6f / (2 * half), p.r * 1.6f / length)).ToArray();
        var texture = ArtCache.Get(name + " backdrop", () => SetArt.Backdrop(name + " backdrop", shadows));
        var sweep = Solid(scene, name + " Backdrop", null, SetMeshes.Sweep(half, floor, bend, height), new Material(name + " Backdrop", "Unlit") { MainTexture = texture });
        sweep.Transform.Position = new Vector3(spot.X - front, WorkSpots.DeskTop + 0.01f, spot.Z);
    }

    public static GameObject Tool(Scene scene, string name, Mesh mesh, Transform rest, Texture2D swatches)
    {
        var go = Solid(scene, name, null, mesh, Lit(name, swatches));
        go.Layer = Layers.Tool;
        go.Transform.SetPositionAndRotation(rest.Position, rest.Rotation);
        go.GetComponent<MeshRenderer>().Batchable = false;
        go.SetActive(false);
        return go;
    }

    public static GameObject Solid(Scene scene, string name, Transform parent, Mesh mesh, Material material)
    {
        var go = scene.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Batchable = true;
        return go;
    }

    public static Material Lit(string name, Texture2D texture) => new(name, "Lit") { MainTexture = texture };

    public static Transform Anchor(Scene scene, string name, Vector3 position, Vector3 euler = default)
    {
        var t = scene.CreateObject(name).Transform;
        t.Position = position;
        t.EulerAngles = euler;
        return t;
    }

    public static Transform Framing(Scene scene, string name, Vector3 position, Vector3 lookAt)
    {
        var t = scene.CreateObject(name).Transform;
        t.Position = position;
        t.LookAt(lookAt);
        return t;
    }

    /// <summary>A framing looking along +x, down by a pitch, from a distance before a target.</summary>
    public static Transform Framing(Scene scene, string name, Vector3 target, float pitch, float distance) =>
        Framing(scene, name, EyeBefore(target, pitch, distance), target);

    /// <summary>Where a framing of <see cref="Framing(Scene, string, Vector3, float, float)"/> looks from.</summary>
    public static Vector3 EyeBefore(Vector3 target, float pitch, float distance)
    {
        float p = pitch * Mathf.Deg2Rad;
        return target + new Vector3(-MathF.Cos(p), MathF.Sin(p), 0) * distance;
    }
}
