using App.Localizations;
using App.Shops.ShopItems;
using UnlockType = App.NorivaSkins.MasterData.NorivaSkinShopItemMasterData.NorivaSkinShopItemUnlockType;

namespace App.NorivaSkins.MasterData;

/// <summary>A hair style's presentation as designers write it.</summary>
public sealed record NorivaHairMetaDataRecord(NorivaHairType HairType, LocalizeStringTable SkinName, LocalizeLargeStringTable Description, string? Icon);

/// <summary>An outfit's presentation as designers write it.</summary>
public sealed record NorivaWearMetaDataRecord(NorivaWearType WearType, LocalizeStringTable SkinName, LocalizeLargeStringTable Description, string? Icon);

/// <summary>A skin the tailor sells, as designers write it: its item id, name and caption, the hair style and outfit it unlocks, and its rule.</summary>
public sealed record NorivaSkinItemRecord(
    int Id,
    LocalizeStringTable ItemName,
    LocalizeLargeStringTable Caption,
    NorivaHairType? Hair,
    NorivaWearType? Wear,
    UnlockType UnlockType,
    int UnlockSRankCount);

/// <summary>The tailor's file: the presentations, the skins, and the lines that sell them (by skin id).</summary>
public sealed record NorivaSkinDatabaseRecord(
    IReadOnlyList<NorivaHairMetaDataRecord> NorivaHairMetaData,
    IReadOnlyList<NorivaWearMetaDataRecord> NorivaWearMetaData,
    IReadOnlyList<NorivaSkinItemRecord> SkinItems,
    IReadOnlyList<ShopItemRecord> ShopItems);
