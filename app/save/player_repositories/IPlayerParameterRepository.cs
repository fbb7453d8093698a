using App.Characters.Parameters;
using App.Systems;

namespace App.Players.Repositories.Parameters;

/// <summary>The player's character parameters per difficulty. Failures come through the task, never from the call.</summary>
public interface IPlayerParameterRepository
{
    Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty);

    Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty);
}
