namespace App.Systems;

/// <summary>Where the story position is fetched from.</summary>
public enum GameChapterProgressRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
