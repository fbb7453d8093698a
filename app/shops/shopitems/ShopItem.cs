using App.Chapters;
using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.NorivaSkins.MasterData;
using App.Players.Equipments;

namespace App.Shops.ShopItems;

/// <summary>What a shop line sells. The numbers are the designers'.</summary>
public enum ShopItemType
{
    Item = 0,
    Equipment = 1,
    Vevevad = 2,
    Skin = 3,
}

/// <summary>
/// One line of a shop (designer data): the thing sold (an item, a piece of equipment, a drink or a skin: only the
/// reference of the line's own kind is read), its unit price in odo stones, an optional chapter window, and whether it
/// goes once the player owns it. A small value, copied wherever it goes.
/// </summary>
public readonly struct ShopItem
{
    private readonly ChapterTerm _limitedTerm;

    public ShopItem(
        ShopItemType itemType,
        BaseItemMasterData? itemMasterDataRef,
        BaseEquipmentMasterData? equipmentMasterDataRef,
        BaseVevevadMasterData? vevevadMasterDataRef,
        NorivaSkinShopItemMasterData? norivaSkinMasterDataRef,
        int odoStoneCountPrice,
        bool isLimitedItem,
        ChapterTerm limitedTerm,
        bool canNotBuyIfAlreadyBought)
    {
        ItemType = itemType;
        ItemMasterDataRef = itemMasterDataRef;
        EquipmentMasterDataRef = equipmentMasterDataRef;
        VevevadMasterDataRef = vevevadMasterDataRef;
        NorivaSkinMasterDataRef = norivaSkinMasterDataRef;
        OdoStoneCountPrice = odoStoneCountPrice;
        IsLimitedItem = isLimitedItem;
        _limitedTerm = limitedTerm;
        CanNotBuyIfAlreadyBought = canNotBuyIfAlreadyBought;
    }

    public ShopItemType ItemType { get; }

    public BaseItemMasterData? ItemMasterDataRef { get; }

    public BaseEquipmentMasterData? EquipmentMasterDataRef { get; }

    public BaseVevevadMasterData? VevevadMasterDataRef { get; }

    public NorivaSkinShopItemMasterData? NorivaSkinMasterDataRef { get; }

    /// <summary>The unit price in odo stones.</summary>
    public int OdoStoneCountPrice { get; }

    /// <summary>Offered only inside its chapter window.</summary>
    public bool IsLimitedItem { get; }

    /// <summary>Hidden once the player owns it.</summary>
    public bool CanNotBuyIfAlreadyBought { get; }

    /// <summary>Shops line a line of item <paramref name="item"/> at <paramref name="price"/>, offered always.</summary>
    public static ShopItem Of(BaseItemMasterData item, int price, bool canNotBuyIfAlreadyBought = false)
        => new(ShopItemType.Item, item, null, null, null, price, false, default, canNotBuyIfAlreadyBought);

    public static ShopItem Of(BaseEquipmentMasterData equipment, int price, bool canNotBuyIfAlreadyBought = false)
        => new(ShopItemType.Equipment, null, equipment, null, null, price, false, default, canNotBuyIfAlreadyBought);

    public static ShopItem Of(BaseVevevadMasterData vevevad, int price)
        => new(ShopItemType.Vevevad, null, null, vevevad, null, price, false, default, false);

    public static ShopItem Of(NorivaSkinShopItemMasterData skin, int price)
        => new(ShopItemType.Skin, null, null, null, skin, price, false, default, true);

    /// <summary>This line offered only inside <paramref name="term"/>.</summary>
    public ShopItem LimitedTo(ChapterTerm term)
        => new(ItemType, ItemMasterDataRef, EquipmentMasterDataRef, VevevadMasterDataRef, NorivaSkinMasterDataRef, OdoStoneCountPrice, true, term, CanNotBuyIfAlreadyBought);

    /// <summary>True unless the line is limited to a chapter window that <paramref name="currentChapterIndex"/> lies outside of.</summary>
    public bool IsActive(int currentChapterIndex) => !IsLimitedItem || _limitedTerm.Contains(currentChapterIndex);

    /// <summary>True for every line but a skin, which answers by its unlock rule.</summary>
    public bool IsUnlocked(int sRankCount, bool bossDefeated) => ItemType switch
    {
        ShopItemType.Item or ShopItemType.Equipment or ShopItemType.Vevevad => true,
        ShopItemType.Skin => Skin.IsUnlocked(sRankCount, bossDefeated),
        _ => throw UnknownKind(ItemType),
    };

    /// <summary>The content address of the line's icon.</summary>
    public string? GetIconSprite() => ItemType switch
    {
        ShopItemType.Item => Item.HUDIconSprite,
        ShopItemType.Equipment => Equipment.HUDIconSprite,
        ShopItemType.Vevevad => Vevevad.HUDIconSprite,
        ShopItemType.Skin => Skin.HUDIconSprite,
        _ => throw UnknownKind(ItemType),
    };

    /// <summary>The second icon of a skin that is a hair style and an outfit; none for every other line.</summary>
    public string? GetSubIconSprite() => ItemType switch
    {
        ShopItemType.Item or ShopItemType.Equipment or ShopItemType.Vevevad => null,
        ShopItemType.Skin => Skin.SubIcon,
        _ => throw UnknownKind(ItemType),
    };

    /// <summary>The name in the game's current language.</summary>
    public string GetName() => ItemType switch
    {
        ShopItemType.Item => Item.Name,
        ShopItemType.Equipment => Equipment.Name ?? string.Empty,
        ShopItemType.Vevevad => Vevevad.Name,
        ShopItemType.Skin => Skin.Name,
        _ => throw UnknownKind(ItemType),
    };

    /// <summary>The caption in the game's current language.</summary>
    public string GetCaption() => ItemType switch
    {
        ShopItemType.Item => Item.Caption,
        ShopItemType.Equipment => Equipment.Caption ?? string.Empty,
        ShopItemType.Vevevad => Vevevad.Caption,
        ShopItemType.Skin => Skin.Caption,
        _ => throw UnknownKind(ItemType),
    };

    /// <summary>The most the player may own: an item's own maximum, 1 for everything else.</summary>
    public int GetMaxInventoryCount() => ItemType switch
    {
        ShopItemType.Item => Item.MaxInventoryCount,
        ShopItemType.Equipment or ShopItemType.Vevevad or ShopItemType.Skin => 1,
        _ => throw UnknownKind(ItemType),
    };

    public override string ToString() => $"{ItemType} line at {OdoStoneCountPrice} OD";

    internal BaseItemMasterData Item => ItemMasterDataRef ?? throw Unset("item");

    internal BaseEquipmentMasterData Equipment => EquipmentMasterDataRef ?? throw Unset("equipment");

    internal BaseVevevadMasterData Vevevad => VevevadMasterDataRef ?? throw Unset("drink");

    internal NorivaSkinShopItemMasterData Skin => NorivaSkinMasterDataRef ?? throw Unset("skin");

    internal static ArgumentOutOfRangeException UnknownKind(ShopItemType type)
        => new(nameof(ItemType), type, "A shop line is an item, a piece of equipment, a drink or a skin.");

    private InvalidOperationException Unset(string what) => new($"The {ItemType} shop line names no {what}.");
}
