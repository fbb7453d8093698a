using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Localizations;
using App.Localizations.Csv;
using App.Magics;
using App.Players.Equipments.Shields;

namespace App.Players.Equipments;

/// <summary>
/// One piece of equipment the player can own (designer data): its id, name and caption in the eight languages, its
/// category, its icon and the parameter bonus it gives at each level. Shared by reference: every equipped instance and
/// inventory line of a piece points at the one loaded record.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(CloakMasterData), "cloak")]
[JsonDerivedType(typeof(GauntletMasterData), "gauntlet")]
[JsonDerivedType(typeof(ShieldMasterData), "shield")]
public abstract class BaseEquipmentMasterData : ICsvDataCompatible
{
    protected BaseEquipmentMasterData(
        int id,
        LocalizeStringTable equipmentName,
        EquipmentCategory category,
        IReadOnlyList<CalculateCharacterParameterData>? levelAdditionalCalculateParameters,
        string? hudIconSprite,
        LocalizeLargeStringTable equipmentCaption)
    {
        Id = id;
        EquipmentName = equipmentName;
        Category = category;
        LevelAdditionalCalculateParameters = levelAdditionalCalculateParameters is null ? new List<CalculateCharacterParameterData>() : new List<CalculateCharacterParameterData>(levelAdditionalCalculateParameters);
        HUDIconSprite = hudIconSprite;
        EquipmentCaption = equipmentCaption;
    }

    /// <summary>Unique across all equipment; ids above 0 are valid.</summary>
    [JsonPropertyName("id")]
    public int Id { get; }

    [JsonPropertyName("equipmentName")]
    public LocalizeStringTable EquipmentName { get; }

    [JsonPropertyName("category")]
    public EquipmentCategory Category { get; }

    /// <summary>One entry per level; the entry at level − 1 is the bonus at that level.</summary>
    [JsonPropertyName("levelAdditionalCalculateParameters")]
    public IReadOnlyList<CalculateCharacterParameterData> LevelAdditionalCalculateParameters { get; }

    /// <summary>The content address of the icon shown on the HUD and in the menus.</summary>
    [JsonPropertyName("hudIconSprite")]
    public string? HUDIconSprite { get; }

    [JsonPropertyName("caption")]
    public LocalizeLargeStringTable EquipmentCaption { get; }

    /// <summary>The record's own name, as the designers filed it and the Endless Dungeon's review page shows it; none when not given.</summary>
    [JsonPropertyName("objectName")]
    public string? ObjectName { get; init; }

    /// <summary>The name in the game's current language.</summary>
    [JsonIgnore]
    public string? Name => EquipmentName.GetCurrentLocaleString();

    /// <summary>The long description in the game's current language.</summary>
    [JsonIgnore]
    public string? Caption => EquipmentCaption.GetCurrentLocaleString();

    /// <summary>The bonus at <paramref name="equipmentLevel"/>; a level past the table is an index error.</summary>
    public CalculateCharacterParameterData GetLevelAdditionalCalculateParameterBy(int equipmentLevel)
        => LevelAdditionalCalculateParameters[equipmentLevel - 1];

    /// <summary><paramref name="sourceParameter"/> with the bonus of <paramref name="equipmentLevel"/> applied by its method.</summary>
    public CharacterParameter Decorate(CharacterParameter sourceParameter, int equipmentLevel)
    {
        var data = GetLevelAdditionalCalculateParameterBy(equipmentLevel);
        return ParameterCalculator.Execute(sourceParameter, data.Parameter, data.CalculateMethodType);
    }

    public string ToCsvColumn(string guidString, string fileName) => EquipmentName.ToNameAndCaptionRow(EquipmentCaption).ToCsvColumn(guidString, fileName);

    public string GetCsvHeader() => CsvDataWithNameAndCaption.GetCsvHeader();

    /// <summary>Equipment texts go out to the translators and are never read back from them.</summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }

    /// <summary>Why the record cannot be used, naming the field, or null; <paramref name="content"/> answers whether an address exists.</summary>
    public virtual string? FindProblem(IEquipmentContentIndex content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Id <= 0)
        {
            return $"id {Id} is not above 0";
        }

        if (!Enum.IsDefined(Category))
        {
            return $"category {(int)Category} is not a category";
        }

        if (Category != ExpectedCategory)
        {
            return $"category is {Category}, but the record is a {ExpectedCategory.ToString().ToLowerInvariant()}";
        }

        if ((LocalizedTextCheck.FindProblem("equipmentName", EquipmentName) ?? LocalizedTextCheck.FindProblem("caption", EquipmentCaption)) is { } textProblem)
        {
            return textProblem;
        }

        if (LevelAdditionalCalculateParameters.Count < RequiredLevelCount)
        {
            return $"levelAdditionalCalculateParameters has {LevelAdditionalCalculateParameters.Count} entries; a {ExpectedCategory.ToString().ToLowerInvariant()} needs {RequiredLevelCount}";
        }

        for (var i = 0; i < LevelAdditionalCalculateParameters.Count; i++)
        {
            if (ParameterEffectCheck.FindProblem(LevelAdditionalCalculateParameters[i]) is { } problem)
            {
                return $"levelAdditionalCalculateParameters[{i}]: {problem}";
            }
        }

        return FindTextureProblem(content, "hudIconSprite", HUDIconSprite);
    }

    /// <summary>The category the record's own kind stands for.</summary>
    protected abstract EquipmentCategory ExpectedCategory { get; }

    /// <summary>How many level entries the kind needs: one per level it can reach.</summary>
    protected abstract int RequiredLevelCount { get; }

    protected static string? FindTextureProblem(IEquipmentContentIndex content, string field, string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return $"{field} is empty";
        }

        return content.HasTexture(address) ? null : $"{field} \"{address}\" names no image in the content";
    }

    protected static string? FindPrefabProblem(IEquipmentContentIndex content, string field, string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return $"{field} is empty";
        }

        return content.HasPrefab(address) ? null : $"{field} \"{address}\" names no prefab in the content";
    }
}
