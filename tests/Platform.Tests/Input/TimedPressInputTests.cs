/*
 * Polls TimedPressInput, which lays scheduled presses, typed characters and pointer moves over a
 * real device, here a scripted one. One Poll stands for one frame, so the loop index is the time
 * the schedule is measured against. A schedule may be given in frames, or in seconds together with
 * a fixed step.
 */
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class TimedPressInputTests
{
    [Fact]
    public void Presses_hold_from_their_frame_for_their_length_over_the_real_device()
    {
        var real = new ScriptedInput();
        real.Press(Key.D);
        // W covers frames 2, 3 and 4, the right button frame 1 only. The later press is listed
        // first, so the schedule cannot rely on list order.
        var input = new TimedPressInput(real, [new(RunTime.Frames(2), PressedInput.Of(Key.W), RunTime.Frames(3)), new(RunTime.Frames(1), PressedInput.Of(MouseButton.Right), RunTime.Frames(1))], secondsPerFrame: null);

        var w = new List<bool>();
        var right = new List<bool>();
        for (var frame = 0; frame < 7; frame++)
        {
            // A fresh snapshot for each poll means that a key reads as down only if this very poll
            // set it.
            var snapshot = new InputSnapshot();
            input.Poll(snapshot);
            w.Add(snapshot.Keys[(int)Key.W]);
            right.Add(snapshot.MouseButtons[(int)MouseButton.Right]);
            // D is held on the device itself, so the schedule must add to its keys and not replace
            // them.
            Assert.True(snapshot.Keys[(int)Key.D]);
        }

        Assert.Equal([false, false, true, true, true, false, false], w);
        Assert.Equal([false, true, false, false, false, false, false], right);
    }

    // As a keyboard does: the character once, on the frame the key goes down, capital while a shift key is held;
    // keys that type nothing (Enter, the arrows, the mouse) add none to what the device itself typed.
    [Fact]
    public void Letter_digit_and_space_keys_type_their_character_as_they_go_down()
    {
        var real = new ScriptedInput();
        TimedPress At(int frame, Key key, int hold = 1) => new(RunTime.Frames(frame), PressedInput.Of(key), RunTime.Frames(hold));
        // Shift is down in frames 0 and 1, so N is typed as a capital and O, from frame 2, is not.
        // O stays down through frame 4 but types once. Digit7 and Space go down together in frame
        // 3 and give "7 ".
        var input = new TimedPressInput(real,
            [At(0, Key.LeftShift, 2), At(1, Key.N), At(2, Key.O, 3), At(3, Key.Digit7), At(3, Key.Space), At(4, Key.Enter), At(4, Key.Up), new(RunTime.Frames(5), PressedInput.Of(MouseButton.Left), RunTime.Frames(1))],
            secondsPerFrame: null);

        var typed = new List<string>();
        for (var frame = 0; frame < 7; frame++)
        {
            if (frame == 6)
            {
                real.Type("é");
            }

            var snapshot = new InputSnapshot();
            input.Poll(snapshot);
            typed.Add(snapshot.TypedText);
        }

        Assert.Equal(["", "N", "o", "7 ", "", "", "é"], typed);
    }

    [Fact]
    public void The_pointer_goes_where_it_is_put_and_stays_until_put_again()
    {
        var real = new ScriptedInput();
        real.MoveMouse(5f, 5f);
        // Frame 0 still shows the device's (5, 5). The move at frame 1 lasts through frame 2, past
        // its own length of one frame, until the move at frame 3 replaces it.
        var input = new TimedPressInput(real, [new(RunTime.Frames(3), PressedInput.PointerTo(new(30f, 40f)), RunTime.Frames(1)), new(RunTime.Frames(1), PressedInput.PointerTo(new(10f, 20f)), RunTime.Frames(1))], null);

        var places = new List<System.Numerics.Vector2>();
        for (var frame = 0; frame < 5; frame++)
        {
            var snapshot = new InputSnapshot();
            input.Poll(snapshot);
            places.Add(snapshot.MousePosition);
        }

        Assert.Equal([new(5f, 5f), new(10f, 20f), new(10f, 20f), new(30f, 40f), new(30f, 40f)], places);
    }

    [Theory]
    [InlineData(0.1, 0.25, 3, 3)] // from frame 3 (0.3 s) until 0.55 s: frames 3, 4, 5
    [InlineData(0.1, 0.01, 3, 1)] // shorter than a frame: still seen once
    [InlineData(0.25, 1.0, 1, 4)]
    public void Seconds_count_in_fixed_steps(double step, double hold, int firstFrame, int frames)
    {
        // The press is due at 0.25 s. With a step of 0.1 s the first frame not before that is
        // frame 3; with a step of 0.25 s it is frame 1, and a hold of 1 s then covers frames 1 to
        // 4.
        var input = new TimedPressInput(new ScriptedInput(), [new(RunTime.Seconds(0.25), PressedInput.Of(Key.Tab), RunTime.Seconds(hold))], step);

        var held = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            var snapshot = new InputSnapshot();
            input.Poll(snapshot);
            if (snapshot.Keys[(int)Key.Tab])
            {
                held.Add(frame);
            }
        }

        Assert.Equal(Enumerable.Range(firstFrame, frames), held);
    }

    [Fact]
    public void The_cursor_and_rumble_reach_the_real_device()
    {
        var real = new ScriptedInput();
        var input = new TimedPressInput(real, [], null);

        // Output to the device has no schedule and has to be passed straight through.
        input.SetCursorCaptured(true);
        input.SetGamepadRumble(0.5f, 1f);

        Assert.True(real.IsCursorCaptured);
        Assert.Equal((0.5f, 1f), real.GamepadRumble);
    }
}
