using System.Text.Json.Serialization;
using SaveRankDataRecord = App.Systems.SaveData.SaveRankData;

namespace App.Systems.SaveData.InitialData;

/// <summary>The rank data of a new game (designer data).</summary>
public sealed class InitialSaveRankData
{
    /// <summary>Where the authored asset lives in the content.</summary>
    public const string Address = "save/InitialSaveRankData";

    [JsonConstructor]
    public InitialSaveRankData(SaveRankDataRecord defaultSaveRankData) => DefaultSaveRankData = defaultSaveRankData;

    [JsonPropertyName("defaultSaveRankData")]
    public SaveRankDataRecord DefaultSaveRankData { get; }

    /// <summary>A copy over its own array of one entry per chapter, so a game's ranks never reach the asset or another game.</summary>
    public SaveRankDataRecord GetCloneRawDataBy() => SaveRecordCheck.WithChapterCount(DefaultSaveRankData.DeepClone());
}
