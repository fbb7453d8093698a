/*
 * Exercises the point-explosion ability from the trigger press to the delayed burst. A run keeps
 * one explosion waiting with its marker shown; a press of the right trigger fixes it at the aimed
 * point, and two seconds later it does its damage. The release ends when the explosions are used
 * up or its life time is over, while those already fired still go off. Tests therefore check the
 * run and the target's hits at different moments, and all timing follows from the two constants
 * below.
 */
using System.Numerics;
using App.Attackers;
using App.Systems;
using App.UltimateAbilities.Entities.PointExplosion;
using Platform.Engine;
using Platform.Particles;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The point-explosion ability: how many explosions and when, where they land, whom they damage and when they end.</summary>
public sealed class PointExplosionUltimateTests : IDisposable
{
    /// <summary>
    /// The least time between two presses that both count; presses sooner than this are ignored.
    /// </summary>
    private const float Interval = 0.5f;
    /// <summary>
    /// The delay from press to burst. Waits in the tests are set just under or over it, such as 2.1
    /// s for a burst that must have happened.
    /// </summary>
    private const float WaitBurst = 2f;

    private static readonly Vector3 Aimed = new(0.2f, 1.2f, -5f);

    private readonly ControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The explosions allowed, the seconds between the presses, then the explosions set off and whether the release has ended.
    public static TheoryData<int, double[], int, bool> Presses => new()
    {
        { 3, [0.6, 0.6, 0.6], 3, true },
        { 3, [0.6, 0.6], 2, false },
        { 3, [0.6, 0.1, 0.1, 0.1], 1, false },
        { 3, [0.6, 0.2, 0.6], 2, false },
        { 0, [0.6], 1, true },
        { 1, [0.6, 0.6], 1, true },
    };

    /// <summary>
    /// With gaps of 0.6, 0.2 and 0.6 the presses fall at 0.6, 0.8 and 1.4 s: the second comes 0.2 s
    /// after the first and is dropped, the third is 0.8 s after it and counts, giving two. An
    /// allowance of 0 still yields one explosion, the same as an allowance of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_press_of_the_right_index_trigger_at_most_one_an_interval_sets_off_an_explosion_until_none_is_left(int allowed, double[] gaps, int explosions, bool ended)
    {
        var target = _rig.Target("Aimed", Aimed);
        var run = _rig.Run(Controller(allowed, lifeTime: 30f));
        _rig.Host.Step();

        foreach (var gap in gaps)
        {
            _rig.Seconds(gap);
            _rig.Input.PressSecondary();
        }

        // The last press is only queued input until a frame has read it, so the run's state is
        // checked after this step.
        _rig.Host.Step();
        Assert.Equal(ended, run.IsDone);
        // At most 1.2 s lie between the first press and the last, so even the earliest explosion
        // is still waiting for its 2 s.
        Assert.Equal(0, target.Hits);

        // Also proves that explosions outlive the release: in the rows where the run has already
        // ended, the hits still arrive.
        _rig.Seconds(WaitBurst + 0.1);
        Assert.Equal(explosions, target.Hits);
    }

    [Fact]
    public void Without_a_press_the_release_ends_after_its_life_time_and_nothing_explodes()
    {
        var target = _rig.Target("Aimed", Aimed);
        var run = _rig.Run(Controller(3, lifeTime: 2f));
        _rig.Seconds(1.9);
        Assert.False(run.IsDone);
        var pending = Single<PointExplosionUltimateMagicController>();
        // The marker is built hidden, so seeing it active shows that the waiting explosion
        // previews where it would land.
        Assert.True(pending.LatestChargeLevelInfo.PredictPointExplosionObject!.ActiveSelf);

        // Passes the 2 s life time at 2.1 s. The further wait lasts a full burst delay, so an
        // explosion set off by the ending itself would be caught.
        _rig.Seconds(0.2);
        _rig.Seconds(WaitBurst);

        Assert.True(run.IsDone);
        Assert.Equal(0, target.Hits);
        Assert.DoesNotContain(Scene().FindAll<PointExplosionUltimateMagicController>(), static m => !m.IsDisposed);
    }

    [Fact]
    public void The_damage_lands_where_the_reticle_pointed_at_the_press_once_for_each_character_and_earns_no_ultimate_points()
    {
        // All three volumes lie within the 2 m sphere around the aimed point, yet they belong to
        // one character and may bring only one hit.
        var aimed = _rig.Target("Aimed", Aimed, Aimed + new Vector3(0.3f, 0f, -0.3f), Aimed + new Vector3(-0.3f, 0.3f, -0.3f));
        var elsewhere = _rig.Target("Elsewhere", new Vector3(6f, 1.2f, -5f));
        var reported = new List<AttackType>();
        _rig.Player.OnAttack.Subscribe(reported.Add);
        _rig.Run(Controller(3, lifeTime: 30f));
        _rig.Host.Step();

        _rig.Input.PressSecondary();
        _rig.Host.Step();
        // The controller turns to the other target one frame after the press. If the burst
        // followed the aim instead of keeping the point chosen at the press, this target would be
        // hit.
        _rig.Right.Transform.LookAt(elsewhere.Root.Transform.GetChild(0).Position);
        _rig.Seconds(WaitBurst + 0.1);

        Assert.Equal(1, aimed.Hits);
        Assert.Equal(0, elsewhere.Hits);
        Assert.Equal(30, aimed.Log.Hits[0].Health);
        // The player announces its attacks through OnAttack, and this damage must not appear
        // there.
        Assert.Empty(reported);
    }

    [Fact]
    public void An_explosion_whose_particles_end_early_still_explodes_on_time_and_lives_until_it_has()
    {
        var (target, fired) = FireAtTheAimedTarget();

        // Only the particles go, half a second after the press; the explosion object itself stays
        // and must keep its own time.
        EngineObject.Destroy(fired.EmittedMagic!.MagicParticleSystem!.GameObject);
        // This reaches 1.5 s after the press, still before the burst, and the next wait reaches
        // 2.1 s, just after it.
        _rig.Seconds(1);
        Assert.False(fired.IsDisposed);
        _rig.Seconds(0.6);

        Assert.Equal(1, target.Hits);
        Assert.True(fired.IsDisposed);
    }

    [Fact]
    public void An_explosion_destroyed_before_its_time_does_not_explode()
    {
        var (target, fired) = FireAtTheAimedTarget();

        // Here the whole explosion object is destroyed, so its pending burst has to die with it,
        // unlike when only the particles are lost.
        EngineObject.Destroy(fired.GameObject);
        _rig.Seconds(WaitBurst);

        Assert.Equal(0, target.Hits);
    }

    [Fact]
    public void A_level_past_the_authored_ones_fails_when_the_system_is_set_up()
    {
        // The system prefab holds a single level, so level 2 finds no entry in its array. The
        // error is already there before the test advances a frame.
        var run = _rig.Run(Controller(3, lifeTime: 30f), level: 2);

        Assert.IsType<IndexOutOfRangeException>(run.Task.Exception?.InnerException);
        _rig.Host.Step();
        // The half-built system must be removed as well, or at least be marked for removal.
        Assert.DoesNotContain(Scene().FindAll<UltimatePointExplosionSystem>(), static s => !s.IsDestroyPending && !s.IsDestroyed);
    }

    // One explosion fired at a target half a second ago.
    private (Target Target, PointExplosionUltimateMagicController Fired) FireAtTheAimedTarget()
    {
        var target = _rig.Target("Aimed", Aimed);
        _rig.Run(Controller(3, lifeTime: 30f));
        _rig.Host.Step();
        // Taken before the press, while the waiting explosion is the only living one, so the
        // object returned is the one that the press then fires.
        var fired = Single<PointExplosionUltimateMagicController>();
        _rig.Input.PressSecondary();
        _rig.Seconds(0.5);
        return (target, fired);
    }

    private static Scene Scene() => EngineContext.Current.Scenes.ActiveScene!;

    /// <summary>
    /// Fails unless exactly one living component of the type is in the scene; those destroyed or
    /// about to be are not counted.
    /// </summary>
    private static T Single<T>()
        where T : Component
        => Assert.Single(Scene().FindAll<T>(), static c => !c.IsDestroyPending && !c.IsDestroyed);

    // An explosion system with one level: a 2 m sphere of 30 damage, 2 s after the press, reaching 20 m.
    private static PointExplosionUltimateAbilityController Controller(int allowed, float lifeTime)
    {
        var controller = new GameObject("Explosions").AddComponent<PointExplosionUltimateAbilityController>();
        controller.MaxExplosionCount = allowed;
        controller.LifeTimeSecond = lifeTime;
        controller.ExplosionIntervalTimeSecond = Interval;
        controller.UltimatePointExplosionPrefab = GameObjectTemplate.FromBuilder("System", static root =>
        {
            var reticle = new GameObject("Reticle", root.Transform).AddComponent<UltimatePointExplosionReticle>();
            var system = root.AddComponent<UltimatePointExplosionSystem>();
            system.ChangableByMagicReticle = reticle;
            // The array has one entry for each level, and its length is what limits the levels
            // that can be used.
            system.LevelMagicPrefabs = [Explosion()];
        });
        return controller;
    }

    private static GameObjectTemplate Explosion() => GameObjectTemplate.FromBuilder("Explosion", static root =>
    {
        var magic = root.AddComponent<PointExplosionUltimateMagicController>();
        magic.WaitBurstTime = WaitBurst;
        var look = new GameObject("Look", root.Transform);
        // Look and marker both start hidden, so whatever a test sees active was switched on by the
        // ability.
        look.SetActive(false);
        var effect = look.AddComponent<PointExplosionUltimateEffect>();
        effect.MagicParticleSystem = new GameObject("Particles", look.Transform).AddComponent<ParticleSystem>();
        var marker = new GameObject("Marker", root.Transform);
        marker.SetActive(false);
        magic.SetLevel(new PointExplosionUltimateLevelRecord(ControllerRig.Damage(30), 2f, 20f), effect, marker);
    });
}
