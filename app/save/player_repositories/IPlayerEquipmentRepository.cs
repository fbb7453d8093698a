using App.Players.Equipments;

namespace App.Players.Repositories.Equipments;

/// <summary>The owned equipment and the equipped pieces. Failures come through the task, never from the call.</summary>
public interface IPlayerEquipmentRepository
{
    Task<List<EquipmentRepositoryColumn>> FetchEquipments();

    Task<PlayerCurrentEquipmentIdInfo> FetchCurrentEquipmentIdInfo();
}
