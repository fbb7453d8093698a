using App.Players.Equipments.Shields;

namespace App.Players.Equipments;

/// <summary>
/// One owned piece of equipment. Code that treats the kinds differently tests the column's class, not its
/// <see cref="Category"/>.
/// </summary>
public interface IPlayerEquipmentInventoryColumn
{
    EquipmentCategory Category { get; }

    BaseEquipmentMasterData MasterDataRef { get; }
}

public sealed class CloakPlayerEquipmentInventoryColumn : IPlayerEquipmentInventoryColumn
{
    private readonly CloakMasterData _masterDataRef;

    public CloakPlayerEquipmentInventoryColumn(CloakMasterData masterDataRef)
    {
        ArgumentNullException.ThrowIfNull(masterDataRef);
        _masterDataRef = masterDataRef;
    }

    public EquipmentCategory Category => EquipmentCategory.Cloak;

    public BaseEquipmentMasterData MasterDataRef => _masterDataRef;

    /// <summary>A cloak is always worn at level 1.</summary>
    public ICloak GenerateInstance() => _masterDataRef.GenerateInstanceBy(1);
}

public sealed class GauntletPlayerEquipmentInventoryColumn : IPlayerEquipmentInventoryColumn
{
    private readonly GauntletMasterData _masterDataRef;

    public GauntletPlayerEquipmentInventoryColumn(GauntletMasterData masterDataRef)
    {
        ArgumentNullException.ThrowIfNull(masterDataRef);
        _masterDataRef = masterDataRef;
    }

    public EquipmentCategory Category => EquipmentCategory.Gauntlet;

    public BaseEquipmentMasterData MasterDataRef => _masterDataRef;

    public IGauntlet GenerateInstance(int level) => _masterDataRef.GenerateInstanceBy(level);
}

public sealed class ShieldPlayerEquipmentInventoryColumn : IPlayerEquipmentInventoryColumn
{
    private readonly ShieldMasterData _masterDataRef;

    public ShieldPlayerEquipmentInventoryColumn(ShieldMasterData masterDataRef)
    {
        ArgumentNullException.ThrowIfNull(masterDataRef);
        _masterDataRef = masterDataRef;
    }

    public EquipmentCategory Category => EquipmentCategory.Shield;

    public BaseEquipmentMasterData MasterDataRef => _masterDataRef;

    public ShieldType ShieldType => _masterDataRef.ShieldType;

    public IShield GenerateInstance(ShieldBuildData shieldBuildData, int level) => _masterDataRef.GenerateInstanceBy(shieldBuildData, level);
}

public static class PlayerEquipmentInventoryColumnExtensions
{
    /// <summary>A new column of the record's kind: gauntlet, then shield, then cloak; null for none or another kind.</summary>
    public static IPlayerEquipmentInventoryColumn? GenerateBy(BaseEquipmentMasterData? masterData) => masterData switch
    {
        GauntletMasterData gauntlet => new GauntletPlayerEquipmentInventoryColumn(gauntlet),
        ShieldMasterData shield => new ShieldPlayerEquipmentInventoryColumn(shield),
        CloakMasterData cloak => new CloakPlayerEquipmentInventoryColumn(cloak),
        _ => null,
    };

    /// <summary>A new list with one saved column per line, in the same order.</summary>
    public static List<EquipmentRepositoryColumn> ConvertToRepositoryColumns(this IReadOnlyList<IPlayerEquipmentInventoryColumn> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        var result = new List<EquipmentRepositoryColumn>(columns.Count);
        foreach (var column in columns)
        {
            result.Add(new EquipmentRepositoryColumn(column.MasterDataRef.Id));
        }

        return result;
    }
}
