/*
 * Serves the owned magic ids and the equipped magics from the injected DummyDataContainer.
 */
using App.Magics;
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Magics;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerMagicRepository : IPlayerMagicRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerMagicRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// Passes on the list the container returns without copying it here, unlike
    /// DummyPlayerEquipmentRepository, so treat it as shared.
    /// </summary>
    public Task<List<int>> FetchOwnAllMagics() => CompletedTask.From(() => _dummyData.PlayerMagicIds);

    public Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo() => CompletedTask.From(() => _dummyData.PlayerEquipmentMagicInfo);
}
