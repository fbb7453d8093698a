/*
 * Checks the rules behind hands and throws: the finger and grab pose tables, which hand may grab,
 * how far a rig or a frozen hand follows its target, and the velocities given to headset, desktop
 * and NPC throws. The table tests call their methods directly, while the others create transforms
 * inside _host.Run, in the scene made by the constructor. StillTracking reports controller motion
 * that a test sets by hand. Landing turns a velocity back into the point where the throw comes
 * down, so lobs can be judged by where they land.
 */
using System.Numerics;
using App.Magics;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.Equipments.Gauntlets;
using App.Players.Cameras;
using App.Tests.Fakes;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.XR;

namespace App.Tests.Avatar;

public sealed class HandsAndThrowTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public HandsAndThrowTests() => _host.Run(() => _host.Engine.Scenes.CreateScene("Hands"));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without the grip the shape is Default, even with thumb and index both down. With the grip,
    /// each of the other two inputs folds its finger: neither gives Pistol, thumb alone leaves the
    /// index finger out, index alone leaves the thumb out, and both close the fist.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, FingerPattern.Default)]
    [InlineData(true, true, false, FingerPattern.Default)]
    [InlineData(false, false, true, FingerPattern.Pistol)]
    [InlineData(true, false, true, FingerPattern.OnlyIndexFinger)]
    [InlineData(false, true, true, FingerPattern.GoodJob)]
    [InlineData(true, true, true, FingerPattern.Genkotsu)]
    public void The_grip_index_trigger_and_thumb_form_the_hand_s_shape(bool thumb, bool index, bool grip, FingerPattern pattern)
        => Assert.Equal(pattern, OVRFingerPatternDetector.CalculateFingerPatternBy(thumb, index, grip));

    [Theory]
    [InlineData(GrabAnimationType.Default, HandAnimationPattern.Default)]
    [InlineData(GrabAnimationType.Potion, HandAnimationPattern.GrabPortion)]
    [InlineData(GrabAnimationType.Camera, HandAnimationPattern.GrabCam)]
    [InlineData(GrabAnimationType.DisableMagicSword, HandAnimationPattern.GrabDisableMagicSword)]
    [InlineData(GrabAnimationType.Jamming, HandAnimationPattern.GrabJamming)]
    public void A_grab_pose_maps_to_its_hand_pose(GrabAnimationType grab, HandAnimationPattern pattern)
        => Assert.Equal(pattern, grab.ToAnimationPattern());

    /// <summary>
    /// The values are cast from int because they have no pose to map to. ParamName is the name of
    /// the parameter in ToAnimationPattern, so renaming that parameter breaks this test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(15)]
    public void A_grab_pose_without_a_hand_pose_is_refused_naming_it(int value)
        => Assert.Equal("ownType", Assert.Throws<ArgumentOutOfRangeException>(() => ((GrabAnimationType)value).ToAnimationPattern()).ParamName);

    [Theory]
    [InlineData(TargetGrabberType.All, GrabberType.LeftHand, true)]
    [InlineData(TargetGrabberType.LeftHandOnly, GrabberType.LeftHand, true)]
    [InlineData(TargetGrabberType.LeftHandOnly, GrabberType.RightHand, false)]
    [InlineData(TargetGrabberType.RightHandOnly, GrabberType.LeftHand, false)]
    [InlineData(TargetGrabberType.RightHandOnly, GrabberType.RightHand, true)]
    public void Which_hands_may_grab(TargetGrabberType allowed, GrabberType hand, bool match) => Assert.Equal(match, allowed.IsMatch(hand));

    /// <summary>
    /// The prefix follows the hand, but the rest is not a plain copy of the enum name: GrabPortion
    /// becomes Grab_Portion, and GrabNorivaHand falls back to Default on the left hand while
    /// keeping its own trigger on the right.
    /// </summary>
    [Theory]
    [InlineData(HandAnimationPattern.Pistol, true, "L_Pistol")]
    [InlineData(HandAnimationPattern.GrabPortion, false, "R_Grab_Portion")]
    [InlineData(HandAnimationPattern.GrabNorivaHand, true, "L_Default")]
    [InlineData(HandAnimationPattern.GrabNorivaHand, false, "R_Grab_GrabNorivaHand")]
    public void A_hand_pose_sets_its_hand_s_trigger(HandAnimationPattern pattern, bool left, string trigger)
        => Assert.Equal(trigger, pattern.ToTriggerName(left));

    /// <summary>
    /// The target starts at the origin, so after one call it stands at share times the source: 0.2
    /// gives (0.2, 0.4, -0.6). A scale of 3 is capped at 1 and does not overshoot, and 0 leaves the
    /// target where it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1f)]
    public void The_rig_sync_closes_the_player_clock_s_share_of_the_gap(float timeScale, float share)
    {
        var (source, target) = _host.Run(() => (new GameObject("Source").Transform, new GameObject("Target").Transform));
        _host.Run(() =>
        {
            source.SetPositionAndRotation(new Vector3(1f, 2f, -3f), MathUtil.FromEulerDegrees(0f, 90f, 0f));
            PlayerAnchorManager.SyncTransformBy(source, target, timeScale);
        });

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, -3f) * share, target.Position) < 1e-5f);
        if (share >= 1f)
        {
            Assert.True(MathUtil.Angle(source.Rotation, target.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void A_frozen_hand_reaches_its_freeze_point_by_its_level_and_a_later_freeze_eases_on_from_there()
    {
        var (point, hand) = _host.Run(() => (new GameObject("Point").Transform, new GameObject("Hand").Transform));
        _host.Run(() => point.Position = new Vector3(0f, 0f, -1f));
        var freezer = new HandPositionFreezer(_host.Engine.Time);

        _host.Run(() => freezer.FreezeTo(point, 1f, CancellationToken.None, 0.2f));
        _host.StepSeconds(0.1);
        var halfway = freezer.CurrentApplyLevel;
        // The first freeze is cut off at about half of its 0.2 s, with the level near 0.5. The
        // range checked one step later would fail if the second freeze began again from 0 or
        // jumped to 1 first.
        _host.Run(() => freezer.FreezeTo(point, 0.5f, CancellationToken.None, 0.2f));
        _host.Step();
        Assert.InRange(halfway, 0.35f, 0.65f);
        Assert.InRange(freezer.CurrentApplyLevel, 0.45f, halfway + 0.01f);
        _host.StepSeconds(0.3);

        _host.Run(() =>
        {
            hand.Position = Vector3.Zero;
            freezer.ForceUpdateFreeze(hand);
        });
        // At level 0.5 a hand at the origin goes half of the way to the point at z = -1. It is put
        // back to the origin before each update so that the expected place depends on the level
        // alone.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.5f), hand.Position) < 1e-4f);

        _host.Run(() =>
        {
            freezer.UnFreeze();
            hand.Position = Vector3.Zero;
            freezer.ForceUpdateFreeze(hand);
        });
        Assert.Equal(Vector3.Zero, hand.Position);
    }

    /// <summary>
    /// At rest the body's velocity is returned unchanged. In motion, the controller's (0, 0, -2)
    /// doubles to (0, 0, -4), and the tracking space's yaw of 90 degrees turns that into (-4, 0,
    /// 0). The angular velocity is doubled as well but not turned by the space. An infinite reading
    /// gives zero, and the body's velocity is dropped with it.
    /// </summary>
    [Fact]
    public void A_controller_at_rest_throws_with_the_body_s_velocity_and_its_own_motion_doubled_in_world_axes()
    {
        var tracking = new StillTracking();
        var space = _host.Run(() => new GameObject("TrackingSpace").Transform);
        var calculator = new OVRThrowVelocityCalculator(tracking, Controller.RTouch, space);
        Assert.Equal(Vector3.Zero, calculator.CalculateVelocity(Vector3.Zero));
        Assert.Equal(new Vector3(0f, 0f, -3f), calculator.CalculateVelocity(new Vector3(0f, 0f, -3f)));

        tracking.Velocity = new Vector3(0f, 0f, -2f);
        tracking.Angular = new Vector3(1f, 0f, 0f);
        _host.Run(() => space.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f));

        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 0f), calculator.CalculateVelocity(Vector3.Zero)) < 1e-4f);
        Assert.Equal(new Vector3(2f, 0f, 0f), calculator.CalculateAngularVelocity(Vector3.Zero));

        tracking.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        Assert.Equal(Vector3.Zero, calculator.CalculateVelocity(Vector3.One));
    }

    /// <summary>
    /// The fixed spot lies 10 along X and 10 along Z from the muzzle at equal height, 14.14 away.
    /// The lowest speed that gets there is sqrt(9.81 * 14.14) = 11.78, at 45 degrees; other angles
    /// need slightly more, hence the narrow range over 20 seeded draws.
    /// </summary>
    [Fact]
    public void A_lob_at_the_fixed_spot_leaves_between_its_two_angles_and_an_unreachable_target_gives_no_throw()
    {
        var muzzle = _host.Run(() => new GameObject("Muzzle").AddComponent<MagicMuzzle>());
        var npc = new NPCThrowVelocityCalculator(new Random(3));
        for (var i = 0; i < 20; i++)
        {
            var speed = _host.Run(() => npc.CalculateVelocity(muzzle)).Length();
            Assert.InRange(speed, 11.77f, 11.88f);
        }

        // At 45 degrees a throw cannot be higher than the horizontal distance it has covered. A
        // target 1 away and 30 up is therefore out of reach at any speed, and the answer is zero
        // instead of NaN.
        Assert.Equal(Vector3.Zero, NPCThrowVelocityCalculator.CalculateThrowVelocity(Vector3.Zero, new Vector3(1f, 30f, 0f), 45f, -9.81f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), npc.CalculateVelocity(new Vector3(0.5f, 0.5f, 0.5f)));
    }

    [Theory]
    [InlineData(4f, 0f, 6f)]
    [InlineData(-7f, 0.5f, -3f)]
    public void A_lob_at_a_set_target_lands_on_it_and_one_whose_target_is_gone_goes_to_the_fixed_spot(float x, float y, float z)
    {
        var muzzle = _host.Run(() => new GameObject("Muzzle").AddComponent<MagicMuzzle>());
        var target = _host.Run(() => new GameObject("Target").Transform);
        _host.Run(() => muzzle.Transform.Position = new Vector3(1f, 1.2f, 1f));
        _host.Run(() => target.Position = new Vector3(x, y, z));
        var npc = new NPCThrowVelocityCalculator(new Random(5));
        npc.SetTargetTransform(target);

        var landing = _host.Run(() => Landing(muzzle.Transform.Position, npc.CalculateVelocity(muzzle), y));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), landing) < 0.05f, $"landed at {landing}");

        // The calculator still holds the destroyed transform and has to notice that it is gone.
        // The muzzle at (1, 1.2, 1) then aims 10 further along X and Z at its own height, which
        // gives (11, 1.2, 11).
        _host.Run(() => EngineObject.DestroyImmediate(target.GameObject));
        var fallback = _host.Run(() => Landing(muzzle.Transform.Position, npc.CalculateVelocity(muzzle), 1.2f));
        Assert.True(Vector3.Distance(new Vector3(11f, 1.2f, 11f), fallback) < 0.05f, $"landed at {fallback}");
    }

    // Where a throw from start comes down through the height y, under the scene's gravity.
    private static Vector3 Landing(Vector3 start, Vector3 velocity, float y)
    {
        var g = EngineContext.Current.GetPhysics().Gravity.Y;
        // Solves start.Y + v * t + g * t * t / 2 = y. As g is negative, subtracting the root picks
        // the later crossing, on the way down. With v = 5, g = -10 and a drop of 1.2, the root is
        // sqrt(25 + 24) = 7 and t = 1.2. A height above the peak would give NaN.
        var t = (-velocity.Y - MathF.Sqrt((velocity.Y * velocity.Y) - (2f * g * (start.Y - y)))) / g;
        return start + (velocity * t) + new Vector3(0f, 0.5f * g * t * t, 0f);
    }

    /// <summary>
    /// Yaw of 90 degrees turns forward from -Z to -X. The upward 9 passed in leaves no trace in the
    /// result, which has length 1. With a rig of another type, the headset manager offers null for
    /// both hands.
    /// </summary>
    [Fact]
    public void The_desktop_throws_along_the_body_s_forward_from_either_hand_and_the_headset_s_needs_its_rig()
    {
        var body = _host.Run(() => new GameObject("Body").Transform);
        _host.Run(() => body.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f));
        var standard = new StandardThrowVelocityCalculator(body);

        Assert.True(Vector3.Distance(-Vector3.UnitX, standard.CalculateVelocity(Vector3.UnitY * 9f)) < 1e-5f);

        var headset = new OVRPlayerThrowVelocityCalculatorsManager(new NotTheHeadsetRig(), new StillTracking());
        Assert.Null(headset.PrimaryVelocityCalculator);
        Assert.Null(headset.SecondaryVelocityCalculator);
    }

    private sealed class NotTheHeadsetRig : StandInMainCameraRig
    {
    }

    private sealed class StillTracking : IXRTracking
    {
        public Vector3 Velocity { get; set; }

        public Vector3 Angular { get; set; }

        public Pose HeadPose => Pose.Identity;

        public float EyeHeight => 1.6f;

        public bool HasInputFocus => true;

        public bool IsUserPresent => true;

        /// <summary>
        /// Subscribers are accepted but not stored, so the event is not raised.
        /// </summary>
        public event Action? Recentered
        {
            add { }
            remove { }
        }

        public Pose GetControllerPose(Controller controller) => Pose.Identity;

        public Vector3 GetLocalControllerVelocity(Controller controller) => Velocity;

        public Vector3 GetLocalControllerAngularVelocity(Controller controller) => Angular;
    }
}
