/*
 * Drives the player's emitters through a rig that stands in for the buttons, the stored loadout
 * and the clock, and records each magic emitted. A test loads a primary and its skills, calls
 * Activate to build the emitters, then presses keys and steps frames. The primary pays with
 * cartridges shared through the rig, while each skill pays from the magazine of its own emitter.
 * DeActivate discards the emitters, so changes to the loadout or to free mode show only after the
 * next Activate.
 */
using App.Characters.Parameters;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.TrackingMagics;
using App.Magics.Players;
using App.Magics.Reticles;

namespace App.Tests.Magic.Player;

/// <summary>The player's emitters: built at battle start from the loadout and gauntlet level, the two triggers, move blocking, death and restart.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class PlayerMagicEmitterTests : IDisposable
{
    /// <summary>
    /// Ids tell the cases apart: 1 and 2 are primaries, of which 2 blocks movement; 5, 6 and 7 are
    /// skills with three bullets, of which 7 blocks movement; 8 belongs to a family with no
    /// emitter. Two cartridges let a test run dry on the third shot.
    /// </summary>
    private readonly PlayerMagicRig _rig = new([
        PlayerMagicFixtures.Shot(1, 5),
        PlayerMagicFixtures.Shot(2, 5, blockMove: true),
        PlayerMagicFixtures.Shot(5, 9, type: MagicType.Skill, maxBullets: 3),
        PlayerMagicFixtures.Shot(6, 9, type: MagicType.Skill, maxBullets: 3),
        PlayerMagicFixtures.Shot(7, 9, blockMove: true, type: MagicType.Skill, maxBullets: 3),
        new UnbuiltFamilyMagicMasterData(PlayerMagicFixtures.Record(8, MagicFamilyNames.Wall, MagicType.Skill, maxBullets: 2, recovery: 3f)),
    ], cartridges: 2);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_index_trigger_fires_the_primary_on_a_cartridge_and_the_grip_fires_the_selected_skill_on_its_own_magazine()
    {
        _rig.Load(1, 5, 6);
        _rig.Manager.Activate();

        _rig.Hold(_rig.Keys.Magic1, 0.1);
        _rig.Hold(_rig.Keys.Magic2, 0.1);

        // One shot takes the cartridges from 2 to 1. Only the selected skill, 5, pays a bullet, so
        // the magazines read 2 and 3.
        Assert.Equal([1, 5], _rig.Emitted.Select(m => m.Id));
        Assert.Equal(1, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
        var skills = _rig.Emitters.SkillMagicEmitters!.Select(e => ((SkillMagicEmitterMagazine)e.Magazine).RemainBulletCount.CurrentValue);
        Assert.Equal([2, 3], skills);
    }

    [Fact]
    public void With_the_cartridges_spent_the_primary_fires_nothing_until_a_reload()
    {
        _rig.Load(1);
        _rig.Manager.Activate();

        // Three presses against two cartridges: the third must emit nothing, leaving two entries
        // in the log.
        for (var i = 0; i < 3; i++)
        {
            _rig.Hold(_rig.Keys.Magic1, 0.1);
        }

        Assert.Equal(2, _rig.Emitted.Count);
        _rig.Hold(_rig.Keys.ReloadButtons, 0.1);
        // One second is enough here for the reload to finish. It restores two cartridges and the
        // shot after it leaves one.
        _rig.Magic.Seconds(1.0);
        _rig.Hold(_rig.Keys.Magic1, 0.1);

        Assert.Equal(3, _rig.Emitted.Count);
        Assert.Equal(1, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_trigger_drops_a_charge_held_on_the_other_without_paying_for_it(bool skillInterrupts)
    {
        _rig.Load(1, 5);
        _rig.Manager.Activate();
        var (first, second) = skillInterrupts ? (_rig.Keys.Magic1, _rig.Keys.Magic2) : (_rig.Keys.Magic2, _rig.Keys.Magic1);

        // The first trigger is still charging when the second is pressed. Releasing the second
        // emits its magic, and the later release of the first must find no charge left to emit.
        first.Value = true;
        _rig.Magic.Frames(3);
        second.Value = true;
        _rig.Magic.Frames(3);
        second.Value = false;
        _rig.Magic.Frames(1);
        first.Value = false;
        _rig.Magic.Frames(1);

        Assert.Equal([skillInterrupts ? 5 : 1], _rig.Emitted.Select(m => m.Id));
        // When the skill interrupts, the dropped primary costs nothing and both cartridges remain.
        // The other way round the primary does fire, which leaves one.
        Assert.Equal(skillInterrupts ? 2 : 1, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
    }

    [Theory]
    [InlineData(2, 5, false, true)]
    [InlineData(1, 5, false, false)]
    [InlineData(1, 7, true, true)]
    [InlineData(2, 7, true, true)]
    public void A_blocking_magic_holds_the_player_still_only_while_it_charges(int primary, int skill, bool pressGrip, bool blocks)
    {
        _rig.Load(primary, skill);
        _rig.Manager.Activate();
        // Only the pressed trigger's magic matters: in the second row primary 1 is pressed and
        // does not block, while the last two rows press the grip and charge blocking skill 7.
        var button = pressGrip ? _rig.Keys.Magic2 : _rig.Keys.Magic1;

        button.Value = true;
        _rig.Magic.Frames(2);
        Assert.Equal(blocks, _rig.Manager.IsBlockMove);
        button.Value = false;
        _rig.Magic.Frames(1);

        Assert.False(_rig.Manager.IsBlockMove);
    }

    [Fact]
    public void The_emitters_are_built_at_the_gauntlet_level_a_missing_primary_is_left_out_and_an_unbuilt_skill_keeps_its_slot_idle()
    {
        _rig.GauntletLevel = 2;
        _rig.Repository.Owned = [5, 8];
        // Primary 99 is neither owned nor among the rig's magics, so no primary emitter is built.
        // The skills keep their equipped order, which puts 8 in slot 0 and 5 in slot 1.
        _rig.Repository.Equipped = new PlayerEquipmentMagicInfo(99, [8, 5]);
        _rig.Run(_rig.Manager.LoadByProvider());
        _rig.Run(_rig.Levels.LoadByProvider());
        var updates = 0;
        // The subscription starts after loading, so the count covers only what the battle itself
        // raises: two updates over the build, the presses, the change of skill and the teardown.
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(_rig.Emitters.OnUpdateEmitters, _ => updates++);

        _rig.Manager.Activate();
        _rig.Hold(_rig.Keys.Magic1, 0.1);
        _rig.Hold(_rig.Keys.Magic2, 0.1);

        Assert.Null(_rig.Emitters.PrimaryMagicEmitter);
        Assert.Empty(_rig.Emitted);
        Assert.IsType<UncastableMagicEmitter>(_rig.Emitters.SkillMagicEmitters![0]);
        // The selection starts at the idle slot 0, so the same grip press fires only after moving
        // on to slot 1.
        _rig.Changer.ChangeMagicToNext();
        _rig.Hold(_rig.Keys.Magic2, 0.1);
        var skill = Assert.IsType<FireChargeMagicEmitter>(_rig.Emitters.SkillMagicEmitters[1]);
        Assert.Equal(2, skill.MagicLevel);
        Assert.Equal([5], _rig.Emitted.Select(m => m.Id));
        _rig.Manager.DeActivate();
        Assert.Null(_rig.Emitters.SkillMagicEmitters);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void A_restart_after_death_keeps_the_skill_bullets_and_a_new_battle_refills_them()
    {
        _rig.Load(1, 5);
        _rig.Manager.Activate();
        _rig.Hold(_rig.Keys.Magic2, 0.1);

        // Death keeps the emitters but stops them: the press that follows adds nothing to the log.
        // After the restart the magazine goes on from 2 to 1 and is not refilled.
        _rig.Manager.OnDiePlayer();
        _rig.Hold(_rig.Keys.Magic2, 0.1);
        Assert.Single(_rig.Emitted);

        _rig.Manager.RequestRestart();
        _rig.Hold(_rig.Keys.Magic2, 0.1);
        Assert.Equal(1, Remaining());

        _rig.Manager.DeActivate();
        _rig.Manager.Activate();
        Assert.Equal(3, Remaining());

        // Looks the emitter up on each call, because a new Activate builds new emitters and a
        // magazine kept from before would show the old count.
        int Remaining() => ((SkillMagicEmitterMagazine)_rig.Emitters.SelectingSkillMagicEmitter!.Magazine).RemainBulletCount.CurrentValue;
    }

    [Fact]
    public void A_temporary_loadout_and_free_mode_take_effect_as_the_battle_rebuilds_the_emitters()
    {
        _rig.Load(1, 5);
        _rig.Manager.Activate();
        // Both changes are made in mid-battle, and the primary stays 1 until the emitters are
        // rebuilt.
        _rig.Emitters.UpdateIsFreeModeOnMagazine(true);
        _rig.Emitters.SetTemporaryEquipManager(new Loadout(_rig.Magics[2], _rig.Magics[6]));
        Assert.Equal(1, _rig.Emitters.PrimaryMagicEmitter!.MagicDataOf().Id);

        _rig.Manager.DeActivate();
        _rig.Manager.Activate();
        _rig.Hold(_rig.Keys.Magic1, 0.1);
        _rig.Hold(_rig.Keys.Magic2, 0.1);

        Assert.Equal([2, 6], _rig.Emitted.Select(m => m.Id));
        // Free mode spares the cartridges, still 2 after a shot, but not the skill's magazine,
        // which drops from 3 to 2.
        Assert.Equal(2, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
        Assert.Equal(2, ((SkillMagicEmitterMagazine)_rig.Emitters.SelectingSkillMagicEmitter!.Magazine).RemainBulletCount.CurrentValue);

        _rig.Emitters.RemoveTemporaryEquipManager();
        _rig.Manager.DeActivate();
        _rig.Manager.Activate();
        Assert.Equal(1, _rig.Emitters.PrimaryMagicEmitter!.MagicDataOf().Id);
    }

    [Fact]
    public void The_players_parameters_of_the_moment_scale_the_damage_and_the_charge_time()
    {
        var parameters = _rig.Parameters.ParameterManager;
        // The parameters are replaced before either processor runs, so the results show the new
        // values: a hit of 10 doubles to 20 and a charge time of 1.5 halves to 0.75.
        parameters.UpdateCurrentParameterTo(new CharacterParameter(100f, 1f, 1f, 2f, 1f, 0.5f));

        var damage = new PlayerMagicDamageProcessor(parameters).Process(MagicRig.Hit(10, _rig.Magic.Player));

        Assert.Equal(20, MagicRig.HealthDamage(damage));
        Assert.Equal(0.75f, new PlayerMagicChargeSpeedProcessor(parameters).Process(1.5f));
    }

    /// <summary>
    /// A fixed loadout to swap in for the equipped one. Its skills must not be null, since building
    /// the equipment info reads each id.
    /// </summary>
    private sealed class Loadout(MagicMasterData primary, params MagicMasterData[] skills) : IPlayerMagicEquipManager
    {
        public MagicMasterData? EquippedPrimaryMagic => primary;

        public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => skills;

        public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => new(primary.Id, [.. skills.Select(s => s.Id)]);
    }
}
