/*
 * Serves base and minimum character parameters from DifficultyPlayerParameterDefines, looked up by
 * the difficulty passed in. It holds no save repository, so it does not need a save to be loaded
 * first.
 */
using App.Characters.Parameters;
using App.Players.Parameters;
using App.Systems;
using App.Systems.SaveData;

namespace App.Players.Repositories.Parameters;

/// <summary>The parameters authored for each difficulty; they are never saved.</summary>
public sealed class ProductionPlayerParameterRepository : IPlayerParameterRepository
{
    private readonly DifficultyPlayerParameterDefines _difficultyPlayerParameterDefines;

    public ProductionPlayerParameterRepository(DifficultyPlayerParameterDefines difficultyPlayerParameterDefines)
    {
        ArgumentNullException.ThrowIfNull(difficultyPlayerParameterDefines);
        _difficultyPlayerParameterDefines = difficultyPlayerParameterDefines;
    }

    /// <summary>
    /// The lookup runs inside the lambda, so a difficulty it throws on gives a failed task and not
    /// an exception at the call.
    /// </summary>
    public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty)
        => CompletedTask.From(() => _difficultyPlayerParameterDefines.GetBaseParameterBy(gameDifficulty));

    public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty)
        => CompletedTask.From(() => _difficultyPlayerParameterDefines.GetMinParameterBy(gameDifficulty));
}
