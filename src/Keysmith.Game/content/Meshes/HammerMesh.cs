using System.Numerics;
using Keysmith.Engine;
using static Keysmith.Content.Art.ToolArt;

namespace Keysmith.Content.Meshes;

/// <summary>
/// A hammer: a steel head standing upright with a bevelled striking face underneath, on a turned
/// wooden handle with a dark grip. Its origin is the end of the grip (where the hand turns it). The
/// handle runs out along +x and +z, so from the break spot's camera (looking along +x) it crosses the
/// picture from the lower right and the swing, a turn about z, visibly lifts and drops the head.
/// </summary>
public static class HammerMesh
{
    /// <summary>From the grip end to the axis of the head.</summary>
    public const float HeadReach = 5f;
    /// <summary>Which way the handle runs from the grip: mostly across the picture, partly away from the camera.</summary>
    public static readonly Vector3 HandleDirection = Vector3.Normalize(new Vector3(0.74f, 0f, 0.67f));
    /// <summary>From the head's axis down to its striking face.</summary>
    public const float FaceDrop = 1.05f;

    /// <summary>Where the middle of the striking face is, in the hammer's own space.</summary>
    public static Vector3 FaceCentre => HandleDirection * HeadReach - Vector3.UnitY * FaceDrop;

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var head = HandleDirection * HeadReach;
        var along = HandleDirection;
        // The head, bottom to top: chamfered face, a waisted body with a band where the handle goes through, a domed peen.
        b.Lathe(head - Vector3.UnitY * FaceDrop, Vector3.UnitY, new Vector2[]
        {
            new(0f, 0.58f), new(0.1f, 0.72f), new(0.55f, 0.72f), new(0.68f, 0.62f), new(1.45f, 0.62f),
            new(1.6f, 0.7f), new(1.85f, 0.7f), new(2f, 0.54f), new(2.1f, 0.3f),
        }, 16, Uv(Swatch.Metal));
        // The handle: a flared knob at the grip end, a dark grip, then lacquered wood thinning to the neck.
        b.Lathe(Vector3.Zero, along, new Vector2[]
        {
            new(0f, 0.2f), new(0.12f, 0.3f), new(0.3f, 0.3f), new(0.4f, 0.26f), new(1.7f, 0.27f), new(1.8f, 0.3f),
        }, 12, Uv(Swatch.Dark));
        b.Lathe(Vector3.Zero, along, new Vector2[]
        {
            new(1.8f, 0.24f), new(3f, 0.22f), new(4.2f, 0.18f), new(HeadReach - 0.2f, 0.2f),
        }, 12, Uv(Swatch.Wood));
        return b.Build("Hammer");
    }
}
