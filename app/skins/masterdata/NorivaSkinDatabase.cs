using App.Shops.ShopItems;

namespace App.NorivaSkins.MasterData;

/// <summary>
/// The tailor's data: every hair style's and outfit's name, description and icon, and the skin lines the tailor sells
/// in their order. Read-only once loaded.
/// </summary>
public sealed class NorivaSkinDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "skins/NorivaSkinDatabase";

    private readonly List<NorivaHairMetaData> _norivaHairMetaData;
    private readonly List<NorivaWearMetaData> _norivaWearMetaData;
    private readonly List<ShopItem> _shopItems;

    /// <summary>A database without entries.</summary>
    public NorivaSkinDatabase()
        : this([], [], [])
    {
    }

    public NorivaSkinDatabase(IEnumerable<NorivaHairMetaData> norivaHairMetaData, IEnumerable<NorivaWearMetaData> norivaWearMetaData, IEnumerable<ShopItem> shopItems)
    {
        ArgumentNullException.ThrowIfNull(norivaHairMetaData);
        ArgumentNullException.ThrowIfNull(norivaWearMetaData);
        ArgumentNullException.ThrowIfNull(shopItems);
        _norivaHairMetaData = [.. norivaHairMetaData];
        _norivaWearMetaData = [.. norivaWearMetaData];
        _shopItems = [.. shopItems];
    }

    public IReadOnlyList<NorivaHairMetaData> NorivaHairMetaData => _norivaHairMetaData;

    public IReadOnlyList<NorivaWearMetaData> NorivaWearMetaData => _norivaWearMetaData;

    /// <summary>The tailor's skin lines, in the order the shop shows them.</summary>
    public IReadOnlyList<ShopItem> ShopItems => _shopItems;

    /// <summary>The first hair entry of <paramref name="hairType"/>, or none.</summary>
    public INorivaSkinMetaData? GetMetadata(NorivaHairType hairType) => _norivaHairMetaData.Find(h => h.HairType == hairType);

    /// <summary>The first outfit entry of <paramref name="wearType"/>, or none.</summary>
    public INorivaSkinMetaData? GetMetadata(NorivaWearType wearType) => _norivaWearMetaData.Find(w => w.WearType == wearType);

    /// <summary>The skin of the tailor's line with item id <paramref name="id"/>, or none.</summary>
    public NorivaSkinShopItemMasterData? GetSkinById(int id)
    {
        foreach (var line in _shopItems)
        {
            if (line.NorivaSkinMasterDataRef is { } skin && skin.Id == id)
            {
                return skin;
            }
        }

        return null;
    }

    /// <summary>The skins of the lines that become available at exactly this count and boss state, in line order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A line has an unlock type the game does not know.</exception>
    public NorivaSkinShopItemMasterData[] GetNewOffer(int sRankCount, bool bossDefeated)
    {
        var offers = new List<NorivaSkinShopItemMasterData>();
        foreach (var line in _shopItems)
        {
            if (line.NorivaSkinMasterDataRef is { } skin && skin.IsJustNowUnlocked(sRankCount, bossDefeated))
            {
                offers.Add(skin);
            }
        }

        return [.. offers];
    }
}
