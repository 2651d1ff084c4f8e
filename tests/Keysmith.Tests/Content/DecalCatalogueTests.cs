/*
 * Checks how decals are drawn at random from the three pools of a UserManager, and that the
 * authored decals are fit to be drawn. Catalogue builds a scene in memory with a fixed seed and
 * hands back the manager with its log. The GetRandom methods both return the decal and write it to
 * the caller's ref variable, so the tests check the two together. The last tests swap the bare
 * decals made by D for the real ones from Decals.
 */
using Keysmith.Catalogue;
using Keysmith.Content;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Tests.Content;

public class DecalCatalogueTests
{
    static (UserManager manager, MemoryLog log) Catalogue(int seed, List<DecalData> owned, List<DecalData> purchasable, List<DecalData> pro)
    {
        // The seed goes in with the services, so it fixes the draws of this one scene. The pools
        // are set before Load runs, and the manager gets the very lists the test holds, which lets
        // results be compared by reference.
        var services = SceneServices.InMemory(seed);
        var scene = new Scene(services);
        var manager = scene.CreateObject("Catalogue").AddComponent<UserManager>();
        manager.decals = owned;
        manager.purchasableDecals = purchasable;
        manager.proDecals = pro;
        scene.Load();
        return (manager, (MemoryLog)services.Log);
    }

    static DecalData D(string name) => new() { name = name, partsData = new[] { new PartData() } };

    [Fact]
    public void Draws_come_from_their_own_pool_repeat_freely_and_are_written_to_the_variable()
    {
        var owned = new List<DecalData> { D("a"), D("b"), D("c") };
        var single = new List<DecalData> { D("only") };
        var (m, log) = Catalogue(7, owned, single, new List<DecalData> { D("p") });

        var seen = new HashSet<DecalData>();
        // Starts as a decal from another pool, so the first draw has to overwrite it to pass.
        DecalData held = single[0];
        // If the three are equally likely, 60 draws miss a given one about 3 times in 100 billion,
        // and the fixed seed makes the outcome repeat.
        for (int i = 0; i < 60; i++)
        {
            var got = m.GetRandomOwned(ref held);
            Assert.Same(got, held);
            Assert.Contains(got, owned);
            seen.Add(got);
        }
        Assert.Equal(3, seen.Count);

        DecalData b = null, c = null;
        Assert.Same(single[0], m.GetRandomPurchasable(ref b));
        Assert.Same(single[0], b);
        Assert.Same(m.proDecals[0], m.GetRandomProDecal(ref c));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_same_seed_draws_the_same_decals()
    {
        // Builds new decals on every call, so the two runs share no objects and have to be
        // compared by position in the pool.
        List<DecalData> Pool() => Enumerable.Range(0, 8).Select(i => D("d" + i)).ToList();
        IEnumerable<int> Draws(int seed)
        {
            var pool = Pool();
            var (m, _) = Catalogue(seed, pool, Pool(), Pool());
            DecalData v = null;
            return Enumerable.Range(0, 20).Select(_ => pool.IndexOf(m.GetRandomOwned(ref v))).ToList();
        }
        Assert.Equal(Draws(42), Draws(42));
    }

    [Fact]
    public void An_empty_pool_reports_and_falls_back_to_the_first_pool_with_decals()
    {
        var pro = new List<DecalData> { D("pro") };
        var (m, log) = Catalogue(1, new List<DecalData>(), new List<DecalData>(), pro);
        DecalData v = D("stale");
        // The owned and purchasable pools are both empty, so the draw falls through to the pro
        // pool. The variable is overwritten as well, and the log gets one error, not one per empty
        // pool.
        Assert.Same(pro[0], m.GetRandomOwned(ref v));
        Assert.Same(pro[0], v);
        Assert.Single(log.Errors);
        Assert.Contains("decals", log.Errors[0]);

        var (none, noneLog) = Catalogue(1, new List<DecalData>(), new List<DecalData>(), new List<DecalData>());
        DecalData w = D("stale");
        Assert.Null(none.GetRandomPurchasable(ref w));
        // With nothing to draw anywhere, the variable is cleared too, so a caller never keeps the
        // decal it held before.
        Assert.Null(w);
        Assert.Single(noneLog.Errors);
    }

    [Fact]
    public void Authored_decals_have_one_to_four_reachable_parts()
    {
        var pools = new[] { Decals.Owned(), Decals.Purchasable(), Decals.Pro() };
        Assert.All(pools, p => Assert.NotEmpty(p));
        var all = pools.SelectMany(p => p).ToList();
        Assert.True(all.Count >= 12);
        Assert.Equal(all.Count, all.Select(d => d.name).Distinct().Count());
        foreach (var d in all)
        {
            Assert.InRange(d.partsData.Length, 1, 4);
            // Must come before the picture checks: a decal holds no pictures until asked, and its
            // texture and parts' stencils are null while let go.
            Assert.True(d.HoldPictures());
            Assert.NotNull(d.texture);
            // The colours must follow the order of the parts, as the sequences are compared item
            // by item.
            Assert.Equal(d.partsData.Select(p => p.color), d.colors);
            foreach (var part in d.partsData)
            {
                Assert.NotNull(part.part?.Texture);
                float coverage = Keysmith.Content.Art.Stencils.Coverage(part.part.Texture);
                // A part with an empty stencil would leave nothing to paint, so its threshold
                // could not be reached. The range below includes both ends, 30 and 90.
                Assert.True(coverage > 0.01f, $"{d.name}: a part's stencil is empty");
                // Counted over the part's own stencil: a reachable share, not a share of the whole key top.
                Assert.InRange(part.threshold, 30f, 90f);
                Assert.Equal(1f, part.color.a);
            }
        }
    }

    [Fact]
    public void Stocking_fills_all_three_pools()
    {
        // The pools start as null, so loading the scene must cope with that before Stock supplies
        // them.
        var (m, _) = Catalogue(3, null, null, null);
        Decals.Stock(m);
        DecalData a = null, b = null, c = null;
        // A draw from an empty pool would give null or a decal from another pool, so finding the
        // result in its own pool shows that this pool was filled.
        Assert.Contains(m.GetRandomOwned(ref a), m.decals);
        Assert.Contains(m.GetRandomPurchasable(ref b), m.purchasableDecals);
        Assert.Contains(m.GetRandomProDecal(ref c), m.proDecals);
    }
}
