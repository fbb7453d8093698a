using App.Magics;

namespace App.Scenes.TutorialOne.GameManagers;

/// <summary>
/// The magic the first tutorial lends the player: a new game owns none yet, and the pages teach a gauntlet shot and two
/// skill magics. It stands in for her own loadout only while the tutorial runs.
/// </summary>
public sealed class TutorialMagicLoadout : IPlayerMagicEquipManager
{
    private readonly MagicMasterData?[] _skills;

    /// <exception cref="InvalidOperationException">An id is not in the magic master data.</exception>
    public TutorialMagicLoadout(MagicDatabase magicDatabase, int primaryMagicId, IReadOnlyList<int> skillMagicIds)
    {
        ArgumentNullException.ThrowIfNull(magicDatabase);
        ArgumentNullException.ThrowIfNull(skillMagicIds);
        EquippedPrimaryMagic = Find(magicDatabase, primaryMagicId);
        _skills = [.. skillMagicIds.Select(id => Find(magicDatabase, id))];
    }

    public MagicMasterData? EquippedPrimaryMagic { get; }

    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => _skills;

    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo()
        => new(EquippedPrimaryMagic?.Id ?? 0, [.. _skills.Select(static s => s?.Id ?? 0)]);

    private static MagicMasterData Find(MagicDatabase magicDatabase, int id)
        => magicDatabase.GetItemById(id) ?? throw new InvalidOperationException($"The first tutorial lends magic {id}, which is not in the magic master data.");
}
