namespace App.Systems.Difficulties;

/// <summary>Where the difficulty of the game in progress is fetched from.</summary>
public interface IGameDifficultyRepository
{
    ValueTask<GameDifficulty> Fetch();
}
