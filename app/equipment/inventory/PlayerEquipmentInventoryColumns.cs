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

/// <summary>A column of one kind: its record, shared by reference with every other column and instance of the piece.</summary>
public abstract class PlayerEquipmentInventoryColumn<TData> : IPlayerEquipmentInventoryColumn
    where TData : BaseEquipmentMasterData
{
    private readonly TData _masterDataRef;

    protected PlayerEquipmentInventoryColumn(TData masterDataRef)
    {
        ArgumentNullException.ThrowIfNull(masterDataRef);
        _masterDataRef = masterDataRef;
    }

    public abstract EquipmentCategory Category { get; }

    public BaseEquipmentMasterData MasterDataRef => _masterDataRef;

    protected TData Data => _masterDataRef;
}

public sealed class CloakPlayerEquipmentInventoryColumn(CloakMasterData masterDataRef) : PlayerEquipmentInventoryColumn<CloakMasterData>(masterDataRef)
{
    public override EquipmentCategory Category => EquipmentCategory.Cloak;

    /// <summary>A cloak is always worn at level 1.</summary>
    public ICloak GenerateInstance() => Data.GenerateInstanceBy(1);
}

public sealed class GauntletPlayerEquipmentInventoryColumn(GauntletMasterData masterDataRef) : PlayerEquipmentInventoryColumn<GauntletMasterData>(masterDataRef)
{
    public override EquipmentCategory Category => EquipmentCategory.Gauntlet;

    public IGauntlet GenerateInstance(int level) => Data.GenerateInstanceBy(level);
}

public sealed class ShieldPlayerEquipmentInventoryColumn(ShieldMasterData masterDataRef) : PlayerEquipmentInventoryColumn<ShieldMasterData>(masterDataRef)
{
    public override EquipmentCategory Category => EquipmentCategory.Shield;

    public ShieldType ShieldType => Data.ShieldType;

    public IShield GenerateInstance(ShieldBuildData shieldBuildData, int level) => Data.GenerateInstanceBy(shieldBuildData, level);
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
