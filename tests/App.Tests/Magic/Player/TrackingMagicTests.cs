/*
 * Tests the tracking magic at three depths: the charger's sums alone, whole volleys fired by
 * holding Magic2, and a single loose bullet sent off by hand. The constructor equips magic 14 as
 * the one skill, so Magic2 charges it, and holding longer raises the volley from 1 to 3 to 6
 * bullets. Hits go into a log shared by the volumes of a test. A loose bullet comes from
 * LooseBullet, starts with ActivateTracking and moves as the frames run.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Entities.TrackingMagics;
using App.Magics.Reticles;
using App.Systems;
using Platform.Engine;

namespace App.Tests.Magic.Player;

/// <summary>The tracking volley: its fan and timing, the lock it flies to, the landing solution, and its end.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class TrackingMagicTests : IDisposable
{
    /// <summary>
    /// Time is what it takes to reach the next level: 0.1 seconds held stays at one bullet, 0.45
    /// passes 0.3 and gives three, 1.0 passes 0.3 + 0.3 and gives six. No level follows the last,
    /// which has 0.
    /// </summary>
    private static readonly (float Time, int Bullets, float Landing, int Damage)[] Levels = [(0.3f, 1, 0.8f, 4), (0.3f, 3, 0.8f, 6), (0f, 6, 0.8f, 8)];

    private readonly PlayerMagicRig _rig = new([PlayerMagicFixtures.Shot(1, 5), PlayerMagicFixtures.Tracking(14, Levels, lifetime: 4f)]);
    private readonly HitLog _hits = new();

    public TrackingMagicTests()
    {
        _rig.Load(1, 14);
        _rig.Manager.Activate();
    }

    public void Dispose() => _rig.Dispose();

    // Still out in the scene: copies waiting in a pool sit switched off.
    private IEnumerable<T> Out<T>()
        where T : Component
        => _rig.Live<T>().Where(static c => c.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The pattern repeats every three bullets: index 3 equals 0 and index 5 equals 2. With -Z as
    /// forward, 1 and 2 mirror each other in x.
    /// </summary>
    public static TheoryData<int, Vector3> Fan => new()
    {
        { 0, new Vector3(0f, 0.3f, -0.7f) },
        { 1, new Vector3(0.56f, -0.3f, -0.14f) },
        { 2, new Vector3(-0.56f, -0.3f, -0.14f) },
        { 3, new Vector3(0f, 0.3f, -0.7f) },
        { 5, new Vector3(-0.56f, -0.3f, -0.14f) },
    };

    [Theory]
    [MemberData(nameof(Fan))]
    public void The_bullets_fan_out_up_then_right_down_then_left_down_around_the_aim(int index, Vector3 direction)
    {
        var charger = new GameObject("charger").AddComponent<TrackingMagicCharger>();
        var aim = new GameObject("aim").Transform;

        var actual = charger.CalculateBulletDirection(aim, index);

        Assert.True(Vector3.Distance(direction, actual) < 1e-4f, $"{actual}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Each_bullet_after_the_first_lands_a_fifth_of_a_second_later_than_the_one_before_give_or_take_a_tenth(int index)
    {
        var charger = new GameObject("charger").AddComponent<TrackingMagicCharger>();

        var shift = charger.CalculateShiftLandingTime(index);

        Assert.Equal(0f, charger.CalculateShiftLandingTime(0));
        // For index 5 this allows 1.0 to 1.1 seconds, while the first bullet has no shift at all.
        Assert.InRange(shift, 0.2f * index, (0.2f * index) + 0.1f);
    }

    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.45, 3)]
    [InlineData(1.0, 6)]
    public void A_volley_locked_on_an_enemy_homes_on_it_and_hits_it_once_per_bullet_for_one_skill_bullet(double heldSeconds, int bullets)
    {
        _rig.Magic.Volume(new Vector3(0.2f, 1.4f, -10f), log: _hits);

        _rig.Hold(_rig.Keys.Magic2, heldSeconds);
        _rig.Magic.Seconds(3.0);

        Assert.Equal(bullets, _hits.Hits.Count);
        Assert.All(_hits.Hits, h => Assert.Equal(Levels[bullets == 1 ? 0 : bullets == 3 ? 1 : 2].Damage, h.Health));
        Assert.Equal([14], _rig.Emitted.Select(m => m.Id));
        // Two are left whether the volley had one bullet or six, so the magazine counts volleys.
        Assert.Equal(2, ((SkillMagicEmitterMagazine)_rig.Emitters.SelectingSkillMagicEmitter!.Magazine).RemainBulletCount.CurrentValue);
        Assert.Empty(Out<TrackingMagic>());
        Assert.Empty(Out<TrackingMagicCharger>());
    }

    [Fact]
    public void Without_a_lock_the_volley_lands_on_the_aimed_point_and_bursts_there_without_damage()
    {
        _rig.Magic.Wall(new Vector3(0.2f, 1.4f, -8f), new Vector3(6f, 6f, 0.2f));
        var bystander = _rig.Magic.Volume(new Vector3(5f, 1.4f, 2f), log: _hits);

        _rig.Hold(_rig.Keys.Magic2, 0.45);
        // Taken now and fixed with ToArray: Out is lazy and skips switched-off objects, so asking
        // after the burst could miss the very controllers whose end is checked.
        var controllers = Out<TrackingMagicController>().ToArray();
        _rig.Magic.Seconds(2.0);

        Assert.Equal(3, controllers.Length);
        Assert.Empty(_hits.Hits);
        Assert.All(controllers, c => Assert.True(MagicRig.HasEnded(c)));
        Assert.Empty(Out<TrackingMagic>());
        _ = bystander;
    }

    [Fact]
    public void A_bullet_that_hits_nothing_disappears_at_the_end_of_its_lifetime()
    {
        _rig.Muzzle.Transform.LookAt(new Vector3(0.2f, 40f, -1f));

        _rig.Hold(_rig.Keys.Magic2, 0.1);
        // With a lifetime of 4 seconds the bullet is still out after about 3.5 and gone by 4.5.
        _rig.Magic.Seconds(3.5);
        Assert.Single(Out<TrackingMagic>());

        _rig.Magic.Seconds(1.0);
        Assert.Empty(Out<TrackingMagic>());
        Assert.Empty(Out<TrackingMagicController>());
    }

    [Fact]
    public void The_landing_solution_brings_the_bullet_to_its_point_in_the_landing_time_then_it_flies_straight_on()
    {
        var bullet = LooseBullet(limitAcceleration: 200f);
        var target = new Vector3(0f, 0f, -12f);

        // At a launch speed of 8 the bullet would cover only 8 of the 12 metres in this second, so
        // arriving takes acceleration, which the limit of 200 allows.
        bullet.ActivateTracking(new LockOnReticleResult(null, target), new Vector3(0f, 0.5f, -1f), 1f, Vector3.Zero);
        _rig.Magic.Seconds(1.0);

        Assert.True(Vector3.Distance(target, bullet.Transform.Position) < 0.6f, $"{bullet.Transform.Position}");
        var velocity = bullet.Velocity;
        _rig.Magic.Seconds(0.5);
        Assert.True(Vector3.Distance(velocity, bullet.Velocity) < 1e-3f);
    }

    [Fact]
    public void A_solution_above_the_acceleration_limit_leaves_the_bullet_flying_straight_at_its_launch_speed()
    {
        var bullet = LooseBullet(limitAcceleration: 0.01f);

        // Reaching a point 30 metres to the side in one second needs far more than 0.01, so no
        // steering is applied and x stays 0.
        bullet.ActivateTracking(new LockOnReticleResult(null, new Vector3(30f, 0f, 0f)), new Vector3(0f, 0f, -1f), 1f, Vector3.Zero);
        _rig.Magic.Seconds(0.5);

        Assert.Equal(new Vector3(0f, 0f, -8f), bullet.Velocity);
        Assert.Equal(0f, bullet.Transform.Position.X, 3);
    }

    [Fact]
    public void The_aim_follows_a_moving_target_until_the_bullet_comes_close_then_stays()
    {
        var bullet = LooseBullet(limitAcceleration: 500f);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(0f, 0f, -20f);

        bullet.ActivateTracking(new LockOnReticleResult(target, target.Position), new Vector3(0f, 0f, -1f), 1.5f, Vector3.Zero);
        _rig.Magic.Seconds(0.4);
        // Moved 0.4 seconds in; the 1.1 that follow complete the landing time of 1.5, so the
        // bullet should end near x 4. The later jump to x -10 comes when it is already close and
        // must not bend its path.
        target.Position = new Vector3(4f, 0f, -20f);
        _rig.Magic.Seconds(1.1);
        Assert.True(bullet.IsCloserTarget);
        var landed = bullet.Transform.Position;
        target.Position = new Vector3(-10f, 0f, -20f);
        _rig.Magic.Seconds(0.05);

        Assert.True(Vector3.Distance(new Vector3(4f, 0f, -20f), landed) < 1f, $"{landed}");
        Assert.True(bullet.Transform.Position.X > 3f);
    }

    [Fact]
    public void A_parried_bullet_without_a_homing_target_turns_back_and_never_hits_the_shield_that_parried_it()
    {
        // The callback parries with a damage of 3 owned by the enemy, so the log can tell the
        // returned bullet from the player's shot. The player's volume stands behind the muzzle on
        // the way back, and Asked stays at 1 only if the turned bullet ignores this shield.
        var shield = _rig.Magic.Shield(new Vector3(0.2f, 1.4f, -6f), _rig.Magic.Enemy,
            (damage, magic) => MagicGuardResult.SuccessByParry(MagicRig.Hit(3, _rig.Magic.Enemy)));
        shield.GameObject.Layer = LayerNumber.EnemyEquipment;
        var player = _rig.Magic.Volume(new Vector3(0.2f, 1.4f, 3f), layer: LayerNumber.Player, log: _hits);

        _rig.Hold(_rig.Keys.Magic2, 0.1);
        _rig.Magic.Seconds(2.5);

        Assert.Equal(1, shield.Asked);
        Assert.Contains(_hits.Hits, h => h.Attacker == _rig.Magic.Enemy && h.Health == 3);
        _ = player;
    }

    private TrackingMagic LooseBullet(float limitAcceleration)
    {
        var go = EngineObject.Instantiate(PlayerMagicFixtures.Bullet(limitAcceleration));
        // Inactive children are searched too, so a bullet that is switched off in the copy is
        // found. It is then switched on, cut loose from its parent and set at the origin, from
        // which the tests measure their distances.
        var bullet = go.GetComponentInChildren<TrackingMagic>(includeInactive: true)!;
        bullet.GameObject.SetActive(true);
        bullet.Transform.SetParent(null, worldPositionStays: true);
        bullet.Transform.Position = Vector3.Zero;
        bullet.Initialize(_rig.Magic.Player);
        return bullet;
    }
}
