/*
 * Runs the player's three reticles on the rig's muzzle without any magic. A test places volumes or
 * walls on the field, switches to a reticle with Show, lets frames pass so that the ray is cast,
 * and then reads the target, the hit point or the images; Aim turns the muzzle and with it the
 * ray. Positions matter: the ray starts at x 0.2 and y 1.4 and runs towards -Z until a test turns
 * it.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using Platform.Engine;
using Platform.Rendering;

namespace App.Tests.Magic.Player;

/// <summary>The player's reticles: the lock-on's lock and its time, the aim line's images, and the changeable object.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class PlayerReticleTests : IDisposable
{
    private readonly PlayerMagicRig _rig = new([]);

    public void Dispose() => _rig.Dispose();

    private PlayerLockOnMagicReticle LockOn => (PlayerLockOnMagicReticle)_rig.Reticles.LockOnMagicReticle!;

    private PlayerLineMagicReticle Line => (PlayerLineMagicReticle)_rig.Reticles.LineMagicReticle!;

    /// <summary>
    /// The two times lie 0.2 seconds on either side of the limit, so a frame more or less does not
    /// change the result.
    /// </summary>
    [Theory]
    [InlineData(2.8, true)]
    [InlineData(3.2, false)]
    public void A_touched_enemy_stays_locked_for_three_seconds_after_the_ray_leaves_it(double secondsAway, bool locked)
    {
        var enemy = _rig.Magic.Volume(new Vector3(0.2f, 1.4f, -10f));
        Show(MagicReticleType.LockOn);
        _rig.Magic.Frames(2);
        Assert.Same(enemy.Transform, LockOn.CurrentTarget);

        // Nearly straight up, a rise of 28.6 over one metre forward, so the ray clears the enemy
        // and meets nothing.
        Aim(new Vector3(0.2f, 30f, -1f));
        _rig.Magic.Seconds(secondsAway);

        Assert.Equal(locked, LockOn.GetCurrentTarget().CurrentTarget is not null);
        var own = _rig.Muzzle.Transform;
        // The hit point goes to the far end of the ray whether or not the lock still holds.
        Assert.True(Vector3.Distance(own.Position + (own.Forward * LockOn.ReticleMaxDistance), LockOn.CurrentHitPoint) < 1e-3f);
    }

    [Fact]
    public void The_enemy_touched_last_takes_the_lock_and_the_time_starts_again()
    {
        _rig.Magic.Volume(new Vector3(0.2f, 1.4f, -10f));
        var second = _rig.Magic.Volume(new Vector3(3f, 1.4f, -10f));
        Show(MagicReticleType.LockOn);
        _rig.Magic.Seconds(1.0);

        Aim(second.Transform.Position);
        _rig.Magic.Frames(2);

        Assert.Same(second.Transform, LockOn.CurrentTarget);
        // Compared to one decimal, because a frame or two may already have run off the restarted
        // time.
        Assert.Equal(PlayerLockOnMagicReticle.LockOnLimitTime, LockOn.TargetLockOnRemainTime, 1);
    }

    [Theory]
    [InlineData(-5f, false)]
    [InlineData(-15f, true)]
    public void Scenery_in_front_of_the_lock_breaks_it_at_once_and_scenery_behind_keeps_it(float wallZ, bool kept)
    {
        var enemy = _rig.Magic.Volume(new Vector3(0.2f, 1.4f, -10f));
        Show(MagicReticleType.LockOn);
        _rig.Magic.Frames(2);
        // Lifts the enemy off the ray, so only the remembered lock is left. The line from the
        // muzzle to it then crosses z -5 at height 3.2, just under the wall's top at 3.4; at z -15
        // the wall is behind the enemy.
        enemy.Transform.Position = new Vector3(0.2f, 5f, -10f);
        _rig.Magic.Wall(new Vector3(0.2f, 1.4f, wallZ), new Vector3(4f, 4f, 0.2f));

        _rig.Magic.Frames(2);

        Assert.Equal(kept, LockOn.CurrentTarget is not null);
    }

    [Fact]
    public void Deactivation_keeps_the_lock_and_brings_the_image_home_and_the_next_activation_clears_it()
    {
        var enemy = _rig.Magic.Volume(new Vector3(0.2f, 1.4f, -10f));
        Show(MagicReticleType.LockOn);
        _rig.Magic.Frames(2);
        Assert.True(LockOn.LockOnReticle!.ActiveSelf);
        // While active the image has no parent, so it does not turn with the muzzle; deactivation
        // hangs it back there.
        Assert.Null(LockOn.LockOnReticle.Transform.Parent);

        _rig.Reticles.ChangeReticleTo(MagicReticleType.Line);
        Assert.Same(enemy.Transform, LockOn.CurrentTarget);
        Assert.Same(_rig.Muzzle.Transform, LockOn.LockOnReticle.Transform.Parent);
        Assert.False(LockOn.LockOnReticle.ActiveSelf);

        // No frame runs after this, so the ray has had no chance to find the enemy again and the
        // empty target shows the clearing.
        _rig.Reticles.ChangeReticleTo(MagicReticleType.LockOn);
        Assert.Null(LockOn.CurrentTarget);
    }

    [Fact]
    public void A_ray_that_misses_hides_the_centre_image_and_stands_the_follow_image_at_the_far_end()
    {
        Show(MagicReticleType.Line);
        _rig.Magic.Frames(2);

        var own = _rig.Muzzle.Transform;
        Assert.False(Line.CenterReticle!.ActiveSelf);
        Assert.True(Line.FollowReticle!.ActiveSelf);
        Assert.True(Vector3.Distance(own.Position + (own.Forward * Line.LineDistance), Line.FollowReticle.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void The_images_stand_the_offset_in_front_of_the_hit_and_keep_their_apparent_size(bool desktop, float sizeFactor)
    {
        // The head stands 10 m from the wall along the aim.
        _rig.Head.Transform.Position = new Vector3(0.2f, 1.4f, 0f);
        _rig.Muzzle.Transform.Position = new Vector3(0.2f, 1.4f, 0f);
        // Centred at z -10.1 and 0.2 thick, so its face is at -10. The image should stand at -9,
        // one metre in front, and with the head at z 0 its size is ImageScale times 9, halved in
        // desktop mode.
        _rig.Magic.Wall(new Vector3(0.2f, 1.4f, -10.1f), new Vector3(4f, 4f, 0.2f));
        Line.IsPcInputMode = desktop;
        Show(MagicReticleType.Line);
        _rig.Magic.Frames(3);

        var center = Line.CenterReticle!.Transform;
        Assert.True(Line.CenterReticle.ActiveSelf);
        Assert.Equal(-9f, center.Position.Z, 2);
        Assert.Equal(Line.ImageScale * 9f * sizeFactor, center.LocalScale.X, 2);
        Assert.True(Vector3.Distance(center.Position, _rig.Head.Transform.Position) >= Vector3.Distance(Line.FollowReticle!.Transform.Position, _rig.Head.Transform.Position) - 1e-3f);
        if (desktop)
        {
            Assert.Equal(center.Position, Line.FollowReticle.Transform.Position);
        }
    }

    [Fact]
    public void The_line_shows_only_while_its_reticle_is_active_and_drawn()
    {
        var line = Line.LineRenderer!;
        Show(MagicReticleType.Line);
        _rig.Magic.Frames(2);
        Assert.True(line.Enabled);

        Line.IsVisualize = false;
        _rig.Magic.Frames(2);
        Assert.False(line.Enabled);

        // Drawing is switched on again first, so that the line's going out below comes from the
        // change of reticle alone, and at once, without a frame.
        Line.IsVisualize = true;
        _rig.Magic.Frames(2);
        _rig.Reticles.ChangeReticleTo(MagicReticleType.LockOn);
        Assert.False(line.Enabled);
    }

    [Fact]
    public void The_changeable_reticle_draws_nothing_without_an_object_and_places_the_one_it_is_given()
    {
        var changable = (PlayerChangableByMagicReticle)_rig.Reticles.ChangableByMagicReticle!;
        _rig.Magic.Wall(new Vector3(0.2f, 1.4f, -6f), new Vector3(4f, 4f, 0.2f));
        Show(MagicReticleType.ChangableByMagic);
        _rig.Magic.Frames(2);

        var marker = new GameObject("marker");
        // Starts switched off, so finding it on later proves that the reticle did it.
        marker.SetActive(false);
        changable.SetGameObjectReticle(marker);
        _rig.Magic.Frames(2);

        Assert.True(marker.ActiveSelf);
        Assert.True(marker.Transform.Position.Z > -6f);
        _rig.Reticles.ChangeReticleTo(MagicReticleType.Line);
        Assert.False(marker.ActiveSelf);
    }

    private void Show(MagicReticleType type)
    {
        // The change comes first, because ActiveReticle is read after it and the flag has to land
        // on the new reticle.
        _rig.Reticles.ChangeReticleTo(type);
        _rig.Reticles.ActiveReticle!.IsVisualize = true;
    }

    private void Aim(Vector3 at) => _rig.Muzzle.Transform.LookAt(at);
}
