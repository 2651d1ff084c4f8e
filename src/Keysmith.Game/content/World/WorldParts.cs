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
    /// A photo sweep that wraps a work spot: its floor starts before the station's framings and its
    /// wall rises behind the spot, so every view of the station, in the widest window too, ends in the
    /// sweep rather than in the room. The carry reaches the spot from the open front.
    /// </summary>
    /// <param name="front">How far before the spot the floor starts: past the farthest framing's view of the floor.</param>
    /// <param name="half">Half the sweep's width.</param>
    /// <param name="height">How high the wall rises over the desk: above the top of the level views' sight.</param>
    public static GameObject Studio(Scene scene, string name, Vector3 spot, float front, float half, float height, params (float x, float z, float r)[] standing)
    {
        float floor = front + SweepReach, length = SetMeshes.SweepLength(floor, SweepBend, height);
        // Shadows fall a little away from the lamp, which shines towards +x and −z.
        var shadows = standing.Select(p => new System.Numerics.Vector4(
            (half - (p.z - spot.Z - 0.3f)) / (2 * half), (p.x - spot.X + front + 0.35f) / length, p.r * 1.6f / (2 * half), p.r * 1.6f / length)).ToArray();
        var texture = ArtCache.Get(name + " backdrop", () => SetArt.Backdrop(name + " backdrop", shadows));
        var sweep = Solid(scene, name + " Backdrop", null, SetMeshes.Sweep(half, floor, SweepBend, height), new Material(name + " Backdrop", "Unlit") { MainTexture = texture });
        sweep.Transform.Position = new Vector3(spot.X - front, WorkSpots.DeskTop + 0.01f, spot.Z);
        sweep.AddComponent<StationBackdrop>().station = name;
        return sweep;
    }

    /// <summary>How far behind a spot its sweep's floor runs before it bends up into the wall.</summary>
    public const float SweepReach = 10f;
    public const float SweepBend = 5f;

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
