namespace App.Systems.SaveData.Repositories;

/// <summary>Where a slot's rank data is fetched from and written to; keeps the loaded rank data, which quest results update in memory.</summary>
public interface IRankDataRepository
{
    Task SaveTo(int index, SaveRankData rankData);

    Task<SaveRankData> Load(int index);

    SaveRankData? LoadedData { get; }

    /// <summary>Sets the chapter's rank in <paramref name="rankData"/>'s array (shared by its clones) and makes it the loaded rank data. Writes nothing.</summary>
    void UpdateCurrentLoadedScore(SaveRankData rankData, int chapterIndex, SaveRank rank);
}
