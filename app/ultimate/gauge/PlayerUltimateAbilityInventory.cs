using App.Players.Repositories.UltimateAbilities;

namespace App.UltimateAbilities;

/// <summary>The ultimate abilities the player owns, in the order they were acquired; an id the database lacks is never owned.</summary>
public sealed class PlayerUltimateAbilityInventory : IPlayerUltimateAbilityInventory
{
    private readonly UltimateAbilityDatabase _database;
    private readonly IPlayerUltimateAbilityRepository _repository;
    private readonly List<UltimateAbilityMasterData> _ownAbilities = [];

    public PlayerUltimateAbilityInventory(UltimateAbilityDatabase ultimateAbilityDatabase, IPlayerUltimateAbilityRepository ultimateAbilityRepository)
    {
        ArgumentNullException.ThrowIfNull(ultimateAbilityDatabase);
        ArgumentNullException.ThrowIfNull(ultimateAbilityRepository);
        _database = ultimateAbilityDatabase;
        _repository = ultimateAbilityRepository;
    }

    public IReadOnlyList<UltimateAbilityMasterData> OwnAbilities => _ownAbilities;

    /// <summary>Forgets the owned abilities and takes the stored ones, in their stored order.</summary>
    public async Task LoadByProvider()
    {
        _ownAbilities.Clear();
        var ids = await _repository.FetchOwnAllAbilities();
        foreach (var id in ids ?? [])
        {
            TryAddAbility(id);
        }
    }

    /// <summary>Adds each id in turn (quest rewards).</summary>
    public void AddAbilities(IEnumerable<int> addAbilityIds)
    {
        ArgumentNullException.ThrowIfNull(addAbilityIds);
        foreach (var id in addAbilityIds)
        {
            TryAddAbility(id);
        }
    }

    /// <summary>Adds the ability of the id unless it is owned already or the database has no such ability.</summary>
    public void TryAddAbility(int abilityId)
    {
        if (_database.GetItemById(abilityId) is { } data && !IsExist(abilityId))
        {
            _ownAbilities.Add(data);
        }
    }

    public bool IsExist(int abilityId)
    {
        foreach (var owned in _ownAbilities)
        {
            if (owned.Id == abilityId)
            {
                return true;
            }
        }

        return false;
    }

    public List<int> BuildAllAbilityIds()
    {
        var ids = new List<int>(_ownAbilities.Count);
        foreach (var owned in _ownAbilities)
        {
            ids.Add(owned.Id);
        }

        return ids;
    }
}
