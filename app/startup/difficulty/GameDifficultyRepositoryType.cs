namespace App.Systems;

/// <summary>Where the difficulty of the game in progress is fetched from.</summary>
public enum GameDifficultyRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
