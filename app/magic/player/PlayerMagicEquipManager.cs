using App.Players.Repositories.Magics;

namespace App.Magics.Players;

/// <summary>Which loadout the emitters are built from.</summary>
public enum PlayerMagicEquipManagerType
{
    Standard = 0,
    Temporary = 1,
}

/// <summary>
/// The player's own loadout: one primary magic and up to two skill magics. Loading takes the saved record as it is
/// (ownership is not known yet then); applying a new record keeps only owned magics.
/// </summary>
public sealed class PlayerMagicEquipManager : IPlayerMagicEquipManager
{
    public const int MaxEquipSkillMagicCount = 2;

    private readonly MagicDatabase _magicDatabase;
    private readonly IPlayerMagicRepository _magicRepository;
    private readonly PlayerMagicInventory _magicInventory;
    private readonly List<MagicMasterData> _equippedSkillMagics = [];
    private readonly Lock _updateLock = new();

    public PlayerMagicEquipManager(MagicDatabase magicDatabase, IPlayerMagicRepository magicRepository, PlayerMagicInventory magicInventory)
    {
        ArgumentNullException.ThrowIfNull(magicDatabase);
        ArgumentNullException.ThrowIfNull(magicRepository);
        ArgumentNullException.ThrowIfNull(magicInventory);
        _magicDatabase = magicDatabase;
        _magicRepository = magicRepository;
        _magicInventory = magicInventory;
    }

    /// <summary>None before loading, and when the saved id is not in the database.</summary>
    public MagicMasterData? EquippedPrimaryMagic { get; private set; }

    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => _equippedSkillMagics;

    public async Task LoadByProvider()
    {
        var info = await _magicRepository.FetchEquipmentMagicInfo();
        EquippedPrimaryMagic = _magicDatabase.GetItemById(info.PrimaryMagicId);
        _equippedSkillMagics.Clear();
        AppendSkills(info.SkillMagicIds, requireOwned: false);
    }

    /// <summary>
    /// The record the save keeps: the primary's id and a new array of the skill ids. Without a primary magic the id is 0
    /// (no magic), so a loadout that never had one saves as it loaded.
    /// </summary>
    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo()
        => new(EquippedPrimaryMagic?.Id ?? 0, [.. _equippedSkillMagics.Select(static m => m.Id)]);

    /// <summary>Applies a loadout: an unowned primary keeps the old one; unowned or unknown skill ids are dropped.</summary>
    public void UpdateEquipmentMagicInfoTo(PlayerEquipmentMagicInfo magicInfo)
    {
        lock (_updateLock)
        {
            if (_magicInventory.IsExist(magicInfo.PrimaryMagicId) && _magicDatabase.GetItemById(magicInfo.PrimaryMagicId) is { } primary)
            {
                EquippedPrimaryMagic = primary;
            }

            _equippedSkillMagics.Clear();
            AppendSkills(magicInfo.SkillMagicIds, requireOwned: true);
        }
    }

    private void AppendSkills(int[]? skillMagicIds, bool requireOwned)
    {
        foreach (var id in skillMagicIds ?? [])
        {
            if (_equippedSkillMagics.Count >= MaxEquipSkillMagicCount)
            {
                return;
            }

            if (requireOwned && !_magicInventory.IsExist(id))
            {
                continue;
            }

            if (_magicDatabase.GetItemById(id) is { } data)
            {
                _equippedSkillMagics.Add(data);
            }
        }
    }
}
