/*
 * Serves the item lines of the injected DummyDataContainer, converted to the repository's column
 * type.
 */
using App.Items.Repositories;
using App.Players.DummyData;
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Items;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerItemRepository : IPlayerItemRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerItemRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// The conversion makes a new list per call; a null PlayerItemInfos throws
    /// ArgumentNullException inside the lambda.
    /// </summary>
    public Task<List<ItemRepositoryColumn>> Fetch() => CompletedTask.From(() => _dummyData.PlayerItemInfos.ToItemRepositoryColumns());
}
