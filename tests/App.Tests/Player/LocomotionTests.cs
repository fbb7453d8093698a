/*
 * Moves the whole player on the check ground by setting sticks and triggers on the simulated
 * headset, stepping frames and measuring where her body ends up. Walking, falling, the scripted
 * move and the blink are judged by position, turning by yaw. The turn calculator is also tested
 * alone, without a rig. Input stays as set until it is changed, so tests centre the stick or
 * release the trigger when a movement has to end. Unless a test passes its own frame time, the
 * sums assume 72 frames a second.
 */
using System.Numerics;
using App.Players;
using App.Players.MoveSystems;
using App.Players.MoveSystems.Movers;
using Platform.Engine;
using Platform.XR;

namespace App.Tests.Player;

/// <summary>Walking, gravity, turning and the blink of the whole player on the check ground.</summary>
public sealed class LocomotionTests
{
    [Fact]
    public void The_stick_walks_where_the_head_looks_until_the_wall_stops_her_and_the_vignette_follows_the_walk()
    {
        using var rig = new PlayerCheckGroundRig();
        var start = rig.Body.Position;
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
        // Half a second at 2.2 m/s is 1.1 m, which lies inside the range of 0.9 to 1.2 checked
        // below.
        rig.Host.StepSeconds(0.5);

        // 2.2 m/s ahead (−Z), on the ground, with the vignette asked for.
        Assert.InRange(start.Z - rig.Body.Position.Z, 0.9f, 1.2f);
        Assert.InRange(MathF.Abs(rig.Body.Position.X - start.X), 0f, 0.05f);
        Assert.InRange(rig.Body.Position.Y, -0.01f, 0.1f);
        Assert.True(rig.MoveControllers.VignetteUpdater.LastLevel > 0.4f);

        // Three more seconds would carry her another 6.6 m, so a Z still between 0.65 and 1.4
        // means that the wall has stopped her.
        rig.Host.StepSeconds(3);
        Assert.InRange(rig.Body.Position.Z, 0.65f, 1.4f);

        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        rig.Host.Step(2);
        // The level must be exactly 0 two frames after the release, so the vignette does not
        // linger once the stick is centred.
        Assert.Equal(0f, rig.MoveControllers.VignetteUpdater.LastLevel);
    }

    [Fact]
    public void Slow_motion_on_the_player_clock_halves_the_walk()
    {
        using var rig = new PlayerCheckGroundRig();
        var clock = rig.Avatar.Components.SlowMotionController!.PlayerChronosClock!;
        var start = rig.Body.Position;
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
        rig.Host.StepSeconds(0.5);
        // The distance at full speed is the yardstick for the second run. The stick stays pushed
        // and both runs last equally long, so the ratio is 0.5 whatever the walking speed is.
        var full = rig.GroundDistanceFrom(start);

        clock.LocalTimeScale = 0.5f;
        start = rig.Body.Position;
        rig.Host.StepSeconds(0.5);
        Assert.InRange(rig.GroundDistanceFrom(start) / full, 0.45f, 0.55f);
    }

    [Fact]
    public void In_the_air_she_falls_to_the_floor_and_stands_on_it_grounded()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Avatar.SetPositionAndTransform(new Vector3(-2f, 2f, 5f), Quaternion.Identity);
        // Six frames are about 0.08 s, in which free fall would cover only some 3 cm. Reaching the
        // floor from 2 m means that she is brought down much faster than that.
        rig.Host.Step(6);
        Assert.InRange(rig.Body.Position.Y, -0.01f, 0.1f);
        Assert.True(rig.Avatar.Components.CharacterController!.IsGrounded);
    }

    [Fact]
    public void A_linear_scripted_move_goes_straight_through_walls_over_its_time_and_leaves_collisions_on_when_cut_short()
    {
        using var rig = new PlayerCheckGroundRig();
        var body = rig.Avatar.Components.CharacterController!;
        using var cts = new CancellationTokenSource();
        var from = new Vector3(1.5f, 0f, 3f);
        var to = new Vector3(1.5f, 0f, -1f);
        // Kept as a task and not awaited, because the move advances only while the test steps the
        // frames.
        var move = body.ForceMoveLinear(from, to, 1f, cts.Token).AsTask();
        rig.Host.StepSeconds(0.5);
        // Half of the one second has passed, so she should be half way from Z 3 to Z -1, at about
        // 1.
        Assert.InRange(rig.Body.Position.Z, 0.8f, 1.2f);
        // The underlying controller is off during the move, which is what lets her pass through
        // walls.
        Assert.False(body.OriginalCharacterController!.Enabled);

        cts.Cancel();
        rig.Host.Step(2);
        // Cancelling ends the move as a normal completion, not as a cancelled task, and the
        // controller has to be on again or she would go on without collisions.
        Assert.True(move.IsCompletedSuccessfully);
        Assert.True(body.OriginalCharacterController.Enabled);
    }

    [Theory]
    [InlineData(RightStickDownActionType.QuickTurn, 180f)]
    [InlineData(RightStickDownActionType.PrevItemSelect, 0f)]
    [InlineData(RightStickDownActionType.None, 0f)]
    public void Pulling_the_right_stick_down_turns_her_around_only_when_the_option_says_so(RightStickDownActionType option, float turn)
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Settings.SetRightStickDownActionType(option);
        var before = PlayerYaw.Of(rig.Body);
        rig.Host.Headset.SetStick(RawAxis2D.RThumbstick, new Vector2(0f, -1f));
        rig.Host.Step(3);
        // Wrap360 gives an angle from 0 to 360, which the next line folds to at most 180 either
        // way. A tiny turn to the left, 359.8, then counts as -0.2 and not as almost a full
        // circle.
        var d = MathUtil.Wrap360(PlayerYaw.Of(rig.Body) - before);
        d = d > 180f ? d - 360f : d;
        // The sign is dropped because a half turn may come out as 180 or -180.
        Assert.InRange(MathF.Abs(MathF.Abs(d) - turn), 0f, 0.5f);
    }

    /// <summary>
    /// The dead zone ends at 0.6: 0.59 gives nothing and 0.61 a whole step of 30 degrees, the same
    /// as a full push.
    /// </summary>
    [Theory]
    [InlineData(0.59f, 0f)]
    [InlineData(0.61f, 30f)]
    [InlineData(-1f, -30f)]
    public void A_split_turn_fires_one_step_per_push_past_the_dead_zone(float stick, float turn)
    {
        var parameters = new PlayerRotateParameterManager();
        var calculator = new PlayerRotateCalculator(parameters);
        Assert.Equal(turn, calculator.SplitTurnAngleBy(stick));
        // The calculator remembers the last push, so the order of these calls matters: holding the
        // stick gives no second step, coming back to 0.6 arms it again, and the next push turns
        // once more.
        Assert.Equal(0f, calculator.SplitTurnAngleBy(stick));
        Assert.Equal(0f, calculator.SplitTurnAngleBy(0.6f));
        Assert.Equal(turn, calculator.SplitTurnAngleBy(stick));
    }

    /// <summary>
    /// The share rises evenly from 0 at 0.6 to 1 at 0.8, half way to a full push. For 0.7 it is 0.1
    /// / 0.2 = 0.5, and the sign follows the stick.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(0.8f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.7f, -0.5f)]
    public void A_smooth_turn_reaches_full_speed_half_way_past_the_dead_zone(float stick, float share)
        => Assert.Equal(share, new PlayerRotateCalculator(new PlayerRotateParameterManager()).SmoothTurnAngle(stick), 4);

    [Theory]
    [InlineData(1.0 / 72.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 20.0)]
    public void The_smooth_turn_eases_to_its_goal_without_overshooting_at_any_frame_rate(double frame)
    {
        using var rig = new PlayerCheckGroundRig(frame);
        var smoother = rig.MoveControllers.DirectMoveController.RotateExecutor.Smoother;
        var values = new List<float>();
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(smoother.SmoothedValue, values.Add);
        smoother.GoalValue = 2f;
        rig.Host.Step(10);
        // No value on the way may pass the goal, even with the longest frame of 1/20 s, while ten
        // of the shortest frames must be enough to arrive.
        Assert.All(values, v => Assert.InRange(v, 0f, 2f));
        Assert.Equal(2f, values[^1], 3);
    }

    /// <summary>
    /// The distance is four times the deflection: 0.2 gives 0.8 m and 0.5 gives 2 m. The threshold
    /// of 0.2 holds for each axis and not for the length, since 0.19 on both axes is 0.27 long and
    /// still makes no blink.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0.19f, 0f)]
    [InlineData(0.2f, 0f, 0.8f)]
    [InlineData(1f, 0f, 4f)]
    [InlineData(0f, -0.5f, 2f)]
    public void The_blink_dashes_by_the_stick_s_deflection_in_the_head_s_heading(float x, float y, float distance)
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Enter(PlayerState.Battle);
        rig.Avatar.SetPositionAndTransform(new Vector3(-4f, 0.05f, 3f), Quaternion.Identity);
        rig.Host.Step(3);
        var start = rig.Body.Position;
        // Taken before the blink, as the stick's direction is meant relative to where the head
        // points at that moment.
        var heading = PlayerYaw.Of(rig.Avatar.MainCameraRig.MainCameraTransform);
        rig.Host.Headset.SetTrigger(RawAxis1D.LIndexTrigger, 1f);
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(x, y));
        rig.Host.Step(2);
        // Centred before the dash is given time to finish, so that walking adds as little as
        // possible to the measured distance.
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        rig.Host.Step(20);

        var moved = rig.Body.Position - start;
        // She starts with three charges. A push too small to blink must not use one up.
        Assert.Equal(distance == 0f ? 3 : 2, rig.Blink.RemainBlinkableCount.CurrentValue);
        // For 2 m the range is 1.94 to 2.32; for no blink it leaves 2 cm of drift.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), distance * 0.97f, (distance * 1.15f) + 0.02f);
        if (distance > 0f)
        {
            var expected = PlayerYaw.Rotate(Vector3.Normalize(new Vector3(x, 0f, y)), heading);
            // Height is left out, and a dot product above 0.99 allows about 8 degrees between the
            // dash and the expected direction.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0f }), expected) > 0.99f);
        }
    }

    [Fact]
    public void Three_charges_are_spent_one_press_each_never_more_and_come_back_three_seconds_later()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Enter(PlayerState.Battle);
        rig.Avatar.SetPositionAndTransform(new Vector3(-1.5f, 0.05f, 6f), Quaternion.Identity);
        rig.Host.Step(3);
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(-0.3f, 0f));
        // The fourth press finds no charge left and must leave the count at 0. The trigger is
        // released each time because holding it is not a new press.
        for (var press = 0; press < 4; press++)
        {
            rig.Host.Headset.SetTrigger(RawAxis1D.LIndexTrigger, 1f);
            rig.Host.Step(20);
            rig.Host.Headset.SetTrigger(RawAxis1D.LIndexTrigger, 0f);
            rig.Host.Step(2);
        }

        // The presses were 22 frames apart: the first charge is back 3 s after its blink, the second not yet.
        Assert.Equal(0, rig.Blink.RemainBlinkableCount.CurrentValue);
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        // The four presses took 88 frames, about 1.22 s, so this wait ends 3.1 s after the first
        // one began. The second charge was spent 22 frames later and is due only after about 3.3
        // s.
        rig.Host.StepSeconds(3.1 - (4 * 22 / 72.0));
        Assert.Equal(1, rig.Blink.RemainBlinkableCount.CurrentValue);

        // An activation while recoveries are pending refills; the pending ones must not take it past the maximum.
        rig.Blink.Activate();
        // Long enough for the recoveries still pending from the second and third blink to come
        // due.
        rig.Host.StepSeconds(3.5);
        Assert.Equal(PlayerBlinkManager.MaxBlinkableCount, rig.Blink.RemainBlinkableCount.CurrentValue);
    }

    [Fact]
    public void A_blink_beside_an_enemy_bolt_is_a_just_avoid_and_one_with_just_avoids_withheld_is_not()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Enter(PlayerState.Battle);
        var detector = rig.Avatar.Components.AvoidAttackDetector!;
        var avoids = 0;
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(detector.OnJustAvoidForAttack, _ => avoids++);

        // The helper returns 1 only when the bolt was still in flight at the blink, so the just
        // avoid counted next cannot come from an empty shot.
        Assert.Equal(1, BlinkBesideABolt(rig));
        Assert.Equal(1, avoids);
        Assert.True(detector.IsJustAvoidOnLastBlink);

        // Only the second of the four flags is set, and with it a blink is no longer counted as a
        // just avoid.
        rig.Player.PlayerBattleSystem.UpdateRestrictInfo(new App.Players.BattleSystems.PlayerBattleSystemRestrictInfo(false, true, false, false), forceUpdate: false);
        BlinkBesideABolt(rig);
        Assert.Equal(1, avoids);
        // It was true after the first blink, so the second one must have written it anew.
        Assert.False(detector.IsJustAvoidOnLastBlink);
    }

    // A bolt fired, then a blink to the side once it is within 2 m of her; yields the bolts that were near.
    private static int BlinkBesideABolt(PlayerCheckGroundRig rig)
    {
        var bolt = rig.Post.Fire()!;
        // The wait also ends when the bolt is no longer in flight, so that a bolt which hits
        // something early does not use up all 600 frames; the next line tells the two endings
        // apart.
        rig.Host.StepUntil(() => !bolt.IsInFlight || Vector3.Distance(bolt.Transform.Position, rig.Avatar.MainCameraRig.MainCameraTransform.Position) < 2f, 600);
        var near = bolt.IsInFlight ? 1 : 0;
        rig.Host.Headset.SetTrigger(RawAxis1D.LIndexTrigger, 1f);
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(1f, 0f));
        rig.Host.Step(2);
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        rig.Host.Headset.SetTrigger(RawAxis1D.LIndexTrigger, 0f);
        // Lets the blink and the bolt play out, so that a following call starts from rest.
        rig.Host.StepSeconds(2);
        return near;
    }
}
