namespace App.Systems;

/// <summary>Where the Endless Dungeon best score is kept.</summary>
public enum EndlessDungeonResultScoreRepositoryType
{
    Dummy = 0,
    PlayerPrefs = 1,
}
