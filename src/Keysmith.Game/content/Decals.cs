using Keysmith.Catalogue;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using static Keysmith.Content.Art.Stencils;

namespace Keysmith.Content;

/// <summary>
/// The authored decals and the three pools of the catalogue. Parts are listed in spraying order;
/// each part's threshold is a share of what its stencil can cover on a key's top face, so every
/// part can be finished however small it is.
/// </summary>
public static class Decals
{
    /// <summary>How much of what a stencil lets through must be sprayed before the player may go on.</summary>
    public const float ThresholdShare = 0.5f;

    static Color C(string hex) => Color.FromHex(hex);

    static Authored[] OwnedDecals() => new[]
    {
        new Authored("Candy Stripes", C("#9ee6cf"), ("stripes", Make("candy stripes", Stripes(0.2f, 0.45f)), C("#ff6f91"))),
        new Authored("Star Bright", C("#2d3a6b"),
            ("star", Make("star", Star(0.5f, 0.5f, 0.4f, 0.17f)), C("#ffd166")),
            ("ring", Make("star ring", Ring(0.5f, 0.5f, 0.43f, 0.48f)), C("#f7f3ea"))),
        new Authored("Sweetheart", C("#ffc2d1"),
            ("heart", Make("heart", Heart(0.5f, 0.48f, 0.3f)), C("#e63946")),
            ("dots", Make("sweet dots", Clip(Dots(0.14f, 0.025f), (u, v) => !Heart(0.5f, 0.48f, 0.34f)(u, v))), C("#ffffff"))),
        new Authored("Ocean Waves", C("#a8dadc"),
            ("deep waves", Make("waves deep", Waves(0.25f, 0.05f, 0.35f)), C("#1d3557")),
            ("foam", Make("waves foam", Waves(0.25f, 0.05f, 0.12f, 0.12f)), C("#f1faee"))),
        new Authored("Checkmate", C("#efe7d6"), ("checks", Make("checker", Checker(6)), C("#2b2d33"))),
    };

    static Authored[] PurchasableDecals() => new[]
    {
        new Authored("Thunder", C("#6a4c93"),
            ("bolt", Make("lightning", Lightning()), C("#ffca3a")),
            ("frame", Make("frame", Border(0.05f, 0.06f)), C("#1b1b1e"))),
        new Authored("Chevron Rush", C("#2a9d8f"),
            ("chevrons", Make("chevrons", Chevrons(0.3f, 0.35f)), C("#f4a261")),
            ("thin chevrons", Make("chevrons thin", Chevrons(0.3f, 0.1f, 0.55f)), C("#ffffff")),
            ("centre", Make("centre dot", Disc(0.5f, 0.5f, 0.1f)), C("#264653"))),
        new Authored("Night Sky", C("#14213d"),
            ("moon", Make("moon", Moon(0.36f, 0.6f, 0.24f)), C("#fdf0d5")),
            ("star", Make("small star", Star(0.72f, 0.32f, 0.14f, 0.06f)), C("#ffd60a")),
            ("stardust", Make("stardust", Clip(Dots(0.11f, 0.012f, 0.3f), (u, v) => !Disc(0.36f, 0.6f, 0.3f)(u, v))), C("#ffffff"))),
        new Authored("Initial K", C("#e07a5f"),
            ("letter", Text("letter K", "K", 0.75f), C("#f7f3ea")),
            ("halo", Make("halo", Ring(0.5f, 0.5f, 0.4f, 0.46f)), C("#f2cc8f"))),
    };

    static Authored[] ProDecals() => new[]
    {
        new Authored("Rainbow", C("#fdfcf7"),
            ("red", Make("band 3", Bands(3, 4)), C("#ef476f")),
            ("orange", Make("band 2", Bands(2, 4)), C("#f78c6b")),
            ("green", Make("band 1", Bands(1, 4)), C("#06d6a0")),
            ("blue", Make("band 0", Bands(0, 4)), C("#118ab2"))),
        new Authored("Target", C("#efe7d6"),
            ("outer ring", Make("target outer", Ring(0.5f, 0.5f, 0.34f, 0.46f)), C("#d62828")),
            ("inner ring", Make("target inner", Ring(0.5f, 0.5f, 0.22f, 0.34f)), C("#ffffff")),
            ("bullseye", Make("bullseye", Disc(0.5f, 0.5f, 0.12f)), C("#d62828")),
            ("cross hairs", Make("cross hairs", Cross(0.03f)), C("#1b1b1e"))),
        new Authored("Retro Sun", C("#22223b"),
            ("sun", Make("sun", Clip(Disc(0.5f, 0.45f, 0.34f), (u, v) => v > 0.3f)), C("#ffb703")),
            ("sun stripes", Make("sun stripes", Clip((u, v) => v / 0.08f - MathF.Floor(v / 0.08f) < 0.35f, (u, v) => Disc(0.5f, 0.45f, 0.34f)(u, v) && v > 0.3f && v < 0.5f)), C("#fb5607")),
            ("hills", Make("hills", Mountains()), C("#8338ec"))),
        new Authored("Lucky Clover", C("#fefae0"),
            ("leaves", Make("clover", Union(Heart(0.5f, 0.66f, 0.16f), Heart(0.5f, 0.34f, 0.16f), Heart(0.34f, 0.5f, 0.16f), Heart(0.66f, 0.5f, 0.16f))), C("#2d6a4f")),
            ("heart", Make("clover heart", Disc(0.5f, 0.5f, 0.07f)), C("#e9c46a"))),
    };

    public static List<DecalData> Owned() => OwnedDecals().Select(Data).ToList();

    public static List<DecalData> Purchasable() => PurchasableDecals().Select(Data).ToList();

    public static List<DecalData> Pro() => ProDecals().Select(Data).ToList();

    /// <summary>Fills the catalogue's pools with the authored decals.</summary>
    public static void Stock(UserManager manager)
    {
        manager.decals = Owned();
        manager.purchasableDecals = Purchasable();
        manager.proDecals = Pro();
    }

    /// <summary>
    /// One job per pool that puts its decals' pictures in the art cache's folder, keeping none: a
    /// first start draws them on spare cores, so that an offer later reads them instead.
    /// </summary>
    public static Action[] StoreRequests() => new Func<Authored[]>[] { OwnedDecals, PurchasableDecals, ProDecals }
        .Select(pool => (Action)(() => { foreach (var decal in pool()) decal.Store(); }))
        .ToArray();

    /// <summary>
    /// Threshold of every part, as a percentage of that part's own stencil: the decal counter counts
    /// only inside the stencil, so every part asks for the same visible share whatever its size.
    /// </summary>
    public const float PartThreshold = ThresholdShare * 100f;

    /// <summary>A decal as written above: nothing in it is drawn until its pictures are asked for.</summary>
    sealed record Authored(string Name, Color Background, params (string part, Stencil stencil, Color color)[] Parts)
    {
        string PreviewName => "Decal " + Name;

        /// <summary>The stencils as sprites, then the preview drawn from them (or both read back).</summary>
        public DecalPictures Pictures()
        {
            var sprites = Parts.Select(p => Sprite.Create(p.stencil.Get(), Name + " " + p.part)).ToArray();
            var preview = ArtCache.Get(PreviewName, () => Preview(sprites.Select(s => s.Texture).ToArray()));
            return new DecalPictures(preview, sprites);
        }

        public void Store()
        {
            foreach (var p in Parts) p.stencil.Store();
            ArtCache.Store(PreviewName, "", () => Preview(Parts.Select(p => p.stencil.Get()).ToArray()));
        }

        /// <summary>The decal as it will look: base colour, then each part in its colour, in order.</summary>
        Texture2D Preview(Texture2D[] stencils)
        {
            var pic = new Pixmap(Stencils.Size, Stencils.Size, Background);
            for (int k = 0; k < Parts.Length; k++)
            {
                var mask = stencils[k];
                var color = Parts[k].color with { a = 1 };
                pic.Shade((x, y, c) => Color.Lerp(c, color, mask.Pixels[y * mask.Width + x].a / 255f));
            }
            return pic.ToTexture(PreviewName);
        }
    }

    static DecalData Data(Authored decal) => new()
    {
        name = decal.Name,
        bgColor = decal.Background,
        colors = decal.Parts.Select(p => p.color).ToArray(),
        parts = new Texture2D[decal.Parts.Length],
        partsData = decal.Parts.Select(p => new PartData { color = p.color, threshold = PartThreshold }).ToArray(),
        makePictures = decal.Pictures,
    };
}
