/*
 * Checks the headset rig, the keyboard rig and the camera shake controller. Rig builds the headset
 * rig on the simulated desktop headset, and tests that change its height or pose step the host
 * before reading the camera. The keyboard rig is created directly in its tests and needs no
 * headset. The shake tests step nothing: ShakeRecordingRig notes what the controller asks of it,
 * and the tests read the rates and tokens.
 */
using System.Numerics;
using App.Players.Cameras;
using App.Tests.Fakes;
using Platform.Engine;
using Platform.Hosting;
using Platform.XR;

namespace App.Tests.Cameras;

public sealed class MainCameraRigTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Camera offset and simulated eye add up to 1.55 in all three rows: 0 + 1.55, 0.5 + 1.05 and
    /// -0.25 + 1.8.
    /// </summary>
    [Theory]
    [InlineData(1.65f, false, 0f, 1.35f, 1.55f)]
    [InlineData(1.65f, true, 0.5f, 0.95f, 1.05f)]
    [InlineData(1.9f, false, -0.25f, 1.6f, 1.8f)]
    public void The_height_lifts_or_lowers_the_camera_object_to_the_standard_eye_whatever_the_posture(
        float userHeight, bool sitting, float cameraObjectY, float modalHeight, float simulatedEye)
    {
        var rig = Rig();
        _host.Run(() =>
        {
            // Set before SetHeight, which works it in. It shows only in the sitting row, where it
            // lifts the camera object by the full 0.5; the standing rows don't use it.
            rig.UpAdditionalCameraPositionY = 0.5f;
            rig.SetHeight(userHeight, sitting);
        });
        _host.Step(2);

        Assert.Equal((userHeight, sitting), (rig.UserHeight, rig.IsSitting));
        Assert.Equal(cameraObjectY, rig.CameraObject.Transform.LocalPosition.Y, 4);
        Assert.Equal(modalHeight, rig.ModalHeight, 4);

        // The desktop headset stands for a user of that height and posture, so every posture sees from one height.
        Assert.Equal(simulatedEye, _host.Engine.GetDesktopHeadset().EyeHeight, 4);
        Assert.Equal(cameraObjectY + simulatedEye, rig.MainCameraTransform.Position.Y, 3);
    }

    [Fact]
    public void Resetting_turns_the_desktop_head_forward_and_the_runtime_s_own_recentre_clears_the_correction()
    {
        var rig = Rig();
        _host.Headset.Look(new Vector2(70f, 0f));
        _host.Step(2);
        var yaw = _host.Run(() => rig.MainCameraTransform.EulerAngles.Y);
        // Angles wrap at 360, so both ends are shut out. Without a head that has really turned,
        // the reset below would prove nothing.
        Assert.InRange(yaw, 1f, 359f);

        _host.Run(rig.ResetCameraTransformToInitial);

        // The desktop head turns back itself: its yaw reads 0, so no correction is left on the container.
        Assert.Equal(0f, rig.RecenterOffset, 3);
        Assert.Equal(Quaternion.Identity, _host.Engine.GetDesktopHeadset().HeadPose.Rotation);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, _host.Run(() => rig.MainCameraTransform.Forward)) < 1e-3f);

        _host.Headset.Command(HeadsetCommand.Recentre);
        _host.Step(2);

        Assert.Equal(0f, rig.RecenterOffset);
        Assert.Equal(Quaternion.Identity, _host.Run(() => rig.ContainerObject.Transform.LocalRotation));
    }

    [Fact]
    public void Centring_puts_the_head_on_the_point_in_x_and_y_and_leaves_its_own_depth_offset()
    {
        var rig = Rig();
        _host.Headset.HeadPose = new Pose(new Vector3(0f, 1.6f, -0.2f), Quaternion.Identity);
        _host.Step(2);

        // The head sits 0.2 in front of its origin. Centring on (1, 2, 3) takes up its height of
        // 1.6 but not that depth, so z ends at 3 - 0.2 = 2.8.
        _host.Run(() => rig.SetCenter(new Vector3(1f, 2f, 3f)));

        var head = _host.Run(() => rig.MainCameraTransform.Position);
        Assert.Equal(1f, head.X, 4);
        Assert.Equal(2f, head.Y, 4);
        Assert.Equal(2.8f, head.Z, 4);
    }

    [Fact]
    public void The_desktop_rig_reports_its_own_height_whatever_it_is_given()
    {
        var rig = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Rig");
            return PCMainCameraRig.Create(new GameObject("Rig"));
        });

        _host.Run(() => rig.SetHeight(1.9f, true));

        Assert.Equal((PCMainCameraRig.FixedUserHeight, false), (rig.UserHeight, rig.IsSitting));
        // The rig reports its fixed height and standing posture, yet the height and posture it was
        // given still decide where the camera object goes.
        Assert.Equal(MainCameraRigDefaults.StandardHeight - (1.9f - rig.UpAdditionalCameraPositionY), rig.CameraObject.Transform.Position.Y, 4);
        Assert.Same(rig.MainCameraTransform, rig.EyeTransform);
    }

    [Fact]
    public void The_keyboard_rig_is_its_own_tracking_origin_recording_changes_resetting_the_head_and_standing_aside_for_a_headset()
    {
        var rig = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Rig");
            return PCMainCameraRig.Create(new GameObject("Rig"));
        });
        IXRTrackingOrigin origin = rig;

        _host.Run(() =>
        {
            // Set twice on purpose: the list of changes holds EyeLevel once, so setting the same
            // value again is not recorded.
            origin.TrackingOrigin = TrackingOriginType.EyeLevel;
            origin.TrackingOrigin = TrackingOriginType.EyeLevel;
            origin.TrackingOrigin = TrackingOriginType.FloorLevel;
            origin.IsLookSuspended = true;
            // Yaw and pitch are both turned, so the identity checked below shows that the reset
            // clears the whole rotation, not just the yaw.
            rig.MainCameraTransform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0f);
            rig.ResetCameraTransformToInitial();
        });

        Assert.Equal([TrackingOriginType.EyeLevel, TrackingOriginType.FloorLevel], rig.TrackingOriginChanges);
        Assert.True(origin.IsLookSuspended);
        Assert.Equal(Quaternion.Identity, rig.MainCameraTransform.LocalRotation);

        var alone = new Autofac.ContainerBuilder();
        new MainCameraRigInstaller(rig).InstallBindings(alone);
        using (var container = alone.Build())
        {
            Assert.Same(rig, Autofac.ResolutionExtensions.Resolve<IXRTrackingOrigin>(container));
        }

        // Where a headset is the tracking origin, it stays so, whichever registered first.
        var headset = new RecordingOrigin();
        var both = new Autofac.ContainerBuilder();
        Autofac.RegistrationExtensions.RegisterInstance<IXRTrackingOrigin>(both, headset);
        // Autofac resolves the last registration by default, and the installer comes second here.
        // Getting the headset back proves that the installer gives way to an origin already
        // registered.
        new MainCameraRigInstaller(rig).InstallBindings(both);
        using var shared = both.Build();
        Assert.Same(headset, Autofac.ResolutionExtensions.Resolve<IXRTrackingOrigin>(shared));
    }

    private sealed class RecordingOrigin : IXRTrackingOrigin
    {
        public TrackingOriginType TrackingOrigin { get; set; }

        public bool IsLookSuspended { get; set; }

        public void ResetHeadYaw()
        {
        }
    }

    [Fact]
    public void A_second_shake_in_the_same_frame_cancels_the_first()
    {
        var rig = new ShakeRecordingRig();
        var shakes = new PlayerCameraShakeController(rig);

        shakes.RequestShake(0.5f, 2f);
        shakes.RequestShake(0.8f, 3f);

        // Both requests reach the rig, each with a token of its own. The later one cancels the
        // earlier token, and ForceStopShake cancels whichever is current.
        Assert.Equal([0.5f, 0.8f], rig.Shakes.Select(s => s.Rate));
        Assert.True(rig.Shakes[0].Token.IsCancellationRequested);
        Assert.False(rig.Shakes[1].Token.IsCancellationRequested);

        shakes.ForceStopShake();
        Assert.True(rig.Shakes[1].Token.IsCancellationRequested);
    }

    /// <summary>
    /// Twice the impact at twice the distance gives the same rate of 1. At zero or negative
    /// distance a division would give infinity or a negative rate, so the maximum is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.965f, 1f)]
    [InlineData(2f, 3.93f, 1f)]
    [InlineData(1f, 0f, PlayerCameraShakeController.MaxShakeRate)]
    [InlineData(1f, -1f, PlayerCameraShakeController.MaxShakeRate)]
    public void A_quake_s_shake_rate_falls_with_distance_and_stays_finite_at_the_player(float impact, float distance, float rate)
        => Assert.Equal(rate, PlayerCameraShakeController.ShakeRateBy(impact, distance), 4);

    /// <summary>
    /// A null means that no shake reaches the rig. NaN has a row of its own because its comparisons
    /// with &lt; or &gt; are false, so a plain limit check can let it through.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, PlayerCameraShakeController.MaxShakeRate)]
    [InlineData(float.NaN, null)]
    [InlineData(0f, null)]
    [InlineData(-2f, null)]
    public void A_shake_rate_without_bound_is_held_and_one_that_is_no_number_shakes_nothing(float requested, float? shaken)
    {
        var rig = new ShakeRecordingRig();
        new PlayerCameraShakeController(rig).RequestShake(requested, 1f);

        Assert.Equal(shaken is { } rate ? [rate] : [], rig.Shakes.Select(s => s.Rate));
    }

    private VRMainCameraRig Rig() => _host.Run(() =>
    {
        _host.Engine.Scenes.CreateScene("Rig");
        // The value is thrown away: the property is read for its effect, before the desktop
        // headset is asked for.
        _ = _host.Headset;
        return VRMainCameraRig.Create(null, _host.Engine.GetDesktopHeadset());
    });

    /// <summary>
    /// Starts no shake and keeps the token, so a test can see a cancellation that comes after the
    /// request.
    /// </summary>
    private sealed class ShakeRecordingRig : StandInMainCameraRig
    {
        public List<(float Rate, CancellationToken Token)> Shakes { get; } = [];

        public override void InvokeShakeTask(float shakeRate, float recoverySpeed, CancellationToken cancellationToken)
            => Shakes.Add((shakeRate, cancellationToken));
    }
}
