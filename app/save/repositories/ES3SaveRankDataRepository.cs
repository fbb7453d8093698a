using App.Utilities;
using Platform.Logging;
using Platform.Storage;

namespace App.Systems.SaveData.Repositories;

/// <summary>The rank data of the slots, one key per slot in its own store file.</summary>
public sealed class ES3SaveRankDataRepository : IRankDataRepository
{
    public const string SaveRankDataKeyPrefix = "SaveRankData";
    public const string RankSaveDataFileName = "SaveRankData.es3";

    private readonly object _updateLoadedDataLock = new();
    private readonly ISaveFileStore _store;
    private readonly EngineConsole _console;
    private SaveRankData? _loadedSaveRankData;

    public ES3SaveRankDataRepository(ISaveFileStore store, ES3Initializer initializer, EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(initializer);
        ArgumentNullException.ThrowIfNull(console);
        _store = store;
        _console = console;
        initializer.TryInitialize();
    }

    public SaveRankData? LoadedData => _loadedSaveRankData;

    public static string KeyOf(int index) => SaveRankDataKeyPrefix + "_" + index;

    public Task SaveTo(int index, SaveRankData rankData) => CompletedTask.From(() => Write(index, rankData));

    /// <summary>
    /// Missing or empty rank data is replaced by new empty rank data before the read; a stored value that cannot be read
    /// fails the task and stays as it is.
    /// </summary>
    public Task<SaveRankData> Load(int index) => CompletedTask.From(() =>
    {
        SaveSlot.Require(index);
        var key = KeyOf(index);
        var isUsable = _store.FileExists(RankSaveDataFileName)
            && _store.KeyExists(key, RankSaveDataFileName)
            && !_store.Load<SaveRankData>(key, RankSaveDataFileName).IsEmpty();
        if (!isUsable)
        {
            _console.Log("[RankData]Data is Empty. Create New RankData");
            Write(index, SaveRankData.CreateEmptyRankData());
        }

        var rankData = SaveRecordCheck.Checked(_store.Load<SaveRankData>(key, RankSaveDataFileName), RankSaveDataFileName, key);
        SetLoaded(rankData);
        _console.Log("[RankData] Load" + rankData);
        return rankData;
    });

    public void UpdateCurrentLoadedScore(SaveRankData rankData, int chapterIndex, SaveRank rank)
    {
        var updated = rankData.Clone();
        updated.UpdateRank(chapterIndex, rank);
        SetLoaded(updated);
    }

    private void Write(int index, SaveRankData rankData)
    {
        SaveSlot.Require(index);
        _store.Save(KeyOf(index), rankData, RankSaveDataFileName);
    }

    private void SetLoaded(SaveRankData rankData)
    {
        lock (_updateLoadedDataLock)
        {
            _loadedSaveRankData = rankData;
            _console.Log("[RankData] Update" + rankData);
        }
    }
}
