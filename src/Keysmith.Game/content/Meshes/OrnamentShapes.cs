using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// One flat part of an ornament: an outline (counter-clockwise or not, in a box of about ±1), its
/// colour, and how it stands out: pieces with <see cref="Lift"/> above zero are details laid on the
/// face of the body below them.
/// </summary>
public readonly record struct OrnamentPiece(Vector2[] Outline, Color Color, float Lift = 0f);

/// <summary>An ornament as the flat charm it is: named parts drawn as a picture and extruded as a mesh.</summary>
/// <remarks>
/// A <paramref name="Cut"/> ornament is a stone: its mesh is its body outline turned about the
/// outline's upright axis in flat facets (pieces 1 to 3 give the table, dark and light facet
/// colours), so it reads as a gem from any side and not as a slab seen edge on.
/// </remarks>
public sealed record OrnamentShape(string Name, OrnamentPiece[] Pieces, bool Cut = false);

/// <summary>
/// The thirteen ornaments, each a little charm that reads at a glance. Both the picker's pictures and
/// the meshes are made from these outlines, so what the player picks is what lands in the mold.
/// </summary>
public static class OrnamentShapes
{
    /// <summary>
    /// In catalogue order: a cast key stores the index of its ornament, so this order is saved data.
    /// New ornaments go on the end; none is ever removed or moved.
    /// </summary>
    public static readonly OrnamentShape[] All =
    {
        Star(), Heart(), Flower(), Leaf(), Moon(), Shell(), Skull(), Crown(), Gem(), Lightning(), Cherry(), Paw(), Note(),
    };

    const float Detail = 1f;

    static Color Hex(string h) => Color.FromHex(h);

    public static Vector2[] Circle(float cx, float cy, float rx, float ry = -1, int n = 28, float turn = 0)
    {
        if (ry < 0) ry = rx;
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            var v = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            p[i] = Rotate(v, turn) + new Vector2(cx, cy);
        }
        return p;
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static Vector2[] Turned(Vector2[] outline, float degrees) => outline.Select(v => Rotate(v, degrees)).ToArray();

    static Vector2[] Poly(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    /// <summary>A straight band of a width between two points.</summary>
    static Vector2[] Bar(Vector2 a, Vector2 b, float width)
    {
        var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * (width / 2);
        return new[] { a - n, b - n, b + n, a + n };
    }

    static OrnamentShape Star()
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 1f : 0.45f;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.08f);
        }
        return new("Star", new OrnamentPiece[]
        {
            new(p, Hex("#ffc531")),
            new(Circle(-0.18f, 0.22f, 0.12f, 0.08f, 16, 30), Hex("#fff2b8"), Detail),
        });
    }

    static OrnamentShape Heart()
    {
        var p = new Vector2[40];
        for (int i = 0; i < p.Length; i++)
        {
            float t = i / (float)p.Length * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            p[i] = new Vector2(x, y + 2.5f) / 17f;
        }
        return new("Heart", new OrnamentPiece[]
        {
            new(p, Hex("#e63950")),
            new(Circle(-0.42f, 0.42f, 0.16f, 0.1f, 16, 40), Hex("#ffb3bf"), Detail),
        });
    }

    static OrnamentShape Flower()
    {
        var pieces = new List<OrnamentPiece>();
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2 + i * MathF.Tau / 5;
            pieces.Add(new(Circle(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.55f, 0.45f, 0.38f, 24, a * 180 / MathF.PI), Hex("#ff8fc2")));
        }
        pieces.Add(new(Circle(0, 0, 0.34f), Hex("#ffd23f"), Detail));
        pieces.Add(new(Circle(-0.08f, 0.08f, 0.1f, -1, 12), Hex("#fff2b0"), Detail * 2));
        return new("Flower", pieces.ToArray());
    }

    static OrnamentShape Leaf()
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= 14; i++) { float x = -1 + i / 7f; p.Add(new Vector2(x, 0.5f * MathF.Pow(1 - x * x, 0.75f))); }
        for (int i = 13; i >= 1; i--) { float x = -1 + i / 7f; p.Add(new Vector2(x, -0.5f * MathF.Pow(1 - x * x, 0.75f))); }
        const float turn = 35;
        return new("Leaf", new OrnamentPiece[]
        {
            new(Turned(p.Select(v => v * new Vector2(0.9f, 1f) + new Vector2(0.1f, 0)).ToArray(), turn), Hex("#4caf50")),
            new(Turned(Bar(new Vector2(-1.15f, 0), new Vector2(-0.75f, 0), 0.1f), turn), Hex("#2e7d32")),
            new(Turned(Bar(new Vector2(-0.75f, 0), new Vector2(0.8f, 0), 0.06f), turn), Hex("#a5d6a7"), Detail),
        });
    }

    static OrnamentShape Moon()
    {
        // A crescent: the outer circle's left arc, then back along the inner circle that bites it.
        const float d = 0.45f, R = 0.8f;
        float x = (1 - R * R + d * d) / (2 * d), y = MathF.Sqrt(1 - x * x);
        float t0 = MathF.Atan2(y, x), f0 = MathF.Atan2(y, x - d);
        var p = new List<Vector2>();
        const int n = 20;
        for (int i = 0; i <= n; i++) { float a = t0 + (MathF.Tau - 2 * t0) * i / n; p.Add(new Vector2(MathF.Cos(a), MathF.Sin(a))); }
        for (int i = n - 1; i >= 1; i--) { float a = f0 + (MathF.Tau - 2 * f0) * i / n; p.Add(new Vector2(d + MathF.Cos(a) * R, MathF.Sin(a) * R)); }
        return new("Moon", new OrnamentPiece[]
        {
            new(Turned(p.Select(v => v + new Vector2(0.15f, 0)).ToArray(), -20), Hex("#f5e6a8")),
            new(Circle(-0.62f, -0.05f, 0.09f, -1, 12), Hex("#d8c47a"), Detail),
            new(Circle(-0.45f, -0.5f, 0.06f, -1, 12), Hex("#d8c47a"), Detail),
        });
    }

    static OrnamentShape Shell()
    {
        // A scallop: a ribbed fan on a small hinge; the hinge runs left to right, the fan's rim back.
        var p = new List<Vector2> { new(-0.3f, -0.75f), new(-0.45f, -0.95f), new(0.45f, -0.95f), new(0.3f, -0.75f) };
        var hub = new Vector2(0, -0.75f);
        const int n = 36;
        for (int i = 0; i <= n; i++)
        {
            float a = (15 + 150 * i / (float)n) * MathF.PI / 180;
            float r = 1.15f + 0.06f * MathF.Cos(i / (float)n * MathF.PI * 12);
            p.Add(hub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        var pieces = new List<OrnamentPiece> { new(p.ToArray(), Hex("#ffb38a")) };
        for (int k = 1; k < 6; k++)
        {
            var dir = new Vector2(MathF.Cos((15 + 150 * k / 6f) * MathF.PI / 180), MathF.Sin((15 + 150 * k / 6f) * MathF.PI / 180));
            pieces.Add(new(Bar(hub + dir * 0.25f, hub + dir * 1.0f, 0.07f), Hex("#e07a5f"), Detail));
        }
        return new("Shell", pieces.ToArray());
    }

    static OrnamentShape Skull()
    {
        var bone = Hex("#f3efe6");
        var hole = Hex("#2b2a33");
        return new("Skull", new OrnamentPiece[]
        {
            new(Circle(0, 0.2f, 0.82f, 0.75f, 32), bone),
            new(Poly(-0.48f, -0.35f, 0.48f, -0.35f, 0.42f, -0.9f, -0.42f, -0.9f), bone),
            new(Circle(-0.33f, 0.12f, 0.22f, 0.2f, 18), hole, Detail),
            new(Circle(0.33f, 0.12f, 0.22f, 0.2f, 18), hole, Detail),
            new(Poly(0, -0.12f, 0.1f, -0.32f, -0.1f, -0.32f), hole, Detail),
            new(Bar(new Vector2(-0.15f, -0.5f), new Vector2(-0.15f, -0.85f), 0.05f), hole, Detail),
            new(Bar(new Vector2(0.15f, -0.5f), new Vector2(0.15f, -0.85f), 0.05f), hole, Detail),
            new(Bar(new Vector2(0, -0.5f), new Vector2(0, -0.85f), 0.05f), hole, Detail),
        });
    }

    static OrnamentShape Crown()
    {
        var gold = Hex("#f2b705");
        return new("Crown", new OrnamentPiece[]
        {
            new(Poly(-0.95f, -0.65f, 0.95f, -0.65f, 0.95f, 0.7f, 0.5f, 0.1f, 0, 0.85f, -0.5f, 0.1f, -0.95f, 0.7f), gold),
            new(Circle(-0.95f, 0.72f, 0.13f, -1, 14), gold),
            new(Circle(0, 0.88f, 0.13f, -1, 14), gold),
            new(Circle(0.95f, 0.72f, 0.13f, -1, 14), gold),
            new(Bar(new Vector2(-0.95f, -0.42f), new Vector2(0.95f, -0.42f), 0.3f), Hex("#c98f00"), Detail),
            new(Circle(0, -0.42f, 0.11f, -1, 14), Hex("#e63950"), Detail * 2),
            new(Circle(-0.55f, -0.42f, 0.09f, -1, 14), Hex("#2f7fd1"), Detail * 2),
            new(Circle(0.55f, -0.42f, 0.09f, -1, 14), Hex("#2f7fd1"), Detail * 2),
        });
    }

    static OrnamentShape Gem()
    {
        // A cut stone seen from the side: table, crown facets and the pavilion down to its point.
        return new("Gem", new OrnamentPiece[]
        {
            new(Poly(-1, 0.3f, -0.55f, 0.78f, 0.55f, 0.78f, 1, 0.3f, 0, -0.95f), Hex("#31c4e8")),
            new(Poly(-0.55f, 0.78f, 0.55f, 0.78f, 0.3f, 0.3f, -0.3f, 0.3f), Hex("#9ff0ff"), Detail),
            new(Poly(-1, 0.3f, -0.3f, 0.3f, 0, -0.95f), Hex("#1e90b8"), Detail),
            new(Poly(0.3f, 0.3f, 1, 0.3f, 0, -0.95f), Hex("#62dcf5"), Detail),
        }, Cut: true);
    }

    static OrnamentShape Lightning()
    {
        return new("Lightning", new OrnamentPiece[]
        {
            new(Poly(0.3f, 1, -0.55f, -0.05f, -0.05f, -0.05f, -0.35f, -1, 0.6f, 0.2f, 0.1f, 0.2f, 0.55f, 1), Hex("#ffd000")),
            new(Poly(0.3f, 0.85f, -0.3f, 0.05f, -0.15f, 0.05f), Hex("#fff3a0"), Detail),
        });
    }

    static OrnamentShape Cherry()
    {
        var red = Hex("#d7263d");
        var stem = Hex("#3d7a2e");
        var top = new Vector2(0.15f, 0.75f);
        return new("Cherry", new OrnamentPiece[]
        {
            new(Bar(new Vector2(-0.45f, -0.2f), top, 0.09f), stem),
            new(Bar(new Vector2(0.45f, -0.3f), top, 0.09f), stem),
            new(Circle(0.45f, 0.82f, 0.32f, 0.15f, 20, 20), Hex("#5cb338")),
            new(Circle(-0.45f, -0.5f, 0.42f), red, Detail),
            new(Circle(0.45f, -0.6f, 0.42f), red, Detail),
            new(Circle(-0.58f, -0.36f, 0.1f, 0.07f, 12, 40), Hex("#ffb3bf"), Detail * 2),
            new(Circle(0.32f, -0.46f, 0.1f, 0.07f, 12, 40), Hex("#ffb3bf"), Detail * 2),
        });
    }

    static OrnamentShape Paw()
    {
        var fur = Hex("#8d5b3f");
        var pad = Hex("#f4a7b9");
        return new("Paw", new OrnamentPiece[]
        {
            new(Circle(0, -0.35f, 0.6f, 0.5f, 28), fur),
            new(Circle(-0.68f, 0.22f, 0.25f, 0.3f, 18, -20), fur),
            new(Circle(-0.24f, 0.62f, 0.25f, 0.3f, 18, -5), fur),
            new(Circle(0.24f, 0.62f, 0.25f, 0.3f, 18, 5), fur),
            new(Circle(0.68f, 0.22f, 0.25f, 0.3f, 18, 20), fur),
            new(Circle(0, -0.38f, 0.38f, 0.3f, 24), pad, Detail),
            new(Circle(-0.68f, 0.22f, 0.13f, 0.17f, 14, -20), pad, Detail),
            new(Circle(-0.24f, 0.62f, 0.13f, 0.17f, 14, -5), pad, Detail),
            new(Circle(0.24f, 0.62f, 0.13f, 0.17f, 14, 5), pad, Detail),
            new(Circle(0.68f, 0.22f, 0.13f, 0.17f, 14, 20), pad, Detail),
        });
    }

    static OrnamentShape Note()
    {
        var ink = Hex("#3b3f8f");
        return new("Note", new OrnamentPiece[]
        {
            new(Circle(-0.52f, -0.68f, 0.3f, 0.22f, 22, 25), ink),
            new(Circle(0.48f, -0.5f, 0.3f, 0.22f, 22, 25), ink),
            new(Bar(new Vector2(-0.27f, -0.62f), new Vector2(-0.27f, 0.72f), 0.1f), ink),
            new(Bar(new Vector2(0.73f, -0.44f), new Vector2(0.73f, 0.9f), 0.1f), ink),
            new(Poly(-0.32f, 0.55f, 0.78f, 0.73f, 0.78f, 0.95f, -0.32f, 0.77f), ink),
            new(Circle(-0.6f, -0.6f, 0.08f, 0.05f, 10, 25), Hex("#9aa0ff"), Detail),
            new(Circle(0.4f, -0.42f, 0.08f, 0.05f, 10, 25), Hex("#9aa0ff"), Detail),
        });
    }
}
