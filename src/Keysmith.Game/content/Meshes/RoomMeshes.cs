using System.Numerics;
using Keysmith.Engine;
using Keysmith.Content.Art;
using static Keysmith.Content.Art.RoomArt;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The room around the desk, in the scene's units (about a centimetre each): a box of walls facing
/// in, with a window in the wall behind the monitor, shelves, a bookcase, prints, a door and a floor
/// plant, and legs under the desk. Walls and floor carry their own pictures; every fitting maps its
/// faces into one swatch of <see cref="Keysmith.Content.Art.RoomArt.Swatches"/>, so all of them are
/// one mesh.
/// </summary>
public static class RoomMeshes
{
    /// <summary>The room's inside: x from the front wall (behind the player) to the back wall, z side to side.</summary>
    public readonly record struct Box(float FrontX, float BackX, float RightZ, float LeftZ, float FloorY, float CeilingY)
    {
        public float Height => CeilingY - FloorY;
        public Vector3 Centre => new((FrontX + BackX) / 2, (FloorY + CeilingY) / 2, (RightZ + LeftZ) / 2);
    }

    /// <summary>The window's opening in the back wall: z from right to left, y from sill to head.</summary>
    public readonly record struct Opening(float RightZ, float LeftZ, float SillY, float HeadY);

    /// <summary>A table's footprint (x and z ranges) and the height of its top.</summary>
    public readonly record struct Stand(float X0, float X1, float Z0, float Z1, float TopY);

    /// <summary>How deep the window sits in the back wall.</summary>
    public const float Reveal = 14f;

    /// <summary>
    /// The four walls, each one picture from floor (v = 0) to ceiling (v = 1) and corner to corner
    /// across (u left to right for someone facing it), with the window cut out of the back wall.
    /// </summary>
    public static Mesh Walls(Box r, Opening w)
    {
        var b = new MeshBuilder();
        // Back wall, faced from the desk (looking +x): left is +z.
        Panel(b, new Vector3(r.BackX, r.FloorY, r.LeftZ), -Vector3.UnitZ, r.LeftZ - r.RightZ, r.Height, -Vector3.UnitX,
            (r.LeftZ - w.LeftZ, w.SillY - r.FloorY, r.LeftZ - w.RightZ, w.HeadY - r.FloorY));
        // Front wall, behind the player (looking −x): left is −z.
        Panel(b, new Vector3(r.FrontX, r.FloorY, r.RightZ), Vector3.UnitZ, r.LeftZ - r.RightZ, r.Height, Vector3.UnitX);
        // Left wall (+z), faced looking +z: left is −x.
        Panel(b, new Vector3(r.BackX, r.FloorY, r.LeftZ), -Vector3.UnitX, r.BackX - r.FrontX, r.Height, -Vector3.UnitZ);
        // Right wall (−z), faced looking −z: left is +x.
        Panel(b, new Vector3(r.FrontX, r.FloorY, r.RightZ), Vector3.UnitX, r.BackX - r.FrontX, r.Height, Vector3.UnitZ);
        // The window's reveal, the wall's thickness round the opening, in the plaster of the wall's top.
        var top = new Vector4(0.5f, 0.9f, 0.5f, 0.9f);
        float x0 = r.BackX, x1 = r.BackX + Reveal;
        b.FlatQuad(new(x0, w.SillY, w.RightZ), new(x1, w.SillY, w.RightZ), new(x1, w.SillY, w.LeftZ), new(x0, w.SillY, w.LeftZ), Vector3.UnitY, top);
        b.FlatQuad(new(x0, w.HeadY, w.RightZ), new(x1, w.HeadY, w.RightZ), new(x1, w.HeadY, w.LeftZ), new(x0, w.HeadY, w.LeftZ), -Vector3.UnitY, top);
        b.FlatQuad(new(x0, w.SillY, w.RightZ), new(x1, w.SillY, w.RightZ), new(x1, w.HeadY, w.RightZ), new(x0, w.HeadY, w.RightZ), Vector3.UnitZ, top);
        b.FlatQuad(new(x0, w.SillY, w.LeftZ), new(x1, w.SillY, w.LeftZ), new(x1, w.HeadY, w.LeftZ), new(x0, w.HeadY, w.LeftZ), -Vector3.UnitZ, top);
        return b.Build("Room walls");
    }

    /// <summary>
    /// A wall rectangle from its bottom-left corner (as seen facing it), with an optional hole given in
    /// wall units from that corner as (left, bottom, right, top); texture coordinates follow position.
    /// </summary>
    static void Panel(MeshBuilder b, Vector3 corner, Vector3 right, float width, float height, Vector3 facing,
        (float u0, float v0, float u1, float v1)? hole = null)
    {
        // The picture repeats every WallTile across, so the boards keep their width on a long wall.
        void Rect(float u0, float v0, float u1, float v1)
        {
            if (u1 <= u0 || v1 <= v0) return;
            Vector3 P(float u, float v) => corner + right * u + Vector3.UnitY * v;
            for (float tile = MathF.Floor(u0 / WallTile) * WallTile; tile < u1; tile += WallTile)
            {
                float a = MathF.Max(u0, tile), c = MathF.Min(u1, tile + WallTile);
                if (c <= a) continue;
                b.FlatQuad(P(a, v0), P(c, v0), P(c, v1), P(a, v1), facing, new Vector4((a - tile) / WallTile, v0 / height, (c - tile) / WallTile, v1 / height));
            }
        }
        if (hole is not { } h)
        {
            Rect(0, 0, width, height);
            return;
        }
        Rect(0, 0, width, h.v0);
        Rect(0, h.v1, width, height);
        Rect(0, h.v0, h.u0, h.v1);
        Rect(h.u1, h.v0, width, h.v1);
    }

    /// <summary>How far across a wall its picture runs before it repeats.</summary>
    public const float WallTile = 128f;

    /// <summary>How far the floor's picture runs each way before it repeats: boards about a hand wide.</summary>
    public const float FloorTile = 160f;

    /// <summary>The floor, its picture repeating in tiles from the back wall, boards running along x.</summary>
    public static Mesh Floor(Box r)
    {
        var b = new MeshBuilder();
        for (float x = r.BackX; x > r.FrontX; x -= FloorTile)
            for (float z = r.RightZ; z < r.LeftZ; z += FloorTile)
            {
                float x0 = MathF.Max(r.FrontX, x - FloorTile), z1 = MathF.Min(r.LeftZ, z + FloorTile);
                // u runs along x towards the back wall, v along z.
                var uv = new Vector4(1 - (x - x0) / FloorTile, 0, 1, (z1 - z) / FloorTile);
                b.FlatQuad(new(x0, r.FloorY, z), new(x, r.FloorY, z), new(x, r.FloorY, z1), new(x0, r.FloorY, z1), Vector3.UnitY, uv);
            }
        return b.Build("Room floor");
    }

    /// <summary>The ceiling, facing down, one picture across it.</summary>
    public static Mesh Ceiling(Box r)
    {
        var b = new MeshBuilder();
        b.FlatQuad(new(r.FrontX, r.CeilingY, r.RightZ), new(r.BackX, r.CeilingY, r.RightZ), new(r.BackX, r.CeilingY, r.LeftZ), new(r.FrontX, r.CeilingY, r.LeftZ),
            -Vector3.UnitY, new Vector4(0, 0, 1, 1));
        return b.Build("Room ceiling");
    }

    /// <summary>A thin rug lying on the floor, its picture once across the top.</summary>
    public static Mesh Rug(Vector3 centre, float halfX, float halfZ)
    {
        var b = new MeshBuilder();
        b.Box(centre + new Vector3(0, 0.3f, 0), new Vector3(2 * halfX, 0.6f, 2 * halfZ));
        return b.Build("Rug");
    }

    /// <summary>
    /// The view outside: one upright picture facing the room from past the back wall, wide and tall
    /// enough that every look through the window ends on it.
    /// </summary>
    public static Mesh View(float x, float rightZ, float leftZ, float bottomY, float topY)
    {
        var b = new MeshBuilder();
        b.FlatQuad(new(x, bottomY, leftZ), new(x, bottomY, rightZ), new(x, topY, rightZ), new(x, topY, leftZ), -Vector3.UnitX, new Vector4(0, 0, 1, 1));
        return b.Build("Window view");
    }

    /// <summary>The prints: flat pictures standing off a wall, each showing half of the prints picture.</summary>
    public static Mesh Prints(params (Vector3 centre, Vector3 facing, float width, float height, int half)[] prints)
    {
        var b = new MeshBuilder();
        foreach (var (c, n, wdt, hgt, half) in prints)
        {
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) * (wdt / 2);
            var up = Vector3.UnitY * (hgt / 2);
            // Seen facing the print, "right" must run left to right: flip it if the cross went the other way.
            if (Vector3.Dot(Vector3.Cross(right, up), n) > 0) right = -right;
            float u0 = half * 0.5f;
            b.FlatQuad(c - right - up, c + right - up, c + right + up, c - right + up, n, new Vector4(u0, 0, u0 + 0.5f, 1));
        }
        return b.Build("Prints");
    }

    /// <summary>
    /// Everything else, cut from the room's swatches: ceiling, window frame and sill, desk legs and
    /// apron, the shelves with their books, boxes and plant, the bookcase, print frames, door and floor plant.
    /// </summary>
    public static Mesh Fittings(Box r, Opening w, Vector3 deskMin, Vector3 deskMax, IReadOnlyList<(Vector3 centre, Vector3 facing, float width, float height)> frames,
        IReadOnlyList<Stand> stands)
    {
        var b = new MeshBuilder();
        Cornice(b, r);
        Window(b, r, w);
        Desk(b, r, deskMin, deskMax);
        foreach (var s in stands) Table(b, r, s);
        WallShelves(b, r, -72f, -138f);
        // Past the desk's ends the back wall gets a sideboard each side, and shelves over the left one.
        float left0 = deskMax.Z + 40f, left1 = MathF.Min(r.LeftZ - 50f, left0 + 190f);
        if (left1 - left0 > 80f)
        {
            Sideboard(b, r, left0, left1, 1);
            WallShelves(b, r, left1 - 20f, left1 - 86f);
        }
        float right0 = deskMin.Z - 58f, right1 = MathF.Max(r.RightZ + 50f, right0 - 190f);
        if (right0 - right1 > 80f) Sideboard(b, r, right1, right0, 2);
        Bookcase(b, r);
        foreach (var (c, n, wdt, hgt) in frames) Frame(b, c, n, wdt, hgt);
        Door(b, r);
        FloorPlant(b, new Vector3(r.BackX - 22f, r.FloorY, r.LeftZ - 24f));
        return b.Build("Room fittings");
    }

    /// <summary>A pale moulding where the walls meet the ceiling, so the corner reads as a room's, not a box's.</summary>
    static void Cornice(MeshBuilder b, Box r)
    {
        var trim = Uv(Swatch.Trim);
        const float h = 8f, d = 4f;
        float y = r.CeilingY - h / 2, mx = (r.FrontX + r.BackX) / 2, mz = (r.RightZ + r.LeftZ) / 2, lx = r.BackX - r.FrontX, lz = r.LeftZ - r.RightZ;
        b.Box(new(r.BackX - d / 2, y, mz), new(d, h, lz), trim);
        b.Box(new(r.FrontX + d / 2, y, mz), new(d, h, lz), trim);
        b.Box(new(mx, y, r.LeftZ - d / 2), new(lx, h, d), trim);
        b.Box(new(mx, y, r.RightZ + d / 2), new(lx, h, d), trim);
    }

    static void Window(MeshBuilder b, Box r, Opening w)
    {
        var trim = Uv(Swatch.Trim);
        float x = r.BackX + Reveal - 3f, t = 4f, depth = 4f;
        float midZ = (w.RightZ + w.LeftZ) / 2, width = w.LeftZ - w.RightZ, height = w.HeadY - w.SillY;
        // Frame round the opening, a mullion and a transom two thirds up.
        b.Box(new(x, w.SillY + t / 2, midZ), new(depth, t, width), trim);
        b.Box(new(x, w.HeadY - t / 2, midZ), new(depth, t, width), trim);
        b.Box(new(x, (w.SillY + w.HeadY) / 2, w.RightZ + t / 2), new(depth, height, t), trim);
        b.Box(new(x, (w.SillY + w.HeadY) / 2, w.LeftZ - t / 2), new(depth, height, t), trim);
        b.Box(new(x, (w.SillY + w.HeadY) / 2, midZ), new(depth, height, 3f), trim);
        b.Box(new(x, w.SillY + height * 0.68f, midZ), new(depth, 3f, width), trim);
        // The sill stands a little into the room, wider than the opening, with a small pot on it.
        b.Box(new(r.BackX + 1f, w.SillY - 1.2f, midZ), new(10f, 2.4f, width + 12f), trim);
        Pot(b, new Vector3(r.BackX - 1f, w.SillY, w.LeftZ - 14f), 4.5f, 7f, Swatch.Terracotta);
        Sprigs(b, new Vector3(r.BackX - 1f, w.SillY + 6.5f, w.LeftZ - 14f), 9, 11f, 5f, 1.3f, 3);
    }

    /// <summary>Four legs and an apron under the slab, so the desk stands on the floor instead of floating.</summary>
    static void Desk(MeshBuilder b, Box r, Vector3 min, Vector3 max)
    {
        var oak = Uv(Swatch.DarkWood);
        const float leg = 6f, inset = 4f, apron = 9f;
        float under = min.Y, legHeight = under - r.FloorY;
        foreach (float lx in new[] { min.X + inset + leg / 2, max.X - inset - leg / 2 })
            foreach (float lz in new[] { min.Z + inset + leg / 2, max.Z - inset - leg / 2 })
                b.Box(new(lx, r.FloorY + legHeight / 2, lz), new(leg, legHeight, leg), oak);
        float ax0 = min.X + inset, ax1 = max.X - inset, az0 = min.Z + inset, az1 = max.Z - inset;
        float ay = under - apron / 2;
        b.Box(new(ax1 - 1f, ay, (az0 + az1) / 2), new(2f, apron, az1 - az0), oak);
        b.Box(new(ax0 + 1f, ay, (az0 + az1) / 2), new(2f, apron, az1 - az0), oak);
        b.Box(new((ax0 + ax1) / 2, ay, az0 + 1f), new(ax1 - ax0, apron, 2f), oak);
        b.Box(new((ax0 + ax1) / 2, ay, az1 - 1f), new(ax1 - ax0, apron, 2f), oak);
    }

    /// <summary>A work table for a station off the desk: a top, four legs and a shelf low down.</summary>
    static void Table(MeshBuilder b, Box r, Stand s)
    {
        const float top = 3f, leg = 5f, inset = 3f;
        float cx = (s.X0 + s.X1) / 2, cz = (s.Z0 + s.Z1) / 2, w = s.X1 - s.X0, d = s.Z1 - s.Z0;
        b.Box(new(cx, s.TopY - top / 2, cz), new(w, top, d), Uv(Swatch.Oak));
        float legHeight = s.TopY - top - r.FloorY;
        foreach (float lx in new[] { s.X0 + inset + leg / 2, s.X1 - inset - leg / 2 })
            foreach (float lz in new[] { s.Z0 + inset + leg / 2, s.Z1 - inset - leg / 2 })
                b.Box(new(lx, r.FloorY + legHeight / 2, lz), new(leg, legHeight, leg), Uv(Swatch.DarkWood));
        b.Box(new(cx, r.FloorY + 14f, cz), new(w - 2 * inset, 2f, d - 2 * inset), Uv(Swatch.Oak));
    }

    static readonly Swatch[] BookColours = { Swatch.Coral, Swatch.Slate, Swatch.Mustard, Swatch.Cream, Swatch.Teal, Swatch.Navy, Swatch.Olive, Swatch.Kraft };

    /// <summary>
    /// Books standing in a row along −z from <paramref name="startZ"/> on a board at height
    /// <paramref name="y"/>, their spines facing −x; returns where the row ends.
    /// </summary>
    static float Books(MeshBuilder b, float backX, float y, float startZ, float length, float maxHeight, int seed)
    {
        float z = startZ;
        for (int i = 0; z - startZ > -length; i++)
        {
            float thick = 2.2f + 2.2f * Noise.Cell(i, seed, 101);
            if (z - thick - startZ < -length) break;
            float height = maxHeight * (0.72f + 0.28f * Noise.Cell(i, seed, 102));
            float depth = 14f + 4f * Noise.Cell(i, seed, 103);
            var colour = BookColours[(int)(Noise.Cell(i, seed, 104) * BookColours.Length) % BookColours.Length];
            b.Box(new(backX - depth / 2 - 1f, y + height / 2, z - thick / 2), new(depth, height, thick), Uv(colour));
            z -= thick + 0.15f;
        }
        return z;
    }

    /// <summary>A pile of books lying flat, each a little turned from the one under it.</summary>
    static void Pile(MeshBuilder b, Vector3 foot, int count, int seed)
    {
        float y = foot.Y;
        for (int i = 0; i < count; i++)
        {
            float t = 2.5f + 1.5f * Noise.Cell(i, seed, 111);
            var size = new Vector3(15f + 3f * Noise.Cell(i, seed, 112), t, 21f + 4f * Noise.Cell(i, seed, 113));
            var one = new MeshBuilder();
            one.Box(new(0, t / 2, 0), size, Uv(BookColours[(i + seed) % BookColours.Length]));
            b.Append(one, Matrix4x4.CreateRotationY((Noise.Cell(i, seed, 114) - 0.5f) * 0.5f) * Matrix4x4.CreateTranslation(foot.X, y, foot.Z));
            y += t;
        }
    }

    static void Pot(MeshBuilder b, Vector3 foot, float radius, float height, Swatch colour)
    {
        b.Lathe(foot, Vector3.UnitY, new Vector2[] { new(0, radius * 0.75f), new(height * 0.85f, radius), new(height * 0.85f, radius * 1.1f), new(height, radius * 1.1f) }, 14, Uv(colour));
        b.Cylinder(foot + new Vector3(0, height * 0.8f, 0), foot + new Vector3(0, height * 0.9f, 0), radius * 0.95f, radius * 0.95f, 14, Uv(Swatch.Soil));
    }

    /// <summary>Slim leaves fanning out of a pot: tapering spikes leaning away from the middle.</summary>
    static void Sprigs(MeshBuilder b, Vector3 foot, int count, float height, float spread, float width, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i / (float)count * MathF.Tau + Noise.Cell(i, seed, 121);
            float lean = spread * (0.5f + 0.5f * Noise.Cell(i, seed, 122));
            var tip = foot + new Vector3(MathF.Cos(a) * lean, height * (0.7f + 0.3f * Noise.Cell(i, seed, 123)), MathF.Sin(a) * lean);
            b.Cylinder(foot, tip, width, width * 0.1f, 5, Uv(i % 3 == 0 ? Swatch.DeepLeaf : Swatch.Leaf));
        }
    }

    /// <summary>Two floating shelves on the back wall from z0 down to z1, with books, a box, a plant and a pile.</summary>
    static void WallShelves(MeshBuilder b, Box r, float z0, float z1)
    {
        var oak = Uv(Swatch.Oak);
        const float depth = 22f, board = 2.5f;
        foreach (float y in new[] { 42f, 86f })
        {
            b.Box(new(r.BackX - depth / 2, y - board / 2, (z0 + z1) / 2), new(depth, board, z0 - z1), oak);
            b.Box(new(r.BackX - 4f, y - board - 4f, z0 - 6f), new(8f, 8f, 2f), Uv(Swatch.DarkWood));
            b.Box(new(r.BackX - 4f, y - board - 4f, z1 + 6f), new(8f, 8f, 2f), Uv(Swatch.DarkWood));
        }
        // Lower shelf: a row of books, a lidded box.
        float end = Books(b, r.BackX, 42f, z0 - 2f, 36f, 24f, 1);
        b.Box(new(r.BackX - 10f, 42f + 6f, (end + z1) / 2 - 1f), new(17f, 12f, end - z1 - 6f), Uv(Swatch.Kraft));
        b.Box(new(r.BackX - 10f, 42f + 12.5f, (end + z1) / 2 - 1f), new(18f, 1.5f, end - z1 - 5f), Uv(Swatch.Cream));
        // Upper shelf: a plant, a pile of books and a few more standing.
        Pot(b, new Vector3(r.BackX - 11f, 86f, z0 - 10f), 6f, 10f, Swatch.Cream);
        Sprigs(b, new Vector3(r.BackX - 11f, 95f, z0 - 10f), 11, 18f, 9f, 1.6f, 5);
        Pile(b, new Vector3(r.BackX - 11f, 86f, z0 - 28f), 4, 2);
        Books(b, r.BackX, 86f, z0 - 42f, 22f, 22f, 3);
    }

    /// <summary>
    /// A low cabinet against the back wall from z0 to z1: a carcass on short legs, doors with pulls,
    /// and on top a lamp, a pile of books and a vase of leaves.
    /// </summary>
    static void Sideboard(MeshBuilder b, Box r, float z0, float z1, int seed)
    {
        const float depth = 42f, height = 70f, legs = 12f;
        float x0 = r.BackX - depth, xm = r.BackX - depth / 2, zm = (z0 + z1) / 2, y0 = r.FloorY + legs, top = y0 + height;
        b.Box(new(xm, y0 + height / 2, zm), new(depth, height, z1 - z0), Uv(Swatch.DarkWood));
        b.Box(new(xm - 1f, top + 1f, zm), new(depth + 2f, 2f, z1 - z0 + 2f), Uv(Swatch.Oak));
        foreach (float lz in new[] { z0 + 4f, z1 - 4f })
            foreach (float lx in new[] { x0 + 4f, r.BackX - 4f })
                b.Cylinder(new(lx, r.FloorY, lz), new(lx, y0, lz), 1.3f, 1.8f, 6, Uv(Swatch.DarkWood));
        int doors = Math.Max(2, (int)((z1 - z0) / 45f));
        float dw = (z1 - z0) / doors;
        for (int i = 0; i < doors; i++)
        {
            float dz = z0 + dw * (i + 0.5f);
            b.Box(new(x0 - 0.6f, y0 + height / 2, dz), new(1.2f, height - 6f, dw - 3f), Uv(Swatch.Oak));
            b.Box(new(x0 - 1.8f, y0 + height - 12f, dz + (i % 2 == 0 ? dw / 2 - 7f : -dw / 2 + 7f)), new(1.5f, 6f, 1.5f), Uv(Swatch.Metal));
        }
        // A table lamp at one end: a turned foot, a stem and a drum shade.
        float lampZ = seed % 2 == 1 ? z1 - 22f : z0 + 22f;
        b.Lathe(new(xm, top + 2f, lampZ), Vector3.UnitY, new Vector2[] { new(0, 7f), new(3f, 6.5f), new(6f, 2f), new(30f, 1.2f) }, 14, Uv(Swatch.Cream));
        b.Lathe(new(xm, top + 26f, lampZ), Vector3.UnitY, new Vector2[] { new(0, 14f), new(18f, 10f) }, 18, Uv(Swatch.Mustard));
        Pile(b, new Vector3(xm, top + 2f, zm), 3, seed + 4);
        float vaseZ = seed % 2 == 1 ? z0 + 20f : z1 - 20f;
        Pot(b, new Vector3(xm, top + 2f, vaseZ), 5f, 16f, Swatch.Teal);
        Sprigs(b, new Vector3(xm, top + 16f, vaseZ), 9, 26f, 12f, 1.5f, seed + 20);
    }

    /// <summary>
    /// An open bookcase against the right wall, its shelves full of books: behind the desk's front
    /// edge and no taller than the overview stands, so that view looks down on it rather than into it.
    /// </summary>
    static void Bookcase(MeshBuilder b, Box r)
    {
        var wood = Uv(Swatch.Oak);
        const float depth = 30f, height = 150f, side = 2.5f, x0 = -150f, x1 = -80f;
        float zBack = r.RightZ, zFront = r.RightZ + depth, zMid = (zBack + zFront) / 2;
        b.Box(new(x0 + side / 2, r.FloorY + height / 2, zMid), new(side, height, depth), wood);
        b.Box(new(x1 - side / 2, r.FloorY + height / 2, zMid), new(side, height, depth), wood);
        b.Box(new((x0 + x1) / 2, r.FloorY + height / 2, zBack + 0.6f), new(x1 - x0, height, 1.2f), Uv(Swatch.DarkWood));
        for (int i = 0; i < 6; i++)
        {
            float y = r.FloorY + 4f + i * (height - 6f) / 5f;
            b.Box(new((x0 + x1) / 2, y, zMid), new(x1 - x0 - 2 * side, side, depth), wood);
            if (i == 5) break;
            // The books here stand with their spines to +z, so a row runs along x: build it along z and turn it.
            var row = new MeshBuilder();
            float length = (x1 - x0 - 2 * side) * (i == 2 ? 0.55f : 0.9f);
            Books(row, 0, 0, 0, length, 24f, 10 + i);
            // A quarter turn takes the row's −z to −x and its spines (−x) to +z, out into the room.
            var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(x1 - side - 1f, y + side / 2, zBack + 1.2f);
            b.Append(row, turn);
            if (i == 2) Pile(b, new Vector3(x0 + side + 11f, y + side / 2, zMid), 3, 7);
        }
    }

    /// <summary>A picture frame: four slim boxes round a print, standing off the wall.</summary>
    static void Frame(MeshBuilder b, Vector3 c, Vector3 facing, float width, float height)
    {
        var dark = Uv(Swatch.DarkWood);
        const float t = 2.5f, d = 2.5f;
        var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, facing));
        Vector3 Size(float a, float up) => new Vector3(MathF.Abs(along.X) * a + MathF.Abs(facing.X) * d, up, MathF.Abs(along.Z) * a + MathF.Abs(facing.Z) * d);
        var back = c - facing * (d / 2 - 0.4f);
        b.Box(back + Vector3.UnitY * (height / 2 + t / 2), Size(width + 2 * t, t), dark);
        b.Box(back - Vector3.UnitY * (height / 2 + t / 2), Size(width + 2 * t, t), dark);
        b.Box(back + along * (width / 2 + t / 2), Size(t, height), dark);
        b.Box(back - along * (width / 2 + t / 2), Size(t, height), dark);
    }

    /// <summary>A painted, panelled door in the wall behind the player, in a pale casing, with a handle.</summary>
    static void Door(MeshBuilder b, Box r)
    {
        const float width = 82f, height = 205f, z = -40f, casing = 7f;
        float x = r.FrontX, y0 = r.FloorY;
        var trim = Uv(Swatch.Trim);
        b.Box(new(x + 1f, y0 + height + casing / 2, z), new(2f, casing, width + 2 * casing), trim);
        b.Box(new(x + 1f, y0 + height / 2, z - width / 2 - casing / 2), new(2f, height, casing), trim);
        b.Box(new(x + 1f, y0 + height / 2, z + width / 2 + casing / 2), new(2f, height, casing), trim);
        b.Box(new(x + 1.5f, y0 + height / 2, z), new(3f, height, width), Uv(Swatch.Teal));
        // Four raised panels: two tall above the lock rail, two short below it.
        foreach (float pz in new[] { z - width / 4 + 1f, z + width / 4 - 1f })
        {
            b.Box(new(x + 3.5f, y0 + 140f, pz), new(1f, 100f, width / 2 - 14f), Uv(Swatch.DeepTeal));
            b.Box(new(x + 3.5f, y0 + 45f, pz), new(1f, 60f, width / 2 - 14f), Uv(Swatch.DeepTeal));
        }
        b.Box(new(x + 5f, y0 + 100f, z - width / 2 + 8f), new(5f, 2f, 10f), Uv(Swatch.Metal));
        b.Box(new(x + 3.5f, y0 + 100f, z - width / 2 + 6f), new(1.5f, 8f, 4f), Uv(Swatch.Metal));
    }

    /// <summary>A big leafy plant in a tall pot on the floor.</summary>
    static void FloorPlant(MeshBuilder b, Vector3 foot)
    {
        // Its leaves stay under the desk's height, so from above it reads as the room's, not the desk's.
        Pot(b, foot, 13f, 30f, Swatch.Terracotta);
        Sprigs(b, foot + new Vector3(0, 27f, 0), 15, 42f, 30f, 3.2f, 9);
        Sprigs(b, foot + new Vector3(0, 27f, 0), 9, 30f, 18f, 2.6f, 11);
    }
}
