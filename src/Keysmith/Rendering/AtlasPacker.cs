namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Places rectangles into one square power-of-two atlas with shelf packing: tallest first, left
/// to right, a new shelf when a row is full. Good enough for a hundred similar keycap textures and
/// cheap enough to redo whenever the set changes.
/// </summary>
public static class AtlasPacker
{
    /// <summary>
    /// Finds the smallest square side (a power of two, at least <paramref name="minSize"/>, at most
    /// <paramref name="maxSize"/>) that holds every rectangle with <paramref name="padding"/> texels
    /// around each. Positions are of each rectangle's content (inside its padding).
    /// </summary>
    /// <returns>False when they do not fit even at the largest size.</returns>
    public static bool TryPack(
        IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSize,
        out int atlasSize, out (int X, int Y)[] positions, int minSize = 64)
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

        for (int size = Math.Max(1, minSize); size <= maxSize; size *= 2)
        {
            if (TryShelves(sizes, order, padding, size, positions))
            {
                atlasSize = size;
                return true;
            }
        }
        atlasSize = 0;
        return false;
    }

    private static bool TryShelves(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int size,
        (int X, int Y)[] positions)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + padding * 2;
            int h = sizes[i].Height + padding * 2;
            if (w > size || h > size)
                return false;
            if (x + w > size)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + h > size)
                return false;
            positions[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
