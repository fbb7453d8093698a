using App.Utilities;
using Platform.Logging;
using Platform.Storage;

namespace App.Systems.SaveData.Repositories;

/// <summary>The rank data of the slots, one key per slot in its own store file.</summary>
public sealed class ES3SaveRankDataRepository : ES3Repository, IRankDataRepository
{
    public const string SaveRankDataKeyPrefix = "SaveRankData";
    public const string RankSaveDataFileName = "SaveRankData.es3";

    private readonly object _updateLoadedDataLock = new();
    private SaveRankData? _loadedSaveRankData;

    public ES3SaveRankDataRepository(ISaveFileStore store, ES3Initializer initializer, EngineConsole console)
        : base(store, initializer, console)
    {
    }

    public SaveRankData? LoadedData => _loadedSaveRankData;

    public static string KeyOf(int index) => SaveRankDataKeyPrefix + "_" + index;

    /// <summary>
    /// The slot's stored rank data, or null when there is none to use (no file, no key, or no entries). Reads only; throws
    /// an <see cref="IOException"/> when the rank data is there but cannot be read.
    /// </summary>
    public static SaveRankData? ReadStored(ISaveFileStore store, int index)
    {
        ArgumentNullException.ThrowIfNull(store);
        SaveSlot.Require(index);
        var key = KeyOf(index);
        if (!store.FileExists(RankSaveDataFileName) || !store.KeyExists(key, RankSaveDataFileName))
        {
            return null;
        }

        var stored = store.Load<SaveRankData>(key, RankSaveDataFileName);
        return stored.IsEmpty() ? null : SaveRecordCheck.Checked(store, stored, RankSaveDataFileName, key);
    }

    public Task SaveTo(int index, SaveRankData rankData) => CompletedTask.From(() => Write(index, rankData));

    /// <summary>
    /// Missing or empty rank data is replaced by new empty rank data before the read; a stored value that cannot be read
    /// fails the task and stays as it is.
    /// </summary>
    public Task<SaveRankData> Load(int index) => CompletedTask.From(() =>
    {
        SaveSlot.Require(index);
        var key = KeyOf(index);
        if (ReadStored(Store, index) is null)
        {
            Console.Log("[RankData]Data is Empty. Create New RankData");
            Write(index, SaveRankData.CreateEmptyRankData());
        }

        var rankData = SaveRecordCheck.Checked(Store, Store.Load<SaveRankData>(key, RankSaveDataFileName), RankSaveDataFileName, key);
        SetLoaded(rankData);
        Console.Log("[RankData] Load" + rankData);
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
        Store.Save(KeyOf(index), rankData, RankSaveDataFileName);
    }

    private void SetLoaded(SaveRankData rankData)
    {
        lock (_updateLoadedDataLock)
        {
            _loadedSaveRankData = rankData;
            Console.Log("[RankData] Update" + rankData);
        }
    }
}
