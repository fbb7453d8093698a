/*
 * Calls the base magic's decision methods directly, with no flight or collision in between, and
 * checks what they decide. Probe builds a ProbeMagic with a caster and a damage; the tests pass it
 * shields, volumes and a refusing switch from the rig through OnHit and then read the probe's
 * records, the hit log and the shield's counters. Conflicts between two magics are tested on bare
 * MagicConflictable components, and time-outs by letting the rig's clock run.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Systems;
using Platform.Engine;
using R3;

namespace App.Tests.Magic;

/// <summary>The base magic's hit decision: guards and their answers, targets that refuse the caster's side, hit caps, conflicts, layers and the time-out.</summary>
public sealed class BaseMagicHitTests : IDisposable
{
    private readonly MagicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The last column is what the shield's holder takes. A failed guard passes on the magic's own
    /// 10, or the override's 3 when one is given; a successful guard passes on nothing, even with
    /// an override. A parry reflects when the magic can be reflected and otherwise ends in a burst,
    /// as in the last row.
    /// </summary>
    public static TheoryData<MagicGuardResultStatus, bool, bool, bool, bool, int> GuardAnswers => new()
    {
        // status, can reflect, with override: bursts, reflects, guard told, damage the fail-back point took
        { MagicGuardResultStatus.Error, true, false, false, false, 0 },
        { MagicGuardResultStatus.Failed, true, false, true, false, 10 },
        { MagicGuardResultStatus.Failed, true, true, true, false, 3 },
        { MagicGuardResultStatus.Success, true, true, true, false, 0 },
        { MagicGuardResultStatus.SuccessByParry, true, true, false, true, 0 },
        { MagicGuardResultStatus.SuccessByParry, false, false, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(GuardAnswers))]
    public void A_guard_s_answer_decides_whether_the_magic_bursts_reflects_or_flies_on(MagicGuardResultStatus status, bool canReflect, bool withOverride, bool bursts, bool reflects, int failBackDamage)
    {
        var holderLog = new HitLog();
        var holderPoint = _rig.Volume(new Vector3(0f, 0f, 5f), layer: LayerNumber.Player, log: holderLog);
        var overrideDamage = MagicRig.Hit(3, _rig.Player);
        // The answer is built when the shield is asked, from the status of the current row. A null
        // override leaves the magic's damage as it was; Error has no place for one at all.
        var shield = _rig.Shield(Vector3.Zero, _rig.Player, (_, _) => status switch
        {
            MagicGuardResultStatus.Error => MagicGuardResult.Error(),
            MagicGuardResultStatus.Failed => MagicGuardResult.Failed(holderPoint, withOverride ? overrideDamage : null),
            MagicGuardResultStatus.Success => MagicGuardResult.Success(withOverride ? overrideDamage : null),
            _ => MagicGuardResult.SuccessByParry(withOverride ? overrideDamage : null),
        });
        var magic = Probe(_rig.Enemy, 10);
        magic.CanReflect = canReflect;

        magic.OnHit(shield, Vector3.One, shield.GameObject, false, 1);

        Assert.Equal(1, shield.Asked);
        Assert.Equal(bursts ? 1 : 0, magic.Bursts.Count);
        Assert.Equal(reflects ? [_rig.Enemy] : [], magic.ReflectedTo);
        Assert.Equal(bursts ? 1 : 0, shield.Told);
        Assert.Equal(failBackDamage, holderLog.Hits.Sum(h => h.Health));
        // An override replaces the magic's current damage even where nobody is hurt by it: on
        // Success with an override it reads 3 while the holder's log stays at 0.
        Assert.Equal(withOverride && status != MagicGuardResultStatus.Error ? 3 : 10, MagicRig.HealthDamage(magic.CurrentDamage));
        // The shield's instance id is kept after a reflection and stays null after any other
        // answer in the table.
        Assert.Equal(reflects ? shield.GameObject.InstanceId : null, magic.ReflectByInstanceId);
    }

    /// <summary>
    /// With CanGuard off the shield's answer is never requested, so Asked stays 0, yet the shield
    /// is still told of the hit like a plain target.
    /// </summary>
    [Fact]
    public void A_magic_that_cannot_be_guarded_bursts_on_a_shield_like_on_any_other_target()
    {
        var shield = _rig.Shield(Vector3.Zero, _rig.Player, (_, _) => MagicGuardResult.Success(null));
        var magic = Probe(_rig.Enemy, 10);
        magic.CanGuard = false;

        magic.OnHit(shield, Vector3.One, shield.GameObject, false, 1);

        Assert.Equal(0, shield.Asked);
        Assert.Single(magic.Bursts);
        Assert.Equal(1, shield.Told);
    }

    /// <summary>
    /// The order of the four steps after the first hit matters. The second touch of the parrying
    /// shield must not ask it again, the target already hit once under a cap of 1 must accept a
    /// second hit, and a different shield must still be asked. ProbeMagic replaces Reflect without
    /// calling the base, so the cleared counts and the changed damage seen here come from outside
    /// Reflect.
    /// </summary>
    [Fact]
    public void After_a_parry_the_parrying_shield_is_passed_through_another_is_asked_and_every_target_may_be_hit_afresh()
    {
        var parry = _rig.Shield(Vector3.Zero, _rig.Player, (_, _) => MagicGuardResult.SuccessByParry(MagicRig.Hit(10, _rig.Player)));
        var other = _rig.Shield(Vector3.UnitX, _rig.Player, (_, _) => MagicGuardResult.Success(null));
        var log = new HitLog();
        var target = _rig.Volume(Vector3.UnitY, log: log);
        var magic = Probe(_rig.Enemy, 10);
        magic.OnHit(target, Vector3.One, target.GameObject, true, 1);

        magic.OnHit(parry, Vector3.One, parry.GameObject, false, 1);
        magic.OnHit(parry, Vector3.One, parry.GameObject, false, 1);
        magic.OnHit(target, Vector3.One, target.GameObject, true, 1);
        magic.OnHit(other, Vector3.One, other.GameObject, false, 1);

        Assert.Equal(1, parry.Asked);
        Assert.Equal(1, other.Asked);
        Assert.Equal(2, log.Hits.Count);
        // The parry's override damage names the player as attacker, so the second hit is credited
        // to him although the enemy cast the magic.
        Assert.Same(_rig.Player, log.Hits[1].Attacker);
    }

    /// <summary>
    /// With counting off the cap is ignored: three calls with a cap of 1 give three hits. With
    /// counting on and a cap of 2, the third call is refused.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 3)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 2)]
    public void Hits_on_one_target_are_capped_only_when_counting_is_asked_for(bool count, int maxHitCount, int expectedHits)
    {
        var log = new HitLog();
        var target = _rig.Volume(Vector3.Zero, log: log);
        var elsewhere = _rig.Volume(Vector3.UnitX, log: log);
        var magic = Probe(_rig.Player, 4);

        for (var i = 0; i < 3; i++)
        {
            magic.OnHit(target, Vector3.One, target.GameObject, count, maxHitCount);
        }

        // The cap belongs to one target, so this volume still takes its hit after the other is
        // used up, which is the extra 1 in the expected total.
        magic.OnHit(elsewhere, Vector3.One, elsewhere.GameObject, count, maxHitCount);

        Assert.Equal(expectedHits + 1, log.Hits.Count);
        Assert.Equal(expectedHits, magic.Bursts.Count(b => b == target));
    }

    [Fact]
    public void A_target_that_refuses_the_caster_s_side_is_not_hit_and_not_told_whatever_kind_it_is()
    {
        var log = new HitLog();
        // The wall is put on the player's layer, the same side as the caster, so it has to refuse
        // him.
        var ownWall = new GameObject("own wall").AddComponent<ForOtherAttackersDamageablePoint>();
        ownWall.SetLayerNumber(LayerNumber.Player);
        ownWall.OnDamaged.Subscribe(log, static (hit, l) => l.Add(hit.Damage, hit.DamagedInfo));
        var spentSwitch = new GameObject("switch").AddComponent<SpentSwitch>();
        var magic = Probe(_rig.Player, 5);

        magic.OnHit(ownWall, Vector3.One, ownWall.GameObject, false, 1);
        magic.OnHit(spentSwitch, Vector3.One, spentSwitch.GameObject, false, 1);
        // TellHitTo must respect the refusal as OnHit does, and report by its result that nobody
        // was told.
        var toldByArea = magic.TellHitTo(spentSwitch);

        Assert.Empty(log.Hits);
        Assert.Empty(magic.Bursts);
        Assert.Equal(0, spentSwitch.Told);
        Assert.False(toldByArea);
        // The refused hit leaves nothing booked against the wall: under a cap of 1 it could still
        // be hit.
        Assert.True(magic.DamagedCountManager.CanHitBy(ownWall.HittableId, 1));
    }

    /// <summary>
    /// The rows show the order of the rules. The same layer comes first, so 10 flies on past a
    /// reflected 50. A reflected target comes next and stops the own magic even if that is
    /// reflected too and has 10 against 5. Then the own reflection wins, with 10 against 50. Damage
    /// decides only when neither is reflected, and a tie of 10 against 10 does not fly on.
    /// </summary>
    public static TheoryData<int, bool, int, int, bool, int, bool> Meetings => new()
    {
        // own layer, reflected, damage; target layer, reflected, damage; own flies on
        { LayerNumber.Player, false, 10, LayerNumber.Player, true, 50, true },
        { LayerNumber.Player, true, 10, LayerNumber.Enemy, false, 50, true },
        { LayerNumber.Player, true, 10, LayerNumber.Enemy, true, 5, false },
        { LayerNumber.Player, false, 50, LayerNumber.Enemy, true, 5, false },
        { LayerNumber.Player, false, 20, LayerNumber.Enemy, false, 10, true },
        { LayerNumber.Player, false, 10, LayerNumber.Enemy, false, 20, false },
        { LayerNumber.Player, false, 10, LayerNumber.Enemy, false, 10, false },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Of_two_magics_that_meet_the_same_side_both_fly_on_a_reflected_one_wins_else_the_more_harmful(
        int ownLayer, bool ownReflected, int ownDamage, int targetLayer, bool targetReflected, int targetDamage, bool ownFliesOn)
    {
        var own = Conflictable(ownReflected, ownLayer, ownDamage);
        var target = Conflictable(targetReflected, targetLayer, targetDamage);

        Assert.Equal(ownFliesOn, own.IsStrongerThan(target));
    }

    [Theory]
    [InlineData(LayerNumber.Player, true)]
    [InlineData(LayerNumber.PlayerEquipment, true)]
    [InlineData(LayerNumber.Magic, true)]
    [InlineData(LayerNumber.Enemy, false)]
    [InlineData(LayerNumber.Field, false)]
    [InlineData(LayerNumber.AllMagicHittable, false)]
    public void A_magic_ignores_its_own_side_s_body_and_equipment_and_the_layers_outside_the_magic_mask(int layer, bool ignored)
    {
        var magic = Probe(_rig.Player, 1);

        Assert.Equal(ignored, magic.IsIgnoreLayer(layer));
        // The ghost is given no layer, so the tag alone makes the magic ignore it, whichever layer
        // the row tests.
        Assert.True(magic.HasIgnoreTagOn(new GameObject("ghost") { Tag = TagName.IgnoreByMagic }));
    }

    /// <summary>
    /// At 0.3 s the first limit of 0.2 s would have run out, so a count of 0 shows it was replaced.
    /// At 0.6 s the second limit of 0.5 s has passed and fired once.
    /// </summary>
    [Fact]
    public void A_second_time_out_replaces_the_first_and_a_magic_destroyed_first_never_times_out()
    {
        var magic = Probe(_rig.Player, 1);
        magic.RegisterTimeOutEventBy(0.2f);
        magic.RegisterTimeOutEventBy(0.5f);
        _rig.Seconds(0.3);
        Assert.Equal(0, magic.TimeOuts);

        _rig.Seconds(0.3);
        Assert.Equal(1, magic.TimeOuts);
        // ProbeMagic's OnTimeout does nothing but count, so the base itself destroys the magic
        // after a time-out.
        Assert.True(magic.IsDestroyed);

        var early = Probe(_rig.Player, 1);
        early.RegisterTimeOutEventBy(0.2f);
        EngineObject.Destroy(early.GameObject);
        _rig.Seconds(0.4);
        Assert.Equal(0, early.TimeOuts);
    }

    /// <summary>
    /// Damage is held as a negative change of health, so the test's 20 becomes -20 and the more
    /// harmful magic has the lower number.
    /// </summary>
    private static MagicConflictable Conflictable(bool reflected, int layer, int health)
    {
        var c = new GameObject("conflict").AddComponent<MagicConflictable>();
        c.UpdateOwnConflictProperty(new MagicConflictProperty(reflected, layer, -health));
        return c;
    }

    /// <summary>
    /// OnInitialized is empty in ProbeMagic, so the damage is put in by hand once the caster is
    /// set.
    /// </summary>
    private ProbeMagic Probe(IAttacker caster, int damage)
    {
        var magic = new GameObject("probe").AddComponent<ProbeMagic>();
        magic.Initialize(1, null, null, null, null, caster, null);
        magic.UpdateCurrentDamage(MagicRig.Hit(damage, caster).ParameterEffects);
        return magic;
    }

    /// <summary>A stage part whose flag is set already: it refuses every hit.</summary>
    private sealed class SpentSwitch : Behaviour, IMagicHittable
    {
        /// <summary>
        /// Counts calls of OnHit, so it stays 0 as long as the magic asks CanHit before telling.
        /// </summary>
        public int Told { get; private set; }

        public Guid HittableId { get; set; } = Guid.NewGuid();

        public void OnHit(BaseMagic? magic) => Told++;

        public bool CanHit(int attackerLayerNumber) => false;
    }
}

/// <summary>A magic that only records what the base decides.</summary>
internal sealed class ProbeMagic : BaseMagic
{
    public List<IMagicHittable?> Bursts { get; } = new();

    public List<IAttacker?> ReflectedTo { get; } = new();

    public int TimeOuts { get; private set; }

    public override void Emit()
    {
    }

    protected override void OnInitialized()
    {
    }

    /// <summary>
    /// Records first and then lets the base carry the burst out, whereas Reflect and OnTimeout
    /// below stop at recording.
    /// </summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        Bursts.Add(hittable);
        base.Burst(hittable, damagedPosition, hitObject);
    }

    /// <summary>
    /// Leaving out the base call keeps the probe from being turned round, so a test sees the bare
    /// decision and the attacker it names.
    /// </summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition) => ReflectedTo.Add(reflectTo);

    protected override void OnTimeout() => TimeOuts++;
}
