using System.Numerics;
using Keysmith.Engine;
using static Keysmith.Content.Art.ToolArt;

namespace Keysmith.Content.Meshes;

/// <summary>
/// A hammer: a steel head standing upright with a bevelled striking face
/// underneath, on a turned wooden handle with a dark grip. Its origin is the end of the grip (where
/// the hand turns it), the handle runs along +x, and the head sits at <see cref="HeadReach"/>.
/// </summary>
public static class HammerMesh
{
    /// <summary>From the grip end to the axis of the head.</summary>
    public const float HeadReach = 5f;
    /// <summary>From the head's axis down to its striking face.</summary>
    public const float FaceDrop = 1.05f;

    /// <summary>Where the middle of the striking face is, in the hammer's own space.</summary>
    public static Vector3 FaceCentre => new(HeadReach, -FaceDrop, 0);

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var head = new Vector3(HeadReach, 0, 0);
        // The head, bottom to top: chamfered face, a waisted body with a band where the handle goes through, a domed peen.
        b.Lathe(head - Vector3.UnitY * FaceDrop, Vector3.UnitY, new Vector2[]
        {
            new(0f, 0.5f), new(0.09f, 0.62f), new(0.5f, 0.62f), new(0.62f, 0.55f), new(1.48f, 0.55f),
            new(1.6f, 0.6f), new(1.85f, 0.6f), new(2f, 0.46f), new(2.1f, 0.25f),
        }, 16, Uv(Swatch.Metal));
        // The handle: a flared knob at the grip end, a dark grip, then lacquered wood thinning to the neck.
        b.Lathe(Vector3.Zero, Vector3.UnitX, new Vector2[]
        {
            new(0f, 0.2f), new(0.12f, 0.3f), new(0.3f, 0.3f), new(0.4f, 0.26f), new(1.7f, 0.27f), new(1.8f, 0.3f),
        }, 12, Uv(Swatch.Dark));
        b.Lathe(Vector3.Zero, Vector3.UnitX, new Vector2[]
        {
            new(1.8f, 0.24f), new(3f, 0.22f), new(4.2f, 0.18f), new(HeadReach - 0.2f, 0.2f),
        }, 12, Uv(Swatch.Wood));
        return b.Build("Hammer");
    }
}
