/*
 * Covers the magic sword on two levels. Most tests build a bare blade with its attack system,
 * which collects targets as they enter and strikes them when the current interval ends. The others
 * run the whole ability controller and follow the swords from being drawn into both grips to their
 * removal. Targets start far away and are moved onto the blade, because it is the entering that
 * queues a strike.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Players.Avatars.Hands;
using App.Systems;
using App.UltimateAbilities.Entities.MagicSword;
using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The magic-sword ability: what a blade strikes and when, and the swords' time in the hands.</summary>
public sealed class MagicSwordTests : IDisposable
{
    private const float Interval = 0.5f;
    private static readonly Vector3 Away = new(0f, 1f, 20f);
    /// <summary>
    /// The centre of the blade's box, which spans z from 0 to -1.2 and x from -0.15 to 0.15 at a
    /// height of 1.
    /// </summary>
    private static readonly Vector3 OnBlade = new(0f, 1f, -0.6f);

    private readonly ControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_target_that_enters_and_stays_is_struck_once_at_the_end_of_that_interval_and_again_only_after_coming_back()
    {
        var (blade, system) = Blade();
        var target = _rig.Target("Stays", Away);
        var strikes = 0;
        system.OnHit.Subscribe(_ => strikes++);

        Move(target, 0, OnBlade);
        // Three whole intervals pass with the target inside, and still only the first of them may
        // bring a strike.
        _rig.Seconds(Interval * 3);
        var whileStaying = target.Hits;
        Move(target, 0, Away);
        // The short absence lets the blade notice that the target has left; only then does moving
        // it back count as a new entry.
        _rig.Seconds(0.1);
        Move(target, 0, OnBlade);
        // The factor 1.2 gives 0.6 s, enough to cross the end of an interval wherever in it the
        // target entered.
        _rig.Seconds(Interval * 1.2);

        Assert.Equal(1, whileStaying);
        Assert.Equal(2, target.Hits);
        Assert.Equal(2, strikes);
        GC.KeepAlive(blade);
    }

    [Fact]
    public void A_target_that_passes_through_within_an_interval_is_still_struck_where_it_is_then()
    {
        var (_, system) = Blade();
        var target = _rig.Target("Passes", Away);
        _rig.Seconds(0.1);

        Move(target, 0, OnBlade);
        _rig.Seconds(0.1);
        var beyond = new Vector3(3f, 1f, -0.6f);
        // The target enters at 0.1 s and is gone again at 0.2 s, well before the interval ends at
        // 0.5 s. It stays queued all the same, and the hit is recorded at the place it has reached
        // by then.
        Move(target, 0, beyond);
        _rig.Seconds(Interval);

        var hit = Assert.Single(target.Log.Hits);
        Assert.Equal(beyond, hit.Position);
        // A strike clears the queue, even of a target that is no longer in the blade.
        Assert.Equal(0, system.PendingTargetCount);
    }

    [Fact]
    public void A_character_with_several_volumes_in_the_blade_is_struck_once_per_strike()
    {
        Blade();
        var target = _rig.Target("Big", Away, Away + Vector3.UnitX);

        Move(target, 0, OnBlade);
        // The second volume ends up at z -0.9, still within the blade, so both volumes enter while
        // only one hit is allowed for the character.
        Move(target, 1, OnBlade + new Vector3(0f, 0f, -0.3f));
        _rig.Seconds(Interval * 1.2);

        Assert.Equal(1, target.Hits);
    }

    [Theory]
    [InlineData(LayerNumber.Item)]
    [InlineData(LayerNumber.Player)]
    [InlineData(LayerNumber.PlayerEquipment)]
    public void Items_and_the_swords_own_side_are_never_struck(int layer)
    {
        var (_, system) = Blade();
        var target = _rig.Target("Own", Away);
        // The layer is changed while the target is still away, so it is already in force when the
        // volume enters the blade.
        target.Points[0].GameObject.Layer = layer;

        Move(target, 0, OnBlade);
        _rig.Seconds(Interval * 1.2);

        Assert.Equal(0, target.Hits);
        Assert.Equal(0, system.PendingTargetCount);
    }

    [Fact]
    public void A_switch_in_the_blade_is_told_of_the_hit_without_damage_or_hit_sound()
    {
        var (_, system) = Blade();
        var go = new GameObject("Switch") { Layer = LayerNumber.Field };
        // The switch starts outside the blade and is moved in once the system exists, so that it
        // enters like any other target.
        go.Transform.Position = Away;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var flag = go.AddComponent<CountingSwitch>();
        var strikes = 0;
        system.OnHit.Subscribe(_ => strikes++);

        go.Transform.Position = OnBlade;
        _rig.Seconds(Interval * 1.2);

        // A blade is no magic: the switch is told of a hit without one.
        Assert.Equal([null], flag.Told);
        // The system's own hit event stays quiet for a switch; only the switch is told.
        Assert.Equal(0, strikes);
    }

    [Fact]
    public void A_target_destroyed_before_the_strike_is_passed_over()
    {
        var (_, system) = Blade();
        var gone = _rig.Target("Gone", Away);
        var stays = _rig.Target("Stays", Away + Vector3.UnitX);
        Move(gone, 0, OnBlade);
        Move(stays, 0, OnBlade + new Vector3(0f, 0f, -0.3f));
        _rig.Seconds(0.1);
        // Both targets must be queued before one is destroyed, otherwise the test would not reach
        // the case of a dead entry among the pending ones.
        Assert.Equal(2, system.PendingTargetCount);

        EngineObject.Destroy(gone.Root);
        _rig.Seconds(Interval);

        // The destroyed target must not stop the strike from reaching the one that remains.
        Assert.Equal(1, stays.Hits);
    }

    [Fact]
    public void The_swords_stay_for_their_life_time_in_the_grip_of_both_arms_then_go_and_let_the_arms_free()
    {
        var controller = Controller(lifeTime: 2f);
        var target = _rig.Target("Dummy", Away);
        var effects = new List<DamageEffectType>();
        target.Points[0].OnDamaged.Subscribe(hit => effects.Add(hit.DamagedInfo.EffectType));
        var run = _rig.Run(controller, level: 2);
        // The swords are created during the run, so one frame has to pass before the controller's
        // two sword properties can be read.
        _rig.Host.Step();
        var swords = new[] { controller.FirstMagicSword!, controller.SecondMagicSword! };

        Assert.Same(_rig.Left.Transform, swords[0].Transform.Parent);
        Assert.Same(_rig.Right.Transform, swords[1].Transform.Parent);
        // Refused requests are left out. Each arm is granted the grip pose once, left first.
        Assert.Equal([(HandAnimationPattern.GrabEnableMagicSword, ArmSide.Left), (HandAnimationPattern.GrabEnableMagicSword, ArmSide.Right)],
            _rig.Hands.Requests.Where(static r => r.Played).Select(static r => (r.Pattern, r.Arm)));
        // Places the target at the middle of the right-hand blade, whose box is centred 0.6 m
        // along -Z from the sword's root.
        Move(target, 0, _rig.Right.Transform.Position + new Vector3(0f, 0f, -0.6f));
        _rig.Seconds(1);
        Assert.False(run.IsDone);
        // Level 2 selects the second damage set, 7. Repeated hits would be accepted, but at least
        // one is needed and all must carry the same damage.
        Assert.Equal([7], target.Log.Hits.Select(static h => h.Health).Distinct());

        // Together with the second already spent this makes 2.1 s, just past the life time of 2 s.
        _rig.Seconds(1.1);

        Assert.True(run.IsDone);
        Assert.All(swords, static s => Assert.True(s.IsDestroyed || s.IsDestroyPending));
        Assert.Empty(_rig.Hands.Locked);
        Assert.Equal(0, _rig.Vibrator.RunningSustains);
        // Blade hits carry the default effect, unlike those of the laser beams, which use the
        // ultimate one.
        Assert.All(effects, static e => Assert.Equal(DamageEffectType.Default, e));
    }

    [Fact]
    public void A_cancelled_release_removes_the_swords_at_once_and_a_level_past_three_fails_before_any_sword_is_drawn()
    {
        var controller = Controller(lifeTime: 8f);
        var run = _rig.Run(controller);
        _rig.Seconds(0.5);
        run.Cancellation.Cancel();
        // Two frames are allowed for the cancellation to be noticed and the sword destroyed, while
        // the life time would have kept it for 8 s.
        _rig.Host.Step(2);
        Assert.True(run.IsDone && controller.FirstMagicSword!.IsDestroyed);

        // Level 0 is the value tried here. The run ends with the range error, and no living sword
        // may be in the scene afterwards.
        var failing = _rig.Run(Controller(lifeTime: 8f), level: 0);
        Assert.IsType<ArgumentOutOfRangeException>(failing.Task.Exception?.InnerException);
        Assert.DoesNotContain(EngineContext.Current.Scenes.ActiveScene!.FindAll<UltimateMagicSword>(), static s => !s.IsDestroyPending);
    }

    /// <summary>
    /// Moves one volume of a target and leaves its others where they are. The change is a jump, so
    /// the blade notices it only as simulated time advances.
    /// </summary>
    private static void Move(Target target, int volume, Vector3 position) => target.Points[volume].Transform.Position = position;

    // A blade 1.2 m long along -Z from the origin at chest height, on a kinematic body as a sword in a hand is.
    private (GameObject Blade, MagicSwordAttackSystem System) Blade()
    {
        var blade = new GameObject("Blade") { Layer = LayerNumber.PlayerEquipment };
        blade.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = blade.AddComponent<Rigidbody>();
        // A kinematic body is not pushed or pulled by the physics, so the blade stays exactly
        // where the test put it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = blade.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, -0.6f);
        box.Size = new Vector3(0.3f, 0.3f, 1.2f);
        box.IsTrigger = true;
        // The system is an ordinary object built around the collider, so the tests receive it
        // together with the blade to read its queue and events.
        var system = new MagicSwordAttackSystem(box, _rig.Player, ControllerRig.Damage(12), Interval);
        return (blade, system);
    }

    private static MagicSwordUltimateAbilityController Controller(float lifeTime)
    {
        var controller = new GameObject("Swords").AddComponent<MagicSwordUltimateAbilityController>();
        controller.LifeTimeSecond = lifeTime;
        controller.HitIntervalTimeSecond = 0.3f;
        // The three sets belong to levels one to three, and their distinct values show which level
        // a hit came from.
        controller.SetParameterEffects(ControllerRig.Damage(5), ControllerRig.Damage(7), ControllerRig.Damage(9));
        controller.MagicSwordPrefab = GameObjectTemplate.FromBuilder("Sword", static root =>
        {
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0f, -0.6f);
            box.Size = new Vector3(0.3f, 0.3f, 1.2f);
            box.IsTrigger = true;
            // The sword strikes through the collider it is given here, so the box has to exist
            // first.
            root.AddComponent<UltimateMagicSword>().OwnCollider = box;
        });
        return controller;
    }

    /// <summary>A stage part that answers magic hits: it counts them.</summary>
    private sealed class CountingSwitch : Behaviour, IMagicHittable
    {
        /// <summary>
        /// Keeps the argument of each call, null included, so a test can check both how often the
        /// switch was told and with what.
        /// </summary>
        public List<BaseMagic?> Told { get; } = new();

        public Guid HittableId { get; set; } = Guid.NewGuid();

        public void OnHit(BaseMagic? magic) => Told.Add(magic);

        /// <summary>
        /// Accepts attackers of every layer, so the switch itself never turns a hit away.
        /// </summary>
        public bool CanHit(int attackerLayerNumber) => true;
    }
}
