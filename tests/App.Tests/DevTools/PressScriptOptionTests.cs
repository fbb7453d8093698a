/*
 * Checks the scripted-press option first as a parser and then in a headless run of the whole
 * program. The parser turns "AT:INPUT[+HOLD]" entries into timed presses, where a time is a frame
 * number or, with an "s", seconds. The last test registers a probe scene that records the input
 * seen in each frame, runs the program with a script and compares the frames with the entries.
 */
using System.Numerics;
using App.DevTools;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;

namespace App.Tests.DevTools;

public sealed class PressScriptOptionTests
{
    [Fact]
    public void A_script_is_read_in_order_and_the_rest_of_the_line_is_kept()
    {
        // The two options, one in each form, add up to one list in the order written. The space
        // before "21.5s" is ignored, "w" matches without regard to case, "1" means the digit key
        // and an entry without a hold lasts one frame.
        Assert.True(PressScriptOption.TryTake(["--frames", "9", "--press", "1500:Tab, 21.5s:Mouse0+2s,1600:w+30", "--press=2:1,3:@990.5x355"], out var rest, out var presses, out var error));

        Assert.Null(error);
        Assert.Equal(["--frames", "9"], rest);
        Assert.Equal(
            [
                new TimedPress(RunTime.Frames(1500), PressedInput.Of(Key.Tab), RunTime.Frames(1)),
                new TimedPress(RunTime.Seconds(21.5), PressedInput.Of(MouseButton.Left), RunTime.Seconds(2)),
                new TimedPress(RunTime.Frames(1600), PressedInput.Of(Key.W), RunTime.Frames(30)),
                new TimedPress(RunTime.Frames(2), PressedInput.Of(Key.Digit1), RunTime.Frames(1)),
                new TimedPress(RunTime.Frames(3), PressedInput.PointerTo(new System.Numerics.Vector2(990.5f, 355f)), RunTime.Frames(1)),
            ],
            presses);
    }

    /// <summary>
    /// A missing option counts as success with an empty list, not as an error.
    /// </summary>
    [Fact]
    public void Without_the_option_nothing_is_pressed()
    {
        Assert.True(PressScriptOption.TryTake(["--debug"], out var rest, out var presses, out _));

        Assert.Equal(["--debug"], rest);
        Assert.Empty(presses);
    }

    /// <summary>
    /// A fraction needs the "s", so 1.5 is refused where 21.5s is read. A trailing comma leaves an
    /// empty entry, which is refused as such. A hold of zero is refused, and a pointer move takes
    /// no hold because the pointer stays where it is put.
    /// </summary>
    [Theory]
    [InlineData("--press", "--press takes AT:INPUT")]
    [InlineData("--press --debug", "--press takes AT:INPUT")]
    [InlineData("--press 1500", "--press: \"1500\" is not AT:INPUT[+HOLD]")]
    [InlineData("--press 1500:Tab,", "--press: \"\" is not AT:INPUT[+HOLD]")]
    [InlineData("--press 1.5:Tab", "--press: \"1.5:Tab\": the time \"1.5\" is not")]
    [InlineData("--press -3:Tab", "--press: \"-3:Tab\": the time")]
    [InlineData("--press 10:Mouse3", "--press: \"10:Mouse3\": \"Mouse3\" is no key")]
    [InlineData("--press 10:42", "--press: \"10:42\": \"42\" is no key")]
    [InlineData("--press 10:None", "--press: \"10:None\": \"None\" is no key")]
    [InlineData("--press 10:Tab+2.0", "--press: \"10:Tab+2.0\": the hold \"2.0\"")]
    [InlineData("--press 10:Tab+0", "--press: \"10:Tab+0\": the hold \"0\"")]
    [InlineData("--press 10:Tab+", "--press: \"10:Tab+\": the hold \"\"")]
    [InlineData("--press 10:@990", "--press: \"10:@990\": \"@990\" is no key")]
    [InlineData("--press 10:@ax3", "--press: \"10:@ax3\": \"@ax3\" is no key")]
    [InlineData("--press 10:@4x3+5", "--press: \"10:@4x3+5\": a pointer move stays")]
    public void A_script_that_cannot_be_read_is_refused_with_the_entry_at_fault(string line, string reason)
    {
        Assert.False(PressScriptOption.TryTake(line.Split(' '), out _, out var presses, out var error));

        // The list is empty on failure, not null and not partly filled.
        Assert.Empty(presses);
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void A_headless_run_plays_the_script_on_its_own_frames_and_a_window_of_the_desktop_size()
    {
        // A folder name of its own keeps runs from sharing data.
        var data = Path.Combine(Path.GetTempPath(), "vq-press-" + Guid.NewGuid().ToString("N"));
        var seen = new List<(long Frame, bool Tab, bool Space, bool Left, Vector2 Pointer)>();
        var window = (Width: 0, Height: 0);
        try
        {
            // No fixed step: seconds still count the runner's own headless steps (1/60 s), not the wall clock.
            var code = Program.Run(
                ["--headless", "--frames", "8", "--data-dir", data, "--press", "2:Tab+2,0.1s:Space,4:@1270x710,5:Mouse0"],
                setup =>
                {
                    // The probe gets the shared list and a callback that writes the window size,
                    // so both can be read after the program has returned.
                    setup.Scenes.Register("probe", c => c.CreateObject("probe").AddComponent<InputProbe>().Seen = (seen, w => window = w));
                    return setup with { StartScene = "probe" };
                });

            Assert.Equal(ExitCodes.Ok, code);
        }
        finally
        {
            // The run may end before the folder is created, and deleting a missing folder would
            // throw.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }

        Assert.Equal((1280, 720), window);
        // The probe sees an entry at frame N when its frame count is N + 1, so a press at 2 held
        // for two frames shows at 3 and 4.
        Assert.Equal([3L, 4L], seen.Where(static s => s.Tab).Select(static s => s.Frame));
        // At 60 steps a second, 0.1 s is six frames, which the probe sees as frame 7.
        Assert.Equal([7L], seen.Where(static s => s.Space).Select(static s => s.Frame));
        Assert.Equal([6L], seen.Where(static s => s.Left).Select(static s => s.Frame));
        // The move at frame 4 shows from frame 5 onwards and persists, since no later entry moves
        // the pointer.
        Assert.All(seen.Where(static s => s.Frame >= 5), static s => Assert.Equal(new Vector2(1270, 710), s.Pointer));
    }

    /// <summary>
    /// Records one entry per frame: the frame count, the three inputs the script uses and the
    /// pointer position.
    /// </summary>
    private sealed class InputProbe : Behaviour
    {
        public (List<(long Frame, bool Tab, bool Space, bool Left, Vector2 Pointer)> Frames, Action<(int, int)> Window)? Seen { get; set; }

        protected override void Update()
        {
            // The property is assigned only after the component has been added, so an update
            // without it does nothing.
            if (Seen is not { } seen)
            {
                return;
            }

            var input = Engine.Input;
            seen.Frames.Add((Engine.Time.FrameCount, input.GetKey(Key.Tab), input.GetKey(Key.Space), input.GetMouseButton(MouseButton.Left), input.MousePosition));
            // Each frame overwrites the size, so the test compares the one from the last recorded
            // frame.
            seen.Window((Engine.Backend.Window.Width, Engine.Backend.Window.Height));
        }
    }
}
