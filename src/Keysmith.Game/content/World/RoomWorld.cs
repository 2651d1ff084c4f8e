using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>
/// Builds the room the desk stands in, so every view ends in a wall, a window or the floor. All of
/// it hangs under one "Room" object and carries the "Room" tag, which tells it apart from the
/// stations' own set pieces; it never moves, so it is all batched.
/// </summary>
internal static class RoomWorld
{
    public const string Tag = "Room";

    /// <summary>Behind the monitor, so the screen framing has daylight round it.</summary>
    public static readonly RoomMeshes.Opening Window = new(RightZ: -52f, LeftZ: 52f, SillY: WorkSpots.DeskTop + 22f, HeadY: WorkSpots.DeskTop + 130f);

    /// <summary>About a desk's height below its top, and a room's height above the floor.</summary>
    const float FloorY = WorkSpots.DeskTop - 74f, CeilingY = WorkSpots.DeskTop + 176f;

    /// <summary>Room left between the walls and whatever the cameras look from or at, for framings that back off to fit a window.</summary>
    const float Clearance = 90f;

    /// <summary>
    /// The room is built last, round whatever stands and looks in it: the desk, the stations' sweeps
    /// and every framing, with room to spare. The back wall stays just behind the desk; each station
    /// off the desk gets a table to stand on.
    /// </summary>
    public static GameObject Build(Scene scene, WorldRefs w)
    {
        var (deskMin, deskMax) = (DeskWorld.DeskMin, DeskWorld.DeskMax);
        var stations = scene.AllObjects()
            .Where(g => g.GetComponent<StationBackdrop>() != null && g.GetComponent<MeshRenderer>()?.Mesh != null)
            .Select(g => (min: g.Transform.Position + g.GetComponent<MeshRenderer>().Mesh.BoundsMin, max: g.Transform.Position + g.GetComponent<MeshRenderer>().Mesh.BoundsMax))
            .ToList();
        var eyes = new[] { w.Desk.CamOverview, w.Desk.Camera?.Transform, w.Paint.CamPaint, w.Paint.CamDecal, w.Resin.CamBreak, w.Resin.CamFluid, w.Showcase.CamBlow, w.Showcase.CamScreen }
            .Where(t => t != null).Select(t => t.Position);
        var points = eyes.Concat(stations.SelectMany(s => new[] { s.min, s.max })).Append(deskMin).Append(deskMax).ToList();
        var r = new RoomMeshes.Box(
            FrontX: MathF.Min(-200f, points.Min(p => p.X) - Clearance),
            BackX: MathF.Max(deskMax.X + 8f, stations.Select(s => s.max.X + 20f).DefaultIfEmpty(0).Max()),
            RightZ: MathF.Min(-160f, points.Min(p => p.Z) - Clearance),
            LeftZ: MathF.Max(160f, points.Max(p => p.Z) + Clearance),
            FloorY: FloorY, CeilingY: CeilingY);
        // Stations standing on the desk need nothing under them.
        var stands = stations.Where(s => s.max.X < deskMin.X || s.min.X > deskMax.X || s.max.Z < deskMin.Z || s.min.Z > deskMax.Z)
            .Select(s => new RoomMeshes.Stand(s.min.X - 2f, s.max.X + 2f, s.min.Z - 2f, s.max.Z + 2f, s.min.Y - 0.3f)).ToList();
        var prints = new (Vector3 centre, Vector3 facing, float width, float height)[]
        {
            (new Vector3(r.BackX - 2.2f, 66f, 100f), -Vector3.UnitX, 40f, 50f),
            (new Vector3(r.BackX - 70f, 62f, r.LeftZ - 2.2f), -Vector3.UnitZ, 45f, 56f),
            (new Vector3(r.BackX - 90f, 70f, r.RightZ + 2.2f), Vector3.UnitZ, 56f, 70f),
        };

        var root = scene.CreateObject("Room");
        root.Tag = Tag;
        var t = root.Transform;
        Part(scene, t, "Room Walls", RoomMeshes.Walls(r, Window), Lit("Room Walls", WallTexture()));
        Part(scene, t, "Room Floor", RoomMeshes.Floor(r), Lit("Room Floor", FloorTexture()));
        Part(scene, t, "Rug", RoomMeshes.Rug(new Vector3(10f, r.FloorY, 4f), 95f, 130f), Lit("Rug", ArtCache.Get("Room rug", RoomArt.Rug)));
        Part(scene, t, "Room Fittings", RoomMeshes.Fittings(r, Window, deskMin, deskMax, prints, stands), Lit("Room Fittings", RoomArt.Swatches()));
        Part(scene, t, "Prints", RoomMeshes.Prints(prints.Select((p, i) => (p.centre, p.facing, p.width, p.height, i % 2)).ToArray()),
            Lit("Prints", ArtCache.Get("Room prints", RoomArt.Prints)));
        Part(scene, t, "Room Ceiling", RoomMeshes.Ceiling(r), new Material("Room Ceiling", "Unlit") { MainTexture = ArtCache.Get("Room ceiling", RoomArt.Ceiling) });
        // Daylight is not lit by the desk lamp: the view keeps its own colours. It is wide enough for
        // a look through the window from anywhere in the room.
        float reach = MathF.Max(r.LeftZ, -r.RightZ) * 1.6f;
        Part(scene, t, "Window View", RoomMeshes.View(r.BackX + 90f, -reach, reach, r.FloorY - 64f, r.CeilingY + 56f),
            new Material("Window View", "Unlit") { MainTexture = ArtCache.Get("Room window view", RoomArt.WindowView) });
        return root;
    }

    static void Part(Scene scene, Transform root, string name, Mesh mesh, Material material)
    {
        var go = Solid(scene, name, root, mesh, material);
        go.Tag = Tag;
        go.Layer = Layers.Default;
    }

    internal static Texture2D WallTexture() => ArtCache.Get("Room wall", RoomArt.Wall);

    internal static Texture2D FloorTexture() => ArtCache.Get("Room floor", RoomArt.Floor);

    /// <summary>The room's pictures, for baking ahead at start.</summary>
    internal static void BakePictures()
    {
        WallTexture();
        FloorTexture();
        ArtCache.Get("Room rug", RoomArt.Rug);
        ArtCache.Get("Room ceiling", RoomArt.Ceiling);
        ArtCache.Get("Room prints", RoomArt.Prints);
        ArtCache.Get("Room window view", RoomArt.WindowView);
    }
}
