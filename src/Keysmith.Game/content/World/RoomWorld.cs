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

    /// <summary>About a desk's height below its top; the ceiling is a room's height above the floor.</summary>
    public static readonly RoomMeshes.Box Bounds = new(FrontX: -200f, BackX: 80f, RightZ: -160f, LeftZ: 160f,
        FloorY: WorkSpots.DeskTop - 74f, CeilingY: WorkSpots.DeskTop + 176f);

    /// <summary>Behind the monitor, so the screen framing has daylight round it.</summary>
    public static readonly RoomMeshes.Opening Window = new(RightZ: -52f, LeftZ: 52f, SillY: WorkSpots.DeskTop + 22f, HeadY: WorkSpots.DeskTop + 130f);

    static readonly (Vector3 centre, Vector3 facing, float width, float height)[] PrintPlaces =
    {
        (new Vector3(Bounds.BackX - 2.2f, 66f, 100f), -Vector3.UnitX, 40f, 50f),
        (new Vector3(-25f, 62f, Bounds.LeftZ - 2.2f), -Vector3.UnitZ, 45f, 56f),
    };

    public static GameObject Build(Scene scene, Vector3 deskMin, Vector3 deskMax)
    {
        var r = Bounds;
        var root = scene.CreateObject("Room");
        root.Tag = Tag;
        var t = root.Transform;
        Part(scene, t, "Room Walls", RoomMeshes.Walls(r, Window), Lit("Room Walls", WallTexture()));
        Part(scene, t, "Room Floor", RoomMeshes.Floor(r), Lit("Room Floor", FloorTexture()));
        Part(scene, t, "Rug", RoomMeshes.Rug(new Vector3(10f, r.FloorY, 4f), 95f, 130f), Lit("Rug", ArtCache.Get("Room rug", RoomArt.Rug)));
        Part(scene, t, "Room Fittings", RoomMeshes.Fittings(r, Window, deskMin, deskMax, PrintPlaces), Lit("Room Fittings", RoomArt.Swatches()));
        Part(scene, t, "Prints", RoomMeshes.Prints(PrintPlaces.Select((p, i) => (p.centre, p.facing, p.width, p.height, i)).ToArray()),
            Lit("Prints", ArtCache.Get("Room prints", RoomArt.Prints)));
        Part(scene, t, "Room Ceiling", RoomMeshes.Ceiling(r), new Material("Room Ceiling", "Unlit") { MainTexture = ArtCache.Get("Room ceiling", RoomArt.Ceiling) });
        // Daylight is not lit by the desk lamp: the view keeps its own colours.
        Part(scene, t, "Window View", RoomMeshes.View(r.BackX + 90f, -280f, 280f, r.FloorY - 64f, r.CeilingY + 56f),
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
