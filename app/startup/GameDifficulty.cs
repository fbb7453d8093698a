namespace App.Systems;

/// <summary>The difficulty of a game. The numbers are stored in save files and never change.</summary>
public enum GameDifficulty
{
    Normal = 0,
    Easy = 1,
    Hard = 2,
}
