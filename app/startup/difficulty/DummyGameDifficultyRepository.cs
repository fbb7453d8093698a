/*
 * Serves the difficulty held in the injected development data container, read anew at each fetch
 * and returned as an already completed task, so callers never wait.
 */
using App.Systems.DummyData;

namespace App.Systems.Difficulties;

/// <summary>The development data's difficulty.</summary>
public sealed class DummyGameDifficultyRepository : IGameDifficultyRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyGameDifficultyRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    public ValueTask<GameDifficulty> Fetch() => ValueTask.FromResult(_dummyData.GameDifficulty);
}
