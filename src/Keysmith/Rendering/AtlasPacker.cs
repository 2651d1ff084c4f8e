namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Places rectangles into one atlas with shelf packing: tallest first, left to right, a new shelf
/// when a row is full. The width is a power of two and the height only what the shelves use, so a
/// set that overflows a square by a few shelves does not pay for a square twice the size (software
/// GL keeps every atlas in memory). Good enough for a hundred similar keycap textures and cheap
/// enough to redo whenever the set changes.
/// </summary>
public static class AtlasPacker
{
    /// <summary>
    /// Finds the atlas of least area (width a power of two from <paramref name="minSize"/>, both sides
    /// at most <paramref name="maxSize"/>) that holds every rectangle with <paramref name="padding"/>
    /// texels around each. Positions are of each rectangle's content (inside its padding).
    /// </summary>
    /// <returns>False when they do not fit even at the largest size.</returns>
    public static bool TryPack(
        IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSize,
        out int atlasWidth, out int atlasHeight, out (int X, int Y)[] positions, int minSize = 64)
    {
        positions = new (int X, int Y)[sizes.Count];
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        // Tallest first keeps shelves tight; ties broken by width then input order so results are stable.
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c == 0) c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        atlasWidth = atlasHeight = 0;
        long best = long.MaxValue;
        var trial = new (int X, int Y)[sizes.Count];
        for (int size = Math.Max(1, minSize); size <= maxSize; size *= 2)
        {
            if (!TryShelves(sizes, order, padding, size, maxSize, trial, out int used))
                continue;
            // Rows of four texels keep every row start aligned for the upload.
            int height = Math.Min(maxSize, Math.Max(minSize, (used + 3) & ~3));
            if ((long)size * height >= best)
                continue;
            best = (long)size * height;
            (atlasWidth, atlasHeight) = (size, height);
            Array.Copy(trial, positions, trial.Length);
        }
        return best != long.MaxValue;
    }

    private static bool TryShelves(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int size,
        int maxHeight, (int X, int Y)[] positions, out int usedHeight)
    {
        usedHeight = 0;
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + padding * 2;
            int h = sizes[i].Height + padding * 2;
            if (w > size || h > maxHeight)
                return false;
            if (x + w > size)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + h > maxHeight)
                return false;
            positions[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
            usedHeight = Math.Max(usedHeight, y + shelf);
        }
        return true;
    }
}
