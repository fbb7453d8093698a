using App.Utilities;
using Platform.Logging;
using Platform.Storage;

namespace App.Systems.SaveData.Repositories;

/// <summary>The saved games in the save-file store's default file, one key per slot.</summary>
public sealed class ES3SaveDataRepository : ES3Repository, ISaveDataRepository
{
    public const string SaveDataKeyPrefix = "SaveData";

    private SaveData? _loadedSaveData;

    public ES3SaveDataRepository(ISaveFileStore store, ES3Initializer initializer, EngineConsole console)
        : base(store, initializer, console)
    {
    }

    public bool IsLoaded { get; private set; }

    public static string KeyOf(int index) => SaveDataKeyPrefix + "_" + index;

    public bool IsExistSaveData(int index)
    {
        SaveSlot.Require(index);
        try
        {
            return Store.KeyExists(KeyOf(index));
        }
        catch (IOException e)
        {
            // A file we cannot read may hold this slot: count it as used so it is not overwritten unawares.
            Console.LogError($"[SaveData] Cannot tell whether slot {index} is used: {e.Message}");
            return true;
        }
    }

    public SaveData?[] LoadSaveDataList(int maxCount) => LoadSaveSlotStates(maxCount).Select(slot => slot.SaveData).ToArray();

    public SaveSlotState[] LoadSaveSlotStates(int maxCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxCount, GameMaster.MaxSaveDataCount);
        var slots = new SaveSlotState[maxCount];
        for (var index = 0; index < maxCount; index++)
        {
            slots[index] = ReadState(index);
        }

        return slots;
    }

    public Task SaveTo(int index, SaveData saveData) => CompletedTask.From(() =>
    {
        SaveSlot.Require(index);
        if (SaveRecordCheck.FindProblem(saveData) is { } problem)
        {
            throw new ArgumentException($"The save for slot {index} cannot be written: {problem}.", nameof(saveData));
        }

        Store.Save(KeyOf(index), saveData);
    });

    public Task<SaveData> Load(int index) => CompletedTask.From(() =>
    {
        SaveSlot.Require(index);
        var data = Read(index);
        _loadedSaveData = data;
        IsLoaded = true;
        return data;
    });

    public SaveData GetLoadedData() => _loadedSaveData ?? throw new InvalidOperationException("No save data is loaded yet.");

    // A slot can be continued only when both its save and its rank data can be read; a slot without a save is empty
    // whatever rank data is left for it, since a new game replaces that without loss.
    private SaveSlotState ReadState(int index)
    {
        try
        {
            if (!Store.KeyExists(KeyOf(index)))
            {
                return new SaveSlotState(index, SaveSlotStatus.Empty, null, null);
            }

            var save = Read(index);
            ES3SaveRankDataRepository.ReadStored(Store, index);
            return new SaveSlotState(index, SaveSlotStatus.Saved, save, null);
        }
        catch (IOException e)
        {
            Console.LogError($"[SaveData] Slot {index} cannot be read: {e.Message}");
            return new SaveSlotState(index, SaveSlotStatus.Damaged, null, e.Message);
        }
    }

    private SaveData Read(int index)
    {
        var key = KeyOf(index);
        return SaveRecordCheck.Checked(Store, Store.Load<SaveData>(key), Store.DefaultFileName, key);
    }
}
