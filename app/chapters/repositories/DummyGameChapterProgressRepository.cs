using App.Systems.DummyData;

namespace App.Chapters;

/// <summary>The story position of the development data.</summary>
public sealed class DummyGameChapterProgressRepository : IGameChapterProgressRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyGameChapterProgressRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>Fails through the task when the container has no chapter progress asset.</summary>
    public ValueTask<GameChapterProgress> Fetch()
    {
        try
        {
            return ValueTask.FromResult(_dummyData.GameChapterProgress);
        }
        catch (Exception e)
        {
            return ValueTask.FromException<GameChapterProgress>(e);
        }
    }
}
