using App.Players;
using App.Players.Equipments;

namespace App.UI.Equipments;

/// <summary>
/// One enhancement, as the equipment menu asks for it: the piece's next level for its cost in enhancement odo stones,
/// and the worn piece brought to that level.
/// </summary>
public sealed class PlayerEquipmentEnhanceManager
{
    private readonly PlayerEquipmentLevelManager _levelManager;
    private readonly EquipmentLevelUpCostDatabase _costDatabase;
    private readonly PlayerInfoManager _infoManager;
    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;

    public PlayerEquipmentEnhanceManager(
        PlayerEquipmentLevelManager levelManager,
        EquipmentLevelUpCostDatabase costDatabase,
        PlayerInfoManager infoManager,
        PlayerCurrentEquipmentManager currentEquipmentManager)
    {
        ArgumentNullException.ThrowIfNull(levelManager);
        ArgumentNullException.ThrowIfNull(costDatabase);
        ArgumentNullException.ThrowIfNull(infoManager);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        _levelManager = levelManager;
        _costDatabase = costDatabase;
        _infoManager = infoManager;
        _currentEquipmentManager = currentEquipmentManager;
    }

    /// <summary>What raising the column's piece now would cost; nothing at the top level.</summary>
    public RequireEnhancementOddStoneInfo GetCostOf(IPlayerEquipmentInventoryColumn column)
        => _costDatabase.GetCostBy(column, _levelManager.GetLevelBy(column));

    /// <summary>Whether the piece can rise and the player can pay for it now.</summary>
    public bool CanEnhance(IPlayerEquipmentInventoryColumn? column)
        => column is not null && _levelManager.CanLevelUp(column) && _infoManager.IsEnoughEnhancementOdoStoneFor(GetCostOf(column));

    /// <summary>
    /// Raises the level, pays the cost and brings the worn piece of the same kind to the new level (the other gauntlets
    /// and a kind's second look share its level, so the one worn is raised as well). Refused (false, nothing changed) for a
    /// piece that cannot rise or that the player cannot pay for: the counters never go below what is owned.
    /// </summary>
    public bool ExecuteEnhanceEquipment(IPlayerEquipmentInventoryColumn? column)
    {
        if (!CanEnhance(column))
        {
            return false;
        }

        var cost = GetCostOf(column!);
        _levelManager.LevelUpBy(column);
        _infoManager.DecreaseEnhancementOdoStoneCountBy(cost);
        _currentEquipmentManager.EnhanceEquipmentTo(WornOfKind(column!));
        return true;
    }

    /// <summary>The worn piece that shares the column's level, as a column of its own; none when nothing of the kind is worn.</summary>
    private IPlayerEquipmentInventoryColumn? WornOfKind(IPlayerEquipmentInventoryColumn column) => column switch
    {
        GauntletPlayerEquipmentInventoryColumn when _currentEquipmentManager.Gauntlet is { } gauntlet
            => PlayerEquipmentInventoryColumnExtensions.GenerateBy(gauntlet.DataReference),
        ShieldPlayerEquipmentInventoryColumn shield when _currentEquipmentManager.Shield is { } worn && worn.DataReference.ShieldType == shield.ShieldType
            => PlayerEquipmentInventoryColumnExtensions.GenerateBy(worn.DataReference),
        _ => null,
    };
}
