using App.Items.MasterData;
using App.Localizations;

namespace App.NorivaSkins.MasterData;

/// <summary>
/// One skin the tailor sells (designer data): a hair style, an outfit, or both, and the S ranks (and, for the last, the
/// tailor's beaten boss) it waits for. Its icon is the hair's, else the outfit's; with both, the outfit's is the sub icon.
/// </summary>
public sealed class NorivaSkinShopItemMasterData : BaseItemMasterData
{
    public NorivaSkinShopItemMasterData(
        int id,
        LocalizeStringTable itemName,
        LocalizeLargeStringTable caption,
        NorivaHairMetaData? hairMetaData,
        NorivaWearMetaData? wearMetaData,
        NorivaSkinShopItemUnlockType unlockType,
        int unlockSRankCount)
        : base(id, itemName, 1, null, caption)
    {
        HairMetaData = hairMetaData;
        WearMetaData = wearMetaData;
        UnlockType = unlockType;
        UnlockSRankCount = unlockSRankCount;
    }

    /// <summary>How a skin line waits to be sold.</summary>
    public enum NorivaSkinShopItemUnlockType
    {
        None = 0,
        SRank = 1,
        SRankAndWin = 2,
    }

    public NorivaHairMetaData? HairMetaData { get; }

    public NorivaWearMetaData? WearMetaData { get; }

    public NorivaSkinShopItemUnlockType UnlockType { get; }

    /// <summary>How many chapters ranked S the line needs.</summary>
    public int UnlockSRankCount { get; }

    /// <summary>The hair style sold, <see cref="NorivaHairType.Default"/> for a line without one.</summary>
    public NorivaHairType HairType => HairMetaData?.HairType ?? NorivaHairType.Default;

    /// <summary>The outfit sold, <see cref="NorivaWearType.Normal"/> for a line without one.</summary>
    public NorivaWearType WearType => WearMetaData?.WearType ?? NorivaWearType.Normal;

    /// <summary>The skin's own icon; the authored item icon is not used for skins.</summary>
    public override string? HUDIconSprite => GetMainIcon();

    public string? SubIcon => GetSubIcon();

    /// <summary>The name as an announcement puts it in.</summary>
    public LocalizeLargeStringTable LocalizeLargeName => ItemName.ToLarge();

    public override ItemCategory ItemCategory => ItemCategory.Important;

    public string? GetMainIcon() => HairMetaData is { } hair ? hair.Icon : WearMetaData?.Icon;

    public string? GetSubIcon() => HairMetaData is not null && WearMetaData is { } wear ? wear.Icon : null;

    /// <summary>Whether the line may be sold at <paramref name="sRankCount"/> S ranks and this state of the tailor's boss.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The unlock type is none of the three.</exception>
    public bool IsUnlocked(int sRankCount, bool bossDefeated) => UnlockType switch
    {
        NorivaSkinShopItemUnlockType.None => true,
        NorivaSkinShopItemUnlockType.SRank => sRankCount >= UnlockSRankCount,
        NorivaSkinShopItemUnlockType.SRankAndWin => bossDefeated && sRankCount >= UnlockSRankCount,
        _ => throw new ArgumentOutOfRangeException(nameof(UnlockType), UnlockType, $"Skin line {Id} has an unlock type the game does not know."),
    };

    /// <summary>
    /// Whether the line becomes available at exactly this count: an S-rank line once, when the count reaches its need;
    /// a line that also waits for the boss on every call once both hold; a line that never waited, never.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The unlock type is none of the three.</exception>
    public bool IsJustNowUnlocked(int sRankCount, bool bossDefeated) => UnlockType switch
    {
        NorivaSkinShopItemUnlockType.None => false,
        NorivaSkinShopItemUnlockType.SRank => sRankCount == UnlockSRankCount,
        NorivaSkinShopItemUnlockType.SRankAndWin => bossDefeated && sRankCount >= UnlockSRankCount,
        _ => throw new ArgumentOutOfRangeException(nameof(UnlockType), UnlockType, $"Skin line {Id} has an unlock type the game does not know."),
    };

    public override string ToString() => $"skin {Id} ({HairType}/{WearType})";
}
