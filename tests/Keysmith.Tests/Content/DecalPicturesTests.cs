using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keysmith.Catalogue;
using Keysmith.Content;
using Keysmith.Content.Art;
using Keysmith.Engine;

namespace Keysmith.Tests.Content;

/// <summary>A decal holds its pictures only while it is on offer, and gets the same ones back when offered again.</summary>
public sealed class DecalPicturesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "keysmith-decal-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ArtCache.UseFolder(null);
        try { Directory.Delete(_folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Each picture by name, with its size and a digest of its texels.</summary>
    static List<(string name, int width, int height, ulong texels)> Pictures(DecalData d) =>
        d.partsData.Select(p => (p.part.Name, p.part.Texture)).Append((d.texture.Name, d.texture))
            .Select(p => (p.Item1, p.Item2.Width, p.Item2.Height, ArtCache.Checksum(MemoryMarshal.AsBytes(p.Item2.Pixels.AsSpan()))))
            .ToList();

    /// <summary>Every decal's stencils and preview, watched without holding them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> Watch(List<DecalData> decals) =>
        decals.SelectMany(d => d.parts.Append(d.texture)).Select(t => new WeakReference(t)).ToList();

    static void OfferAgain(List<DecalData> decals)
    {
        foreach (var d in decals)
        {
            d.LetGo();
            Assert.False(d.PicturesHeld);
            Assert.Null(d.texture);
            Assert.All(d.partsData, p => Assert.Null(p.part));
            Assert.All(d.parts, Assert.Null);
            d.Offer();
        }
        // The cards are dressed as soon as the worker is done.
        foreach (var d in decals) Assert.True(SpinWait.SpinUntil(d.PicturesReady, TimeSpan.FromSeconds(10)), $"{d.name} never came back");
    }

    [Theory]
    [InlineData(false)]   // in memory, as tests and a game without a cache folder run
    [InlineData(true)]    // from the cache folder, as the desktop game runs
    public void A_decal_let_go_and_offered_again_gets_identical_pictures_read_back_not_drawn(bool cacheFolder)
    {
        ArtCache.UseFolder(cacheFolder ? _folder : null);
        var decals = Decals.Owned().Concat(Decals.Purchasable()).Concat(Decals.Pro()).ToList();
        Assert.All(decals, d => Assert.False(d.PicturesHeld, $"{d.name} holds pictures before it is offered"));

        foreach (var d in decals) d.Offer();
        Assert.All(decals, d => Assert.True(d.HoldPictures()));
        var first = decals.ToDictionary(d => d, Pictures);
        var watched = Watch(decals);
        int drawn = ArtCache.Drawn;

        // Offered again before the collector came by: the very same pictures, nothing read.
        OfferAgain(decals);
        Assert.All(watched.Zip(Watch(decals)), pair => Assert.Same(pair.First.Target, pair.Second.Target));

        // Let go for good: nothing else holds them, and the next offer reads them back.
        foreach (var d in decals) d.LetGo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(watched, w => Assert.False(w.IsAlive, $"{(w.Target as Texture2D)?.Name} outlived its decal's offer"));
        OfferAgain(decals);

        Assert.Equal(drawn, ArtCache.Drawn);
        foreach (var d in decals)
        {
            Assert.Equal(first[d], Pictures(d));
            Assert.Equal(d.partsData.Select(p => p.part.Texture), d.parts);
        }
    }

    [Fact]
    public void A_first_start_stores_every_decal_picture_so_offers_and_later_starts_draw_none()
    {
        ArtCache.UseFolder(_folder);
        ArtCache.BakeAhead(Decals.StoreRequests());
        var decals = Decals.Owned().Concat(Decals.Purchasable()).Concat(Decals.Pro()).ToList();
        int drawn = ArtCache.Drawn;
        Assert.Equal(decals.Sum(d => d.partsData.Length + 1), drawn);
        Assert.Equal(drawn, Directory.GetFiles(_folder, "*.px").Length);

        Assert.All(decals, d => Assert.True(d.HoldPictures()));
        Assert.Equal(drawn, ArtCache.Drawn);
        // A later start stores again: it finds every file and draws nothing.
        ArtCache.UseFolder(_folder);
        foreach (var store in Decals.StoreRequests()) store();
        Assert.Equal(0, ArtCache.Drawn);
    }
}
