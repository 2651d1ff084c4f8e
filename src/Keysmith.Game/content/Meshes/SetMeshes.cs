using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>The furniture of the scene: board case, monitor, desk and the work stands.</summary>
public static class SetMeshes
{
    public const float BoardMargin = 1.3f;
    public const float BoardBottom = -1.8f;
    public const float RimHeight = 0.7f;
    public const float RimWidth = 0.9f;

    public static float BoardHalfLength => KeyboardLayout.HalfLength + BoardMargin;
    public static float BoardHalfDepth => KeyboardLayout.HalfDepth + BoardMargin;

    /// <summary>The case: a slab whose top is the plate (y = 0) with a raised rim all round.</summary>
    public static Mesh Board()
    {
        var b = new MeshBuilder();
        float hl = BoardHalfLength, hd = BoardHalfDepth, top = KeyboardLayout.PlateTop;
        b.Box(new Vector3(0, (BoardBottom + top) / 2, 0), new Vector3(2 * hd, top - BoardBottom, 2 * hl), top: false);
        // The plate carries the whole board picture with u along −z, so it reads left to right for the player.
        b.FlatQuad(new Vector3(-hd, top, hl), new Vector3(-hd, top, -hl), new Vector3(hd, top, -hl), new Vector3(hd, top, hl), Vector3.UnitY, new Vector4(0, 0, 1, 1));
        float y = top + RimHeight / 2;
        // The rim's texture coordinates continue the plate's (a box puts u0 at its −z end), so the picture runs across both.
        Vector4 Sub(float x0, float x1, float z0, float z1) =>
            new((hl - z0) / (2 * hl), (x0 + hd) / (2 * hd), (hl - z1) / (2 * hl), (x1 + hd) / (2 * hd));
        b.Box(new Vector3(-hd + RimWidth / 2, y, 0), new Vector3(RimWidth, RimHeight, 2 * hl), Sub(-hd, -hd + RimWidth, -hl, hl));
        b.Box(new Vector3(hd - RimWidth / 2, y, 0), new Vector3(RimWidth, RimHeight, 2 * hl), Sub(hd - RimWidth, hd, -hl, hl));
        b.Box(new Vector3(0, y, hl - RimWidth / 2), new Vector3(2 * hd, RimHeight, RimWidth), Sub(-hd, hd, hl - RimWidth, hl));
        b.Box(new Vector3(0, y, -hl + RimWidth / 2), new Vector3(2 * hd, RimHeight, RimWidth), Sub(-hd, hd, -hl, -hl + RimWidth));
        return b.Build("Board");
    }

    public const float ScreenWidth = 62f;
    public const float ScreenHeight = 35f;

    /// <summary>Stand, neck and housing; the screen is a separate quad with its own material.</summary>
    public static Mesh MonitorBody(float deskTop, float screenBottom)
    {
        var b = new MeshBuilder();
        float bezel = 1.2f;
        float hw = ScreenWidth / 2 + bezel, hh = ScreenHeight / 2 + bezel;
        float cy = screenBottom + ScreenHeight / 2;
        b.Box(new Vector3(0, cy, 0), new Vector3(1.6f, 2 * hh, 2 * hw));                       // housing
        b.Box(new Vector3(1.6f, cy, 0), new Vector3(1.8f, ScreenHeight * 0.55f, ScreenWidth * 0.4f)); // back bulge
        b.Box(new Vector3(2.2f, (deskTop + cy) / 2, 0), new Vector3(1.4f, cy - deskTop, 5f));    // neck
        b.Box(new Vector3(1.2f, deskTop + 0.3f, 0), new Vector3(10f, 0.6f, 16f));              // foot
        return b.Build("Monitor");
    }

    /// <summary>The screen, facing −x (the player), u running along −z.</summary>
    public static Mesh Screen()
    {
        var b = new MeshBuilder();
        float hw = ScreenWidth / 2, hh = ScreenHeight / 2;
        b.FlatQuad(new Vector3(0, -hh, hw), new Vector3(0, -hh, -hw), new Vector3(0, hh, -hw), new Vector3(0, hh, hw), -Vector3.UnitX, new Vector4(0, 0, 1, 1));
        return b.Build("Screen");
    }

    /// <summary>The desk slab; its top face carries the wood picture once, grain along z.</summary>
    public static Mesh Desk(Vector3 min, Vector3 max)
    {
        var b = new MeshBuilder();
        b.Box((min + max) / 2, max - min);
        return b.Build("Desk");
    }

    /// <summary>A flat mat on the desk with rounded-off look from its thin edge.</summary>
    public static Mesh Mat(float halfX, float halfZ, float thickness)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, thickness / 2, 0), new Vector3(2 * halfX, thickness, 2 * halfZ));
        return b.Build("Mat");
    }

    /// <summary>A round stand whose top is at the origin.</summary>
    public static Mesh Stand(float radius, float height)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -height, 0), new Vector3(0, -0.15f, 0), radius * 1.15f, radius, 16);
        b.Cylinder(new Vector3(0, -0.15f, 0), Vector3.Zero, radius, radius * 0.92f, 16);
        return b.Build("Stand");
    }

    /// <summary>
    /// A photo sweep: a floor running along +x from the origin that curves up into a wall, so the
    /// work spot has a soft, seamless backdrop instead of the far end of the desk. Width runs along z;
    /// v climbs the profile from the front edge (0) to the top (1), u runs along −z.
    /// </summary>
    public static Mesh Sweep(float halfWidth, float floor, float radius, float height)
    {
        var profile = SweepProfile(floor, radius, height);
        float total = 0;
        var along = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++) along[i] = total += Vector2.Distance(profile[i - 1], profile[i]);

        var b = new MeshBuilder();
        int[] prev = null;
        for (int k = 0; k < profile.Count; k++)
        {
            var p = profile[k];
            float v = along[k] / total;
            int left = b.Add(new Vector3(p.X, p.Y, halfWidth), new Vector2(0, v));
            int right = b.Add(new Vector3(p.X, p.Y, -halfWidth), new Vector2(1, v));
            if (prev != null)
            {
                // Faces the open side: up on the floor, towards −x on the wall.
                var d = p - profile[k - 1];
                b.Quad(prev[0], prev[1], right, left, new Vector3(-d.Y, d.X, 0));
            }
            prev = new[] { left, right };
        }
        return b.Build("Sweep");
    }

    /// <summary>Length of a sweep's profile, front edge to top: what its texture's v spans.</summary>
    public static float SweepLength(float floor, float radius, float height)
    {
        var p = SweepProfile(floor, radius, height);
        float total = 0;
        for (int i = 1; i < p.Count; i++) total += Vector2.Distance(p[i - 1], p[i]);
        return total;
    }

    static List<Vector2> SweepProfile(float floor, float radius, float height, int bend = 8)
    {
        var profile = new List<Vector2> { new(0, 0), new(floor, 0) };
        for (int i = 1; i <= bend; i++)
        {
            float a = i / (float)bend * MathF.PI / 2;
            profile.Add(new Vector2(floor + MathF.Sin(a) * radius, radius - MathF.Cos(a) * radius));
        }
        profile.Add(new Vector2(floor + radius, height));
        return profile;
    }

    /// <summary>A jar with a lid: body in one swatch, lid in another; its foot is at the origin.</summary>
    public static void Jar(MeshBuilder b, Vector3 foot, float radius, float height, Vector4 body, Vector4 lid)
    {
        b.Lathe(foot, Vector3.UnitY, new Vector2[] { new(0, radius * 0.9f), new(0.08f, radius), new(height * 0.85f, radius), new(height * 0.9f, radius * 0.8f) }, 12, body);
        b.Lathe(foot, Vector3.UnitY, new Vector2[] { new(height * 0.88f, radius * 0.85f), new(height, radius * 0.85f) }, 12, lid);
    }

    /// <summary>A turned pedestal whose top plate is at the origin: a wide foot, a slim waist, a lip under the key.</summary>
    public static Mesh Pedestal(float radius, float height)
    {
        var b = new MeshBuilder();
        b.Lathe(new Vector3(0, -height, 0), Vector3.UnitY, new Vector2[]
        {
            new(0, radius * 1.5f), new(0.25f, radius * 1.45f), new(0.45f, radius * 0.8f), new(0.6f, radius * 0.55f),
            new(height - 0.55f, radius * 0.5f), new(height - 0.3f, radius * 0.9f), new(height - 0.2f, radius), new(height, radius * 0.95f),
        }, 16);
        return b.Build("Pedestal");
    }
}
