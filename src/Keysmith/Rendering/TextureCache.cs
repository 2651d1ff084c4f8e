using Raylib_cs;
using EngineTexture = Keysmith.Engine.Texture2D;
using EngineColor32 = Keysmith.Engine.Color32;

namespace Keysmith.Desktop.Rendering;

/// <summary>Something besides the texture's own GPU copy that shows its pixels (an atlas region).</summary>
internal interface ITextureMirror
{
    /// <summary>Copies the given texel region of <paramref name="source"/> to wherever the mirror keeps it.</summary>
    void UpdateRegion(EngineTexture source, int x, int y, int width, int height);
}

/// <summary>
/// GPU copies of engine textures. Each texture is uploaded whole once, then only its dirty region
/// is sent again; recreated when its size changes. Every copy of a texture (its own and any atlas
/// region) is updated from one sync, so clearing the dirty region never starves a second user.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public bool HasGpu;
        public int SizeVersion;
        public FilterModeState Filter;
        public int LastUsedFrame;
        public int LastDrawnFrame;
        public readonly List<ITextureMirror> Mirrors = new();
    }

    private enum FilterModeState { Unset, Point, Bilinear }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evict = new();
    private EngineColor32[] _scratch = [];
    private int _frame;

    public int UploadsThisFrame { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        UploadsThisFrame = 0;
    }

    /// <summary>The texture's own GPU copy, brought up to date.</summary>
    public Raylib_cs.Texture2D Get(EngineTexture texture)
    {
        Entry e = Sync(texture);
        e.LastDrawnFrame = _frame;
        if (!e.HasGpu || e.SizeVersion != texture.SizeVersion)
        {
            if (e.HasGpu)
                Raylib.UnloadTexture(e.Gpu);
            e.Gpu = UploadWhole(texture);
            e.HasGpu = true;
            e.SizeVersion = texture.SizeVersion;
            e.Filter = FilterModeState.Unset;
        }
        var wanted = texture.Filter == Keysmith.Engine.FilterMode.Point ? FilterModeState.Point : FilterModeState.Bilinear;
        if (e.Filter != wanted)
        {
            Raylib.SetTextureFilter(e.Gpu, wanted == FilterModeState.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
            e.Filter = wanted;
        }
        return e.Gpu;
    }

    /// <summary>Pushes pending edits of <paramref name="texture"/> to every copy of it and clears its dirty region.</summary>
    public void Flush(EngineTexture texture) => Sync(texture);

    public void AddMirror(EngineTexture texture, ITextureMirror mirror)
    {
        Entry e = GetEntry(texture);
        if (!e.Mirrors.Contains(mirror))
            e.Mirrors.Add(mirror);
    }

    public void RemoveMirror(EngineTexture texture, ITextureMirror mirror)
    {
        if (_entries.TryGetValue(texture, out Entry e))
            e.Mirrors.Remove(mirror);
    }

    private Entry GetEntry(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out Entry e))
        {
            e = new Entry { SizeVersion = texture.SizeVersion };
            _entries[texture] = e;
        }
        e.LastUsedFrame = _frame;
        return e;
    }

    private Entry Sync(EngineTexture texture)
    {
        Entry e = GetEntry(texture);
        if (!texture.IsDirty)
            return e;
        var (x, y, w, h) = texture.DirtyRegion;
        // A resized texture is uploaded whole by Get; the region only matters to an existing copy.
        if (e.HasGpu && e.SizeVersion == texture.SizeVersion)
            UploadRegion(e.Gpu, texture, x, y, w, h);
        foreach (ITextureMirror m in e.Mirrors)
            m.UpdateRegion(texture, x, y, w, h);
        texture.ClearDirty();
        return e;
    }

    private Raylib_cs.Texture2D UploadWhole(EngineTexture texture)
    {
        UploadsThisFrame++;
        fixed (EngineColor32* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Row 0 of an engine texture is its bottom, which is also where OpenGL starts, so no flip.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void UploadRegion(Raylib_cs.Texture2D gpu, EngineTexture texture, int x, int y, int w, int h) =>
        UploadRegion(gpu, texture.Pixels, texture.Width, x, y, w, h, x, y);

    /// <summary>Sends a region of a CPU pixel array (row stride <paramref name="stride"/>) to (dx, dy) of a GPU texture.</summary>
    public void UploadRegion(Raylib_cs.Texture2D gpu, EngineColor32[] pixels, int stride, int x, int y, int w, int h, int dx, int dy)
    {
        if (w <= 0 || h <= 0)
            return;
        UploadsThisFrame++;
        if (x == 0 && w == stride)
        {
            // Whole rows are already contiguous.
            fixed (EngineColor32* p = &pixels[y * stride])
                Raylib.UpdateTextureRec(gpu, new Rectangle(dx, dy, w, h), p);
            return;
        }
        if (GlUnpack.Available)
        {
            // GL reads the rows in place, stepping by the array's stride: no packing copy.
            GlUnpack.SetRowLength(stride);
            fixed (EngineColor32* p = &pixels[y * stride + x])
                Raylib.UpdateTextureRec(gpu, new Rectangle(dx, dy, w, h), p);
            GlUnpack.SetRowLength(0);
            return;
        }
        if (_scratch.Length < w * h)
            _scratch = new EngineColor32[w * h];
        for (int row = 0; row < h; row++)
            Array.Copy(pixels, (y + row) * stride + x, _scratch, row * w, w);
        fixed (EngineColor32* p = _scratch)
            Raylib.UpdateTextureRec(gpu, new Rectangle(dx, dy, w, h), p);
    }

    /// <summary>How the GPU copy with this id is sampled; null when it is none of this cache's. A scan: for records, not frames.</summary>
    internal TextureSampling? SamplingOf(uint id)
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.HasGpu && e.Gpu.Id == id)
                return TextureSampling.Of(e.Gpu.Width, e.Gpu.Height, e.Filter != FilterModeState.Point, repeat: false);
        }
        return null;
    }

    /// <summary>True when the texture has a GPU copy of its own (not counting atlas regions).</summary>
    internal bool HasOwnCopy(EngineTexture texture) => _entries.TryGetValue(texture, out Entry e) && e.HasGpu;

    /// <summary>
    /// Frees GPU copies of textures nobody has drawn for a while. A texture an atlas still shows keeps
    /// its entry (the atlas follows its edits) but loses its own copy: a key drawn alone once, while it
    /// moved, would otherwise hold a second copy in the driver for the rest of the run.
    /// </summary>
    public void Sweep(int unusedFrames)
    {
        _evict.Clear();
        foreach (var (tex, e) in _entries)
        {
            if (_frame - e.LastUsedFrame > unusedFrames && e.Mirrors.Count == 0)
                _evict.Add(tex);
            else if (e.HasGpu && _frame - e.LastDrawnFrame > unusedFrames)
            {
                Raylib.UnloadTexture(e.Gpu);
                e.HasGpu = false;
            }
        }
        foreach (EngineTexture tex in _evict)
        {
            Entry e = _entries[tex];
            if (e.HasGpu)
                Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(tex);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.HasGpu)
                Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }
}
