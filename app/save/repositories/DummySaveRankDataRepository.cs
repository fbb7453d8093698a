/*
 * Answers with the rank data taken from the development data container at construction, whichever
 * slot is asked for. LoadedData therefore has its value from the start, with no Load before it.
 */
using App.Systems.DummyData;

namespace App.Systems.SaveData.Repositories;

/// <summary>Serves the development rank data for every slot and stores nothing.</summary>
public sealed class DummySaveRankDataRepository : IRankDataRepository
{
    private readonly SaveRankData _loadedSaveRankData;

    public DummySaveRankDataRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _loadedSaveRankData = dummyData.SaveRankData;
    }

    public SaveRankData? LoadedData => _loadedSaveRankData;

    public Task SaveTo(int index, SaveRankData rankData) => Task.CompletedTask;

    public Task<SaveRankData> Load(int index) => Task.FromResult(_loadedSaveRankData);

    /// <summary>
    /// The new rank is dropped, so LoadedData goes on returning the constructor's value.
    /// </summary>
    public void UpdateCurrentLoadedScore(SaveRankData rankData, int chapterIndex, SaveRank rank)
    {
    }
}
