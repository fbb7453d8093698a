/*
 * Throws ice bottles through a PlacedCaster onto a floor slab and checks, in stepped game time,
 * what becomes of bottle and turret. The Caster method ties it together: it listens to the emitter
 * and then to each emitted controller, so turrets arrive in _turrets in the order they rise. A
 * test therefore builds its caster first, casts, steps _rig and only then reads the list. xUnit
 * makes a new instance per test, so rig and list are never shared.
 */
using System.Numerics;
using App.Magics.Entities.IceTurretMagics;
using Platform.Engine;
using R3;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>The thrown ice bottle: the turret it raises, the one turret an emitter keeps, and how a bottle ends.</summary>
public sealed class IceTurretMagicTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    private static readonly Vector3 Drop = new(0f, 0f, -2f);

    private readonly MagicRig _rig = new();
    private readonly List<IceTurret> _turrets = new();

    /// <summary>
    /// Field initialisers run before this body, so the rig already exists when the floor is made.
    /// </summary>
    public IceTurretMagicTests() => Floor(Vector3.Zero);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_second_turret_of_the_same_emitter_ends_the_first_while_the_second_stands()
    {
        var caster = Caster(IceTurret([TurretLevel(Turret())], IceTurretTemplate()));

        caster.Cast();
        // One second lets the bottle fall its metre and raise the turret before the next cast, so
        // the list order is the order of the casts.
        _rig.Seconds(1.0);
        caster.Cast();
        _rig.Seconds(1.0);

        Assert.Equal(2, _turrets.Count);
        Assert.True(_turrets[0].IsDead);
        Assert.True(_turrets[0].IsDestroyed);
        Assert.False(_turrets[1].IsDead);
        Assert.Same(_turrets[1], ((IceTurretMagicEmitter)caster.Emitter).LatestGenerateTurret);
    }

    [Fact]
    public void A_bottle_plays_its_shatter_to_the_end_before_it_goes_and_the_turret_rises_where_it_landed()
    {
        var shatter = new List<TimedEffect>();
        var caster = Caster(IceTurret([TurretLevel(Turret())], IceTurretTemplate(), bottleEffect: bottle =>
        {
            var effect = bottle.AddComponent<TimedEffect>();
            shatter.Add(effect);
            return effect;
        }));

        caster.Cast();
        var bottle = caster.Last<IceTurretMagicController>().EmittedMagic!;
        // Under Earth gravity the 1 m fall takes about 0.45 s and TimedEffect plays for 0.5 s. At
        // 0.6 s the shatter is thus still running, and at 1.2 s it is over.
        _rig.Seconds(0.6);

        var turret = Assert.Single(_turrets);
        Assert.False(bottle.IsDestroyed);
        Assert.Null(bottle.Transform.Parent);
        Assert.Equal(1, shatter[0].Bursts);
        Assert.Equal(turret.Transform.Position.X, bottle.Transform.Position.X, 0.01f);
        Assert.Equal(turret.Transform.Position.Z, bottle.Transform.Position.Z, 0.01f);
        _rig.Seconds(0.6);
        Assert.True(bottle.IsDestroyed);
    }

    [Fact]
    public void A_bottle_that_never_lands_fades_and_goes_at_its_time_out_and_leaves_the_standing_turret_alone()
    {
        var fades = new List<TimedEffect>();
        var caster = Caster(IceTurret([TurretLevel(Turret())], IceTurretTemplate(), lifetime: 1f, bottleEffect: bottle =>
        {
            var effect = bottle.AddComponent<TimedEffect>();
            fades.Add(effect);
            return effect;
        }));
        caster.Cast();
        _rig.Seconds(0.8);
        var standing = Assert.Single(_turrets);

        // Over the edge of the floor: it falls until its time-out.
        caster.Throw.Velocity = new Vector3(0f, 2f, -40f);
        // The floor ends 15 m out. At 40 m/s the bottle is past that edge in under 0.4 s, while
        // still in the air, so only its 1 s lifetime can end it.
        caster.Cast();
        var controller = caster.Last<IceTurretMagicController>();
        var bottle = controller.EmittedMagic!;
        // Taken now, because the controller is gone by the time the object is checked. The fade of
        // 0.5 s begins at about 1 s, so the object outlives the controller at 1.2 s and is gone by
        // 1.7 s.
        var bottleObject = bottle.GameObject;
        _rig.Seconds(1.2);

        Assert.True(controller.IsDestroyed);
        Assert.False(bottleObject.IsDestroyed);
        Assert.Null(bottleObject.Transform.Parent);
        _rig.Seconds(0.5);

        // Nothing is left behind: the whole object goes, not only its magic.
        Assert.True(bottleObject.IsDestroyed);
        Assert.Equal(1, fades[^1].Disappears);
        Assert.Single(_turrets);
        Assert.False(standing.IsDead);
    }

    private PlacedCaster Caster(IceTurretMagicMasterData data)
    {
        var caster = new PlacedCaster(_rig, data, _rig.Player, Hand, Drop);
        // Must be subscribed before the first cast, or that cast's turret would never reach the
        // list.
        caster.Emitter.OnEmitMagic.Subscribe(this, static (e, test) => ((IceTurretMagicController)e.Magic).OnGenerateTurretAsync.Subscribe(test._turrets.Add));
        return caster;
    }
}
