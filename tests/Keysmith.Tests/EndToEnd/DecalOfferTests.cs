using System.Runtime.CompilerServices;
using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Paint;

namespace Keysmith.Tests.EndToEnd;

/// <summary>The decal pictures a played key holds: those on offer while it is worked, none once it is home.</summary>
public sealed class DecalOfferTests
{
    static List<DecalData> Catalogue(PlaySession game)
    {
        var pools = UserManager.instance;
        return pools.decals.Concat(pools.purchasableDecals).Concat(pools.proDecals).Concat(game.Decal.decals).Distinct().ToList();
    }

    /// <summary>Every picture the held decals have, and the mold's guides: none may outlive its key.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> Watch(IEnumerable<DecalData> held) => held
        .SelectMany(d => d.parts.Select(s => (object)MoldLook.GuideFor(s)).Concat(d.parts).Append(d.texture).Concat(d.parts.Select(s => s.Pixels)))
        .Select(o => new WeakReference(o))
        .ToList();

    /// <summary>
    /// Collected within half a second: a worker that was still making or storing a picture when it was
    /// let go may hold it for a moment; a picture kept for good never goes.
    /// </summary>
    static bool Collected(WeakReference w)
    {
        for (int i = 0; i < 10; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (!w.IsAlive) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Plays the first key home, checking what is held on the way; returns its stored look.</summary>
    static string PlayOneKey(bool remakeOnceChosen)
    {
        using var game = new PlaySession();
        game.TapButton("Accept");
        game.TapKey(game.Selector.keys[0]);
        game.ChooseDecal("Classic");
        var catalogue = Catalogue(game);
        var offered = game.Selector.Offered;
        Assert.Equal(4, offered.Count);
        Assert.Equal(offered.ToHashSet(), catalogue.Where(d => d.PicturesHeld).ToHashSet());
        if (remakeOnceChosen)
        {
            // Let go everywhere, as at home, and collected: the decal stage sprays pictures read back.
            var stencil = Watch(new[] { game.Decal.data })[game.Decal.data.parts.Length];   // its first stencil, after the guides
            game.Decal.data.LetGo();
            game.Decal.LetGoOfStencil();
            foreach (var button in new[] { game.Selector.free, game.Selector.ad, game.Selector.buy, game.Selector.vip }) button.SetButton(null);
            Assert.True(Collected(stencil), "the let-go stencil is still held");
            game.Decal.data.Offer();
        }
        game.WaitForStage(GameState.CleanKey);
        game.RubKeyWhile(GameState.CleanKey, () => "cleaning");
        game.RubKeyWhile(GameState.PaintKey, () => "painting");
        var watched = Watch(catalogue.Where(d => d.PicturesHeld));
        Assert.NotEmpty(watched);
        game.FinishKeyAndSendItHome();

        Assert.Equal(GameState.PickKey, PlaySession.State);
        Assert.Empty(game.Selector.Offered);
        Assert.All(catalogue, d => Assert.False(d.PicturesHeld, $"{d.name} holds pictures after the key went home"));
        Assert.All(watched, w => Assert.True(Collected(w), $"{(w.Target as Keysmith.Engine.Texture2D)?.Name ?? w.Target} is still held after the key went home"));
        Assert.Empty(game.Log.Errors);
        return game.Settings.GetString(game.Selector.keys[0].Name);
    }

    [Fact]
    public void A_key_holds_only_the_offered_decals_pictures_lets_them_go_at_home_and_sprays_the_same_with_pictures_read_back()
    {
        string stored = PlayOneKey(remakeOnceChosen: false);
        // Pictures let go, collected and read back spray exactly the same key.
        Assert.Equal(stored, PlayOneKey(remakeOnceChosen: true));
    }
}
