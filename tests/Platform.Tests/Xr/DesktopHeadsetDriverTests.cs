/*
 * Drives a headless game host with scripted keyboard, mouse and gamepad input and checks what the
 * desktop headset reports back. Each test queues input on the host, calls Step to run a frame, and
 * only then reads buttons, axes, poses or cursor state, because the headset takes in input during
 * a step. The binds come from the kit's small desktop layout, so a key such as R or Home means
 * what that layout says. xUnit builds a new instance for each test case, so the host and its
 * cursor state are not shared between them.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.XR;

namespace Platform.Tests.Xr;

public sealed class DesktopHeadsetDriverTests : IDisposable
{
    private readonly GameHost _host = XrTestKit.Host();

    private DesktopHeadset Headset => XrTestKit.HeadsetOf(_host);

    /// <summary>
    /// Fetched from the engine on each use, so the tests act on the same capture state that the
    /// headset works with.
    /// </summary>
    private CursorCapture Cursor => _host.Engine.GetCursorCapture();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_captures_the_cursor_without_pulling_the_trigger_and_the_next_click_pulls_it()
    {
        _host.Step();
        _host.Input.PressMouse();
        _host.Step();

        Assert.True(Cursor.IsCaptured);
        Assert.True(_host.Input.IsCursorCaptured);
        // The click that captures is used up by the capture: the button is still down here, yet
        // the trigger bound to Mouse.Left reads as not pulled.
        Assert.False(Headset.Get(RawButton.RIndexTrigger));

        _host.Input.ReleaseMouse();
        // The release needs a frame of its own; without it the second press would not be a fresh
        // one and GetDown would have no edge to report.
        _host.Step();
        _host.Input.PressMouse();
        _host.Step();
        Assert.True(Headset.GetDown(RawButton.RIndexTrigger));
    }

    [Theory]
    [InlineData(Key.Escape, RawButton.B)]
    [InlineData(Key.Tab, RawButton.Start)]
    public void Cancel_and_the_menu_key_free_the_cursor_and_press_their_button(Key key, RawButton button)
    {
        // Capturing first makes the later False a real change, since the cursor would otherwise
        // have been free all along.
        Cursor.TryCapture();
        _host.Input.Press(key);
        _host.Step();

        Assert.False(Cursor.IsCaptured);
        Assert.False(_host.Input.IsCursorCaptured);
        Assert.True(Headset.Get(button));
    }

    // While a text field takes the typing, the letter keys type only; Enter and the mouse still drive the headset.
    [Fact]
    public void While_a_text_field_takes_the_typing_the_keys_that_type_drive_nothing_and_the_others_still_do()
    {
        // The hold lasts until the returned object is disposed. R, W and Enter are pressed under
        // it and stay down for the rest of the test.
        var typing = _host.Engine.GetTextEntry().HoldForTyping();
        _host.Input.Press(Key.R);
        _host.Input.Press(Key.W);
        _host.Input.Press(Key.Enter);
        _host.Step();

        // R is bound to both right triggers and W to the left stick's up direction, so either one
        // leaking through would show in these two checks.
        Assert.False(Headset.Get(RawButton.RIndexTrigger) || Headset.Get(RawButton.RHandTrigger), "R pulled the right triggers while typing.");
        Assert.Equal(Vector2.Zero, Headset.Get(RawAxis2D.LThumbstick));
        Assert.True(Headset.Get(RawButton.A));

        typing.Dispose();
        // Disposing the same hold twice must be harmless. The next step then finds R and W still
        // down, so they drive the headset without a new press.
        typing.Dispose();
        _host.Step();
        Assert.True(Headset.Get(RawButton.RIndexTrigger) && Headset.Get(RawButton.RHandTrigger));
        Assert.NotEqual(Vector2.Zero, Headset.Get(RawAxis2D.LThumbstick));
    }

    [Fact]
    public void Losing_focus_frees_the_cursor_and_lets_go_of_the_keys()
    {
        Cursor.TryCapture();
        _host.Input.Press(Key.Enter);
        _host.Step();
        Assert.True(Headset.Get(RawButton.A));

        // Enter is never released by the test, so the GetUp below can come only from the loss of
        // focus.
        _host.Window.HasFocus = false;
        _host.Step();

        Assert.False(Cursor.IsCaptured);
        Assert.True(Headset.GetUp(RawButton.A));
    }

    [Fact]
    public void While_something_holds_the_cursor_free_a_click_is_a_plain_trigger_pull()
    {
        // The hold lives until the end of the test, which is why the explicit TryCapture at the
        // bottom is still refused.
        using var menu = Cursor.HoldFree();
        _host.Step();
        _host.Input.PressMouse();
        _host.Step();

        Assert.False(Cursor.IsCaptured);
        Assert.True(Headset.GetDown(RawButton.RIndexTrigger));
        Assert.False(Cursor.TryCapture());
    }

    [Fact]
    public void The_mouse_turns_the_head_only_while_captured_and_the_frame_of_capture_turns_nothing()
    {
        // With the cursor free, going from x 640 to 740 moves only the aim; the head must not turn
        // by those 100 pixels.
        _host.Input.MoveMouse(640, 360);
        _host.Step();
        _host.Input.MoveMouse(740, 360);
        _host.Step();
        Assert.Equal(Quaternion.Identity, Headset.HeadPose.Rotation);

        Cursor.TryCapture();
        // This jump of 260 pixels each way falls in the same frame as the capture. Counting it
        // would swing the view at the moment of the click, so it only sets the point from which
        // later movement is measured.
        _host.Input.MoveMouse(1000, 100);
        _host.Step();
        Assert.Equal(Quaternion.Identity, Headset.HeadPose.Rotation);

        // 100 pixels right and 50 up at 0.12 degrees a pixel: 12 degrees to the right, 6 up.
        _host.Input.MoveMouse(1100, 50);
        _host.Step();
        // An unturned head looks along -Z, so the heading is the angle from -Z towards +X and the
        // pitch is the arcsine of Y. Screen y grows downwards, so going from 100 to 50 looks up.
        var forward = Headset.HeadPose.Forward;
        Assert.Equal(12f, MathF.Atan2(forward.X, -forward.Z) * 180f / MathF.PI, 2);
        Assert.Equal(6f, MathF.Asin(forward.Y) * 180f / MathF.PI, 2);
        Assert.Equal(Headset.EyeHeight, Headset.HeadPose.Position.Y);
    }

    [Fact]
    public void Recentring_faces_the_head_forward_and_says_so()
    {
        var recentred = 0;
        Headset.Recentered += () => recentred++;
        _host.Headset.Look(new Vector2(40f, 10f));
        _host.Step();
        // Guards the test itself: if Look had turned nothing, the identity check after Home would
        // pass without any recentring.
        Assert.NotEqual(Quaternion.Identity, Headset.HeadPose.Rotation);

        _host.Input.Press(Key.Home);
        _host.Step();

        Assert.Equal(Quaternion.Identity, Headset.HeadPose.Rotation);
        Assert.Equal(1, recentred);
    }

    [Fact]
    public void The_aim_is_the_cursor_while_free_and_the_centre_while_captured()
    {
        _host.Input.MoveMouse(100, 200);
        _host.Step();
        Assert.Equal(new Vector2(100, 200), Headset.AimScreenPoint);

        Cursor.TryCapture();
        _host.Step();
        // The mouse is still at (100, 200), so the centre, (640, 360), must come from the capture
        // and not from the cursor.
        Assert.Equal(new Vector2(640, 360), Headset.AimScreenPoint);
    }

    [Fact]
    public void A_wheel_notch_pushes_the_stick_for_a_moment_and_two_notches_push_it_twice()
    {
        // Both notches arrive in one frame, so the headset has to spread them out, with the stick
        // back at rest between the two pushes.
        _host.Input.Scroll(2f);
        var pushes = new List<bool>();
        for (var i = 0; i < 24; i++)
        {
            _host.Step();
            pushes.Add(Headset.Get(RawAxis2D.RThumbstick).Y > 0.5f);
        }

        // Counts rising edges by pairing each frame with the next. A push already on in the first
        // frame has no earlier frame to pair with, so it is added by hand: true, true, false, true
        // gives one pair plus one, which is 2.
        var downs = pushes.Zip(pushes.Skip(1), (a, b) => !a && b).Count(x => x) + (pushes[0] ? 1 : 0);
        Assert.Equal(2, downs);
        Assert.False(pushes[^1]);
    }

    [Fact]
    public void The_gamepad_maps_one_to_one_and_its_right_stick_moves_the_free_aim()
    {
        _host.Input.ConnectGamepad();
        _host.Input.SetAxis(GamepadAxis.LeftTrigger, 0.4f);
        _host.Input.PressGamepad(GamepadButton.LeftShoulder);
        _host.Input.PressGamepad(GamepadButton.South);
        // A deflection of 0.05 lies inside the stick's dead zone, so the left stick must read
        // exactly zero below.
        _host.Input.SetAxis(GamepadAxis.LeftX, 0.05f);
        _host.Input.SetAxis(GamepadAxis.RightX, 1f);
        _host.Headset.AimAt(new Vector2(640, 360));
        _host.Step();

        Assert.Equal(0.4f, Headset.Get(RawAxis1D.LIndexTrigger));
        // A trigger pulled to 0.4 passes its analog value through but does not yet count as a
        // pressed button.
        Assert.False(Headset.Get(RawButton.LIndexTrigger));
        Assert.True(Headset.Get(RawButton.LHandTrigger) && Headset.Get(RawButton.A));
        // The shoulder is a plain button, so the grip axis it drives goes straight to 1.
        Assert.Equal(1f, Headset.Get(RawAxis1D.LHandTrigger));
        Assert.Equal(Vector2.Zero, Headset.Get(RawAxis2D.LThumbstick));
        Assert.Equal(Vector2.UnitX, Headset.Get(RawAxis2D.RThumbstick));
        // A full deflection moves the aim 900 pixels a second; one frame at 60 a second adds 15,
        // from 640 to 655.
        Assert.Equal(640f + (900f / 60f), Headset.AimScreenPoint.X, 2);
        Assert.Equal(360f, Headset.AimScreenPoint.Y, 2);
    }

    [Fact]
    public void F1_toggles_the_binds_overlay_which_lists_every_bind()
    {
        var overlay = new Platform.Engine.GameObject("Overlay").AddComponent<HeadsetBindsOverlay>();
        _host.Input.Tap(Key.F1);
        _host.Step(2);
        Assert.True(Headset.IsBindsOverlayShown && overlay.IsShown);
        // A bind takes one line holding ": ", so counting such lines over all columns and
        // comparing with both bind lists shows that none is left out.
        Assert.Equal(Headset.Binds.KeyboardMouse.Count + Headset.Binds.Gamepad.Count,
            overlay.Columns.Sum(c => c.Split('\n').Count(line => line.Contains(": ", StringComparison.Ordinal))));
        Assert.Contains("Left click: Mouse.Left", overlay.Columns[0], StringComparison.Ordinal);
        Assert.Contains(_host.LastFrame.ScreenTexts, t => t.Text == overlay.Columns[1]);

        _host.Input.Tap(Key.F1);
        _host.Step(2);
        Assert.False(overlay.IsShown);
        Assert.DoesNotContain(_host.LastFrame.ScreenTexts, t => t.Text == overlay.Columns[1]);
    }

    [Fact]
    public void The_last_used_device_follows_the_last_fresh_press_and_is_told_once_per_switch()
    {
        var told = new List<HeadsetDevice>();
        Headset.LastUsedDeviceChanged += told.Add;
        _host.Input.ConnectGamepad();
        // Plugging a gamepad in is not use; the keyboard and mouse stay the last used device until
        // a pad button goes down.
        Assert.Equal(HeadsetDevice.KeyboardMouse, Headset.LastUsedDevice);

        _host.Input.PressGamepad(GamepadButton.South);
        // South stays down for three frames, yet the list at the end holds a single entry for this
        // switch.
        _host.Step(3);
        Assert.Equal(HeadsetDevice.Gamepad, Headset.LastUsedDevice);

        // A key held since before counts only when it goes down again.
        _host.Input.Press(Key.Enter);
        _host.Step();
        Assert.Equal(HeadsetDevice.KeyboardMouse, Headset.LastUsedDevice);
        _host.Input.ReleaseGamepad(GamepadButton.South);
        _host.Step();
        _host.Input.PressGamepad(GamepadButton.East);
        // Enter is still down from before, but East is the fresh press, so the gamepad wins and
        // keeps winning over all three frames.
        _host.Step(3);
        Assert.Equal(HeadsetDevice.Gamepad, Headset.LastUsedDevice);
        Assert.Equal([HeadsetDevice.Gamepad, HeadsetDevice.KeyboardMouse, HeadsetDevice.Gamepad], told);
    }
}
