using Keysmith.Content.Meshes;

namespace Keysmith.Content.Art;

/// <summary>
/// Every picture a start asks for, baked (or read back) on spare cores from the moment the process
/// starts, so the scene's builders find them ready instead of making them one after another on the
/// build's thread. What the first frame shows comes first: the keys, the desk and the room; then the
/// showcase's wallpapers and board finishes, the resin key's bases and ornaments; and the decal
/// catalogue's stencils and previews are put in the cache folder for the offers to read.
/// </summary>
public static class StartArt
{
    /// <summary>Bakes them ahead, side by side; returns when all are ready. Once per cache folder.</summary>
    public static void BakeAhead()
    {
        var lists = new List<Action>
        {
            () => KeyArt.Prebake(KeyboardLayout.Keys),
            () => DeskWorld.DeskWood(),
            RoomWorld.BakePictures,
        };
        lists.AddRange(ShowcaseArt.ScreenRequests());
        lists.AddRange(BaseTextures.Requests());
        lists.Add(() => ShowcaseArt.BoardFinishes());
        foreach (var shape in OrnamentShapes.All)
            lists.Add(() => OrnamentArt.Texture(shape));
        // Decals hold their pictures only while offered: these are stored, not kept. A preview is
        // drawn from its stencils, so each pool is stored in its own order.
        lists.AddRange(Decals.StoreRequests());
        ArtCache.BakeAhead(lists.ToArray());
        Keysmith.Hosting.StartTrace.Mark("pictures baked ahead");
    }
}
