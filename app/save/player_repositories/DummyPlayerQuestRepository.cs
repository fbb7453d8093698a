/*
 * Serves the orderable quest id from the injected DummyDataContainer.
 */
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Quests;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerQuestRepository : IPlayerQuestRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerQuestRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// Read anew on each call, so nothing is cached here; a failing read surfaces through the task.
    /// </summary>
    public Task<int> FetchOrderableQuestId() => CompletedTask.From(() => _dummyData.PlayerOrderableQuestId);
}
