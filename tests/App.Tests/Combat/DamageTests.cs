/*
 * Follows a damage from its construction through copying and scaling to the health it takes from a
 * character. In the full path a DamageablePoint scales the damage by its multiplier and publishes
 * it, a subscription passes it to an EnemyDamageManager, and that applies the defence and changes
 * the CharacterParameterManager. The Enemy helper builds these pieces without connecting them, so
 * a test that hits a volume must subscribe first. Characters start at 100 health, and most hits
 * are one-shot subtractions, which keeps the expected values easy to work out by hand.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Enemies;
using App.Systems.Audio;
using R3;

namespace App.Tests.Combat;

/// <summary>The damage record, its copies and scaling, and a hit from volume to defence to parameters.</summary>
public sealed class DamageTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_damage_without_enchants_carries_an_empty_array_and_its_own_copy_of_the_effects()
    {
        ParameterEffect[] effects = [ParameterEffect.OneShotHealthDamageEffect(10)];

        var damage = new Damage(CombatRig.Player, effects, CueInfo.Empty(), null);

        // Null enchants become an empty array, so a reader can loop over them without a null
        // check. The effects array is copied, so replacing an entry in the caller's array later
        // does not alter the damage.
        Assert.Empty(damage.GrantEnchants);
        Assert.NotSame(effects, damage.ParameterEffects);
        Assert.True(Damage.GetDefaultOnHitCueInfo().IsEmpty);
    }

    [Fact]
    public void Scaling_a_created_copy_leaves_the_source_and_scaling_a_plain_copy_changes_both()
    {
        var source = CombatRig.OneShot(30);

        // CreateCopy gives the copy its own effects: doubling it yields 60 while the source keeps
        // 30. An assignment, as with plain below, goes on sharing them, so scaling through either
        // name shows in both. Use CreateCopy before scaling a damage that somebody else still
        // holds.
        var created = source.CreateCopy();
        created.MultiplyWith(new DamageMultiplyValue(2f));
        Assert.Equal((30f, 60f), (Health(source), Health(created)));

        var plain = source;
        plain.MultiplyWith(new DamageMultiplyValue(2f));
        Assert.Equal((60f, 60f), (Health(source), Health(plain)));
    }

    // Amounts are scaled; factors are left as authored, so a factor of 1 still leaves its value alone.
    public static TheoryData<CalculateMethodType, CharacterParameter, CharacterParameter> Scalings => new()
    {
        { CalculateMethodType.Minus, new CharacterParameter(30f, 0f, 0f, 0f, 0f, 0f), new CharacterParameter(45f, 0f, 0f, 0f, 0f, 0f) },
        { CalculateMethodType.Plus, new CharacterParameter(10f, 2f, 0f, 0f, 0f, 0f), new CharacterParameter(15f, 3f, 0f, 0f, 0f, 0f) },
        { CalculateMethodType.Multiply, new CharacterParameter(1f, 0.5f, 1f, 1f, 1f, 1f), new CharacterParameter(1f, 0.5f, 1f, 1f, 1f, 1f) },
        { CalculateMethodType.Divide, new CharacterParameter(1f, 2f, 1f, 1f, 1f, 1f), new CharacterParameter(1f, 2f, 1f, 1f, 1f, 1f) },
    };

    /// <summary>
    /// Scaling by 1.5 turns a subtraction of 30 into 45 and additions of 10 and 2 into 15 and 3,
    /// while zeros stay zero. If factors were scaled as well, a neutral 1 would become 1.5 and
    /// raise values that the effect is meant to leave alone. The calculation method must survive
    /// the scaling unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scalings))]
    public void Scaling_multiplies_the_amounts_of_adding_and_subtracting_effects_and_leaves_factors_as_they_are(CalculateMethodType method, CharacterParameter operand, CharacterParameter scaled)
    {
        var damage = new Damage(CombatRig.Player, [new ParameterEffect(new CalculateCharacterParameterData(operand, method), false, 0, 1, false, false)], CueInfo.Empty(), null);

        damage.MultiplyWith(new DamageMultiplyValue(1.5f));

        Assert.Equal(scaled, damage.ParameterEffects[0].CalculateParameterData.Parameter);
        Assert.Equal(method, damage.ParameterEffects[0].CalculateParameterData.CalculateMethodType);
    }

    // A parry's flinch on an enemy whose defence is 0.7: its health is not touched, its speed drops to the authored
    // fifth, and a hit meanwhile costs what the defence makes of it, both during the flinch and once it is undone.
    [Fact]
    public void A_flinch_through_an_enemy_s_defence_slows_it_without_touching_its_health_or_the_hits_it_takes()
    {
        var parameters = CombatRig.Character(defence: 0.7f);
        using var intake = _rig.EnemyIntake(parameters);
        var flinch = new ParameterEffect(
            new CalculateCharacterParameterData(new CharacterParameter(1f, 0.2f, 0.2f, 1f, 1f, 1f), CalculateMethodType.Multiply), false, 2, 1, false, true);

        // The effect is in force as soon as the call returns, so the values are read before any
        // frame runs. Speed falls from 3 to 3 * 0.2 = 0.6. Health stays at 100 because the defence
        // of 0.7 does not scale multiplying effects; if it did, the factor 1 would become 0.7 and
        // cost 30 health.
        var flinching = intake.WaitApplyDamage(new Damage(CombatRig.Player, [flinch], CueInfo.Empty(), null), default).AsTask();
        var during = (parameters.CurrentParameter.Health, parameters.CurrentParameter.MoveSpeed);
        // The hit lands while the flinch runs: 30 * 0.7 = 21, so health goes from 100 to 79.
        intake.WaitApplyDamage(CombatRig.OneShot(30), default).AsTask();
        var hit = parameters.CurrentParameter.Health;
        // Long enough for the flinch to run out. Undoing it must restore the speed to 3 without
        // giving back the 21 health lost in the meantime.
        _rig.Host.StepSeconds(2.5);

        Assert.True(flinching.IsCompletedSuccessfully);
        Assert.Equal((100f, 0.6f), (during.Health, MathF.Round(during.MoveSpeed, 4)));
        Assert.Equal(79f, hit, 3);
        // Both values are rounded because multiplying floats and undoing it need not land exactly
        // on 79 and 3.
        Assert.Equal((79f, 3f), (MathF.Round(parameters.CurrentParameter.Health, 3), MathF.Round(parameters.CurrentParameter.MoveSpeed, 3)));
    }

    [Fact]
    public void A_one_shot_damage_through_plain_multipliers_lowers_health_once_at_once_and_grants_nothing()
    {
        var (point, parameters, intake) = Enemy(defence: 1f);
        // A variable from a deconstruction cannot be declared with using, so a second name takes
        // over the disposal.
        using var disposeIntake = intake;
        using var pipe = point.OnDamaged.Subscribe(hit => intake.WaitApplyDamage(hit.Damage, hit.DamagedInfo).AsTask());

        CombatRig.Hit(point, CombatRig.OneShot(40).CreateCopy());
        // The eight extra frames would reveal a subtraction that is repeated or undone later;
        // health must still be 100 - 40 = 60.
        _rig.Host.Step(8);

        Assert.Equal(60f, parameters.CurrentParameter.Health);
    }

    [Fact]
    public void Each_character_hit_by_one_damage_scales_its_own_copy_by_its_volume_and_then_its_defence()
    {
        var magic = CombatRig.OneShot(40);
        var (weakSpot, weak, weakIntake) = Enemy(defence: 0.5f, multiplier: 2f);
        var (plain, strong, strongIntake) = Enemy(defence: 0.5f, multiplier: 1f);
        using var w = weakIntake;
        using var s = strongIntake;
        var reported = new List<float>();
        using var weakPipe = weakSpot.OnDamaged.Subscribe(hit => weakIntake.WaitApplyDamage(hit.Damage, hit.DamagedInfo).AsTask());
        using var plainPipe = plain.OnDamaged.Subscribe(hit => strongIntake.WaitApplyDamage(hit.Damage, hit.DamagedInfo).AsTask());
        using var reports = weakIntake.OnDamaged.Merge(strongIntake.OnDamaged).Subscribe(d => reported.Add(Health(d)));

        // Each hit gets its own copy, so the scaling for one character does not reach the other or
        // the shared source. The weak spot gives 40 * 2 * 0.5 = 40 and leaves 60 health; the plain
        // volume gives 40 * 1 * 0.5 = 20 and leaves 80.
        CombatRig.Hit(weakSpot, magic.CreateCopy());
        CombatRig.Hit(plain, magic.CreateCopy());

        // The intakes publish the damage after defence, so these are the amounts really taken from
        // health, in the order of the hits.
        Assert.Equal([40f, 20f], reported);
        Assert.Equal((60f, 80f), (weak.CurrentParameter.Health, strong.CurrentParameter.Health));
        Assert.Equal(40f, Health(magic));
    }

    [Fact]
    public void The_intake_credits_the_attacker_of_the_last_hit()
    {
        using var intake = _rig.EnemyIntake(CombatRig.Character());
        var stage = new StageAttacker(9, null);

        intake.WaitApplyDamage(CombatRig.OneShot(1, stage), default).AsTask();

        // The intake keeps the attacker object itself, so credit can be given to that very
        // instance and not merely to an equal one.
        Assert.Same(stage, intake.LastAttacker);
    }

    /// <summary>
    /// Volume and intake are returned unconnected. The caller subscribes the one to the other where
    /// hits should arrive, and disposes the intake.
    /// </summary>
    private (DamageablePoint Point, CharacterParameterManager Parameters, EnemyDamageManager Intake) Enemy(float defence, float multiplier = 1f)
    {
        var parameters = CombatRig.Character(defence);
        return (_rig.Volume<DamageablePoint>(multiplier: multiplier), parameters, _rig.EnemyIntake(parameters));
    }

    /// <summary>
    /// Reads the first effect's health operand, which for a one-shot damage is the amount to
    /// subtract and not the health left. The damage needs at least one effect, otherwise the index
    /// fails.
    /// </summary>
    private static float Health(Damage damage) => damage.ParameterEffects[0].CalculateParameterData.Parameter.Health;
}
