/*
 * Checks who owns the damage values a magic carries, by changing them in one place and reading
 * them in another. The first two tests cast twice from one source and let a guard halve the values
 * in between, comparing array identity as well as amounts. The last runs a whole parry: a stream
 * is reflected, its pooled magic is cast again at a stronger level, and the counter-shot must
 * still land with the first cast's damage. Amounts are read as positive health damage, although
 * the effects store them as negative sums.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Damages;
using App.Enemies.Magics;
using App.Magics;
using App.Magics.Entities.ParryMagics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.TrackingMagics;
using App.Systems;
using Platform.Engine;

namespace App.Tests.Magic;

/// <summary>
/// A magic copies each cast's damage into one array of its own: a guard that scaled one cast in place, or a piece that
/// flies on with a cast's damage, must not see the next cast's values, nor the next cast a guard's.
/// </summary>
public sealed class MagicOwnEffectsTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    private readonly MagicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The caster's attack scales the base 10 to 10 or 20. The halved cast gives the guard's holder
    /// 5 or 10, and the next cast must give the target the full 10 or 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 20)]
    public void A_guard_that_halves_a_cast_in_place_leaves_the_next_cast_of_the_same_magic_whole(float casterAttack, int whole)
    {
        var holderLog = new HitLog();
        var holder = _rig.Volume(new Vector3(0f, 0f, 5f), layer: LayerNumber.Player, log: holderLog);
        var targetLog = new HitLog();
        var target = _rig.Volume(Vector3.UnitX, log: targetLog);
        // Multiplies the very damage object it was handed and then fails the guard, so the holder
        // takes the halved hit.
        var shield = _rig.Shield(Vector3.Zero, _rig.Player, (damage, _) =>
        {
            damage.MultiplyWith(new DamageMultiplyValue(0.5f));
            return MagicGuardResult.Failed(holder, null);
        });
        using var casterParameters = new CharacterParameterManager(CharacterParameter.BasicMinParameter(), new CharacterParameter(100f, 1f, 1f, casterAttack, 1f, 1f));
        var level = MagicRig.Hit(10, _rig.Enemy).ParameterEffects;
        var magic = new GameObject("probe").AddComponent<ProbeMagic>();
        magic.Initialize(1, null, null, null, null, _rig.Enemy, [new EnemyMagicDamageProcessor(casterParameters)]);

        magic.UpdateCurrentDamage(level);
        var own = magic.CurrentDamage.ParameterEffects;
        magic.OnHit(shield, Vector3.One, shield.GameObject, false, 1);
        // Casting again must refill the array from the level's values; without that, the second
        // hit would start from the guard's halved ones.
        magic.UpdateCurrentDamage(level);
        magic.OnHit(target, Vector3.One, target.GameObject, false, 1);

        // The same array is reused from cast to cast, and the level's own effects still sum to
        // -10, so neither the scaling nor the guard wrote through to the source.
        Assert.Same(own, magic.CurrentDamage.ParameterEffects);
        Assert.Equal([whole / 2], holderLog.Hits.Select(h => h.Health));
        Assert.Equal([whole], targetLog.Hits.Select(h => h.Health));
        Assert.Equal(-10, level.GetHealthDamageSum());
    }

    /// <summary>
    /// Two bullets start from one shared volley of 12. Halving the first must read 6, 12 and 12 for
    /// first, second and volley, and initialising it again restores 12 in the array it already had.
    /// </summary>
    [Fact]
    public void Each_bullet_of_a_volley_carries_its_own_copy_so_a_guard_halving_one_leaves_its_siblings_and_its_next_volley_whole()
    {
        var volley = MagicRig.Hit(12, _rig.Enemy);
        var first = new GameObject("bullet 1").AddComponent<TrackingMagicController>();
        var second = new GameObject("bullet 2").AddComponent<TrackingMagicController>();
        first.InitializeByCharger(volley, null!, 1f, null!, 5f, -Vector3.UnitZ);
        second.InitializeByCharger(volley, null!, 1f, null!, 5f, -Vector3.UnitZ);
        var own = first.CurrentDamage.ParameterEffects;

        // As a guard does with the bullet that meets it.
        first.CurrentDamage.MultiplyWith(new DamageMultiplyValue(0.5f));
        Assert.Equal([6, 12, 12], new[] { first.CurrentDamage, second.CurrentDamage, volley }.Select(MagicRig.HealthDamage));

        first.InitializeByCharger(volley, null!, 1f, null!, 5f, -Vector3.UnitZ);
        Assert.Same(own, first.CurrentDamage.ParameterEffects);
        Assert.NotSame(own, second.CurrentDamage.ParameterEffects);
        Assert.Equal(12, MagicRig.HealthDamage(first.CurrentDamage));
        Assert.Same(_rig.Enemy, first.CurrentDamage.Attacker);
    }

    [Fact]
    public void A_counter_shot_carrying_a_stream_s_own_damage_strikes_with_it_after_the_stream_s_copy_was_cast_again_stronger()
    {
        var casterLog = new HitLog();
        var casterPoint = _rig.Volume(Hand + new Vector3(0f, 0f, 1.5f), layer: LayerNumber.Enemy, log: casterLog);
        var enemy = new App.Attackers.EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, casterPoint);
        var parries = 0;

        // The parry credits the stream's own record to the shield's side without copying it, as a guard may.
        _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (damage, _) => parries++ == 0
            ? MagicGuardResult.SuccessByParry(Damage.SharingEffects(_rig.Player, damage.ParameterEffects, damage.OnHitCueInfo))
            : MagicGuardResult.Error());
        var caster = new StreamCaster(_rig);
        var muzzle = _rig.Muzzle(Hand);
        // Level 0 deals 5 and gives way after 0.3 s to level 1, which deals 20. The 0.05 s cast
        // thus strikes with 5 and the 0.6 s one with 20. Removal on reflection ends the first
        // stream, freeing its magic for reuse.
        var template = StreamMagicRig.Particle([(0.3f, 5, [(0f, 1)]), (0f, 20, [(0f, 1)])], c => c.ShouldRemoveOnReflect = true, parry: StreamMagicRig.Parry(speed: 1f));
        var cast = caster.Cast(new ParticleMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Particle), [template]), enemy, muzzle, 0.05);
        _rig.Seconds(0.4);
        var counterShot = Assert.Single(_rig.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<ParryMagicController>()));
        Assert.True(MagicRig.HasEnded(caster.Emitted[0]));

        // Cast again, sideways and at the stronger level, while the counter-shot is still on its way back.
        muzzle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        caster.Again(cast, 0.6);
        // The same instance must come back from the pool, or the second cast could not have
        // overwritten the first one's values and the test would prove nothing.
        Assert.Same(caster.Emitted[0], caster.Emitted[1]);
        Assert.Equal(20, MagicRig.HealthDamage(caster.Emitted[1].CurrentDamage));
        Assert.Empty(casterLog.Hits);
        Assert.False(MagicRig.HasEnded(counterShot));

        // The shield stands 4.5 units from the caster's point, so at speed 1 the counter-shot
        // outlasts the second cast but arrives within this wait.
        _rig.Seconds(6);
        var hit = Assert.Single(casterLog.Hits);
        Assert.Equal(5, hit.Health);
        Assert.Same(_rig.Player, hit.Attacker);
    }
}
