/*
 * Plays the avatar check scene through simulated headset input and checks grabbing, throwing, hand
 * poses and the opening state, then checks separately how the command-line option for that scene
 * is parsed. The scene tests share a host built in the field initializer; the constructor loads
 * the scene and runs five frames, and the properties look up its objects on demand. Input goes in
 * through the headset, frames are stepped, and state is then read back, through the host's Run
 * where a transform or the animator is involved.
 */
using System.Numerics;
using App.DevTools;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.XR;

namespace App.Tests.DevTools;

/// <summary>The avatar check ground played on the headless host with the desktop headset.</summary>
public sealed class AvatarCheckTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new StartupServicesInstaller());
        o.Scenes.Register(AvatarCheck.Name, () => AvatarCheck.Builder(AvatarCheckShot.None));
    });

    private readonly Scene _scene;

    public AvatarCheckTests()
    {
        // The value is thrown away: only running the getter matters, and it has to come before the
        // scene loads.
        _ = _host.Headset;
        _scene = _host.LoadScene(AvatarCheck.Name);
        _host.Step(5);
    }

    /// <summary>
    /// Single throws unless the scene holds exactly one driver, so a broken scene fails here and
    /// not in a later assert.
    /// </summary>
    private AvatarCheckDriver Driver => _scene.FindAll<AvatarCheckDriver>().Single();

    /// <summary>
    /// Non-null grabbers on the driver are the precondition for using the avatar; without them this
    /// throws instead of handing out a half-built one.
    /// </summary>
    private IPlayerAvatarManager Avatar => Driver.Grabbers is { } ? _scene.FindAll<VRPlayerAvatarManager>().Single() : throw new InvalidOperationException();

    private GrabbableObject Bottle => _scene.FindAll<GrabbableObject>().Single(g => g.GameObject.Name == "Bottle");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bottle_aimed_at_is_taken_by_the_right_grip_and_a_swing_throws_it_on_an_arc()
    {
        // Aiming comes before the grip, because the grip takes what is being aimed at when it
        // closes.
        AimAt(Bottle.Transform.Position);
        _host.Headset.Press(RawButton.RHandTrigger);
        _host.Step(3);
        Assert.Same(Bottle, Avatar.Components.RightGrabber!.GrabbingObject);
        Assert.True(Bottle.IsGrabbing.CurrentValue);

        _host.Headset.Swing();
        var thrown = false;
        var speed = 0f;
        // Runs until the bottle leaves the hand, at most 60 frames. Speed is read in the same
        // frame as the grab state, so on exit it is the launch speed. The grip is still held here,
        // so the swing alone causes the release.
        for (var i = 0; i < 60 && !thrown; i++)
        {
            _host.Step();
            thrown = !Bottle.IsGrabbing.CurrentValue;
            speed = Bottle.Rigidbody!.Velocity.Length();
        }

        Assert.True(thrown);
        Assert.Null(Avatar.Components.RightGrabber.GrabbingObject);
        Assert.InRange(speed, 2f, 20f);
        var start = _host.Run(() => Bottle.Transform.Position);
        _host.StepSeconds(0.3);
        var flown = _host.Run(() => Bottle.Transform.Position) - start;
        // Only X and Z count, so a bottle that merely drops does not pass; 0.5 in 0.3 s needs a
        // mean horizontal speed above about 1.7.
        Assert.True(new Vector2(flown.X, flown.Z).Length() > 0.5f, $"the bottle flew only {flown}");
        _host.Headset.Release(RawButton.RHandTrigger);
    }

    [Fact]
    public void Switching_the_grabbers_off_lets_go_of_what_the_hands_hold()
    {
        AimAt(Bottle.Transform.Position);
        _host.Headset.Press(RawButton.RHandTrigger);
        _host.Step(3);
        Assert.True(Bottle.IsGrabbing.CurrentValue);

        // The grip stays pressed, so only the deactivation can explain the empty hand.
        _host.Run(Driver.Grabbers!.DeActivate);

        Assert.False(Bottle.IsGrabbing.CurrentValue);
        Assert.Null(Avatar.Components.RightGrabber!.GrabbingObject);
        Assert.False(Bottle.Rigidbody!.IsKinematic);
    }

    [Theory]
    [InlineData(RawButton.LHandTrigger, "LeftHand", "Pistol")]
    [InlineData(RawButton.LHandTrigger | RawButton.LIndexTrigger, "LeftHand", "GoodJob")]
    [InlineData(RawButton.RHandTrigger | RawButton.RIndexTrigger | RawButton.A, "RightHand", "Genkotsu")]
    public void The_controller_fingers_pose_the_avatar_s_hands(RawButton held, string layer, string pose)
    {
        // Nothing to grab meanwhile: the grips only shape the hands.
        _host.Run(Driver.Grabbers!.DeActivate);
        _host.Headset.Press(held);
        // Gives the animator time to blend into the pose before its current state is read.
        _host.StepSeconds(0.4);

        var animator = Avatar.Components.PlayerAvatarAnimator!;
        Assert.True(_host.Run(() => animator.GetCurrentStateInfo(animator.GetLayerIndex(layer)).IsName(pose)));
    }

    [Fact]
    public void The_ground_opens_clear_with_the_avatar_shown_and_its_gauntlet_full()
    {
        _host.StepSeconds(0.5);

        Assert.False(_scene.FindAll<PlayerGlobalBlinder>().Single().IsShowing);
        Assert.True(Avatar.IsShowAvatar);
        Assert.True(Avatar.Components.Avatar!.ActiveInHierarchy);
        var cartridges = Avatar.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
        Assert.Equal((6, 6), (cartridges.MaxCartridgeCount, cartridges.RemainCartridgeCount.CurrentValue));
    }

    // Turns the head toward a point, from where it stands.
    private void AimAt(Vector3 point)
    {
        var head = _host.Run(() => Avatar.MainCameraRig.MainCameraTransform.Position);
        // The point must differ from the head position, since a zero-length direction cannot be
        // normalized.
        var direction = Vector3.Normalize(point - head);
        var space = _host.Run(() => ((VRMainCameraRig)Avatar.MainCameraRig).TrackingSpaceObject.Transform);
        // The head pose is relative to the tracking space, so the world direction has to be
        // brought into that space; otherwise a turned rig would look the wrong way.
        var local = _host.Run(() => space.InverseTransformDirection(direction));
        var pose = _host.Engine.GetDesktopHeadset().HeadPose;
        // Keeps the head where it is and replaces only its rotation.
        _host.Headset.HeadPose = new Pose(pose.Position, MathUtil.LookRotation(local, Vector3.UnitY));
        _host.Headset.AimAt(new Vector2(_host.Window.Width / 2f, _host.Window.Height / 2f));
        _host.Step(3);
    }
}

/// <summary>
/// Checks that the option and its view are removed from the arguments while the others keep their
/// order.
/// </summary>
public sealed class AvatarCheckOptionTests
{
    /// <summary>
    /// A null shot means the option was absent, which still succeeds; None means it was given
    /// without a view. In the second case the word after it is another option, so it is left in
    /// place and not read as a view.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 2", null, "--headless --frames 2")]
    [InlineData("--avatar-check --headless", AvatarCheckShot.None, "--headless")]
    [InlineData("--avatar-check bottle --frames 9", AvatarCheckShot.Bottle, "--frames 9")]
    [InlineData("--headless --avatar-check=low-health", AvatarCheckShot.LowHealth, "--headless")]
    [InlineData("--avatar-check", AvatarCheckShot.None, "")]
    public void The_option_and_its_optional_view_are_taken_out(string line, AvatarCheckShot? expected, string rest)
    {
        Assert.True(AvatarCheckOption.TryTake(Split(line), out var left, out var shot, out var error));

        Assert.Null(error);
        Assert.Equal(expected, shot);
        Assert.Equal(Split(rest), left);
    }

    /// <summary>
    /// An equals sign with nothing after it is refused, although the bare option is accepted.
    /// </summary>
    [Theory]
    [InlineData("--avatar-check elbows", "--avatar-check takes no view or one of")]
    [InlineData("--avatar-check=", "--avatar-check takes no view or one of")]
    [InlineData("--avatar-check --avatar-check=hands", "--avatar-check is given twice")]
    public void An_unknown_or_repeated_view_is_refused(string line, string reason)
    {
        Assert.False(AvatarCheckOption.TryTake(Split(line), out _, out var shot, out var error));

        Assert.Null(shot);
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Dropping empty entries makes an empty line an empty array, which is what the last accepted
    /// case expects to be left over.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
