using System.Text.Json.Serialization;
using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Localizations;
using App.Localizations.Csv;
using App.Magics;

namespace App.Items.MasterData;

/// <summary>
/// One item the player can carry (designer data): its id, name and caption in the eight languages, how many of it she
/// may own and its icon. Shared by reference: every inventory line of the item points at the one loaded record.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ConsumableItemMasterData), "consumable")]
[JsonDerivedType(typeof(ImportantItemMasterData), "important")]
public abstract class BaseItemMasterData : ICsvDataCompatible
{
    /// <summary>The most of one item a new record lets the player own.</summary>
    public const int DefaultMaxInventoryCount = 10;

    private readonly string? _hudIconSprite;

    protected BaseItemMasterData(int id, LocalizeStringTable itemName, int maxInventoryCount, string? hudIconSprite, LocalizeLargeStringTable caption)
    {
        Id = id;
        ItemName = itemName;
        MaxInventoryCount = maxInventoryCount;
        _hudIconSprite = hudIconSprite;
        ItemCaption = caption;
    }

    /// <summary>Unique across all items; ids above 0 are valid.</summary>
    [JsonPropertyName("id")]
    public int Id { get; }

    [JsonPropertyName("itemName")]
    public LocalizeStringTable ItemName { get; }

    /// <summary>The most of it the player may own; the shops hold to it, the inventory does not.</summary>
    [JsonPropertyName("maxInventoryCount")]
    public int MaxInventoryCount { get; }

    [JsonPropertyName("caption")]
    public LocalizeLargeStringTable ItemCaption { get; }

    /// <summary>The content address of the icon on the HUD, in the menus and in the shops; a kind may show another picture.</summary>
    [JsonPropertyName("hudIconSprite")]
    public virtual string? HUDIconSprite => _hudIconSprite;

    /// <summary>The name in the game's current language.</summary>
    [JsonIgnore]
    public string Name => ItemName.GetCurrentLocaleString() ?? string.Empty;

    /// <summary>The description in the game's current language.</summary>
    [JsonIgnore]
    public string Caption => ItemCaption.GetCurrentLocaleString() ?? string.Empty;

    /// <summary>The kind of inventory line the item makes.</summary>
    [JsonIgnore]
    public abstract ItemCategory ItemCategory { get; }

    public virtual string ToCsvColumn(string guidString, string fileName) => ItemName.ToNameAndCaptionRow(ItemCaption).ToCsvColumn(guidString, fileName);

    public virtual string GetCsvHeader() => CsvDataWithNameAndCaption.GetCsvHeader();

    /// <summary>Item texts go out to the translators; the asset itself reads nothing back.</summary>
    public virtual void FromCsvColumn(string[] csvColumn)
    {
    }

    /// <summary>Why the record cannot be used, naming the field, or null; <paramref name="content"/> answers whether an address exists.</summary>
    public virtual string? FindProblem(IItemContentIndex content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Id <= 0)
        {
            return $"id {Id} is not above 0";
        }

        if ((LocalizedTextCheck.FindProblem("itemName", ItemName) ?? LocalizedTextCheck.FindProblem("caption", ItemCaption)) is { } textProblem)
        {
            return textProblem;
        }

        if (MaxInventoryCount < 1)
        {
            return $"maxInventoryCount {MaxInventoryCount} is below 1";
        }

        if (string.IsNullOrWhiteSpace(_hudIconSprite))
        {
            return "hudIconSprite is empty";
        }

        return content.HasFile(_hudIconSprite) ? null : $"hudIconSprite \"{_hudIconSprite}\" names no image in the content";
    }
}

/// <summary>What the item data's checks ask of the content: whether the images and prefabs they name exist.</summary>
public interface IItemContentIndex
{
    bool HasFile(string address);
}
