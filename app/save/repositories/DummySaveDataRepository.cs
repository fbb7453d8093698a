/*
 * Takes one save from the development data container at construction and answers from it ever
 * after. No order of calls is needed: GetLoadedData works before any Load, and saving completes at
 * once without changing what later loads return.
 */
using App.Systems.DummyData;

namespace App.Systems.SaveData.Repositories;

/// <summary>Serves the development save for every slot and stores nothing.</summary>
public sealed class DummySaveDataRepository : ISaveDataRepository
{
    private readonly SaveData _loadedSaveData;

    // Never filled: nothing calls the rank operations below.
    private readonly SaveRankData _loadedSaveRankData;

    public DummySaveDataRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _loadedSaveData = dummyData.SaveData;
        _loadedSaveRankData = default;
    }

    public bool IsLoaded => true;

    public bool IsExistSaveData(int index) => true;

    /// <summary>
    /// Built from the slot states, so only the first entry holds a save and the later ones are
    /// null.
    /// </summary>
    public SaveData?[] LoadSaveDataList(int maxCount) => LoadSaveSlotStates(maxCount).Select(slot => slot.SaveData).ToArray();

    public SaveSlotState[] LoadSaveSlotStates(int maxCount)
    {
        // Without this check a negative count would fail at the array allocation below with an
        // OverflowException instead of naming the argument.
        ArgumentOutOfRangeException.ThrowIfNegative(maxCount);
        var slots = new SaveSlotState[maxCount];
        for (var index = 0; index < maxCount; index++)
        {
            // Only slot 0 shows the development save: a maxCount of 3 gives Saved, Empty, Empty,
            // and 0 gives an empty array.
            slots[index] = index == 0
                ? new SaveSlotState(index, SaveSlotStatus.Saved, _loadedSaveData, null)
                : new SaveSlotState(index, SaveSlotStatus.Empty, null, null);
        }

        return slots;
    }

    public Task SaveTo(int index, SaveData saveData) => Task.CompletedTask;

    public Task<SaveData> Load(int index) => Task.FromResult(_loadedSaveData);

    public SaveData GetLoadedData() => _loadedSaveData;

    public Task SaveRankTo(int index, SaveRankData rankData) => Task.CompletedTask;

    public Task<SaveRankData> LoadRank(int index) => Task.FromResult(_loadedSaveRankData);

    public SaveRankData GetLoadedRankData() => _loadedSaveRankData;
}
