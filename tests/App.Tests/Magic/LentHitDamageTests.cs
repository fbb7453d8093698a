/*
 * Sends damage from a ProbeMagic into targets and watches which array each hit arrives in and what
 * amount that array holds. Cast builds a probe carrying one effect, and ApplyCurrentDamageTo
 * delivers it. Two tests hit a spawned enemy and read its OnDamaged reports, where the lent array
 * is free again for the next hit. The third hits a SlowPoint, whose intake stays pending in
 * SlowIntake until Finish is called, so both hits are in progress at once.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Enemies;
using App.Tests.Combat;
using App.Tests.Enemies;
using R3;

namespace App.Tests.Magic;

/// <summary>
/// A magic's hit lends its copy of the damage to the target and takes the array back for the next hit: nothing the
/// target does with one hit (a scale in place, an effect still ticking, a subscriber's reading) may show another's.
/// </summary>
public sealed class LentHitDamageTests : IDisposable
{
    private readonly EnemyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_hit_whose_array_the_next_hit_fills_again_ticks_on_with_its_own_amount_until_its_count_is_spent()
    {
        var enemy = _rig.Spawn(EnemyRig.Data(health: 100f));
        var point = enemy.DamageablePointsManager!.DamageablePoints[0];
        var published = new List<(ParameterEffect[] Array, int Health)>();
        // The amount is read inside the callback because the array is filled again by the next
        // hit: read afterwards, the first entry would show 40. The sum is negative for damage,
        // hence the minus sign.
        using var reports = enemy.DamageManager!.OnDamaged.Subscribe(d => published.Add((d.ParameterEffects, -d.ParameterEffects.GetHealthDamageSum())));

        // Ten at once and again after each of two seconds; then a single forty, whose copy takes the array back.
        var poison = Cast(CombatRig.Player, new ParameterEffect(Health(10f), false, 1, 3, false, false));
        var blow = Cast(CombatRig.Player, new ParameterEffect(Health(40f), false, 0, 1, false, false));
        poison.ApplyCurrentDamageTo(point, Vector3.Zero);
        blow.ApplyCurrentDamageTo(point, Vector3.Zero);

        Assert.Equal([10, 40], published.Select(p => p.Health));
        // Two different magics were lent the same array, so the copies are shared between magics.
        // Without this the test would not show that the poison survives a refill.
        Assert.Same(published[0].Array, published[1].Array);
        // 100 - 10 - 40 = 50.
        Assert.Equal(50f, enemy.ParameterManager!.CurrentParameter.Health, 3);

        // Covers the ticks at one and two seconds: 50 - 10 - 10 = 30. A tick that read the
        // refilled array would take 40 instead.
        _rig.Host.StepSeconds(2.5);
        Assert.Equal(30f, enemy.ParameterManager.CurrentParameter.Health, 3);
        // The count of three is spent, so two more seconds change nothing.
        _rig.Host.StepSeconds(2);
        Assert.Equal(30f, enemy.ParameterManager.CurrentParameter.Health, 3);
        // Each magic's own damage is separate from the lent copy and still holds what Cast gave
        // it.
        Assert.Equal(10, -poison.CurrentDamage.ParameterEffects.GetHealthDamageSum());
        Assert.Equal(40, -blow.CurrentDamage.ParameterEffects.GetHealthDamageSum());
    }

    /// <summary>
    /// The middle case gives 10 x 1.5 x 2 = 30 for each hit; scaling an already scaled array would
    /// give 90 on the second.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 30f)]
    [InlineData(1.5f, 2f, 10f)]
    [InlineData(1f, 0.7f, 12f)]
    public void Every_hit_of_one_magic_is_scaled_once_by_the_volume_and_the_defence_however_often_its_array_was_scaled_before(float multiplier, float defence, float hit)
    {
        var enemy = _rig.Spawn(EnemyRig.Data(health: 1000f, defence: defence), volumeMultiplier: multiplier);
        var point = enemy.DamageablePointsManager!.DamageablePoints[0];
        var published = new List<float>();
        using var reports = enemy.DamageManager!.OnDamaged.Subscribe(d => published.Add(d.ParameterEffects[0].CalculateParameterData.Parameter.Health));
        var magic = Cast(CombatRig.Player, new ParameterEffect(Health(hit), false, 0, 1, false, false));
        // Computed with the same types and in the same order, volume before defence, so that the
        // published floats can be compared exactly.
        var expected = new CharacterParameter(hit, 0f, 0f, 0f, 0f, 0f)
            .CalculateWith(new DamageMultiplyValue(multiplier).ToCalculateParameterData())
            .CalculateWith(new DamageMultiplyValue(defence).ToCalculateParameterData()).Health;

        for (var i = 0; i < 5; i++)
        {
            magic.ApplyCurrentDamageTo(point, Vector3.Zero);
        }

        Assert.Equal(Enumerable.Repeat(expected, 5), published);
        Assert.Equal(1000f - (5 * expected), enemy.ParameterManager!.CurrentParameter.Health, 3);
        // The scaling happened in the lent copy. Had it reached the magic's own damage, each later
        // hit would start from a scaled amount.
        Assert.Equal(hit, magic.CurrentDamage.ParameterEffects[0].CalculateParameterData.Parameter.Health);
    }

    [Fact]
    public void A_target_still_at_work_when_its_intake_returns_keeps_the_copy_and_the_next_hit_is_lent_another()
    {
        var slow = new SlowIntake();
        var magic = Cast(CombatRig.Player, new ParameterEffect(Health(7f), false, 0, 1, false, false));

        magic.ApplyCurrentDamageTo(slow.Point, Vector3.Zero);
        // The first intake has not finished, so its array is still in use and this hit needs a
        // different one.
        magic.ApplyCurrentDamageTo(slow.Point, Vector3.Zero);
        slow.Finish();

        Assert.Equal(2, slow.Taken.Count);
        Assert.NotSame(slow.Taken[0].ParameterEffects, slow.Taken[1].ParameterEffects);
        Assert.All(slow.Taken, d => Assert.Equal(-7, d.ParameterEffects.GetHealthDamageSum()));
    }

    /// <summary>
    /// The amount is positive and Minus makes it a loss, which is why the health sums in these
    /// tests come out negative.
    /// </summary>
    private static CalculateCharacterParameterData Health(float amount) => new(new CharacterParameter(amount, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus);

    private static ProbeMagic Cast(IAttacker caster, ParameterEffect effect)
    {
        var magic = new Platform.Engine.GameObject("probe").AddComponent<ProbeMagic>();
        magic.Initialize(1, null, null, null, null, caster, null);
        magic.UpdateCurrentDamage([effect]);
        return magic;
    }

    /// <summary>A hit volume whose intake finishes later, reading its damages only then.</summary>
    private sealed class SlowIntake
    {
        /// <summary>
        /// Each damage waits here with the source that completes its intake.
        /// </summary>
        private readonly List<(Damage Damage, TaskCompletionSource Done)> _pending = new();

        public SlowIntake() => Point = new Platform.Engine.GameObject("slow").AddComponent<SlowPoint>().With(this);

        public SlowPoint Point { get; }

        public List<Damage> Taken { get; } = new();

        public ValueTask Take(Damage damage)
        {
            var done = new TaskCompletionSource();
            _pending.Add((damage, done));
            return new ValueTask(done.Task);
        }

        /// <summary>
        /// Records each damage before completing it, because SetResult may run the waiting code at
        /// once and that code may take the array back. Call it once: the entries stay listed, and
        /// completing a source twice throws.
        /// </summary>
        public void Finish()
        {
            foreach (var (damage, done) in _pending)
            {
                Taken.Add(damage);
                done.SetResult();
            }
        }
    }

    private sealed class SlowPoint : Platform.Engine.Behaviour, IDamageablePoint
    {
        private SlowIntake? _holder;

        public Guid HittableId { get; set; } = Guid.NewGuid();

        /// <summary>
        /// AddComponent passes no arguments, so the holder is set here. It must be set before the
        /// first hit, as WaitApplyDamage relies on it.
        /// </summary>
        public SlowPoint With(SlowIntake holder)
        {
            _holder = holder;
            return this;
        }

        public ValueTask WaitApplyDamage(Damage damage, Vector3 damagedPosition, DamageEffectType effectType, CancellationToken externalCancellationToken = default)
            => _holder!.Take(damage);

        public void OnHit(App.Magics.BaseMagic? magic)
        {
        }

        public bool CanHit(int attackerLayerNumber) => true;
    }
}
