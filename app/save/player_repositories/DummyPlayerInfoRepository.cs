/*
 * Serves the player's name and the three stone counts from the injected DummyDataContainer, one
 * property per method, with no values kept here.
 */
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Infos;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerInfoRepository : IPlayerInfoRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerInfoRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// The property is read inside the lambda, not before the call, so an exception from it can be
    /// carried by the task.
    /// </summary>
    public Task<string> FetchPlayerName() => CompletedTask.From(() => _dummyData.PlayerName);

    public Task<int> FetchOdoStoneCount() => CompletedTask.From(() => _dummyData.OdoStoneCount);

    public Task<int> FetchLowEnhancementOdoStoneCount() => CompletedTask.From(() => _dummyData.LowEnhancementOdoStoneCount);

    public Task<int> FetchHighEnhancementOdoStoneCount() => CompletedTask.From(() => _dummyData.HighEnhancementOdoStoneCount);
}
