using System.Runtime.CompilerServices;
using Keysmith.Engine;

namespace Keysmith.Paint;

/// <summary>
/// Shows the mold's parameters on screen: the window shows the stencil as a guide in an ink that
/// stands apart from both the part's paint and the key, pulsing gently, and the flaps follow the fold
/// amount. The guide is an outline over a faint fill, so the sprayed paint shows through it; the fill
/// fades where the spray has already landed, so what is left to spray is what still shows filled.
/// </summary>
public class MoldLook : Component
{
    public const string StencilParam = "_TextA";
    public const string TargetColorParam = "TargetColor";
    /// <summary>Alpha of the guide's fill and of its outline.</summary>
    public const byte FillAlpha = 70, OutlineAlpha = 255;

    public MeshRenderer window;
    public Action<float> fold;
    /// <summary>The key's base colour now; a part near it gets a contrasting guide.</summary>
    public Func<Color> baseColor;
    /// <summary>The mold's own painted surface: where the spray has landed through the stencil.</summary>
    public Engine.Painting.PaintableTexture sprayed;

    // The guide as shown: the stencil's guide with its fill faded where sprayed. Remade per stencil, refreshed when the spray lands.
    // The guide it was made from is held weakly: a decal's pictures are let go after its key.
    Texture2D _shown;
    readonly WeakReference<Texture2D> _shownFrom = new(null);
    int _sprayedVersion = -1, _sprayedGeneration = -1;

    // A stencil's guide lives as long as the stencil does: a decal's pictures are let go after its key.
    static readonly ConditionalWeakTable<Texture2D, Lazy<Texture2D>> s_guides = new();

    protected override void LateUpdate()
    {
        var m = window.Material;
        var stencil = m.GetTexture(StencilParam);
        var guide = stencil == null ? null : Shown(GuideFor(stencil));
        if (m.MainTexture != guide) m.MainTexture = guide;
        var tint = GuideTint(m.GetColor(TargetColorParam), baseColor?.Invoke());
        float wave = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * PulseHz * 2f * MathF.PI);
        tint = tint.WithAlpha(PulseLow + (1f - PulseLow) * wave);
        if (m.Color != tint) m.Color = tint;
        fold?.Invoke(m.GetFloat(StampManger.MultiplierParam));
    }

    Texture2D Shown(Texture2D guide)
    {
        var painted = sprayed != null && sprayed.Activated ? sprayed.Current : null;
        if (painted == null) return guide;
        if (!_shownFrom.TryGetTarget(out var from) || from != guide || _shown == null || _shown.Width != guide.Width || _shown.Height != guide.Height)
        {
            if (_shown == null || _shown.Width != guide.Width || _shown.Height != guide.Height)
                _shown = new Texture2D(guide.Width, guide.Height, "Mold guide (shown)") { Filter = guide.Filter };
            _shownFrom.SetTarget(guide);
            _sprayedVersion = -1;
        }
        if (painted.Version != _sprayedVersion || sprayed.Generation != _sprayedGeneration)
        {
            _sprayedVersion = painted.Version;
            _sprayedGeneration = sprayed.Generation;
            FadeWhereSprayed(guide, painted.Pixels, sprayed.Original, painted.Width, painted.Height, _shown.Pixels);
            _shown.MarkAllDirty();
        }
        return _shown;
    }

    /// <summary>
    /// The guide with its fill cleared wherever the sprayed surface (of its own size, laid over the same
    /// picture) differs from its clean state; the outline and the clear outside stay as they are.
    /// </summary>
    public static void FadeWhereSprayed(Texture2D guide, ReadOnlySpan<Color32> sprayed, ReadOnlySpan<Color32> clean, int width, int height, Color32[] into)
    {
        var src = guide.Pixels;
        int w = guide.Width, h = guide.Height;
        bool comparable = sprayed.Length == width * height && clean.Length == sprayed.Length && width > 0 && height > 0;
        for (int y = 0; y < h; y++)
        {
            int sy = comparable ? y * height / h * width : 0;
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                var c = src[i];
                if (comparable && c.a == FillAlpha)
                {
                    int t = sy + x * width / w;
                    if (!sprayed[t].Equals(clean[t])) c.a = 0;
                }
                into[i] = c;
            }
        }
    }

    // Guide inks far from most paints and keys: the one farthest from both is used, so what is still
    // to spray never reads as paint already laid, nor vanishes against the key.
    static readonly Color[] Inks =
    {
        new(1f, 0.2f, 0.85f, 1f), new(0.1f, 0.95f, 1f, 1f), new(0.15f, 0.12f, 0.2f, 1f), new(1f, 1f, 1f, 1f), new(0.3f, 1f, 0.2f, 1f),
    };

    /// <summary>A guide ink that stands apart from the part's paint and from the key.</summary>
    public static Color GuideTint(Color part, Color? key)
    {
        var best = Inks[0];
        float bestGap = -1f;
        foreach (var ink in Inks)
        {
            float gap = Distance(ink, part);
            if (key is { } k) gap = MathF.Min(gap, Distance(ink, k));
            if (gap > bestGap) { bestGap = gap; best = ink; }
        }
        return best;
    }

    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    /// <summary>How the guide breathes: its strength swings between these a little faster than once a second.</summary>
    public const float PulseLow = 0.55f, PulseHz = 1.2f;

    /// <summary>The stencil's guide; made here unless a worker made it (or is making it) already.</summary>
    public static Texture2D GuideFor(Texture2D stencil) =>
        s_guides.GetValue(stencil, s => new Lazy<Texture2D>(() => Outline(s))).Value;

    /// <summary>Starts making the guides of a decal's stencils on a worker, so no frame of the decal stage waits for one.</summary>
    public static void PrepareGuides(IEnumerable<Texture2D> stencils)
    {
        var list = stencils?.Where(s => s != null).ToArray();
        if (list is { Length: > 0 }) _ = Task.Run(() => { foreach (var s in list) GuideFor(s); });
    }

    /// <summary>White texels: opaque along the stencil's edge, faint inside, clear outside.</summary>
    public static Texture2D Outline(Texture2D stencil)
    {
        int w = stencil.Width, h = stencil.Height;
        var src = stencil.Pixels;
        var guide = new Texture2D(w, h, stencil.Name + " (guide)") { Filter = stencil.Filter };
        var dst = guide.Pixels;
        // About 2 % of the picture: reads as a line at the key's size on screen.
        int reach = Math.Max(1, Math.Max(w, h) / 48);
        // An inside texel is on the edge when an outside texel (or the picture's border) lies within
        // reach in both directions. The square is searched one axis at a time with running counts,
        // so the guide costs the same whatever the reach: it is made on a worker when the decal is chosen.
        var nearOutside = new bool[w * h];
        var outsideInRow = new int[w + 1];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++) outsideInRow[x + 1] = outsideInRow[x] + (src[row + x].a < 128 ? 1 : 0);
            for (int x = 0; x < w; x++)
            {
                int from = x - reach, to = x + reach;
                nearOutside[row + x] = from < 0 || to >= w || outsideInRow[to + 1] - outsideInRow[from] > 0;
            }
        }
        var nearInColumn = new int[h + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) nearInColumn[y + 1] = nearInColumn[y] + (nearOutside[y * w + x] ? 1 : 0);
            for (int y = 0; y < h; y++)
            {
                int i = y * w + x;
                if (src[i].a < 128) { dst[i] = new Color32(255, 255, 255, 0); continue; }
                int from = y - reach, to = y + reach;
                bool edge = from < 0 || to >= h || nearInColumn[to + 1] - nearInColumn[from] > 0;
                dst[i] = new Color32(255, 255, 255, edge ? OutlineAlpha : FillAlpha);
            }
        }
        guide.MarkAllDirty();
        return guide;
    }
}
