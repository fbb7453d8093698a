/*
 * Serves base and minimum character parameters from the injected DummyDataContainer, without
 * consulting a table per difficulty.
 */
using App.Characters.Parameters;
using App.Systems;
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Parameters;

/// <summary>Answers from the development data container, whatever the difficulty.</summary>
public sealed class DummyPlayerParameterRepository : IPlayerParameterRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerParameterRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// gameDifficulty is there only to satisfy the interface; whatever its value, even an undefined
    /// one, the same property is read and nothing is rejected.
    /// </summary>
    public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => CompletedTask.From(() => _dummyData.PlayerBaseParameter);

    public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => CompletedTask.From(() => _dummyData.PlayerMinParameter);
}
