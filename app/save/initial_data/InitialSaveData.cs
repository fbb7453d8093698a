using System.Text.Json.Serialization;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Systems.SaveData.InitialData;

/// <summary>The new-game saves per difficulty (designer data). Declared Easy, Normal, Hard, unlike the difficulty numbers.</summary>
public sealed class InitialSaveData
{
    /// <summary>Where the authored asset lives in the content.</summary>
    public const string Address = "save/InitialSaveData";

    [JsonConstructor]
    public InitialSaveData(SaveDataRecord difficultyEasyData, SaveDataRecord difficultyNormalData, SaveDataRecord difficultyHardData)
    {
        DifficultyEasyData = difficultyEasyData;
        DifficultyNormalData = difficultyNormalData;
        DifficultyHardData = difficultyHardData;
    }

    [JsonPropertyName("difficultyEasyData")]
    public SaveDataRecord DifficultyEasyData { get; }

    [JsonPropertyName("difficultyNormalData")]
    public SaveDataRecord DifficultyNormalData { get; }

    [JsonPropertyName("difficultyHardData")]
    public SaveDataRecord DifficultyHardData { get; }

    /// <summary>A copy of that difficulty's save that shares nothing with this asset and is marked with <paramref name="gameDifficulty"/>.</summary>
    public SaveDataRecord GetCloneRawDataBy(GameDifficulty gameDifficulty)
    {
        var authored = gameDifficulty switch
        {
            GameDifficulty.Normal => DifficultyNormalData,
            GameDifficulty.Easy => DifficultyEasyData,
            GameDifficulty.Hard => DifficultyHardData,
            _ => throw new ArgumentOutOfRangeException(nameof(gameDifficulty), gameDifficulty, "Not a game difficulty."),
        };
        return authored.CloneWithGameDifficulty(gameDifficulty);
    }
}
