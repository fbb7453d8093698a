/*
 * Holds one authored gauntlet record, read-only once the JSON serializer has built it through the
 * constructor. The constructor takes missing or wrong values as they come, and FindProblem reports
 * them afterwards, so a record should pass that check before GenerateInstanceBy makes a wearable
 * gauntlet from it.
 */
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Localizations;

namespace App.Players.Equipments;

/// <summary>A gauntlet (designer data): its 3D view, its family and its status-screen art.</summary>
public sealed class GauntletMasterData : BaseEquipmentMasterData
{
    [JsonConstructor]
    public GauntletMasterData(
        int id,
        LocalizeStringTable equipmentName,
        EquipmentCategory category,
        IReadOnlyList<CalculateCharacterParameterData>? levelAdditionalCalculateParameters,
        string? hudIconSprite,
        LocalizeLargeStringTable equipmentCaption,
        string? viewManagerTemplate,
        GauntletType gauntletType,
        string? statusViewArtSprite)
        : base(id, equipmentName, category, levelAdditionalCalculateParameters, hudIconSprite, equipmentCaption)
    {
        ViewManagerTemplate = viewManagerTemplate;
        GauntletType = gauntletType;
        StatusViewArtSprite = statusViewArtSprite;
    }

    /// <summary>The address of the view's prefab, whose root carries a gauntlet view manager.</summary>
    [JsonPropertyName("viewManagerTemplate")]
    public string? ViewManagerTemplate { get; }

    [JsonPropertyName("gauntletType")]
    public GauntletType GauntletType { get; }

    [JsonPropertyName("statusViewArtSprite")]
    public string? StatusViewArtSprite { get; }

    protected override EquipmentCategory ExpectedCategory => EquipmentCategory.Gauntlet;

    /// <summary>
    /// The bonus lookup reads entry level − 1, so levels 1 to 3 need entries 0 to 2; a shorter
    /// table would fail with an index error at the top level.
    /// </summary>
    protected override int RequiredLevelCount => PlayerEquipmentLevelManager.MaxLevel;

    public IGauntlet GenerateInstanceBy(int level) => new Gauntlet(this, level);

    public override string? FindProblem(IEquipmentContentIndex content)
    {
        // The shared checks go first, so a wrong id or category is reported before any gauntlet
        // field.
        if (base.FindProblem(content) is { } problem)
        {
            return problem;
        }

        // The string enum converter also accepts integers, so an undefined number such as 7 can
        // get this far.
        if (!Enum.IsDefined(GauntletType))
        {
            return $"gauntletType {(int)GauntletType} is not a gauntlet type";
        }

        return FindPrefabProblem(content, "viewManagerTemplate", ViewManagerTemplate)
               ?? FindTextureProblem(content, "statusViewArtSprite", StatusViewArtSprite);
    }
}
