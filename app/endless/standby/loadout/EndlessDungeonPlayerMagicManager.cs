using App.Magics;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Loadouts;

/// <summary>
/// The run's magics, which the player's emitters are built from while a run lasts: the default charge magic and two
/// skill magics at first, then, between battles, new ones drawn (charge magics 1 to 6, skill magics 10 to 16, the
/// two skills always different) except the one the player keeps.
/// </summary>
public sealed class EndlessDungeonPlayerMagicManager : IPlayerMagicEquipManager
{
    public const int MinChargeMagicId = 1;
    public const int MaxChargeMagicId = 6;
    public const int MinSkillMagicId = 10;
    public const int MaxSkillMagicId = 16;

    private readonly IEndlessDungeonStandbyPlayer _player;
    private readonly MagicDatabase _magicDatabase;
    private readonly EndlessDungeonPlayerDefaultStatus _defaultStatus;
    private readonly List<MagicMasterData?> _equippedSkillMagics = new(PlayerEquipmentMagicInfo.SkillMagicCount);

    public EndlessDungeonPlayerMagicManager(IEndlessDungeonStandbyPlayer player, MagicDatabase magicDatabase, EndlessDungeonPlayerDefaultStatus defaultStatus)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(magicDatabase);
        ArgumentNullException.ThrowIfNull(defaultStatus);
        _player = player;
        _magicDatabase = magicDatabase;
        _defaultStatus = defaultStatus;
    }

    public MagicMasterData? EquippedPrimaryMagic { get; private set; }

    /// <summary>Entry 0 is the first skill magic, entry 1 the second.</summary>
    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => _equippedSkillMagics;

    /// <summary>The draws' source; the game's own when none is set.</summary>
    public Random? Random { get; set; }

    public void OnEnterToEndlessDungeon() => _player.SetTemporaryMagicEquipManager(this);

    public void OnExitFromEndlessDungeon() => _player.RemoveTemporaryMagicEquipManager();

    public void SetDefaultMagic()
    {
        var info = _defaultStatus.MagicInfo;
        EquippedPrimaryMagic = _magicDatabase.GetItemById(info.PrimaryMagicId);
        _equippedSkillMagics.Clear();
        foreach (var id in info.SkillMagicIds ?? [])
        {
            _equippedSkillMagics.Add(_magicDatabase.GetItemById(id));
        }
    }

    /// <summary>Draws every magic anew but the kept one; the second skill magic is drawn after the first and never equals it.</summary>
    public void SetRandomMagic(EndlessDungeonEquipmentType keepEquipmentType)
    {
        var random = Random ?? EngineContext.Random;
        if (keepEquipmentType != EndlessDungeonEquipmentType.ChargeMagic)
        {
            EquippedPrimaryMagic = _magicDatabase.GetItemById(random.Next(MinChargeMagicId, MaxChargeMagicId + 1));
        }

        while (_equippedSkillMagics.Count < PlayerEquipmentMagicInfo.SkillMagicCount)
        {
            _equippedSkillMagics.Add(null);
        }

        if (keepEquipmentType != EndlessDungeonEquipmentType.SkillMagic1)
        {
            _equippedSkillMagics[0] = DrawSkillOtherThan(_equippedSkillMagics[1], random);
            if (keepEquipmentType == EndlessDungeonEquipmentType.SkillMagic2)
            {
                return;
            }
        }

        _equippedSkillMagics[1] = DrawSkillOtherThan(_equippedSkillMagics[0], random);
    }

    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo()
        => new(EquippedPrimaryMagic?.Id ?? 0, [.. _equippedSkillMagics.Select(static m => m?.Id ?? 0)]);

    private MagicMasterData? DrawSkillOtherThan(MagicMasterData? other, Random random)
    {
        int id;
        do
        {
            id = random.Next(MinSkillMagicId, MaxSkillMagicId + 1);
        }
        while (other is not null && id == other.Id);

        return _magicDatabase.GetItemById(id);
    }
}
