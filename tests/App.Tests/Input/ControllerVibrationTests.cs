using App.Systems;
using App.Systems.Inputs.Vibrations;
using Platform.Engine;
using Platform.Tasks;
using Platform.XR;

namespace App.Tests.Input;

public sealed class ControllerVibrationTests : IDisposable
{
    private static readonly VibrationProperty Buzz = new(0.5f, 1f, 0.8f, ConflictVibrationResolveMethod.Overwrite);
    private readonly InputHost _input = new(InputEventProviderType.OVR);

    public void Dispose() => _input.Dispose();

    private IControllerVibrator Vibrator => _input.Resolve<IControllerVibrator>();

    [Fact]
    public void A_timed_vibration_pulses_from_the_next_frame_for_the_frames_that_start_within_its_duration_then_stops_the_same_controllers()
    {
        _input.Headset.ClearVibrationHistory();
        var task = _input.Host.Run(() => Vibrator.WaitCompleteVibration(Buzz, CancellationToken.None, VibrationTarget.ControllerRight).AsTask());
        Assert.Empty(_input.Headset.Vibrations);

        // Frames of 0.1 s: those starting at 0, 0.1, 0.2, 0.3 and 0.4 s vibrate.
        _input.Host.Step(8, 0.1);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(
            [0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0f],
            _input.Headset.Vibrations.Select(v => v.Amplitude));
        Assert.All(_input.Headset.Vibrations, v => Assert.Equal(Controller.RTouch, v.Controller));
    }

    [Fact]
    public void Cancelling_a_timed_vibration_stops_it_at_once_and_completes_it_normally()
    {
        using var cancel = new CancellationTokenSource();
        var task = _input.Host.Run(() => Vibrator.WaitCompleteVibration(Buzz, cancel.Token).AsTask());
        _input.Host.Step(2, 0.1);
        cancel.Cancel();
        _input.Host.Step(1, 0.1);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.LTouch));
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.RTouch));
    }

    [Fact]
    public void A_duration_of_zero_vibrates_nothing_and_stops_at_once()
    {
        _input.Headset.ClearVibrationHistory();
        var task = _input.Host.Run(() => Vibrator.WaitCompleteVibration(new VibrationProperty(0f, 1f, 1f, ConflictVibrationResolveMethod.Additive), CancellationToken.None).AsTask());

        Assert.True(task.IsCompletedSuccessfully);
        Assert.All(_input.Headset.Vibrations, v => Assert.Equal(0f, v.Amplitude));
    }

    [Theory]
    [InlineData(VibrationTarget.All, new[] { Controller.LTouch, Controller.RTouch })]
    [InlineData(VibrationTarget.ControllerLeft, new[] { Controller.LTouch })]
    [InlineData(VibrationTarget.ControllerRight, new[] { Controller.RTouch })]
    [InlineData(VibrationTarget.None, new Controller[0])]
    [InlineData((VibrationTarget)9, new Controller[0])]
    public void A_vibration_sets_its_target_controllers_left_before_right(VibrationTarget target, Controller[] controllers)
    {
        _input.Headset.ClearVibrationHistory();
        Vibrator.DoVibration(Buzz, target);

        Assert.Equal(controllers, _input.Headset.Vibrations.Select(v => v.Controller));
        Assert.All(_input.Headset.Vibrations, v => Assert.Equal((1f, 0.8f), (v.Frequency, v.Amplitude)));
    }

    [Theory]
    [InlineData(VibrationTarget.All, Controller.All)]
    [InlineData(VibrationTarget.ControllerLeft, Controller.LTouch)]
    [InlineData(VibrationTarget.ControllerRight, Controller.RTouch)]
    [InlineData(VibrationTarget.None, Controller.None)]
    [InlineData((VibrationTarget)4, Controller.None)]
    public void Targets_map_onto_the_runtime_s_controllers(VibrationTarget target, Controller controller)
        => Assert.Equal(controller, target.ToOVRController());

    [Fact]
    public void A_sustained_vibration_runs_every_frame_until_its_token_is_cancelled()
    {
        using var cancel = new CancellationTokenSource();
        _input.Headset.ClearVibrationHistory();
        _input.Host.Run(() => Vibrator.InvokeSustainVibration(Buzz, cancel.Token, VibrationTarget.ControllerLeft));
        _input.Host.Step(4);
        Assert.Equal(4, _input.Headset.Vibrations.Count);

        cancel.Cancel();
        _input.Host.Step(3);
        Assert.Equal(5, _input.Headset.Vibrations.Count);
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.LTouch));
    }

    [Fact]
    public void The_desktop_vibrator_does_nothing_and_completes_at_once()
    {
        var vibrator = new PCControllerVibrator();

        Assert.True(vibrator.WaitCompleteVibration(Buzz, CancellationToken.None).IsCompletedSuccessfully);
        vibrator.DoVibration(Buzz);
        vibrator.ForceStop();
    }

    [Fact]
    public void A_track_s_mixer_sends_the_weighted_sum_of_its_clips_through_the_hub_and_zeros_between_them()
    {
        var hub = _input.Host.Run(() => new GameObject("Hub").AddComponent<ControllerVibratorHub>());
        var track = new VibrateLeftControllerTimelineTrack();
        var mixer = track.CreateTrackMixer(hub);
        var strong = new VibrateControllerTimelineClip { Behaviour = new() { Frequency = 0.5f, Amplitude = 1f } }.CreatePlayable();
        var soft = new VibrateControllerTimelineClip { Behaviour = new() { Frequency = 1f, Amplitude = 0.2f } }.CreatePlayable();

        mixer.ProcessFrame([(1f, strong)]);
        Assert.DoesNotContain(_input.Headset.Vibrations, v => v.Amplitude > 0f);

        hub.Contract(Vibrator);
        mixer.ProcessFrame([(1f, strong), (0f, soft)]);
        Assert.Equal((0.5f, 1f), _input.Headset.GetVibration(Controller.LTouch));
        mixer.ProcessFrame([(0.5f, strong), (0.5f, soft)]);
        Assert.Equal(0.75f, _input.Headset.GetVibration(Controller.LTouch).Frequency, 5);
        Assert.Equal(0.6f, _input.Headset.GetVibration(Controller.LTouch).Amplitude, 5);
        mixer.ProcessFrame([(0f, strong)]);
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.LTouch));
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.RTouch));

        // A track bound to anything but a hub drives nothing.
        var unbound = new VibrateAllControllerTimelineTrack().CreateTrackMixer(new object());
        unbound.ProcessFrame([(1f, strong)]);
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.RTouch));
        Assert.Equal(VibrationTarget.ControllerRight, new VibrateRightControllerTimelineTrack().GetVibrateTarget());
    }
}
