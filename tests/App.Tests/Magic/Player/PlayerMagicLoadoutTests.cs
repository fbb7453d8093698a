/*
 * Drives the game's inventory, equip manager, changer and emitters through a PlayerMagicRig whose
 * database holds magics 1, 2, 5, 6 and 7, so ids such as 3, 98 and 99 are unknown to it. The first
 * tests fill or change the loadout and read back what is equipped, owned and saved. The later ones
 * depend on order: load, activate the manager, then move the skill ring by the button or the
 * changer. The probe at the end reads the active flag and master data off the concrete emitter
 * types.
 */
using App.Magics;
using App.Magics.Players;

namespace App.Tests.Magic.Player;

/// <summary>What the player owns and equips: loading the saved records, applying the menu's, saving, and the skill ring.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class PlayerMagicLoadoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so no loadout or ring position carries over. 1 and
    /// 2 serve as primaries, while 5, 6 and 7 are of the skill type.
    /// </summary>
    private readonly PlayerMagicRig _rig = new([PlayerMagicFixtures.Shot(1, 5), PlayerMagicFixtures.Shot(2, 5), PlayerMagicFixtures.Shot(5, 5, type: MagicType.Skill, maxBullets: 3),
        PlayerMagicFixtures.Shot(6, 5, type: MagicType.Skill, maxBullets: 3), PlayerMagicFixtures.Shot(7, 5, type: MagicType.Skill, maxBullets: 3)]);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Row by row: a plain load; a third skill cut off; the same skill twice, which loading allows;
    /// unknown ids 98 and 99 dropped, leaving no primary; and repeats in the owned list, where 1,
    /// 99, 5, 5, 1 becomes 1, 5.
    /// </summary>
    public static TheoryData<int[], int, int[], int?, int[]> SavedRecords => new()
    {
        // owned, saved primary, saved skills -> equipped primary, equipped skills
        { [1, 5, 6], 1, [5, 6], 1, [5, 6] },
        { [1, 5, 6, 7], 1, [5, 6, 7], 1, [5, 6] },
        { [1, 5], 1, [5, 5], 1, [5, 5] },
        { [1, 5], 99, [98, 5], null, [5] },
        { [1, 99, 5, 5, 1], 1, [], 1, [] },
    };

    [Theory]
    [MemberData(nameof(SavedRecords))]
    public void Loading_takes_the_saved_ids_the_database_holds_at_most_two_skills_and_owns_each_magic_once(int[] owned, int primary, int[] skills, int? equippedPrimary, int[] equippedSkills)
    {
        _rig.Repository.Owned = [.. owned];
        _rig.Repository.Equipped = new PlayerEquipmentMagicInfo(primary, skills);

        _rig.Run(_rig.Manager.LoadByProvider());

        Assert.Equal(equippedPrimary, _rig.EquipManager.EquippedPrimaryMagic?.Id);
        Assert.Equal(equippedSkills, _rig.EquipManager.EquippedSkillMagics.Select(m => m!.Id));
        Assert.Equal(owned.Where(_rig.Magics.ContainsKey).Distinct(), _rig.Inventory.BuildAllMagicIds());
    }

    /// <summary>
    /// In the third row 7 is taken, 3 is skipped because it never became owned, 6 fills the second
    /// place and 5 is left over though owned. The second row shows that the two parts are judged
    /// apart: primary 3 is refused, yet skills 6 and 7 go in.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 6, 7 }, 2, new[] { 6, 7 })]
    [InlineData(3, new[] { 6, 7 }, 1, new[] { 6, 7 })]
    [InlineData(2, new[] { 7, 3, 6, 5 }, 2, new[] { 7, 6 })]
    [InlineData(2, new[] { 3, 4 }, 2, new int[0])]
    public void Applying_a_loadout_keeps_only_owned_magics_and_an_unowned_primary_leaves_the_old_one(int primary, int[] skills, int equippedPrimary, int[] equippedSkills)
    {
        _rig.Load(1, 5);
        _rig.Inventory.AddMagics([2, 6, 7, 3]);

        _rig.EquipManager.UpdateEquipmentMagicInfoTo(new PlayerEquipmentMagicInfo(primary, skills));

        Assert.Equal(equippedPrimary, _rig.EquipManager.EquippedPrimaryMagic!.Id);
        Assert.Equal(equippedSkills, _rig.EquipManager.EquippedSkillMagics.Select(m => m!.Id));
        Assert.DoesNotContain(3, _rig.Inventory.BuildAllMagicIds());
    }

    [Fact]
    public void The_saved_record_is_new_each_time_and_a_loadout_without_a_primary_saves_as_no_magic()
    {
        _rig.Load(99, 5, 6);

        var saved = _rig.EquipManager.BuildEquipmentMagicInfo();
        // Writing into the returned ids would show in the next record if the manager handed out a
        // shared array.
        saved.SkillMagicIds[0] = 7;

        Assert.Equal(0, saved.PrimaryMagicId);
        Assert.Equal([5, 6], _rig.EquipManager.BuildEquipmentMagicInfo().SkillMagicIds);
    }

    [Theory]
    [InlineData(new[] { 5, 6 }, true)]
    [InlineData(new[] { 5, 5 }, false)]
    [InlineData(new[] { 5 }, false)]
    [InlineData(new[] { 5, 6, 7 }, false)]
    public void A_record_is_valid_for_the_menu_with_two_different_skills(int[] skills, bool valid)
    {
        var info = new PlayerEquipmentMagicInfo(1, skills);
        var clone = info.Clone();
        // Only the clone may change; a copy sharing the id array would turn the first id of info
        // into 42.
        clone.SkillMagicIds[0] = 42;

        Assert.Equal(valid, info.IsValid());
        Assert.Equal(skills[0], info.SkillMagicIds[0]);
    }

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    public void The_select_button_moves_to_the_next_skill_and_wraps_after_the_last(int skillCount, int from, int to)
    {
        _rig.Load(1, [.. new[] { 5, 6 }.Take(skillCount)]);
        _rig.Manager.Activate();
        _rig.Emitters.UpdateSelectingIndexTo(from);

        // A full press must move the ring by exactly one: with two skills, a step on both edges
        // would end where it began.
        _rig.Keys.MagicSelect.Value = true;
        _rig.Keys.MagicSelect.Value = false;

        Assert.Equal(to, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);
        // With no skills the selected emitter is null, so the comparison gives false and matches
        // the count of zero.
        Assert.Equal(skillCount > 0, _rig.Emitters.SelectingSkillMagicEmitter?.IsActiveEmitter() == true);
    }

    [Fact]
    public void The_select_button_does_nothing_while_reloading_and_the_tutorials_choice_is_checked_against_the_loadout()
    {
        _rig.Load(1, 5, 6);
        _rig.Manager.Activate();
        _rig.Reloader.Reload();

        _rig.Keys.MagicSelect.Value = true;
        Assert.Equal(0, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);

        // The reload that blocks the button does not block a forced change; index 2 is refused
        // because two skills end at index 1.
        _rig.Changer.ForceChangeSkillMagicTo(2);
        Assert.Equal(0, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);
        _rig.Changer.ForceChangeSkillMagicTo(1);
        Assert.Equal(1, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);
        Assert.False(_rig.Emitters.SkillMagicEmitters![0].IsActiveEmitter());
        Assert.True(_rig.Emitters.SkillMagicEmitters[1].IsActiveEmitter());
    }

    [Fact]
    public void The_skill_ring_follows_the_temporary_loadout_the_emitters_were_built_from()
    {
        _rig.Load(1, 5);
        // The saved loadout has one skill, so a ring that counted it would stay at 0 and refuse
        // index 1. The temporary one has two, and is set before activation so that the emitters
        // are built from it.
        _rig.Emitters.SetTemporaryEquipManager(new Loadout(_rig.Magics[2], _rig.Magics[6], _rig.Magics[7]));
        _rig.Manager.Activate();

        _rig.Changer.ChangeMagicToNext();
        Assert.Equal(1, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);
        _rig.Changer.ForceChangeSkillMagicTo(0);
        _rig.Changer.ForceChangeSkillMagicTo(1);
        Assert.Equal(1, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);
        Assert.Equal(7, _rig.Emitters.SelectingSkillMagicEmitter!.MagicDataOf().Id);
    }

    [Fact]
    public void A_loadout_that_shrank_since_the_last_battle_starts_the_next_on_the_first_skill()
    {
        _rig.Load(1, 5, 6);
        _rig.Manager.Activate();
        _rig.Changer.ChangeMagicToNext();
        _rig.Manager.DeActivate();

        // The ring was left on index 1, which does not exist with one skill; activation has to
        // bring it back to 0 and switch on that emitter.
        _rig.EquipManager.UpdateEquipmentMagicInfoTo(new PlayerEquipmentMagicInfo(1, [6]));
        _rig.Manager.Activate();

        Assert.Equal(0, _rig.Emitters.SelectingSkillMagicIndex.CurrentValue);
        Assert.Equal(6, _rig.Emitters.SelectingSkillMagicEmitter!.MagicDataOf().Id);
        Assert.True(_rig.Emitters.SelectingSkillMagicEmitter!.IsActiveEmitter());
    }

    private sealed class Loadout(MagicMasterData primary, params MagicMasterData[] skills) : IPlayerMagicEquipManager
    {
        public MagicMasterData? EquippedPrimaryMagic => primary;

        public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => skills;

        public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => new(primary.Id, [.. skills.Select(s => s.Id)]);
    }
}

internal static class EmitterProbe
{
    /// <summary>
    /// An emitter type missing from this chain counts as inactive without any error, whereas
    /// MagicDataOf throws for it, so a new type has to be added in both places.
    /// </summary>
    public static bool IsActiveEmitter(this IMagicEmitter emitter) => emitter is App.Magics.Entities.FireChargeMagics.FireChargeMagicEmitter { IsActive: true }
        || emitter is App.Magics.Entities.TrackingMagics.TrackingMagicEmitter { IsActive: true }
        || emitter is App.Magics.Entities.StandardMagics.StandardMagicEmitter { IsActive: true };

    public static MagicMasterData MagicDataOf(this IMagicEmitter emitter) => emitter switch
    {
        App.Magics.Entities.FireChargeMagics.FireChargeMagicEmitter e => e.MagicData,
        App.Magics.Entities.TrackingMagics.TrackingMagicEmitter e => e.MagicData,
        App.Magics.Entities.StandardMagics.StandardMagicEmitter e => e.MagicData,
        _ => throw new NotSupportedException(emitter.GetType().Name),
    };
}
