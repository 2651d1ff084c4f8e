#nullable disable
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;

namespace Keysmith.Engine.Painting;

/// <summary>
/// A texture of a paintable mesh that painters draw into. It is activated the first time it is
/// enabled: it then paints a copy of the texture in its material slot, which it puts on the
/// renderer's own material, so the shared material and other keys are never touched. Saving by
/// name stores the standard Base64 of its PNG in the stored settings.
/// </summary>
public class PaintableTexture : Component
{
    /// <summary>Size used when the slot holds no texture and no size is set.</summary>
    public const int DefaultSize = 256;

    /// <summary>The material texture slot it paints, usually the main texture.</summary>
    public string Slot = Material.MainTex;
    /// <summary>Size of the painted copy; 0 takes the source texture's size.</summary>
    public int Width, Height;
    /// <summary>The renderer whose material slot is painted; the one on the same object when not set.</summary>
    public MeshRenderer Renderer;

    readonly List<ITexelObserver> _observers = new();
    Color32[] _original = Array.Empty<Color32>();
    // What the activation copied, so its pixels can be made again once let go (null: plain white).
    Texture2D _originalSource;
    SurfaceMap _surface;
    // Baked on a worker ahead of activation and held until then: the map cache alone keeps nothing alive.
    volatile SurfaceMap _prepared;

    public Texture2D Current { get; protected set; }
    public bool Activated { get; protected set; }

    /// <summary>
    /// Where reach-marking painters have passed since <see cref="BeginReach"/>, texel by texel; null when not kept.
    /// A stage counts the paint laid in it from this, since colour alone cannot tell paint of the key's own colour.
    /// </summary>
    internal bool[] Reach { get; private set; }
    int _reached;

    /// <summary>Starts marking anew where reach-marking painters pass (the marks are kept at the texture's size).</summary>
    public void BeginReach()
    {
        int n = Current != null ? Current.Width * Current.Height : 0;
        if (Reach == null || Reach.Length != n) Reach = new bool[n];
        else Array.Clear(Reach);
        _reached = 0;
    }

    /// <summary>Stops marking and lets the marks go.</summary>
    public void EndReach()
    {
        Reach = null;
        _reached = 0;
    }

    /// <summary>Share of the surface marked since <see cref="BeginReach"/>, 0 to 1; 0 when not marking.</summary>
    public float ReachedShare
    {
        get
        {
            var map = Reach != null ? Surface : null;
            return map == null || map.CoveredCount == 0 ? 0f : (float)_reached / map.CoveredCount;
        }
    }

    internal void MarkReached(int texel)
    {
        var reach = Reach;
        if (reach == null || (uint)texel >= (uint)reach.Length || reach[texel]) return;
        reach[texel] = true;
        _reached++;
    }

    /// <summary>Grows on every activation and clear: counters recount when it moves.</summary>
    public int Generation { get; private set; }

    /// <summary>The pixels as they were at activation, which <see cref="Clear"/> brings back and change counters compare with.</summary>
    public ReadOnlySpan<Color32> Original => _original ?? RebuildOriginal();

    /// <summary>Where each texel lies on the renderer's mesh, at the painted texture's size; null before activation.</summary>
    public SurfaceMap Surface
    {
        get
        {
            if (Current == null) return null;
            var mesh = FindRenderer()?.Mesh;
            if (_surface == null || _surface.Mesh != mesh || _surface.Width != Current.Width || _surface.Height != Current.Height
                || (mesh != null && _surface.MeshVersion != mesh.Version))
                _surface = SurfaceMap.For(mesh, Current.Width, Current.Height);
            return _surface;
        }
    }

    protected override void OnEnable()
    {
        if (!Activated) Activate();
    }

    /// <summary>
    /// Makes <see cref="Current"/> a fresh copy of the texture now in the slot (resampled to
    /// Width × Height when those are set) and assigns it to the renderer's own material.
    /// </summary>
    public virtual void Activate()
    {
        var renderer = FindRenderer();
        var source = renderer?.SharedMaterial?.GetTexture(Slot);
        var (w, h) = SizeFor(source);
        var copy = new Texture2D(w, h, (source?.Name ?? Name) + " (Painted)");
        CopyFrom(source, copy);
        Current = copy;
        _originalSource = source;
        _original = (Color32[])copy.Pixels.Clone();
        Activated = true;
        Generation++;
        renderer?.Material?.SetTexture(Slot, copy);
    }

    static void CopyFrom(Texture2D source, Texture2D copy)
    {
        if (source == null) copy.Fill(new Color32(255, 255, 255, 255));
        else
        {
            copy.Filter = source.Filter;
            if (source.Width == copy.Width && source.Height == copy.Height) copy.SetPixels(source.Pixels);
            else Resample(source, copy);
        }
    }

    // A key at home keeps only its painting; the activation pixels (a texture's worth per remade key)
    // come back from their source when the key is worked again.
    // Its surface map goes too (it and the counters' tallies on it are made again when the key is
    // worked again), so only the shapes of keys in work stay baked.
    protected override void OnDisable()
    {
        if (Activated) _original = null;
        _prepared = null;
        if (_surface == null) return;
        _surface = null;
        for (int i = 0; i < _observers.Count; i++) _observers[i].OnSurfaceReleased(this);
    }

    /// <summary>True while the activation pixels are held (they are let go while the texture is disabled).</summary>
    internal bool HoldsOriginal => _original != null;

    Color32[] RebuildOriginal()
    {
        var again = new Texture2D(Current.Width, Current.Height);
        CopyFrom(_originalSource, again);
        return _original = again.Pixels;
    }

    static void Resample(Texture2D source, Texture2D dest)
    {
        var px = dest.Pixels;
        for (int y = 0; y < dest.Height; y++)
            for (int x = 0; x < dest.Width; x++)
                px[y * dest.Width + x] = source.Sample((x + 0.5f) / dest.Width, (y + 0.5f) / dest.Height).ToColor32();
        dest.MarkAllDirty();
    }

    /// <summary>
    /// Bakes ahead the surface map this texture will paint with, so the first stroke on a key that
    /// has just arrived does not wait for it. Maps are shared by mesh and size, so preparing every
    /// key costs one bake per key shape.
    /// </summary>
    public void Prepare()
    {
        var (mesh, w, h) = PrepareTarget;
        if (mesh != null) _prepared = SurfaceMap.For(mesh, w, h);
    }

    /// <summary>
    /// <see cref="Prepare"/> with the bake on a worker; the map is held until the texture is next
    /// disabled. A texture activated before the bake ends waits for it.
    /// </summary>
    public Task PrepareAhead()
    {
        var (mesh, w, h) = PrepareTarget;
        if (mesh == null) return Task.CompletedTask;
        if (SurfaceMap.Baked(mesh, w, h) is { } ready)
        {
            _prepared = ready;
            return Task.CompletedTask;
        }
        return Task.Run(() => { _prepared = SurfaceMap.For(mesh, w, h); });
    }

    /// <summary>
    /// The mesh and size <see cref="Prepare"/> bakes a map for (mesh null when there is none). Read
    /// on the scene's thread, so the bake itself can run on another while play begins.
    /// </summary>
    public (Mesh Mesh, int Width, int Height) PrepareTarget
    {
        get
        {
            var renderer = FindRenderer();
            var mesh = renderer?.Mesh;
            if (mesh == null) return (null, 0, 0);
            var (w, h) = SizeFor(renderer.SharedMaterial?.GetTexture(Slot));
            return (mesh, w, h);
        }
    }

    /// <summary>
    /// The size a painting of this texture has: Width × Height when set, else the designer texture's.
    /// Read before activation too, so a stored painting can be checked against it.
    /// </summary>
    public (int Width, int Height) PaintedSize => SizeFor(FindRenderer()?.SharedMaterial?.GetTexture(Slot));

    (int, int) SizeFor(Texture2D source) =>
        (Width > 0 ? Width : source?.Width ?? DefaultSize, Height > 0 ? Height : source?.Height ?? DefaultSize);

    /// <summary>Reads an image's size from its header alone, without decoding it; false when it is not an image.</summary>
    public static bool TryReadImageSize(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes == null || bytes.Length == 0) return false;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is not { } found || found.Width <= 0 || found.Height <= 0) return false;
            (width, height) = (found.Width, found.Height);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Wipes the painting: back to the pixels it had at activation. Nothing before activation.</summary>
    public virtual void Clear()
    {
        if (!Activated) return;
        Current.SetPixels(_original ?? RebuildOriginal());
        Generation++;
    }

    /// <summary>Stores the texture's PNG as Base64 under the name and flushes the settings; nothing when never activated or the name is empty.</summary>
    public virtual void Save(string name)
    {
        if (!Activated || Current == null || string.IsNullOrEmpty(name)) return;
        var settings = Scene.Settings;
        settings.SetString(name, TakeEncoded() ?? Convert.ToBase64String(Current.EncodeToPNG()));
        settings.Save();
    }

    Task<string> _encoding;
    Texture2D _encodedTexture;
    int _encodedVersion;

    /// <summary>
    /// Starts encoding the painting as it is now on another thread and, given the name it is stored
    /// under, writing it to disk there too, so the <see cref="Save"/> that follows only waits for that.
    /// A painting changed in between is encoded and written again by that save.
    /// </summary>
    public void BeginEncode(string name = null)
    {
        if (!Activated || Current == null) return;
        int w = Current.Width, h = Current.Height, n = w * h;
        // Pooled: a texture's worth of large garbage on every key's return otherwise.
        var snapshot = System.Buffers.ArrayPool<Color32>.Shared.Rent(n);
        Current.Pixels.AsSpan(0, n).CopyTo(snapshot);
        _encodedTexture = Current;
        _encodedVersion = Current.Version;
        var settings = string.IsNullOrEmpty(name) ? null : Scene.Settings;
        _encoding = Task.Run(() =>
        {
            string text;
            try { text = Convert.ToBase64String(Texture2D.EncodeToPNG(snapshot.AsSpan(0, n), w, h)); }
            finally { System.Buffers.ArrayPool<Color32>.Shared.Return(snapshot); }
            settings?.Prestore(name, text);
            return text;
        });
    }

    /// <summary>True while an encode begun by <see cref="BeginEncode"/> is still running, so a caller can hold off the save that would wait for it.</summary>
    public bool EncodePending => _encoding is { IsCompleted: false };

    // Waits for an encode begun earlier when it still shows the painting; null when there is none to use.
    string TakeEncoded()
    {
        var encoding = _encoding;
        _encoding = null;
        if (encoding == null) return null;
        string text;
        try
        {
            // Waited for even when stale, so its early write cannot land after the save's own.
            text = encoding.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Encoding a plain pixel array should not fail; if it ever does, the save encodes here instead.
            return null;
        }
        return _encodedTexture == Current && _encodedVersion == Current.Version ? text : null;
    }

    /// <summary>
    /// The stored bytes under a name: the Base64-decoded string; empty when absent, empty or
    /// unreadable. An unreadable string is reported to the log when one is given.
    /// </summary>
    public static byte[] LoadBytes(IStoredSettings settings, string name, ILog log = null)
    {
        if (settings == null || string.IsNullOrEmpty(name) || !settings.HasKey(name)) return Array.Empty<byte>();
        var text = settings.GetString(name, "");
        if (string.IsNullOrEmpty(text)) return Array.Empty<byte>();
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            log?.Error($"Stored painting \"{name}\" is not valid Base64; ignored");
            return Array.Empty<byte>();
        }
    }

    /// <summary>True when painters may draw: activated, enabled and still the texture its material shows.</summary>
    public bool CanPaint => Activated && IsActiveAndEnabled;

    /// <summary>
    /// Starts over from the material when something else has put another texture in the slot
    /// since activation (a restored painting, say), so painters never draw into a hidden copy.
    /// </summary>
    internal void FollowMaterial()
    {
        if (!Activated) return;
        var shown = FindRenderer()?.SharedMaterial?.GetTexture(Slot);
        if (shown != null && shown != Current) Activate();
    }

    internal MeshRenderer FindRenderer() => Renderer ??= GameObject?.GetComponent<MeshRenderer>();

    internal void AddObserver(ITexelObserver o) { if (!_observers.Contains(o)) _observers.Add(o); }
    internal void RemoveObserver(ITexelObserver o) => _observers.Remove(o);

    /// <summary>Hands the observers a batch of changed surface texels with their colours before the change; each texel's new colour is in <see cref="Current"/>.</summary>
    internal void NotifyChanged(int[] texels, Color32[] before, int count)
    {
        for (int i = 0; i < _observers.Count; i++) _observers[i].OnTexelsChanged(this, texels.AsSpan(0, count), before.AsSpan(0, count));
    }
}
