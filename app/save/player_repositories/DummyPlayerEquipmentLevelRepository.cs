/*
 * Serves equipment levels from the injected DummyDataContainer, without touching a save.
 */
using App.Players.Equipments;
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.EquipmentLevels;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerEquipmentLevelRepository : IPlayerEquipmentLevelRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerEquipmentLevelRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// The container is read inside the lambda so that a failing read can end up in the task, as
    /// the interface promises.
    /// </summary>
    public Task<PlayerEquipmentLevelInfo> Fetch() => CompletedTask.From(() => _dummyData.PlayerEquipmentLevelInfo);
}
