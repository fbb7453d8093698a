/*
 * Checks how keys, a window and simulated controllers turn into the buttons, touches, axes, poses
 * and vibration that a headset reports. Tests write through the host's Headset, Input and Window,
 * step the host once, and read the result through the Headset property; a change to input shows
 * only after that step. Vibration goes the other way, from the headset to the gamepad, and needs
 * no step. Reads can be narrowed by a controller mask, and role names such as One resolve to a
 * physical button by which controllers are connected.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.XR;

namespace Platform.Tests.Xr;

public sealed class DesktopHeadsetControlTests : IDisposable
{
    private readonly GameHost _host = XrTestKit.Host();

    private DesktopHeadset Headset => XrTestKit.HeadsetOf(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read with A held and X let go. A belongs to the right controller and X to the left, so Any
    /// is false through the left mask. Asking for X | A is true when either is held, and None is
    /// never held.
    /// </summary>
    public static TheoryData<RawButton, Controller, bool> Masks => new()
    {
        { RawButton.A, Controller.All, true },
        { RawButton.A, Controller.RTouch, true },
        { RawButton.A, Controller.LTouch, false },
        { RawButton.A, Controller.Active, true },
        { RawButton.Any, Controller.LTouch, false },
        { RawButton.Any, Controller.RTouch, true },
        { RawButton.X | RawButton.A, Controller.RTouch, true },
        { RawButton.X | RawButton.A, Controller.LTouch, false },
        { RawButton.None, Controller.All, false },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_held_button_reads_held_through_the_masks_of_its_own_controller(RawButton asked, Controller mask, bool held)
    {
        _host.Headset.Press(RawButton.A | RawButton.X);
        // X is pressed and released with no step between, so it must not read as held.
        _host.Headset.Release(RawButton.X);
        _host.Step();

        Assert.Equal(held, Headset.Get(asked, mask));
    }

    /// <summary>
    /// The six records are press, hold, release, rest, tap, rest. The tap starts and ends before
    /// one step, so that frame reports down and up together while held stays false; the next frame
    /// is clear again.
    /// </summary>
    [Fact]
    public void Down_and_up_last_the_frame_of_the_change_and_a_tap_within_a_frame_is_both_and_not_held()
    {
        var frames = new List<(bool Held, bool Down, bool Up)>();
        void Record()
        {
            _host.Step();
            frames.Add((Headset.Get(RawButton.B), Headset.GetDown(RawButton.B), Headset.GetUp(RawButton.B)));
        }

        _host.Headset.Press(RawButton.B);
        Record();
        Record();
        _host.Headset.Release(RawButton.B);
        Record();
        Record();
        _host.Headset.Tap(RawButton.B);
        Record();
        Record();

        Assert.Equal(
            [(true, true, false), (true, false, false), (false, false, true), (false, false, false), (false, true, true), (false, false, false)],
            frames);
    }

    /// <summary>
    /// G stands for all four triggers and R for the two on the right. Swapping G for R within one
    /// frame keeps the right pair held, while the left pair reports up and its axes fall to 0.
    /// </summary>
    [Fact]
    public void One_key_for_a_chord_pulls_every_trigger_of_it_as_buttons_and_as_full_axes()
    {
        _host.Input.Press(Key.G);
        _host.Step();

        foreach (var trigger in new[] { RawButton.LIndexTrigger, RawButton.LHandTrigger, RawButton.RIndexTrigger, RawButton.RHandTrigger })
        {
            Assert.True(Headset.GetDown(trigger), trigger.ToString());
        }

        Assert.Equal(1f, Headset.Get(RawAxis1D.LHandTrigger));
        Assert.Equal(1f, Headset.Get(RawAxis1D.RIndexTrigger));
        Assert.False(Headset.Get(RawButton.A));

        _host.Input.Release(Key.G);
        _host.Input.Press(Key.R);
        _host.Step();

        Assert.True(Headset.Get(RawButton.RIndexTrigger) && Headset.Get(RawButton.RHandTrigger));
        Assert.True(Headset.GetUp(RawButton.LIndexTrigger) && Headset.GetUp(RawButton.LHandTrigger));
        Assert.Equal(0f, Headset.Get(RawAxis1D.LIndexTrigger));
    }

    /// <summary>
    /// W alone gives (0, 1). W with D would give (1, 1), of length 1.414, so it is scaled to length
    /// one: 1 / 1.414 = 0.7071 on both axes.
    /// </summary>
    [Fact]
    public void Keys_push_the_stick_to_the_rim_and_two_keys_make_a_diagonal_of_length_one()
    {
        _host.Input.Press(Key.W);
        _host.Step();
        Assert.Equal(Vector2.UnitY, Headset.Get(RawAxis2D.LThumbstick));

        _host.Input.Press(Key.D);
        _host.Step();
        var diagonal = Headset.Get(RawAxis2D.LThumbstick);
        Assert.Equal(0.7071f, diagonal.X, 3);
        Assert.Equal(0.7071f, diagonal.Y, 3);
        // The left stick read through the right controller's mask gives zero, though it is still
        // pushed.
        Assert.Equal(Vector2.Zero, Headset.Get(RawAxis2D.LThumbstick, Controller.RTouch));
        Assert.True(Headset.Get(RawTouch.LThumbstick));
    }

    /// <summary>
    /// Enter presses A and the X key presses X. Each press also sets the touch of that button and
    /// the near touch of its thumb group, but not those of other buttons or the triggers.
    /// </summary>
    [Fact]
    public void Pressing_touches_and_near_touches_what_it_presses()
    {
        _host.Input.Press(Key.Enter);
        _host.Input.Press(Key.X);
        _host.Step();

        Assert.True(Headset.GetDown(RawTouch.A) && Headset.Get(RawTouch.X));
        Assert.True(Headset.Get(RawNearTouch.RThumbButtons) && Headset.Get(RawNearTouch.LThumbButtons));
        Assert.False(Headset.Get(RawTouch.B) || Headset.Get(RawNearTouch.RIndexTrigger));

        _host.Input.Release(Key.Enter);
        _host.Headset.Touch(RawTouch.RThumbRest);
        _host.Step();
        Assert.True(Headset.GetUp(RawTouch.A));
        // With A let go, the touch on the thumb rest alone keeps the right thumb group near.
        Assert.True(Headset.Get(RawTouch.RThumbRest) && Headset.Get(RawNearTouch.RThumbButtons));
    }

    /// <summary>
    /// With both controllers in use, One is A on the right, while the primary triggers are on the
    /// left. With a single controller, One and the primary controls are its own, so One becomes X
    /// on the left.
    /// </summary>
    public static TheoryData<Controller, LogicalButton, RawButton> Roles => new()
    {
        { Controller.Touch, LogicalButton.One, RawButton.A },
        { Controller.Touch, LogicalButton.Three, RawButton.X },
        { Controller.Touch, LogicalButton.PrimaryIndexTrigger, RawButton.LIndexTrigger },
        { Controller.Touch, LogicalButton.SecondaryHandTrigger, RawButton.RHandTrigger },
        { Controller.LTouch, LogicalButton.One, RawButton.X },
        { Controller.LTouch, LogicalButton.PrimaryThumbstick, RawButton.LThumbstick },
        { Controller.RTouch, LogicalButton.Two, RawButton.B },
        { Controller.RTouch, LogicalButton.PrimaryIndexTrigger, RawButton.RIndexTrigger },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void Role_buttons_map_onto_the_controllers_in_use(Controller connected, LogicalButton role, RawButton raw)
    {
        _host.Headset.Connected = connected;
        _host.Headset.Press(raw);
        _host.Step();

        Assert.Equal(connected, Headset.ActiveController);
        // No mask is passed, so the role is resolved against the active controllers.
        Assert.True(Headset.Get(role));
        Assert.True(Headset.GetDown(role));
    }

    [Fact]
    public void A_disconnected_controller_reads_nothing_and_its_pose_is_gone()
    {
        _host.Headset.Connected = Controller.RTouch;
        _host.Headset.Press(RawButton.X | RawButton.A);
        // The left trigger is set to 0.8 although that controller is not connected. The value must
        // not come through the raw axis or a role axis, which both read 0.
        _host.Headset.SetTrigger(RawAxis1D.LIndexTrigger, 0.8f);
        _host.Step();

        Assert.False(Headset.Get(RawButton.X));
        Assert.True(Headset.Get(RawButton.A));
        Assert.Equal(0f, Headset.Get(RawAxis1D.LIndexTrigger));
        Assert.Equal(Pose.Identity, Headset.GetControllerPose(Controller.LTouch));
        Assert.Equal(0f, Headset.Get(Axis1D.SecondaryIndexTrigger));
    }

    /// <summary>
    /// At 0.3 the axis and the touch report but the button does not. The threshold is inclusive:
    /// exactly 0.5 counts as pressed, and as down in that frame.
    /// </summary>
    [Fact]
    public void An_analogue_trigger_holds_its_button_from_half_way()
    {
        _host.Headset.SetTrigger(RawAxis1D.RIndexTrigger, 0.3f);
        _host.Step();
        Assert.Equal(0.3f, Headset.Get(RawAxis1D.RIndexTrigger));
        Assert.False(Headset.Get(RawButton.RIndexTrigger));
        Assert.True(Headset.Get(RawTouch.RIndexTrigger));

        _host.Headset.SetTrigger(RawAxis1D.RIndexTrigger, 0.5f);
        _host.Step();
        Assert.True(Headset.GetDown(RawButton.RIndexTrigger));
    }

    /// <summary>
    /// A call for All is recorded as one entry per controller, left first, and a call for None
    /// leaves no entry.
    /// </summary>
    [Fact]
    public void Vibration_is_recorded_per_controller_and_drives_the_gamepad_motors()
    {
        Headset.SetControllerVibration(1f, 0.6f, Controller.LTouch);
        Headset.SetControllerVibration(0.5f, 0.2f, Controller.All);
        Headset.SetControllerVibration(1f, 1f, Controller.None);

        Assert.Equal(
            [(Controller.LTouch, 1f, 0.6f), (Controller.LTouch, 0.5f, 0.2f), (Controller.RTouch, 0.5f, 0.2f)],
            Headset.Vibrations.Select(v => (v.Controller, v.Frequency, v.Amplitude)));
        Assert.Equal((0.5f, 0.2f), Headset.GetVibration(Controller.RTouch));
        // The motors take the latest amplitudes, not the frequencies: 0.2 on both sides, as the
        // second call replaced the left one's 0.6.
        Assert.Equal((0.2f, 0.2f), _host.Input.GamepadRumble);

        Headset.SetControllerVibration(0f, 0f, Controller.All);
        Assert.Equal((0f, 0f), _host.Input.GamepadRumble);
    }

    /// <summary>
    /// Input focus and user presence both follow the window's focus, read at the next step.
    /// </summary>
    [Fact]
    public void Focus_and_presence_follow_the_window()
    {
        _host.Step();
        Assert.True(Headset.HasInputFocus && Headset.IsUserPresent);

        _host.Window.HasFocus = false;
        _host.Step();
        Assert.False(Headset.HasInputFocus || Headset.IsUserPresent);
    }
}
