using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Localizations;

namespace App.Players.Equipments;

/// <summary>A cloak (designer data): no fields of its own; it is always worn at level 1 and has no 3D view.</summary>
public sealed class CloakMasterData : BaseEquipmentMasterData
{
    [JsonConstructor]
    public CloakMasterData(
        int id,
        LocalizeStringTable equipmentName,
        EquipmentCategory category,
        IReadOnlyList<CalculateCharacterParameterData>? levelAdditionalCalculateParameters,
        string? hudIconSprite,
        LocalizeLargeStringTable equipmentCaption)
        : base(id, equipmentName, category, levelAdditionalCalculateParameters, hudIconSprite, equipmentCaption)
    {
    }

    protected override EquipmentCategory ExpectedCategory => EquipmentCategory.Cloak;

    protected override int RequiredLevelCount => 1;

    public ICloak GenerateInstanceBy(int level) => new Cloak(this, level);
}
