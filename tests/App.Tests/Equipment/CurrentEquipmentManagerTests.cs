/*
 * Exercises the manager of worn equipment against the authored records and an avatar with bare
 * mounts. The constructor builds one inventory and one level manager, passes both to the manager,
 * and subscribes to the gauntlet and shield notices, which collect in a shared list in the order
 * they arrive. Tests equip by master data or by loading saved ids, then read the worn pieces,
 * their views and the character's maximum parameters. Frames advance only when a test steps the
 * host, so destroyed views and timed effects need an explicit step.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Players.Equipments;
using App.Players.Equipments.Gauntlets;
using App.Players.Equipments.Shields;
using R3;

namespace App.Tests.Equipment;

/// <summary>Wearing and taking off the three pieces: their views on the avatar, the change notices, the stores, the bonuses and the levels.</summary>
public sealed class CurrentEquipmentManagerTests : IDisposable
{
    private readonly EquipmentRig _rig = new();
    private readonly PlayerEquipmentInventory _inventory;
    private readonly PlayerEquipmentLevelManager _levels;
    private readonly PlayerCurrentEquipmentManager _manager;
    private readonly List<string> _changes = [];

    public CurrentEquipmentManagerTests()
    {
        _inventory = _rig.Inventory();
        _levels = _rig.Levels();
        // The manager gets the same instances the tests load and level up; with its own it would
        // not see those changes.
        _manager = _rig.CurrentManager(_inventory, _levels);
        _manager.OnChangeGauntlet.Subscribe(_ => _changes.Add("gauntlet"));
        _manager.OnChangeShield.Subscribe(_ => _changes.Add("shield"));
    }

    public void Dispose()
    {
        // The manager goes before the rig, whose avatar and host it works on.
        _manager.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// The third row saves a gauntlet's id (5) as the cloak and a cloak's id (1) as the gauntlet:
    /// both are owned, yet both slots end at 0 while shield 10 stays on. In the fourth row the
    /// kinds fit but 2, 6 and 11 are not owned, so nothing is worn.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, new[] { 5 }, 0, 5, 0)]
    [InlineData(1, 5, 10, new[] { 1, 5, 10 }, 1, 5, 10)]
    [InlineData(5, 1, 10, new[] { 1, 5, 10 }, 0, 0, 10)]
    [InlineData(2, 6, 11, new[] { 1, 5 }, 0, 0, 0)]
    public void Loading_wears_each_saved_piece_that_is_owned_and_of_its_slot_s_kind(int cloak, int gauntlet, int shield, int[] owned, int wornCloak, int wornGauntlet, int wornShield)
    {
        _rig.EquipmentRepository.Owned = [.. owned.Select(id => new EquipmentRepositoryColumn(id))];
        _rig.EquipmentRepository.Current = new PlayerCurrentEquipmentIdInfo(cloak, gauntlet, shield);

        // The inventory loads first because the manager checks the saved ids against the owned
        // pieces.
        _rig.Host.Await(_inventory.LoadByProvider());
        _rig.Host.Await(_manager.LoadByProvider());

        Assert.Equal(new PlayerCurrentEquipmentIdInfo(wornCloak, wornGauntlet, wornShield), _manager.BuildCurrentEquipmentIdInfo());
    }

    [Fact]
    public void A_new_shield_unequips_the_old_one_before_it_equips_itself_and_one_change_is_published()
    {
        _manager.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(10));
        var old = _manager.Shield!;
        old.TryAttack(_rig.Hit(30), _rig.Magic());
        // Forgets the notice of the first shield, so the assertion sees only those of the
        // replacement.
        _changes.Clear();

        _manager.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(11));
        // Time runs on after the swap so that any timed recovery still active on the old shield
        // would move its durability off 70.
        _rig.Host.StepSeconds(6);

        Assert.Equal(["shield"], _changes);
        Assert.Equal(70, old.CurrentDurability);
        Assert.NotNull(_manager.Shield!.ViewManager);
        Assert.True(old.ViewManager is null);
        // A replaced view can stay among the children until its destruction is carried out, so
        // only live children are counted.
        Assert.Single(_rig.Avatar.Components.ShieldParentTransform!.Children, c => !c.GameObject.IsDestroyPending && !c.IsDestroyed);
    }

    [Fact]
    public void Taking_off_the_gauntlet_still_publishes_and_the_view_goes()
    {
        _manager.UpdateGauntletByMasterData(_rig.Data<GauntletMasterData>(5));
        var view = _manager.Gauntlet!.ViewManager!;
        Assert.Same(_rig.Avatar.Components.RightGrabPos, view.RightHandAnchor);
        Assert.Equal(3, view.MaterialEffector!.TargetRenderers.Count(r => r is not null));

        _manager.UpdateGauntletTo(null);
        _rig.Host.Step();

        // One notice for putting it on and one for taking it off: an empty slot is published as a
        // change too.
        Assert.Equal(["gauntlet", "gauntlet"], _changes);
        Assert.True(view.IsDestroyed);
        Assert.Null(_manager.Gauntlet);
    }

    [Fact]
    public void A_temporary_store_takes_every_equip_while_the_saved_ids_stay_those_of_the_standard_store()
    {
        _manager.UpdateGauntletByMasterData(_rig.Data<GauntletMasterData>(5));
        var temporary = new StandardPlayerCurrentEquipmentStore();
        // From here the manager reads and writes the temporary store, while
        // BuildCurrentEquipmentIdInfo keeps reading the standard one. That is why 7 is worn while
        // 5 would be saved.
        _manager.SetTemporaryEquipmentStore(temporary);

        _manager.UpdateGauntletByMasterData(_rig.Data<GauntletMasterData>(7));

        Assert.Same(temporary.Gauntlet, _manager.Gauntlet);
        Assert.Equal(7, _manager.Gauntlet!.DataReference.Id);
        Assert.Equal(5, _manager.BuildCurrentEquipmentIdInfo().GauntletId);
        _manager.RemoveTemporaryEquipmentStore();
        // Gauntlet 5 never left the standard store, so it is worn again without a new equip.
        Assert.Equal(5, _manager.Gauntlet!.DataReference.Id);
    }

    [Fact]
    public void Wearing_decorates_the_maximum_by_each_piece_s_level_and_taking_everything_off_undoes_it_exactly()
    {
        var parameters = _rig.Parameters.ParameterManager;
        parameters.RegisterParameterDecorator(_manager);
        var bare = parameters.MaxParameter;
        _rig.LevelRepository.Levels = new PlayerEquipmentLevelInfo(3, 2, 1, 1);
        // Levels load before anything is put on, because a worn piece keeps the level it was given
        // until EnhanceEquipmentTo is called for it.
        _rig.Host.Await(_levels.LoadByProvider());

        _manager.UpdateCloakByMasterData(_rig.Data<CloakMasterData>(2));
        _manager.UpdateGauntletByMasterData(_rig.Data<GauntletMasterData>(6));
        _manager.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(10));
        // Equipping alone leaves the maximum as it was; the decorators' bonuses enter it at the
        // next ReCalcMaxParameter.
        Assert.Equal(bare, parameters.MaxParameter);
        parameters.ReCalcMaxParameter();

        // Cloak 2: +20 health, +0.2 speed; gauntlet 6 at 3: +0.35 attack; standard shield at 2: +10 health, −0.05 defence.
        var worn = parameters.MaxParameter;
        // Health adds the cloak's 20 and the shield's 10. The fractional bonuses below are
        // compared to four decimals, as 0.2 and 0.35 have no exact binary form.
        Assert.Equal(bare.Health + 30f, worn.Health);
        Assert.Equal(bare.MoveSpeed + 0.2f, worn.MoveSpeed, 4);
        Assert.Equal(bare.AttackDamageMultiplyValue.Value + 0.35f, worn.AttackDamageMultiplyValue.Value, 4);
        Assert.Equal(bare.DefenceDamageMultiplyValue.Value - 0.05f, worn.DefenceDamageMultiplyValue.Value, 4);

        _manager.RemoveAllEquipment();
        parameters.ReCalcMaxParameter();
        // Compared without tolerance, so even a rounding residue left by the bonuses would fail.
        Assert.Equal(bare, parameters.MaxParameter);
        Assert.Equal(bare, _manager.Decorate(bare));
    }

    [Fact]
    public void Enhancing_the_worn_piece_brings_it_to_the_new_level_and_a_shield_to_its_new_maximum()
    {
        _rig.Host.Await(_levels.LoadByProvider());
        _manager.UpdateGauntletByMasterData(_rig.Data<GauntletMasterData>(5));
        _manager.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(11));
        // These columns are made here and do not come from the inventory, so a worn piece has to
        // be matched by its record and not by the column instance.
        var gauntletColumn = new GauntletPlayerEquipmentInventoryColumn(_rig.Data<GauntletMasterData>(5));
        var shieldColumn = new ShieldPlayerEquipmentInventoryColumn(_rig.Data<ShieldMasterData>(11));
        var otherShield = new ShieldPlayerEquipmentInventoryColumn(_rig.Data<ShieldMasterData>(13));

        _levels.LevelUpBy(gauntletColumn);
        _levels.LevelUpBy(shieldColumn);
        // Shields 11 and 13 are both of the Energy type, but 13 is not the one worn, so this call
        // leaves the worn shield at level 1. It also shows that LevelUpBy alone does not touch a
        // worn piece.
        _manager.EnhanceEquipmentTo(otherShield);
        Assert.Equal(1, _manager.Shield!.Level);
        _manager.EnhanceEquipmentTo(gauntletColumn);
        _manager.EnhanceEquipmentTo(shieldColumn);

        Assert.Equal((2, 2, 100), (_manager.Gauntlet!.Level, _manager.Shield!.Level, _manager.Shield.CurrentDurability));
        Assert.True(_manager.IsEquipping(shieldColumn));
        Assert.False(_manager.IsEquipping(otherShield));
    }

    [Fact]
    public void Nothing_worn_is_not_equipping_and_a_column_of_no_category_is_an_error()
    {
        Assert.False(_manager.IsEquipping(new ShieldPlayerEquipmentInventoryColumn(_rig.Data<ShieldMasterData>(10))));
        // Thrown although nothing is worn: an unknown category is an error and not simply a piece
        // that is not equipped.
        var error = Assert.Throws<InvalidOperationException>(() => _manager.IsEquipping(new OddColumn(_rig.Data<CloakMasterData>(1))));
        Assert.Equal("Unknown equipment category: 7", error.Message);
    }

    [Fact]
    public void The_battle_mode_reaches_the_worn_shield_s_body_and_a_listener_may_equip_again_inside_a_change()
    {
        // Set while no shield is worn, so the manager has to remember the mode and pass it to
        // shields equipped later.
        _manager.UpdateIsBattleModeStatus(true);
        // Take(1) ends the subscription after one notice. Without it the shield equipped here
        // would raise another notice, which would equip again without end.
        using var reequip = _manager.OnChangeShield.Take(1).Subscribe(_ => _manager.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(12)));

        _manager.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(10));

        // The shield equipped inside the notice wins: the outer call must not put 10 back when it
        // resumes.
        Assert.Equal(12, _manager.Shield!.DataReference.Id);
        Assert.True(_manager.Shield.ViewManager!.BodyView!.IsBattleMode);
        _manager.UpdateIsBattleModeStatus(false);
        Assert.False(_manager.Shield.ViewManager.BodyView.IsBattleMode);
    }

    [Fact]
    public void The_equipment_system_gives_every_shield_the_player_s_attacker_and_the_avatar_s_fall_back_volume()
    {
        var attackers = new App.Players.BattleSystems.PlayerAttackerManager(_rig.Avatar, _rig.Hub);
        using var shields = new PlayerEquippedShieldManager(_manager, _rig.Hub, _rig.DungeonInput, _rig.Vibrator, _rig.SlowMotion());
        using var hands = new PlayerHandAnimatorFacade(_manager, new App.Players.Avatars.Hands.PCFingerPatternDetector(), _rig.Avatar);
        var system = new PlayerEquipmentSystem(attackers, _rig.Avatar, _manager, shields, hands, _inventory, _levels);
        // Owned and worn are both set, since loading drops a saved id that is not owned.
        _rig.EquipmentRepository.Owned = [new(12)];
        _rig.EquipmentRepository.Current = new PlayerCurrentEquipmentIdInfo(0, 0, 12);

        _rig.Host.Await(system.LoadPlayerDataByProviders());

        // The rig had already given the manager build data with its own attacker, so finding this
        // one shows that the system replaced it before the shield was built.
        Assert.Same(attackers.CastedAttacker, _manager.Shield!.OwnerInfo.Attacker);
        Assert.Same(_rig.FailBack, _manager.Shield.OwnerInfo.FailBackDamageApplyTo);
        // 18 is also the second layer the rig passes to its own PlayerAttacker.
        Assert.Equal(18, _manager.Shield.ViewManager!.BodyView!.GameObject.Layer);
        system.UpdateCanEnhancementStatus(false);
        Assert.False(system.CanEnhancement);
    }

    [Theory]
    [InlineData(GauntletType.Default, 1f)]
    [InlineData(GauntletType.VortexDriver, 2f)]
    [InlineData(GauntletType.OveredManipulator, 3f)]
    public void Each_gauntlet_family_has_its_hand_offset_a_tenth_of_its_authored_position(GauntletType type, float scale)
    {
        // Each family gets another multiple of the same vector, so a mix-up shows. The second,
        // authored at (2, 4, 6), must land at (0.2, 0.4, 0.6).
        var store = new GauntletPositionOffsetStore(Offset(1f), Offset(2f), Offset(3f));
        var target = new Platform.Engine.GameObject("hand").Transform;

        store.GetGauntletPosition(type).AdjustOffsetFor(target);

        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, 0.3f) * scale, target.LocalPosition) < 1e-5f, $"at {target.LocalPosition}");
        Assert.Equal("gauntletType", Assert.Throws<ArgumentOutOfRangeException>(() => store.GetGauntletPosition((GauntletType)3)).ParamName);
    }

    private static GauntletPositionOffset Offset(float scale) => new(new Vector3(1f, 2f, 3f) * scale, new Vector3(0f, 10f, 0f));

    private sealed class OddColumn(BaseEquipmentMasterData data) : IPlayerEquipmentInventoryColumn
    {
        /// <summary>
        /// A value outside the categories the manager handles; the expected error message quotes
        /// the 7.
        /// </summary>
        public EquipmentCategory Category => (EquipmentCategory)7;

        public BaseEquipmentMasterData MasterDataRef => data;
    }
}
