/*
 * Drives controller vibration through a headless host and reads back what the desktop headset
 * recorded. Most tests start a vibration inside Host.Run, step frames of known length, then check
 * the history or the current value of a controller. ClearVibrationHistory comes first wherever
 * entries are counted or listed, so that earlier sends don't shift the result. The track test goes
 * one layer up: a director evaluates a timeline, a hub bound to its track receives the blend, and
 * the hub passes it to the vibrator it was given.
 */
using App.Systems;
using App.Systems.Inputs.Vibrations;
using App.Tests.Timelines;
using Platform.Engine;
using Platform.Tasks;
using Platform.Timelines;
using Platform.XR;

namespace App.Tests.Input;

public sealed class ControllerVibrationTests : IDisposable
{
    /// <summary>
    /// The values are 0.5 s of duration, frequency 1 and amplitude 0.8; the expected pulse counts
    /// and pairs below follow from them.
    /// </summary>
    private static readonly VibrationProperty Buzz = new(0.5f, 1f, 0.8f, ConflictVibrationResolveMethod.Overwrite);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no vibration or recorded
    /// history carries over from one to the next.
    /// </summary>
    private readonly InputHost _input = new(InputEventProviderType.OVR);

    public void Dispose() => _input.Dispose();

    private IControllerVibrator Vibrator => _input.Resolve<IControllerVibrator>();

    [Fact]
    public void A_timed_vibration_pulses_from_the_next_frame_for_the_frames_that_start_within_its_duration_then_stops_the_same_controllers()
    {
        _input.Headset.ClearVibrationHistory();
        var task = _input.Host.Run(() => Vibrator.WaitCompleteVibration(Buzz, CancellationToken.None, VibrationTarget.ControllerRight).AsTask());
        // Starting the task sends nothing by itself; the first pulse waits for the next stepped
        // frame.
        Assert.Empty(_input.Headset.Vibrations);

        // Frames of 0.1 s: those starting at 0, 0.1, 0.2, 0.3 and 0.4 s vibrate.
        _input.Host.Step(8, 0.1);

        Assert.True(task.IsCompletedSuccessfully);
        // Eight frames leave six entries: five pulses and one zero. The stop is therefore sent
        // once and not repeated in the two frames that remain.
        Assert.Equal(
            [0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0f],
            _input.Headset.Vibrations.Select(v => v.Amplitude));
        Assert.All(_input.Headset.Vibrations, v => Assert.Equal(Controller.RTouch, v.Controller));
    }

    [Fact]
    public void Cancelling_a_timed_vibration_stops_it_at_once_and_completes_it_normally()
    {
        using var cancel = new CancellationTokenSource();
        // No target is passed, and the checks on both controllers below rely on the default.
        var task = _input.Host.Run(() => Vibrator.WaitCompleteVibration(Buzz, cancel.Token).AsTask());
        _input.Host.Step(2, 0.1);
        cancel.Cancel();
        // The frame after the cancel gives the task a chance to finish. It must end as successful,
        // since a task in the cancelled state would fail the check below.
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
        // Assert.All also passes on an empty history, so a stop with amplitude 0 is allowed here
        // but not required.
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

        // The sequences are compared element by element, so right before left would fail. For None
        // and the undefined value 9 nothing may be sent, not even a zero.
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
        // Three more frames add a single entry, the zero that stops the controller: 4 + 1 = 5.
        Assert.Equal(5, _input.Headset.Vibrations.Count);
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.LTouch));
    }

    [Fact]
    public void The_desktop_vibrator_does_nothing_and_completes_at_once()
    {
        var vibrator = new PCControllerVibrator();

        // The task must already be complete when it is returned, as no host is stepping frames
        // here. The two calls after it only have to return without throwing.
        Assert.True(vibrator.WaitCompleteVibration(Buzz, CancellationToken.None).IsCompletedSuccessfully);
        vibrator.DoVibration(Buzz);
        vibrator.ForceStop();
    }

    /// <summary>
    /// The clips overlap from 6.6 s to 7 s, so at 6.8 s each weighs one half: frequency 0.5 × 0.5 +
    /// 0.5 × 1 = 0.75 and amplitude 0.5 × 1 + 0.5 × 0.2 = 0.6. At 6.3 s and 7.3 s one clip plays
    /// alone, and 8.0 s lies past both.
    /// </summary>
    [Theory]
    // The check timeline's left rumble: a strong clip from 6 s to 7 s blending over 0.4 s into a soft one to 7.6 s.
    [InlineData(6.3, 0.5f, 1f)]
    [InlineData(6.8, 0.75f, 0.6f)]
    [InlineData(7.3, 1f, 0.2f)]
    [InlineData(8.0, 0f, 0f)]
    public void A_vibration_track_sends_the_weighted_sum_of_its_clips_through_the_hub_it_is_bound_to(double at, float frequency, float amplitude)
    {
        var timeline = GameTimelines.Load(_input.Host, "timelines/devtools/TimelineCheck");
        var (director, hub) = _input.Host.Run(() =>
        {
            var d = new GameObject("Director").AddComponent<PlayableDirector>();
            // With automatic play off, the timeline moves only when Show sets its time.
            d.PlayOnAwake = false;
            d.PlayableAsset = timeline;
            var h = new GameObject("Hub").AddComponent<ControllerVibratorHub>();
            d.SetGenericBinding(timeline.FindTrack("Rumble")!, h);
            return (d, h);
        });

        // A hub not yet injected drives nothing.
        Show(director, 6.3);
        Assert.DoesNotContain(_input.Headset.Vibrations, v => v.Amplitude > 0f);

        // Contract hands the hub its vibrator, so the same evaluation that drove nothing above now
        // reaches the headset.
        _input.Host.Run(() => hub.Contract(Vibrator));
        Show(director, at);
        Assert.Equal(frequency, _input.Headset.GetVibration(Controller.LTouch).Frequency, 4);
        Assert.Equal(amplitude, _input.Headset.GetVibration(Controller.LTouch).Amplitude, 4);
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.RTouch));

        // A stop leaves no controller buzzing.
        Show(director, 6.3);
        // Showing 6.3 s first makes the left controller buzz, even in the 8.0 s case, so the zero
        // below can only come from stopping.
        _input.Host.Run(() =>
        {
            director.Play();
            director.Stop();
        });
        Assert.Equal((0f, 0f), _input.Headset.GetVibration(Controller.LTouch));
    }

    /// <summary>
    /// Evaluate applies the timeline at the time just set, without playing, so the time has to be
    /// assigned first.
    /// </summary>
    private void Show(PlayableDirector director, double at) => _input.Host.Run(() =>
    {
        director.Time = at;
        director.Evaluate();
    });
}
