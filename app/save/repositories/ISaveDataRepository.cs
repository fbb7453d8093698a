namespace App.Systems.SaveData.Repositories;

/// <summary>Where saved games are fetched from and written to; remembers the save loaded last.</summary>
public interface ISaveDataRepository
{
    bool IsLoaded { get; }

    /// <summary>Whether the slot holds something, readable or not, so a damaged slot is never overwritten without a warning.</summary>
    bool IsExistSaveData(int index);

    /// <summary>One entry per slot from 0; empty for a slot with no save or a damaged one (see <see cref="LoadSaveSlotStates"/>).</summary>
    SaveData?[] LoadSaveDataList(int maxCount);

    /// <summary>One state per slot from 0, telling empty, saved and damaged slots apart. Changes nothing that is loaded.</summary>
    SaveSlotState[] LoadSaveSlotStates(int maxCount);

    Task SaveTo(int index, SaveData saveData);

    Task<SaveData> Load(int index);

    SaveData GetLoadedData();
}
