using Keysmith.Engine;

namespace Keysmith.Catalogue;

/// <summary>
/// The decal catalogue: three pools the decal choice is drawn from each time a standard key is picked.
/// </summary>
public sealed class UserManager : Component
{
    public static UserManager instance;

    /// <summary>The owned decals.</summary>
    public List<DecalData> decals = new();
    public List<DecalData> purchasableDecals = new();
    public List<DecalData> proDecals = new();

    protected override void Awake() => instance = this;

    public DecalData GetRandomOwned(ref DecalData i) => i = Draw(decals, nameof(decals));

    public DecalData GetRandomPurchasable(ref DecalData data) => data = Draw(purchasableDecals, nameof(purchasableDecals));

    public DecalData GetRandomProDecal(ref DecalData decal) => decal = Draw(proDecals, nameof(proDecals));

    /// <summary>
    /// One uniform draw from the pool. An empty pool is an authoring slip that must not stop the
    /// game: it is reported once per draw and the first pool that has decals stands in (null when none has).
    /// </summary>
    DecalData Draw(List<DecalData> pool, string poolName)
    {
        if (pool != null && pool.Count > 0) return pool[Random.Range(0, pool.Count)];
        var stand = new[] { (decals, nameof(decals)), (purchasableDecals, nameof(purchasableDecals)), (proDecals, nameof(proDecals)) }
            .FirstOrDefault(p => p.Item1 != null && p.Item1.Count > 0);
        if (stand.Item1 == null)
        {
            Log.Error($"UserManager: the {poolName} pool is empty and so are the others; no decal drawn");
            return null;
        }
        Log.Error($"UserManager: the {poolName} pool is empty; drawing from {stand.Item2} instead");
        return stand.Item1[Random.Range(0, stand.Item1.Count)];
    }
}
