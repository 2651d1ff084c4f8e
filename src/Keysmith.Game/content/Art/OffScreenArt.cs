using Keysmith.Content.Meshes;

namespace Keysmith.Content.Art;

/// <summary>
/// The pictures a start asks for that its first frame does not show: the showcase's wallpapers and
/// board finishes, the resin key's bases and ornaments, and the decal catalogue with its stencils.
/// Baked (or read back) on spare cores while the scene is built, they are ready by the time the
/// builders ask; the first start no longer paints them one after another on the build's thread.
/// </summary>
public static class OffScreenArt
{
    /// <summary>Bakes them ahead, side by side; returns when all are ready. Once per cache folder.</summary>
    public static void BakeAhead()
    {
        var lists = new List<Action>();
        lists.AddRange(ShowcaseArt.ScreenRequests());
        lists.AddRange(BaseTextures.Requests());
        lists.Add(() => ShowcaseArt.BoardFinishes());
        foreach (var shape in OrnamentShapes.All)
            lists.Add(() => OrnamentArt.Texture(shape));
        // A decal's preview is drawn from its stencils, so each pool is baked in its own order.
        lists.Add(() => Decals.Owned());
        lists.Add(() => Decals.Purchasable());
        lists.Add(() => Decals.Pro());
        ArtCache.BakeAhead(lists.ToArray());
        Keysmith.Hosting.StartTrace.Mark("off-screen pictures ready");
    }
}
