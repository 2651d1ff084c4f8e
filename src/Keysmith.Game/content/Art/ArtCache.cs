using System.Collections.Concurrent;
using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// Procedural pictures are baked once per process and handed out as fresh copies: every scene gets
/// textures of its own to paint on, without paying the bake again (tests build many scenes).
/// </summary>
public static class ArtCache
{
    sealed record Baked(int Width, int Height, Color32[] Pixels, FilterMode Filter, bool Linear);

    static readonly ConcurrentDictionary<string, Lazy<Baked>> Store = new();

    public static Texture2D Get(string name, Func<Texture2D> bake)
    {
        var baked = Store.GetOrAdd(name, _ => new Lazy<Baked>(() =>
        {
            var t = bake();
            return new Baked(t.Width, t.Height, (Color32[])t.Pixels.Clone(), t.Filter, t.Linear);
        })).Value;
        var copy = new Texture2D(baked.Width, baked.Height, name) { Filter = baked.Filter, Linear = baked.Linear };
        copy.SetPixels(baked.Pixels);
        return copy;
    }
}
