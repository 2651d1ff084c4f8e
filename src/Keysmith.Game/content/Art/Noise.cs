namespace Keysmith.Content.Art;

/// <summary>Deterministic value noise for procedural art; the same seed always paints the same picture.</summary>
public static class Noise
{
    static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>A lattice value in [0, 1).</summary>
    public static float Cell(int x, int y, int seed) => (Hash(x, y, seed) & 0xffffff) / 16777216f;

    /// <summary>Smooth noise in [0, 1) with lattice spacing 1.</summary>
    public static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Cell(x0, y0, seed), b = Cell(x0 + 1, y0, seed), c = Cell(x0, y0 + 1, seed), d = Cell(x0 + 1, y0 + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Three octaves of <see cref="Value"/>, still in [0, 1).</summary>
    public static float Fractal(float x, float y, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 3; o++)
        {
            sum += Value(x, y, seed + o * 131) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>A stable seed from a name (string hashes change between runs).</summary>
    public static int Seed(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return (int)(h & 0x7fffffff);
        }
    }
}
