using App.Localizations;

namespace App.NorivaSkins;

/// <summary>One outfit the tailor's shop can offer.</summary>
public sealed class NorivaSkinShopItemMasterData
{
    public NorivaSkinShopItemMasterData(NorivaWearType wearType, LocalizeLargeStringTable localizeLargeName)
    {
        WearType = wearType;
        LocalizeLargeName = localizeLargeName;
    }

    public NorivaWearType WearType { get; }

    /// <summary>The outfit's name, as an announcement puts it in.</summary>
    public LocalizeLargeStringTable LocalizeLargeName { get; }
}

/// <summary>
/// The outfits of the tailor's shop. The shop and its outfits arrive with the tailor; until then no outfit is ever
/// offered, so a quest's result announces none.
/// </summary>
public sealed class NorivaSkinDatabase
{
    /// <summary>The outfits that become available exactly at <paramref name="sRankCount"/> S ranks and this boss state; none in this build.</summary>
    public NorivaSkinShopItemMasterData[] GetNewOffer(int sRankCount, bool bossDefeated) => [];
}
