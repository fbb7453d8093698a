using System.Text.Json.Serialization;
using App.Players.Equipments.Shields;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Players.Equipments;

/// <summary>What raising a piece from level 1 to 2 and from 2 to 3 costs.</summary>
public readonly record struct LevelUpCost(
    [property: JsonPropertyName("level1To2Cost")] RequireEnhancementOddStoneInfo Level1To2Cost,
    [property: JsonPropertyName("level2To3Cost")] RequireEnhancementOddStoneInfo Level2To3Cost)
{
    /// <summary>The cost of raising the piece from <paramref name="currentLevel"/>; at the top level nothing is owed.</summary>
    public RequireEnhancementOddStoneInfo GetCostBy(int currentLevel) => currentLevel switch
    {
        1 => Level1To2Cost,
        2 => Level2To3Cost,
        PlayerEquipmentLevelManager.MaxLevel => default,
        _ => throw new ArgumentOutOfRangeException(nameof(currentLevel), currentLevel, "Equipment levels run from 1 to 3."),
    };

    internal string? FindProblem(string field)
        => FindProblem($"{field}.level1To2Cost", Level1To2Cost) ?? FindProblem($"{field}.level2To3Cost", Level2To3Cost);

    private static string? FindProblem(string field, RequireEnhancementOddStoneInfo cost)
    {
        if (!Enum.IsDefined(cost.Type))
        {
            return $"{field}.type {(int)cost.Type} is not a grade of stones";
        }

        return cost.Count < 0 ? $"{field}.count {cost.Count} is below 0" : null;
    }
}

/// <summary>The level-up costs (designer data): one table for every gauntlet, one per kind of shield; cloaks do not level.</summary>
public sealed class EquipmentLevelUpCostDatabase
{
    /// <summary>Where the authored costs live in the content.</summary>
    public const string Address = "equipment/EquipmentLevelUpCostDatabase";

    [JsonConstructor]
    public EquipmentLevelUpCostDatabase(LevelUpCost gauntletLevelUpCost, LevelUpCost standardShieldLevelUpCost, LevelUpCost energyShieldLevelUpCost, LevelUpCost largeShieldLevelUpCost)
    {
        GauntletLevelUpCost = gauntletLevelUpCost;
        StandardShieldLevelUpCost = standardShieldLevelUpCost;
        EnergyShieldLevelUpCost = energyShieldLevelUpCost;
        LargeShieldLevelUpCost = largeShieldLevelUpCost;
    }

    [JsonPropertyName("gauntletLevelUpCost")]
    public LevelUpCost GauntletLevelUpCost { get; }

    [JsonPropertyName("standardShieldLevelUpCost")]
    public LevelUpCost StandardShieldLevelUpCost { get; }

    [JsonPropertyName("energyShieldLevelUpCost")]
    public LevelUpCost EnergyShieldLevelUpCost { get; }

    [JsonPropertyName("largeShieldLevelUpCost")]
    public LevelUpCost LargeShieldLevelUpCost { get; }

    /// <exception cref="AssetFormatException">The file cannot be read, or holds a cost that cannot be paid.</exception>
    public static EquipmentLevelUpCostDatabase Load(AssetDatabase assets)
        => CheckedContent.Load<EquipmentLevelUpCostDatabase>(assets, EquipmentJsonContext.Default, Address, static database => database.FindProblem());

    /// <summary>The cost of raising <paramref name="column"/>'s piece from <paramref name="currentLevel"/>, by the column's kind.</summary>
    /// <exception cref="ArgumentException">The column is none or a cloak's: cloaks have no cost table.</exception>
    public RequireEnhancementOddStoneInfo GetCostBy(IPlayerEquipmentInventoryColumn column, int currentLevel) => column switch
    {
        GauntletPlayerEquipmentInventoryColumn => GauntletLevelUpCost.GetCostBy(currentLevel),
        ShieldPlayerEquipmentInventoryColumn shield => CostOf(shield.ShieldType).GetCostBy(currentLevel),
        _ => throw new ArgumentException($"Only gauntlets and shields level up; {column?.GetType().Name ?? "no column"} has no cost.", nameof(column)),
    };

    public string? FindProblem()
        => GauntletLevelUpCost.FindProblem("gauntletLevelUpCost")
           ?? StandardShieldLevelUpCost.FindProblem("standardShieldLevelUpCost")
           ?? EnergyShieldLevelUpCost.FindProblem("energyShieldLevelUpCost")
           ?? LargeShieldLevelUpCost.FindProblem("largeShieldLevelUpCost");

    private LevelUpCost CostOf(ShieldType shieldType) => shieldType switch
    {
        ShieldType.Standard => StandardShieldLevelUpCost,
        ShieldType.Energy => EnergyShieldLevelUpCost,
        ShieldType.Large => LargeShieldLevelUpCost,
        _ => throw new ArgumentOutOfRangeException(nameof(shieldType), shieldType, "Not a shield type."),
    };
}
