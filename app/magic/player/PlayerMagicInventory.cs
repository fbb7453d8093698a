using App.Players.Repositories.Magics;

namespace App.Magics.Players;

/// <summary>The magics the player owns, in order of acquisition and without duplicates; ids the database lacks are skipped.</summary>
public sealed class PlayerMagicInventory : IPlayerMagicInventory
{
    private readonly MagicDatabase _magicDatabase;
    private readonly IPlayerMagicRepository _magicRepository;
    private readonly List<MagicMasterData> _ownAllMagics = [];

    public PlayerMagicInventory(MagicDatabase magicDatabase, IPlayerMagicRepository magicRepository)
    {
        ArgumentNullException.ThrowIfNull(magicDatabase);
        ArgumentNullException.ThrowIfNull(magicRepository);
        _magicDatabase = magicDatabase;
        _magicRepository = magicRepository;
    }

    public IReadOnlyList<MagicMasterData> OwnAllMagics => _ownAllMagics;

    /// <summary>Replaces the owned magics with the repository's; a failure ends the load with what was filled before.</summary>
    public async Task LoadByProvider()
    {
        _ownAllMagics.Clear();
        var ids = await _magicRepository.FetchOwnAllMagics();
        foreach (var id in ids ?? [])
        {
            TryAddMagic(id);
        }
    }

    /// <summary>Adds the magic unless it is owned already or the database has no such id.</summary>
    public void TryAddMagic(int magicId)
    {
        if (IsExist(magicId) || _magicDatabase.GetItemById(magicId) is not { } data)
        {
            return;
        }

        _ownAllMagics.Add(data);
    }

    /// <summary>Quest rewards.</summary>
    public void AddMagics(IEnumerable<int> addMagicIds)
    {
        ArgumentNullException.ThrowIfNull(addMagicIds);
        foreach (var id in addMagicIds)
        {
            TryAddMagic(id);
        }
    }

    public bool IsExist(int magicId)
    {
        foreach (var magic in _ownAllMagics)
        {
            if (magic.Id == magicId)
            {
                return true;
            }
        }

        return false;
    }

    public List<int> BuildAllMagicIds() => [.. _ownAllMagics.Select(static m => m.Id)];
}
