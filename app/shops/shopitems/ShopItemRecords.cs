using System.Text.Json.Serialization;
using App.Chapters;

namespace App.Shops.ShopItems;

/// <summary>
/// A shop line as designers write it: what it sells by id (an item, equipment, drink or skin id, the one of its kind),
/// the unit price, the optional chapter window and whether it goes once owned.
/// </summary>
public sealed record ShopItemRecord(
    ShopItemType ItemType,
    int OdoStoneCountPrice,
    int ItemId = 0,
    int EquipmentId = 0,
    int VevevadId = 0,
    int SkinId = 0,
    bool IsLimitedItem = false,
    ChapterTerm LimitedTerm = default,
    bool CanNotBuyIfAlreadyBought = false);

/// <summary>A shop's lines as designers write them.</summary>
public sealed record ShopItemsContainerRecord(IReadOnlyList<ShopItemRecord> Items);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ShopItemsContainerRecord))]
[JsonSerializable(typeof(NorivaSkins.MasterData.NorivaSkinDatabaseRecord))]
public sealed partial class ShopsJsonContext : JsonSerializerContext;
