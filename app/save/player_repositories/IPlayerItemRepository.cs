using App.Items.Repositories;

namespace App.Players.Repositories.Items;

/// <summary>The item inventory's lines. Failures come through the task, never from the call.</summary>
public interface IPlayerItemRepository
{
    Task<List<ItemRepositoryColumn>> Fetch();
}
