/*
 * Drives a directly built Shield through hits, parries, level changes and waiting time, and checks
 * the result it returns, its durability and the values it publishes. The helper Shield builds the
 * model from ShieldData and equips it; a test then calls TryAttack and moves time forward through
 * the rig's host. An assertion placed before a step therefore sees the state that the hit itself
 * left behind. Record has to be called before the action whose events a test wants to count.
 */
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Magics;
using App.Players.Equipments.Shields;
using R3;

namespace App.Tests.Equipment;

/// <summary>A shield's hit decisions, its durability and recovery, its overheat and its refill. Frames are 0.25 s.</summary>
public sealed class ShieldModelTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so summing many frames does not drift. A wait of 5.25 s
    /// gives a 5 s timer one frame to spare.
    /// </summary>
    private readonly EquipmentRig _rig = new(frameDelta: 0.25);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The rows walk down to the edge: 4 minus 3 leaves 1 and the shield still holds, while 3 minus
    /// 3 leaves 0 and overheats. In the last row the damage exceeds what is left, and the
    /// durability must end at 0, not at -1.
    /// </summary>
    public static TheoryData<int, int, int, bool> Guards => new()
    {
        // Start, damage, durability after, overheated.
        { 100, 3, 97, false },
        { 4, 3, 1, false },
        { 3, 3, 0, true },
        { 2, 3, 0, true },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void A_guard_costs_the_guarded_damage_and_overheats_below_1(int start, int damage, int after, bool overheated)
    {
        using var shield = Shield(ShieldData([100, 100, 100], guard: 1f));
        shield.ForceUpdateDurability(start);
        // Recording starts after the start value is forced, so the list holds what the hit causes
        // and nothing of the set-up.
        var seen = Record(shield.OnUpdateCurrentDurability);
        var guards = Record(shield.OnGuard);

        var result = shield.TryAttack(_rig.Hit(damage), _rig.Magic());

        Assert.Equal(MagicGuardResultStatus.Success, result.Status);
        Assert.Null(result.FailBackDamageApplyTo);
        Assert.Equal(after, shield.CurrentDurability);
        Assert.Equal(overheated, shield.IsOverheating.CurrentValue);
        // An overheating hit publishes the plain difference first and then the 0 it settles on: 2
        // minus 3 gives [-1, 0], and 3 minus 3 gives [0, 0]. A listener can therefore receive a
        // negative durability for a moment.
        Assert.Equal(overheated ? [start - damage, 0] : new[] { after }, seen);
        Assert.Single(guards);
    }

    [Fact]
    public void A_guarded_damage_is_scaled_by_the_guard_multiplier_before_it_costs_durability()
    {
        using var shield = Shield(ShieldData([100, 100, 100], guard: 0.5f));

        var result = shield.TryAttack(_rig.Hit(10), _rig.Magic());

        Assert.Equal(95, shield.CurrentDurability);
        Assert.Equal(-5, result.OverrideDamage!.Value.ParameterEffects.GetHealthDamageSum());
    }

    [Fact]
    public void Overheated_every_hit_reaches_the_fall_back_volume_scaled_and_the_shield_comes_back_at_half_after_5_s()
    {
        using var shield = Shield(ShieldData([100, 100, 100], overheat: 0.5f));
        shield.TryAttack(_rig.Hit(120), _rig.Magic());
        // The hit of 120 empties the shield but still counts as a guard, so recording begins after
        // it. The list then shows that a hit during the overheat raises no guard event.
        var guards = Record(shield.OnGuard);

        var result = shield.TryAttack(_rig.Hit(10), _rig.Magic());

        Assert.Equal(MagicGuardResultStatus.Failed, result.Status);
        Assert.Same(_rig.FailBack, result.FailBackDamageApplyTo);
        Assert.Equal(-5, result.OverrideDamage!.Value.ParameterEffects.GetHealthDamageSum());
        Assert.Equal(0, shield.CurrentDurability);
        Assert.Empty(guards);

        _rig.Host.StepSeconds(4.75);
        Assert.True(shield.IsOverheating.CurrentValue);
        _rig.Host.StepSeconds(0.5);
        Assert.False(shield.IsOverheating.CurrentValue);
        Assert.Equal(50, shield.CurrentDurability);

        // Then 10 % every 5 s without hits, counted from the overheat's end.
        _rig.Host.StepSeconds(5);
        Assert.Equal(60, shield.CurrentDurability);
    }

    /// <summary>
    /// A step adds 10 % of the maximum. For 25 that is 2.5, which rounds to the even 2 and gives
    /// 12, where rounding halves up would give 13. From 24 the same 2 would make 26, so the cap
    /// holds it at 25.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 12)]
    [InlineData(25, 24, 25)]
    [InlineData(30, 10, 13)]
    [InlineData(50, 10, 15)]
    public void A_recovery_step_adds_its_share_rounded_half_to_even_and_capped(int max, int current, int after)
    {
        using var shield = Shield(ShieldData([max, max, max]));
        shield.ForceUpdateDurability(current);

        _rig.Host.StepSeconds(5.25);

        Assert.Equal(after, shield.CurrentDurability);
    }

    [Fact]
    public void Recovery_waits_a_whole_interval_after_each_guard_and_at_full_says_nothing()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        var seen = Record(shield.OnUpdateCurrentDurability);
        _rig.Host.StepSeconds(5.25);
        Assert.Empty(seen);

        shield.TryAttack(_rig.Hit(30), _rig.Magic());
        _rig.Host.StepSeconds(4);
        // The second guard lands 4 s into the first interval and starts the count again. Eight
        // seconds after the first guard the durability is still 100 - 30 - 10 = 60.
        shield.TryAttack(_rig.Hit(10), _rig.Magic());
        _rig.Host.StepSeconds(4);
        Assert.Equal(60, shield.CurrentDurability);
        _rig.Host.StepSeconds(1.25);
        Assert.Equal(70, shield.CurrentDurability);
    }

    [Fact]
    public void With_recovery_switched_off_the_steps_change_nothing()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        shield.UpdateIsDurabilityRecoverableStatus(false);
        shield.ForceUpdateDurability(1);

        _rig.Host.StepSeconds(11);

        Assert.Equal(1, shield.CurrentDurability);
    }

    /// <summary>
    /// Both enchant lists start from the same values, so the attacker tells them apart: two from
    /// the enemy come first, then the shield's three under the owner. Level 2 picks the second
    /// multiplier, 10 times 2 giving -20, and the parry costs no durability.
    /// </summary>
    [Fact]
    public void A_parry_reflects_scaled_by_the_level_credited_to_the_owner_with_the_incoming_enchants_then_the_shield_s()
    {
        var enchants = EnchantRecords(3);
        using var shield = Shield(ShieldData([100, 100, 100], parry: [1.5f, 2f, 3f], parryEnchants: enchants), level: 2);
        shield.UpdateParryStatus(true);
        var incoming = new Damage(_rig.Enemy, _rig.Hit(10).ParameterEffects, CueInfo(), [new Enchant(_rig.Enemy, EnchantRecords(2)[0]), new Enchant(_rig.Enemy, EnchantRecords(2)[1])]);
        var magic = _rig.Magic();
        var parried = Record(shield.OnParry);

        var result = shield.TryAttack(incoming, magic);

        Assert.Equal(MagicGuardResultStatus.SuccessByParry, result.Status);
        var damage = result.OverrideDamage!.Value;
        Assert.Same(_rig.Owner, damage.Attacker);
        Assert.Equal(-20, damage.ParameterEffects.GetHealthDamageSum());
        Assert.Equal(5, damage.GrantEnchants.Length);
        Assert.Equal([_rig.Enemy, _rig.Enemy, _rig.Owner, _rig.Owner, _rig.Owner], damage.GrantEnchants.Select(e => e.Attacker));
        Assert.Equal(enchants, damage.GrantEnchants.Skip(2).Select(e => e.DataReference));
        Assert.Same(magic, Assert.Single(parried));
        Assert.Equal(100, shield.CurrentDurability);
    }

    /// <summary>
    /// A magic that cannot be reflected falls back to a normal guard and costs 10. The hit of 200
    /// then overheats the shield, after which even a reflectable magic fails although parry mode is
    /// still on.
    /// </summary>
    [Fact]
    public void Parry_mode_guards_a_magic_that_cannot_be_reflected_and_overheat_wins_over_parry_mode()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        shield.UpdateParryStatus(true);

        Assert.Equal(MagicGuardResultStatus.Success, shield.TryAttack(_rig.Hit(10), _rig.Magic(canReflect: false)).Status);
        Assert.Equal(90, shield.CurrentDurability);

        shield.TryAttack(_rig.Hit(200), _rig.Magic(canReflect: false));
        Assert.Equal(MagicGuardResultStatus.Failed, shield.TryAttack(_rig.Hit(10), _rig.Magic()).Status);
    }

    [Fact]
    public void A_shield_that_accepts_no_damage_passes_it_on_unchanged()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        shield.DeAcceptDamage();

        var result = shield.TryAttack(_rig.Hit(10), _rig.Magic());

        // The default overheat multiplier of 0.5 would turn this hit into -5; the expected -10
        // shows that a refusal without an overheat scales nothing.
        Assert.Equal((MagicGuardResultStatus.Failed, -10, 100), (result.Status, result.OverrideDamage!.Value.ParameterEffects.GetHealthDamageSum(), shield.CurrentDurability));
        Assert.Same(_rig.FailBack, result.FailBackDamageApplyTo);
    }

    [Fact]
    public void Recovering_during_an_overheat_ends_it_at_once_full_and_the_cancelled_overheat_changes_nothing_later()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        shield.TryAttack(_rig.Hit(120), _rig.Magic());
        _rig.Host.StepSeconds(2);

        shield.RecoverShield();

        Assert.Equal((false, 100), (shield.IsOverheating.CurrentValue, shield.CurrentDurability));
        // Six seconds after the hit is past the overheat's planned end. Had its timer survived the
        // refill, the durability would have been set to 50 by now.
        _rig.Host.StepSeconds(4);
        Assert.Equal(100, shield.CurrentDurability);
    }

    [Fact]
    public void A_level_up_during_an_overheat_refills_but_the_overheat_still_ends_at_its_share_of_the_new_maximum()
    {
        using var shield = Shield(ShieldData([100, 200, 300]));
        shield.TryAttack(_rig.Hit(120), _rig.Magic());

        shield.UpdateLevelTo(2);
        // The refill to 200 leaves the overheat running. At its end the durability is set, not
        // added to, so it drops from 200 to half the new maximum, 100.
        Assert.Equal((true, 200, 200), (shield.IsOverheating.CurrentValue, shield.MaxDurability, shield.CurrentDurability));
        _rig.Host.StepSeconds(5.25);

        Assert.Equal((false, 100), (shield.IsOverheating.CurrentValue, shield.CurrentDurability));
    }

    [Fact]
    public void A_listener_of_the_overheat_s_end_may_refill_the_shield_and_the_status_lock_is_free_afterwards()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        // A reactive property hands its current value to a new subscriber, so Skip(1) drops the
        // initial false that would otherwise pass the filter. The refill then runs inside the
        // shield's own notification, and its 100 must outlast the 50 an overheat normally ends
        // with.
        using var refill = shield.IsOverheating.Skip(1).Where(on => !on).Subscribe(_ => shield.RecoverShield());
        shield.TryAttack(_rig.Hit(120), _rig.Magic());

        _rig.Host.StepSeconds(5.5);
        Assert.Equal((false, 100), (shield.IsOverheating.CurrentValue, shield.CurrentDurability));

        // Held by no one now: a refill from outside is done before it returns.
        shield.ForceUpdateDurability(10);
        shield.RecoverShield();
        Assert.Equal(100, shield.CurrentDurability);
    }

    [Fact]
    public void Unequipped_the_shield_stops_recovering_and_overheating_and_can_still_be_refilled_at_once()
    {
        using var shield = Shield(ShieldData([100, 100, 100]));
        shield.TryAttack(_rig.Hit(40), _rig.Magic());
        shield.OnUnEquip();

        _rig.Host.StepSeconds(11);
        Assert.Equal(60, shield.CurrentDurability);
        shield.RecoverShield();
        Assert.Equal(100, shield.CurrentDurability);
    }

    [Theory]
    [InlineData(ShieldType.Standard, 10, 15)]
    [InlineData(ShieldType.Energy, 11, 13)]
    [InlineData(ShieldType.Large, 12, 14)]
    public void Each_shield_type_has_its_id_and_its_other_skin_s(ShieldType type, int id, int alternative)
        => Assert.Equal((id, alternative), type.GetEquipmentIdSet());

    [Fact]
    public void A_value_that_is_no_shield_type_names_the_argument()
        => Assert.Equal("shieldType", Assert.Throws<ArgumentOutOfRangeException>(() => ((ShieldType)3).GetEquipmentIdSet()).ParamName);

    /// <summary>
    /// Returns the list at once and fills it as the stream emits, so callers act on the shield
    /// first and read the list afterwards.
    /// </summary>
    private static List<T> Record<T>(Observable<T> stream)
    {
        var list = new List<T>();
        stream.Subscribe(list.Add);
        return list;
    }

    private static App.Systems.Audio.CueInfo CueInfo() => App.Systems.Audio.CueInfo.Empty();

    private static BaseEnchantMasterData[] EnchantRecords(int count)
        => Enumerable.Range(0, count).Select(i => (BaseEnchantMasterData)new ChronosEnchantMasterData(EnchantType.Slow, ConflictEnchantResolveMethod.Disable, 0.5f + (i * 0.1f))).ToArray();

    /// <summary>
    /// Levels count from 1, so level 2 takes the second entry of the per-level arrays. OnEquip has
    /// to follow construction, because recovery and overheating run on an equipped shield.
    /// </summary>
    private Shield Shield(ShieldMasterData data, int level = 1)
    {
        var shield = new Shield(data, _rig.OwnerInfo, level, [new DefaultShieldDamageProcessor()]);
        shield.OnEquip();
        return shield;
    }

    private static ShieldMasterData ShieldData(int[] durabilities, float guard = 1f, float overheat = 0.5f, float[]? parry = null, BaseEnchantMasterData[]? parryEnchants = null)
        => EquipmentRig.ShieldData(durabilities, guard, overheat, parry, parryEnchants);
}
