/*
 * Raises turrets on a floor at the origin and checks their choice of target, their end and the end
 * of their bullets. Raise copies a template and initializes it, and the first shot is fired within
 * that call, so targets and walls have to be in place beforehand. Long shot intervals keep a test
 * to that single shot. Tests that count finishes use CountingTurret, which borrows the ice
 * turret's parts, while the bullet and sound tests use the real ice turret.
 */
using System.Numerics;
using App.Damages;
using App.Magics.Entities.IceTurretMagics;
using App.Systems;
using App.Systems.Audio;
using App.Turrets;
using Platform.Engine;
using Platform.Tasks;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>Placed turrets: whom they shoot, how they end, and how their bullets end.</summary>
public sealed class TurretTests : IDisposable
{
    private readonly MagicRig _rig = new();

    public TurretTests() => Floor(Vector3.Zero);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The number is the index of the target that must be shot, or -1 for none. In the second row
    /// the target at z -3 is about 3.3 away against 5.2 for the other. In the third the nearer one
    /// is too low at 0.2, so the farther one at index 1 is shot. The last lies beyond the range of
    /// 6.
    /// </summary>
    public static TheoryData<Vector3[], int> Targets => new()
    {
        { [new(0f, 1f, -3f)], 0 },
        { [new(1f, 1f, -5f), new(-1f, 1f, -3f)], 1 },
        { [new(1f, 0.2f, -2f), new(-1f, 1f, -4f)], 1 },
        { [new(0f, 0.2f, -2f)], -1 },
        { [new(0f, 1f, -8f)], -1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_turret_shoots_the_nearest_target_in_reach_at_once_and_never_one_below_its_search_centre(Vector3[] targets, int shot)
    {
        var logs = targets.Select(_ => new HitLog()).ToArray();
        for (var i = 0; i < targets.Length; i++)
        {
            _rig.Volume(targets[i], radius: 0.3f, log: logs[i]);
        }

        var turret = Raise<CountingTurret>(Turret(range: 6f, interval: 10f));

        // Checked before any frame is stepped, so the shot must come from Initialize itself and
        // not from a later interval.
        Assert.Equal(shot < 0 ? 0 : 1, turret.ShotCount);
        _rig.Seconds(1.0);
        for (var i = 0; i < targets.Length; i++)
        {
            Assert.Equal(i == shot ? [3] : [], logs[i].Hits.Select(h => h.Health));
        }
    }

    public enum Ending
    {
        LifeTime,
        ExactDurability,
        TwoHits,
        KilledTwice,
        HealedFirst,
    }

    /// <summary>
    /// Durability starts at 20. Two hits of 15 overshoot it, and a double Kill asks for the end
    /// twice, yet the finish may play only once. Healing by 10 is not capped at the start value: 20
    /// + 10 - 25 leaves 5 and the turret lives.
    /// </summary>
    [Theory]
    [InlineData(Ending.LifeTime, true)]
    [InlineData(Ending.ExactDurability, true)]
    [InlineData(Ending.TwoHits, true)]
    [InlineData(Ending.KilledTwice, true)]
    [InlineData(Ending.HealedFirst, false)]
    public void A_turret_ends_by_its_life_time_or_its_durability_and_plays_its_finish_once(Ending ending, bool ends)
    {
        var turret = Raise<CountingTurret>(Turret(durability: 20f, life: ending == Ending.LifeTime ? 1f : 30f));
        var point = turret.DamageablePoint!;
        Assert.Equal(LayerNumber.Player, point.GameObject.Layer);

        switch (ending)
        {
            case Ending.ExactDurability:
                Hit(point, 20);
                break;
            case Ending.TwoHits:
                Hit(point, 15);
                Hit(point, 15);
                break;
            case Ending.KilledTwice:
                turret.Kill().Forget();
                turret.Kill().Forget();
                break;
            case Ending.HealedFirst:
                Hit(point, -10);
                Hit(point, 25);
                break;
        }

        // Covers the one-second life time plus the 0.2 seconds that the finish takes, so a turret
        // that ends is also destroyed by now.
        _rig.Seconds(1.5);

        Assert.Equal(ends, turret.IsDead);
        Assert.Equal(ends, turret.IsDestroyed);
        Assert.Equal(ends ? 1 : 0, turret.Finishes);
        if (!ends)
        {
            Assert.Equal(5f, turret.Durability);
        }
    }

    public enum BulletEnd
    {
        Target,
        Wall,
        Nothing,
    }

    [Theory]
    [InlineData(BulletEnd.Target, 3)]
    [InlineData(BulletEnd.Wall, 0)]
    [InlineData(BulletEnd.Nothing, 0)]
    public void A_bullet_bursts_on_its_target_or_on_scenery_or_fades_after_its_lifetime_and_goes_only_after_its_look(BulletEnd end, int damage)
    {
        var log = new HitLog();
        var target = _rig.Volume(new Vector3(0f, 0.5f, -4f), radius: 0.3f, log: log);
        if (end == BulletEnd.Wall)
        {
            _rig.Wall(new Vector3(0f, 0.5f, -2f), new Vector3(2f, 2f, 0.1f));
        }

        var look = default(TimedEffect);
        Raise<IceTurret>(Turret(interval: 10f), IceTurretTemplate(root => look = root.AddComponent<TimedEffect>(), bulletLife: 1f));
        // The bullet is already in the scene here because the turret fired while being raised.
        var bullet = Assert.Single(_rig.Host.Engine.Scenes.ActiveScene!.FindAll<IceTurretBullet>());
        if (end == BulletEnd.Nothing)
        {
            // The target had to exist for the turret to shoot; removing it after the shot leaves
            // the bullet with nothing to hit.
            EngineObject.Destroy(target.GameObject);
        }

        // A hit needs only the short flight, while a bullet that meets nothing must outlast its
        // one-second life. Both waits stop while the look is still playing, so the bullet is
        // finishing but not yet destroyed.
        _rig.Seconds(end == BulletEnd.Nothing ? 1.1 : 0.4);

        Assert.True(bullet.IsFinishing);
        Assert.False(bullet.IsDestroyed);
        Assert.Equal(Vector3.Zero, bullet.Velocity);
        Assert.Equal(damage, log.Hits.Sum(h => h.Health));
        _rig.Seconds(0.6);
        Assert.True(bullet.IsDestroyed);
        // The pair is (bursts, disappears): a hit on target or wall bursts, and running out of
        // life only fades.
        Assert.Equal(end == BulletEnd.Nothing ? (0, 1) : (1, 0), (look!.Bursts, look.Disappears));
    }

    [Fact]
    public void The_ice_turret_sounds_as_it_rises_and_at_its_first_shot()
    {
        // The cue sheet has to be loaded before the turret is raised, as both sounds start during
        // Raise. No frame is stepped afterwards, so both are still playing when counted.
        CueSheetLoader.For(_rig.Host.Engine).LoadCueSheetBy(CueSheet.Magic_Iceturret);
        _rig.Volume(new Vector3(0f, 1f, -3f), radius: 0.3f);

        var turret = Raise<IceTurret>(Turret(interval: 10f));

        Assert.Equal(1, turret.ShotCount);
        Assert.Equal(2, turret.CriAtomSource!.Player.ActivePlaybackCount);
    }

    private T Raise<T>(TurretParameter parameter, GameObjectTemplate? template = null)
        where T : BaseTurret
    {
        var copy = EngineObject.Instantiate(template ?? (typeof(T) == typeof(CountingTurret) ? CountingTemplate() : IceTurretTemplate()));
        var turret = copy.GetComponent<T>()!;
        turret.Initialize(parameter, _rig.Player, IceTurretMagicController.BuildTargetLayerMask(_rig.Player));
        return turret;
    }

    // A negative health damage heals.
    private void Hit(DamageablePoint point, int health) => point.WaitApplyDamage(MagicRig.Hit(health, _rig.Enemy), Vector3.Zero, DamageEffectType.Default).Forget();

    // The ice turret's parts on a turret that counts its finishes.
    private static GameObjectTemplate CountingTemplate() => GameObjectTemplate.FromBuilder("CountingTurret", root =>
    {
        // The ice turret serves as a donor. Its references are copied first, then only its
        // component is removed, at once, so that the child objects stay and a single turret script
        // is left on the template.
        var ice = EngineObject.Instantiate(IceTurretTemplate(), root.Transform).GetComponent<IceTurret>()!;
        var turret = root.AddComponent<CountingTurret>();
        turret.TurretBulletPrefab = ice.TurretBulletPrefab;
        turret.SearchSphereCenterTransform = ice.SearchSphereCenterTransform;
        turret.MuzzleTransform = ice.MuzzleTransform;
        turret.DamageablePoint = ice.DamageablePoint;
        EngineObject.DestroyImmediate(ice);
    });

    /// <summary>A turret whose finish takes a short while and is counted.</summary>
    private sealed class CountingTurret : BaseTurret
    {
        public int Finishes { get; private set; }

        /// <summary>
        /// Counts on entry, before the delay, so a finish that is started twice or cancelled midway
        /// is still counted.
        /// </summary>
        protected override async ValueTask WaitFinishEffect(CancellationToken cancellationToken)
        {
            Finishes++;
            await Platform.Tasks.Frame.Delay(0.2, cancellationToken).SuppressCancellationThrow();
        }
    }
}
