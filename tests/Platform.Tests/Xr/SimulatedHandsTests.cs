/*
 * Checks where the desktop headset puts its simulated hands and how their motion and grips behave
 * over time. A test sets scripted input on the host's headset, steps the host, and reads
 * controller poses, velocities and buttons from the desktop headset. Gestures, swings and takes
 * are spread over many frames, so the tests either step past the blend or sample each frame in a
 * loop. Expected positions are offsets from the head, which can simply be added as long as the
 * head has not been turned.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.XR;

namespace Platform.Tests.Xr;

public sealed class SimulatedHandsTests : IDisposable
{
    /// <summary>
    /// The kit's binds leave out the hands section, so a freshly made HandSettings gives the values
    /// the host is expected to use.
    /// </summary>
    private static readonly HandSettings Hands = new();
    private readonly GameHost _host = XrTestKit.Host();

    private DesktopHeadset Headset => XrTestKit.HeadsetOf(_host);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void At_rest_the_hands_hang_below_and_in_front_of_the_head_pointing_at_the_aim()
    {
        _host.Step();
        var head = Headset.HeadPose;
        var left = Headset.GetControllerPose(Controller.LTouch);
        var right = Headset.GetControllerPose(Controller.RTouch);

        // The head has not been turned, so the rest offsets apply without any rotation.
        Assert.Equal(head.Position + Hands.RestRight.Position, right.Position);
        Assert.Equal(head.Position + Hands.RestLeft.Position, left.Position);

        // No camera: the aim is ten metres ahead of the head, and both hands point there.
        var aim = head.Position + (head.Forward * CameraHeadsetAim.DefaultDistance);
        // For unit vectors the dot product is the cosine of the angle between them; above 0.9999
        // means less than about 0.8 degrees off.
        Assert.True(Vector3.Dot(Vector3.Normalize(aim - right.Position), right.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(aim - left.Position), left.Forward) > 0.9999f);
        // The first frame has no earlier hand position to move from, so it must not report a jump
        // as speed.
        Assert.Equal(Vector3.Zero, Headset.GetLocalControllerVelocity(Controller.RTouch));
    }

    [Fact]
    public void The_rest_pose_turns_with_the_head_s_heading_but_not_its_pitch()
    {
        // The 30 degrees of pitch are there to be ignored: if they counted, the hand's height
        // below would no longer be 0.21 under the head.
        _host.Headset.Look(new Vector2(90f, 30f));
        _host.Step();
        var head = Headset.HeadPose;
        var right = Headset.GetControllerPose(Controller.RTouch);

        // Turned 90 degrees to the right, the right hand's offset (0.18 right, 0.4 ahead) becomes 0.4 right, 0.18 behind.
        var offset = right.Position - head.Position;
        Assert.Equal(0.4f, offset.X, 4);
        Assert.Equal(-0.21f, offset.Y, 4);
        Assert.Equal(0.18f, offset.Z, 4);
    }

    [Fact]
    public void A_gesture_moves_the_hand_there_smoothly_and_back()
    {
        // Turns the blend time into whole frames at 60 a second, rounded up so that the blend has
        // surely ended; 0.25 seconds would give 15.
        var steps = (int)Math.Ceiling(Hands.BlendSeconds * 60f);
        _host.Step();
        var rest = Headset.GetControllerPose(Controller.LTouch).Position;
        var target = Headset.HeadPose.Position + Hands.ShieldRaise.Position;

        _host.Headset.HoldGesture(HandGesture.ShieldRaise);
        _host.Step();
        var first = Headset.GetControllerPose(Controller.LTouch).Position;
        // After one frame the hand must have left its rest but still be over 5 cm from the target,
        // which rules out both a dead gesture and an instant jump.
        Assert.True(Vector3.Distance(first, rest) > 0f && Vector3.Distance(first, target) > 0.05f, "the first frame moves a little");
        Assert.True(Headset.GetLocalControllerVelocity(Controller.LTouch).Length() > 0f);

        _host.Step(steps);
        Assert.True(Vector3.Distance(Headset.GetControllerPose(Controller.LTouch).Position, target) < 1e-4f);
        Assert.Equal(80f, PitchOf(Headset.GetControllerPose(Controller.LTouch)), 1);
        // Raising the shield belongs to the left hand, so the right one must not have moved at
        // all.
        Assert.Equal(Headset.HeadPose.Position + Hands.RestRight.Position, Headset.GetControllerPose(Controller.RTouch).Position);

        _host.Headset.ReleaseGesture(HandGesture.ShieldRaise);
        _host.Step(steps + 1);
        Assert.True(Vector3.Distance(Headset.GetControllerPose(Controller.LTouch).Position, rest) < 1e-4f);
    }

    /// <summary>
    /// The held grip picks the hand that moves. With no grip held, or with both, the right hand
    /// moves.
    /// </summary>
    public static TheoryData<RawButton, HandGesture, Controller> HoldingHands => new()
    {
        { RawButton.RHandTrigger, HandGesture.Drink, Controller.RTouch },
        { RawButton.LHandTrigger, HandGesture.Drink, Controller.LTouch },
        { RawButton.None, HandGesture.Drink, Controller.RTouch },
        { RawButton.LHandTrigger, HandGesture.Inject, Controller.LTouch },
        { RawButton.LHandTrigger | RawButton.RHandTrigger, HandGesture.Inject, Controller.RTouch },
    };

    [Theory]
    [MemberData(nameof(HoldingHands))]
    public void Drink_and_inject_move_the_holding_hand(RawButton grips, HandGesture gesture, Controller moved)
    {
        _host.Headset.Press(grips);
        _host.Step();
        // Taken after the grip is pressed but before the gesture starts, so any difference later
        // is due to the gesture alone.
        var before = (Headset.GetControllerPose(Controller.LTouch).Position, Headset.GetControllerPose(Controller.RTouch).Position);

        _host.Headset.HoldGesture(gesture);
        _host.Step(20);
        var left = Headset.GetControllerPose(Controller.LTouch).Position;
        var right = Headset.GetControllerPose(Controller.RTouch).Position;

        // Checked both ways: the chosen hand must have moved and the other must be exactly where
        // it was.
        Assert.Equal(moved == Controller.LTouch, left != before.Item1);
        Assert.Equal(moved == Controller.RTouch, right != before.Item2);
        var hand = moved == Controller.LTouch ? left : right;
        var other = moved == Controller.LTouch ? right : left;
        if (gesture == HandGesture.Drink)
        {
            // At the mouth: just below the eyes and in front of them.
            var fromHead = hand - Headset.HeadPose.Position;
            Assert.InRange(fromHead.Y, -0.12f, -0.08f);
            Assert.InRange(fromHead.Z, -0.12f, -0.08f);
        }
        else
        {
            // On the other forearm, a little above and behind that hand.
            Assert.InRange(Vector3.Distance(hand, other), 0.1f, 0.16f);
        }
    }

    [Fact]
    public void The_two_hand_pose_brings_both_hands_together_in_front()
    {
        _host.Headset.HoldGesture(HandGesture.TwoHandPose);
        _host.Step(20);

        var left = Headset.GetControllerPose(Controller.LTouch).Position;
        var right = Headset.GetControllerPose(Controller.RTouch).Position;
        Assert.Equal(0.1f, Vector3.Distance(left, right), 4);
        // Ahead is -Z, so a smaller Z than the head's by 0.35 means more than 35 cm in front of
        // it.
        Assert.True(left.Z < Headset.HeadPose.Position.Z - 0.35f);
    }

    [Fact]
    public void A_swing_throws_forward_and_opens_the_grip_at_its_fastest_until_the_grip_is_let_go()
    {
        // The grip must be closed before the swing, or there would be nothing to open in
        // mid-throw.
        _host.Headset.Press(RawButton.RHandTrigger);
        _host.Step();
        _host.Headset.Swing();
        var speeds = new List<float>();
        var opened = -1;
        var fastest = new Vector3();
        for (var i = 0; i < 45; i++)
        {
            _host.Step();
            var velocity = Headset.GetLocalControllerVelocity(Controller.RTouch);
            speeds.Add(velocity.Length());
            // Keeps only the first opening, together with the velocity of that same frame, which
            // is what a thrown object would take along.
            if (opened < 0 && Headset.GetUp(RawButton.RHandTrigger))
            {
                opened = i;
                fastest = velocity;
            }
        }

        var peak = speeds.IndexOf(speeds.Max());
        // Allows one frame either side of the fastest one; an opening much earlier or later would
        // throw weakly.
        Assert.InRange(opened, peak - 1, peak + 1);
        Assert.True(fastest.Z < -2f, $"the hand flies forward at the release ({fastest})");
        // The scripted press is still held here, so the swing's opening has to override it for
        // both the button and the axis.
        Assert.False(Headset.Get(RawButton.RHandTrigger));
        Assert.Equal(0f, Headset.Get(RawAxis1D.RHandTrigger));
        // After 45 frames, three quarters of a second, the hand has to be still again.
        Assert.Equal(0f, speeds[^1], 3);

        // The grip stays open while still held; a fresh press grips again.
        _host.Headset.Release(RawButton.RHandTrigger);
        _host.Step();
        _host.Headset.Press(RawButton.RHandTrigger);
        _host.Step();
        Assert.True(Headset.GetDown(RawButton.RHandTrigger));
    }

    [Theory]
    [InlineData("take")]
    [InlineData("grip")]
    [InlineData("swing")]
    [InlineData("take", true)]
    [InlineData("grip", true)]
    public void A_take_reaches_the_right_hand_to_the_pocket_closes_its_grip_there_and_keeps_it_until_let_go(string letGo, bool fromHolder = false)
    {
        _host.Step();
        // Worked out before the take starts, from an unturned head, so it stays valid for the
        // whole reach.
        var pocket = Headset.HeadPose.Position + (fromHolder ? Hands.CameraHolder : Hands.Pocket).Position;
        if (fromHolder)
        {
            _host.Headset.TakeFromHolder();
        }
        else
        {
            _host.Headset.TakeFromPocket();
        }

        var closedAt = -1;
        var closest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            // The smallest distance over the run shows that the hand really got to the place, even
            // though it is back at rest when the loop ends.
            closest = MathF.Min(closest, Vector3.Distance(pocket, Headset.GetControllerPose(Controller.RTouch).Position));
            if (Headset.GetDown(RawButton.RHandTrigger))
            {
                closedAt = i;
                Assert.True(Vector3.Distance(pocket, Headset.GetControllerPose(Controller.RTouch).Position) < 1e-3f, "the grip closes at the pocket");
            }
        }

        // The index counts from zero, so the grip closes between the 16th and the 23rd frame,
        // roughly 0.27 to 0.38 seconds after the take.
        Assert.InRange(closedAt, 15, 22);
        Assert.True(closest < 1e-3f);
        Assert.True(Headset.Get(RawButton.RHandTrigger));
        Assert.Equal(1f, Headset.Get(RawAxis1D.RHandTrigger));
        // No grip button is pressed by the test, so the closed grip is held by the headset itself
        // and is listed as kept.
        Assert.Equal(RawButton.RHandTrigger, Headset.KeptGrips);
        Assert.Equal(Headset.HeadPose.Position + Hands.RestRight.Position, Headset.GetControllerPose(Controller.RTouch).Position);

        switch (letGo)
        {
            // The guarded case has to come before the plain "take", which would otherwise match
            // first and send the hand to the pocket.
            case "take" when fromHolder:
                _host.Headset.TakeFromHolder();
                break;
            case "take":
                _host.Headset.TakeFromPocket();
                break;
            case "grip":
                _host.Headset.Press(RawButton.RHandTrigger);
                break;
            default:
                _host.Headset.Swing();
                break;
        }

        var opened = false;
        // Stops at the first frame that reports the opening, because GetUp is true for that frame
        // only; a swing needs several frames to get there.
        for (var i = 0; i < 40 && !opened; i++)
        {
            _host.Step();
            opened = Headset.GetUp(RawButton.RHandTrigger);
        }

        Assert.True(opened);
        Assert.Equal(RawButton.None, Headset.KeptGrips);
        // Half a second more shows that the grip does not close again by itself, even in the
        // "grip" case, where the button is still held.
        _host.Step(30);
        Assert.False(Headset.Get(RawButton.RHandTrigger));
        Assert.Equal(0f, Headset.Get(RawAxis1D.RHandTrigger));

        // Let go by its own press, the grip stays open until that press ends; the next press grips again.
        _host.Headset.Release(RawButton.RHandTrigger);
        // Only the "grip" case has a press of its own to end here; the frame between release and
        // press gives the last check its fresh edge.
        _host.Step();
        _host.Headset.Press(RawButton.RHandTrigger);
        _host.Step();
        Assert.True(Headset.GetDown(RawButton.RHandTrigger));
    }

    [Fact]
    public void Scripted_poses_replace_the_simulation_and_their_motion_is_the_velocity()
    {
        _host.Headset.RightControllerPose = new Pose(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        _host.Step();
        // One frame later the hand is 0.1 m along X and turned 0.1 radians about Y. Divided by a
        // frame of 1/60 second, that makes 6 metres and 6 radians a second.
        _host.Headset.RightControllerPose = new Pose(new Vector3(0.1f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f));
        _host.Step();

        var velocity = Headset.GetLocalControllerVelocity(Controller.RTouch);
        Assert.Equal(6f, velocity.X, 3);
        Assert.Equal(6f, Headset.GetLocalControllerAngularVelocity(Controller.RTouch).Y, 3);
    }

    /// <summary>
    /// Rounding can push the Y of a unit vector slightly past 1, where Asin gives NaN, so it is
    /// clamped first.
    /// </summary>
    private static float PitchOf(in Pose pose) => MathF.Asin(Math.Clamp(pose.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
}
