/*
 * Serves the owned ultimate ability ids and the equipped one from the injected DummyDataContainer.
 */
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.UltimateAbilities;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerUltimateAbilityRepository : IPlayerUltimateAbilityRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerUltimateAbilityRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// Hands over the container's list with no copy made here, so adding or removing ids could
    /// change what later calls return.
    /// </summary>
    public Task<List<int>> FetchOwnAllAbilities() => CompletedTask.From(() => _dummyData.PlayerUltimateAbilityIds);

    public Task<int> FetchEquippedAbilityId() => CompletedTask.From(() => _dummyData.PlayerEquippedUltimateAbilityId);
}
