/*
 * Drives the laser pointer and its UI input module through a scripted headset and checks hover,
 * click order, double-click timing, blocking by colliders, the choice of hand, line drawing,
 * cursor capture and button masking. xUnit builds a new instance for each test case, so each one
 * starts with its own PointerRig, and Dispose shuts that rig's host down. A typical test places a
 * box, aims a controller and steps the host, then scripts a button and steps again before it reads
 * the rig's log, hover target or lines.
 */
using System.Numerics;
using Platform.Input;
using Platform.XR;

namespace Draskel.Tests;

public sealed class LaserPointerTests : IDisposable
{
    private readonly PointerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_right_hand_s_laser_hits_the_front_most_ui_and_clicks_it_in_order_ending_on_the_hit()
    {
        // Both boxes lie on the ray, so only depth can decide. The front box is centred at (200,
        // 150) on its canvas; from the right controller the ray through it reaches the back
        // canvas's plane about 0.12 m left of and 0.21 m above that canvas's position, and the
        // back box covers a whole 2 m by 1.5 m canvas.
        var back = _rig.AddBox(_rig.AddCanvas("BackCanvas", -3f), "Back", 0, 0, 400, 300);
        var front = _rig.AddBox(_rig.AddCanvas("FrontCanvas", -2f), "Front", 150, 100, 100, 100);
        _rig.Pointer.SetBehavior(LaserBeamBehavior.On);
        var target = PointerRig.CentreOf(front);
        _rig.Point(Controller.RTouch, target);
        _rig.Host.Step(2);

        _rig.Script.Press(RawButton.RIndexTrigger);
        _rig.Host.Step();
        _rig.Script.Release(RawButton.RIndexTrigger);
        _rig.Host.Step();

        // The back box logs to the same list, so an exact match also proves that it received no
        // event at all.
        Assert.Equal(["Front:enter", "Front:down", "Front:up", "Front:click(1)"], _rig.Log);
        Assert.Same(front, _rig.Hovered);
        Assert.NotSame(back, _rig.Hovered);
        var line = _rig.LineOf(_rig.Right);
        Assert.True(line.Enabled);
        Assert.Equal(_rig.Right.Transform.Position, line.GetPosition(0));
        // The end point is computed in floats, so it is compared within a millimetre instead of
        // exactly.
        Assert.True(Vector3.Distance(target, line.GetPosition(1)) < 1e-3f, $"the laser ends at {line.GetPosition(1)}, not on the button at {target}");
        Assert.False(_rig.LineOf(_rig.Left).Enabled);
    }

    [Fact]
    public void A_press_and_release_of_submit_within_one_frame_clicks_with_no_held_state()
    {
        var box = _rig.AddBox(_rig.AddCanvas("Canvas", -2f), "Box", 0, 0, 400, 300);
        _rig.Point(Controller.RTouch, PointerRig.CentreOf(box));
        _rig.Host.Step(2);

        _rig.Script.Tap(RawButton.A);
        // One step has to yield the whole down, up and click sequence, because the tap is already
        // over when the next frame begins.
        _rig.Host.Step();

        Assert.Equal(["Box:enter", "Box:down", "Box:up", "Box:click(1)"], _rig.Log);
        // The pointer must not remember a pressed object after the tap, or a later frame would
        // treat the button as still held.
        Assert.Null(_rig.UI.GetPointerData(DraskelInputModule.PointerIdValue)!.PointerPress);
    }

    /// <summary>
    /// The two rows sit on either side of the limit, which is exclusive: a gap of exactly 0.3 s
    /// starts a new count at 1.
    /// </summary>
    [Theory]
    [InlineData(17, 2)]
    [InlineData(18, 1)]
    public void Two_presses_of_one_button_less_than_three_tenths_apart_count_as_a_double_click(int framesApart, int count)
    {
        var box = _rig.AddBox(_rig.AddCanvas("Canvas", -2f), "Box", 0, 0, 400, 300);
        _rig.Point(Controller.RTouch, PointerRig.CentreOf(box));
        _rig.Host.Step(2);

        // At 60 frames a second, 17 frames are 0.283 s and 18 are 0.3 s.
        _rig.Script.Tap(RawButton.A);
        _rig.Host.Step();
        // The step above handles the first tap and the step after the second tap handles that one,
        // so one frame is taken off here. For 17, the first tap falls in frame n, 16 idle frames
        // follow, and the second falls in frame n + 17.
        _rig.Host.Step(framesApart - 1);
        _rig.Script.Tap(RawButton.A);
        _rig.Host.Step();

        Assert.Equal($"Box:click({count})", _rig.Log[^1]);
    }

    /// <summary>
    /// The canvas stands at z = -2 and the controller at z = -0.3, so a wall at -1.5 cuts the ray
    /// before the canvas and a wall at -2.5 lies beyond it.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, false)]
    [InlineData(-2.5f, true)]
    public void With_blocking_on_a_ui_behind_a_wall_is_not_hit(float wallZ, bool hit)
    {
        var box = _rig.AddBox(_rig.AddCanvas("Canvas", -2f), "Box", 0, 0, 400, 300);
        _rig.Module.Raycaster = new DraskelRaycaster(_rig.Host.Engine, null) { BlockingObjects = BlockingObjects.ThreeD };
        // The wall spans 4 m each way, so the ray cannot pass beside it; only its depth matters.
        _rig.AddBlock(new Vector3(0f, 1.6f, wallZ), new Vector3(4f, 4f, 0.1f));
        _rig.Point(Controller.RTouch, PointerRig.CentreOf(box));
        _rig.Host.Step(3);

        Assert.Equal(hit, _rig.Hovered == box);
    }

    [Theory]
    [InlineData(Controller.Touch, VRHand.Right)]
    [InlineData(Controller.RTouch, VRHand.Right)]
    [InlineData(Controller.LTouch, VRHand.Left)]
    public void The_right_hand_points_when_both_are_in_use(Controller connected, VRHand pointing)
    {
        _rig.Pointer.SetBehavior(LaserBeamBehavior.On);
        _rig.Script.Connected = connected;
        _rig.Host.Step(2);

        Assert.Equal(pointing, _rig.Pointer.ActiveHand);
        // The key binds must follow the same hand as the laser, or the trigger of one hand would
        // click what the other points at.
        Assert.Equal(pointing, _rig.Pointer.KeyBindController.CurrentHand);
        // These two checks together demand that exactly one line is drawn.
        Assert.Equal(pointing == VRHand.Right, _rig.LineOf(_rig.Right).Enabled);
        Assert.Equal(pointing == VRHand.Left, _rig.LineOf(_rig.Left).Enabled);
    }

    [Theory]
    [InlineData(LaserBeamBehavior.On, true)]
    [InlineData(LaserBeamBehavior.OnWhenHitTarget, false)]
    [InlineData(LaserBeamBehavior.Off, false)]
    public void Pointing_at_nothing_the_laser_reaches_its_full_length_only_when_always_on(LaserBeamBehavior behavior, bool drawn)
    {
        // The scene has no canvas, so no behavior can find a target here.
        _rig.Pointer.SetBehavior(behavior);
        _rig.Host.Step(2);

        var line = _rig.LineOf(_rig.Right);
        Assert.Equal(drawn, line.Enabled);
        if (drawn)
        {
            var start = _rig.Right.Transform.Position;
            // With no hit to end on, the far end is the start plus the forward direction times
            // MaxLength.
            Assert.True(Vector3.Distance(start + (_rig.Right.Transform.Forward * _rig.Right.MaxLength), line.GetPosition(1)) < 1e-4f);
            Assert.Equal(_rig.Right.ValidColor, line.Color);
        }
    }

    [Fact]
    public void Force_hide_hides_both_lines_until_resumed()
    {
        _rig.Pointer.SetBehavior(LaserBeamBehavior.On);
        _rig.Host.Step(2);
        _rig.Pointer.ForceHide();
        _rig.Host.Step();
        Assert.False(_rig.LineOf(_rig.Right).Enabled || _rig.LineOf(_rig.Left).Enabled);
        Assert.True(_rig.Pointer.IsForceHidden);

        // The behavior is still On from before the hiding, so resuming alone brings the line back
        // in the next step.
        _rig.Pointer.ResumeFromForceHide();
        _rig.Host.Step();
        Assert.True(_rig.LineOf(_rig.Right).Enabled);
    }

    [Theory]
    [InlineData(LaserBeamBehavior.On, false)]
    [InlineData(LaserBeamBehavior.OnWhenHitTarget, false)]
    [InlineData(LaserBeamBehavior.Off, true)]
    public void A_laser_wanted_for_menus_frees_the_cursor_and_refuses_capture(LaserBeamBehavior behavior, bool capturable)
    {
        var cursor = _rig.Host.Engine.GetCursorCapture();
        // Capturing first shows that SetBehavior releases a capture already held, besides refusing
        // new ones.
        cursor.TryCapture();

        _rig.Pointer.SetBehavior(behavior);

        // No step comes in between: the cursor has to react within the SetBehavior call itself.
        Assert.Equal(capturable, cursor.IsCaptured);
        Assert.Equal(capturable, cursor.CanCapture);
        _rig.Pointer.SetBehavior(LaserBeamBehavior.Off);
        Assert.True(cursor.CanCapture);
    }

    [Fact]
    public void The_ui_input_provider_follows_submit_and_cancel_and_keeps_its_value_while_masked()
    {
        using var provider = new DraskelUIInputEventProvider(_rig.Pointer);
        _rig.Host.Step();
        _rig.Script.Press(RawButton.B);
        _rig.Host.Step();
        Assert.True(provider.CancelInput.CurrentValue);

        // The tap ends within its frame, so submit is already back to false once the step is over,
        // while B stays held.
        _rig.Script.Tap(RawButton.RIndexTrigger);
        _rig.Host.Step();
        Assert.False(provider.SubmitInput.CurrentValue);

        // The left hand points and its buttons are masked: the right's cancel no longer counts, and nothing changes.
        _rig.Script.Connected = Controller.LTouch;
        _rig.Host.Step();
        _rig.Pointer.KeyBindController.MaskCancel(VRHand.Left);
        _rig.Script.Press(RawButton.Y);
        _rig.Host.Step();
        Assert.True(provider.CancelInput.CurrentValue);
    }

    [Theory]
    [InlineData("submit")]
    [InlineData("cancel")]
    [InlineData("mask")]
    public void A_hand_that_is_neither_left_nor_right_is_a_fault(string what)
    {
        var controller = _rig.Pointer.KeyBindController;
        // The cast gives a value the enum does not define, to reach the branches that reject
        // unknown hands.
        var stray = (VRHand)5;
        switch (what)
        {
            case "mask":
                Assert.Equal("未実装のVRHandが指定されました。", Assert.Throws<NotImplementedException>(() => controller.MaskSubmit(stray)).Message);
                Assert.Throws<NotImplementedException>(() => controller.UnmaskCancel(stray));
                break;
            default:
                // Setting the hand accepts any value; the fault comes only when a button is read
                // for it, so this call stays outside the Throws.
                controller.SetActiveHand(stray);
                Assert.Equal("BUG: Buttons not implemented for specified VRHand!",
                    Assert.Throws<NotImplementedException>(() => what == "submit" ? controller.SubmitButton : controller.CancelButton).Message);
                break;
        }
    }
}
