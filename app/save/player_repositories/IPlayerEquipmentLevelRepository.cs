using App.Players.Equipments;

namespace App.Players.Repositories.EquipmentLevels;

/// <summary>The equipment levels. Failures come through the task, never from the call.</summary>
public interface IPlayerEquipmentLevelRepository
{
    Task<PlayerEquipmentLevelInfo> Fetch();
}
