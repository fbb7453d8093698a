/*
 * Runs whole games through the runner with small probe scenes, then checks the exit code, the text
 * written and what the probes recorded. A test registers a start scene whose behaviour appends to
 * a list the test holds, runs the runner with command line options, and reads the list afterwards.
 * Headless runs take no backend from the factory; the others get a headless backend or a test
 * window that delays key events until a frame is drawn or skipped. The test class shares a data
 * folder and two writers between the runner and the checks, and removes the folder at the end.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class GameRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random part of the name
    /// gives each case its own folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vq-runner-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    [Fact]
    public void A_headless_run_loads_the_start_scene_runs_the_frames_and_exits_cleanly()
    {
        var frames = new List<(long Frame, float Delta)>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<FrameProbe>().Seen = frames);

        var code = Runner(scenes).Run(new CommandLineOptions { Headless = true, Frames = 5, DataDir = _data });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal([1L, 2L, 3L, 4L, 5L], frames.Select(f => f.Frame));
        // No fixed delta is given here, so this pins the headless default of a sixtieth of a
        // second, compared to six decimal places.
        Assert.All(frames, f => Assert.Equal(1f / 60f, f.Delta, 6));
        // The test does not make the folder itself, so finding it shows that the run did.
        Assert.True(Directory.Exists(_data));
        Assert.Equal(string.Empty, _error.ToString());
    }

    [Fact]
    public void A_fixed_delta_steps_time_by_that_much()
    {
        var frames = new List<(long Frame, float Delta)>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<FrameProbe>().Seen = frames);

        Runner(scenes).Run(new CommandLineOptions { Headless = true, Frames = 3, FixedDelta = 0.05, DataDir = _data });

        Assert.All(frames, f => Assert.Equal(0.05f, f.Delta, 6));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_with_a_fixed_step_sees_a_slow_read_come_back_in_the_frame_that_started_it(bool headless)
    {
        var resumed = new List<long>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<SlowReadProbe>().Resumed = resumed);
        var backend = new HeadlessBackend();
        // The factory hands out this backend only for the windowed case; the headless case does
        // not call it.
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => backend, _output, _error);

        // Three frames cover 3/72 of a second, about 0.042, against a read of 0.3 seconds. Without
        // a wait the run would be over before the read came back.
        var code = runner.Run(new CommandLineOptions { Headless = headless, Frames = 3, FixedDelta = 1.0 / 72.0, DataDir = _data });

        // The read takes far longer than the three frames would: the frame waits for it at its end, as for a fast disk.
        Assert.Equal(ExitCodes.Ok, code);
        // One entry, with frame 1, shows that the continuation ran before the frame counter moved
        // on.
        Assert.Equal([1L], resumed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlaid_input_is_laid_over_the_device_of_a_headless_run_as_of_a_windowed_one(bool headless)
    {
        var held = new List<long>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<KeyProbe>().Held = held);
        // The overlay wraps whichever input the run has, so one setup serves both cases. Its step
        // length matches the run's fixed delta, which keeps times given in frames in line with the
        // frames run.
        var setup = new GameSetup("Test", scenes, "start")
        {
            OverlayInput = inner => new TimedPressInput(inner, [new TimedPress(RunTime.Frames(1), PressedInput.Of(Key.Tab), RunTime.Frames(2))], 1.0 / 72.0),
        };
        var runner = new GameRunner(setup, _ => new HeadlessBackend(), _output, _error);

        Assert.Equal(ExitCodes.Ok, runner.Run(new CommandLineOptions { Headless = headless, Frames = 4, FixedDelta = 1.0 / 72.0, DataDir = _data }));

        // Of the four frames, the first and last must read the key as up, so both the press and
        // the release are checked.
        Assert.Equal([2L, 3L], held);
    }

    [Fact]
    public void A_start_scene_that_fails_to_load_ends_the_run_with_a_failure()
    {
        var scenes = new SceneRegistry();
        scenes.Register("start", _ => throw new InvalidOperationException("broken layout"));

        // The run has a limit of 100 frames, so it would still end, with a different exit code, if
        // the load error were swallowed.
        var code = Runner(scenes).Run(new CommandLineOptions { Headless = true, Frames = 100, DataDir = _data });

        Assert.Equal(ExitCodes.Failure, code);
        // The cause of a failed load is looked for in the output writer, whereas window and
        // screenshot errors go to the error writer.
        Assert.Contains("broken layout", _output.ToString());
    }

    [Fact]
    public void A_window_that_cannot_open_ends_the_run_with_a_failure()
    {
        var scenes = new SceneRegistry();
        scenes.Register("start", _ => { });
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => throw new InvalidOperationException("no display"), _output, _error);

        // Headless is left off, so the runner calls the factory and meets its exception, which it
        // must turn into an exit code and a message instead of letting it escape.
        var code = runner.Run(new CommandLineOptions { Frames = 1, DataDir = _data });

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal("error: cannot open the window: no display", _error.ToString().Trim());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_is_capped_unless_the_run_asks_for_uncapped_frames(bool uncapped)
    {
        var scenes = new SceneRegistry();
        scenes.Register("start", _ => { });
        // Filled in by the factory when the runner asks for a window; it stays null if the factory
        // is never called, and the last check would then fail.
        WindowSettings? asked = null;
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), settings =>
        {
            asked = settings;
            return new HeadlessBackend();
        }, _output, _error);

        var code = runner.Run(new CommandLineOptions { Frames = 1, DataDir = _data, Uncapped = uncapped });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(uncapped, asked!.Uncapped);
    }

    [Fact]
    public void A_screenshot_the_backend_cannot_save_is_reported_as_a_failure()
    {
        var scenes = new SceneRegistry();
        scenes.Register("start", _ => { });
        var backend = new HeadlessBackend();
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => backend, _output, _error);

        var code = runner.Run(new CommandLineOptions { Frames = 2, DataDir = _data, ScreenshotPath = Path.Combine(_data, "shot.png") });

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("the screenshot was not saved", _error.ToString());
        // Both frames are still rendered, so the failure comes from the screenshot alone and not
        // from a run cut short.
        Assert.Equal(2, backend.Renderer.FramesRendered);
    }

    [Fact]
    public void Every_nth_frame_is_saved_beside_the_last_with_its_number()
    {
        var scenes = new SceneRegistry();
        scenes.Register("start", _ => { });
        var backend = new HeadlessBackend();
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => backend, _output, _error);

        // With five frames and a shot every second one, numbered shots fall on frames 2 and 4, and
        // the plain name is kept for frame 5.
        runner.Run(new CommandLineOptions { Frames = 5, DataDir = _data, ScreenshotPath = Path.Combine(_data, "shot.png"), ScreenshotEvery = 2 });

        // The headless backend saves nothing, so each attempt is said, the run going on to its last frame.
        var said = _error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Takes the text between the first and second colon-and-space of each line as the path. A
        // Windows drive colon is followed by a backslash, so it does not split the path.
        Assert.Equal(["shot-000002.png", "shot-000004.png", "shot.png"], said.Select(static l => Path.GetFileName(l.Split(": ")[1])));
        Assert.Equal(5, backend.Renderer.FramesRendered);
    }

    [Fact]
    public void With_shots_only_the_frames_saved_and_the_last_are_drawn_and_every_frame_is_stepped()
    {
        var frames = new List<(long Frame, float Delta)>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<FrameProbe>().Seen = frames);
        var backend = new HeadlessBackend();
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => backend, _output, _error);

        runner.Run(new CommandLineOptions { Frames = 7, DataDir = _data, ScreenshotPath = Path.Combine(_data, "shot.png"), ScreenshotEvery = 3, ShotsOnly = true });

        // Frames 3 and 6 for the numbered shots, 7 for the last: three drawn of seven run, each shot tried.
        Assert.Equal(7, frames.Count);
        Assert.Equal(3, backend.Renderer.FramesRendered);
        var said = _error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["shot-000003.png", "shot-000006.png", "shot.png"], said.Select(static l => Path.GetFileName(l.Split(": ")[1])));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_pressed_in_the_window_is_seen_on_the_same_frame_whether_or_not_frames_are_drawn(bool shotsOnly)
    {
        var held = new List<long>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<KeyProbe>().Held = held);
        // The key goes down in frame 1 and is never released, so once taken in it is read in each
        // later frame.
        var window = new PumpedWindow(keyDownInFrame: 1);
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => window, _output, _error);

        runner.Run(new CommandLineOptions { Frames = 7, FixedDelta = 0.01, DataDir = _data, ScreenshotPath = Path.Combine(_data, "shot.png"), ScreenshotEvery = 3, ShotsOnly = shotsOnly });

        // Down during frame 1, taken in at that frame's end, read from frame 2 on; drawn or not, frames 1 and 2 alike.
        Assert.Equal([2L, 3L, 4L, 5L, 6L, 7L], held);
        // With shots only, frames 3, 6 and 7 are drawn and the other four skipped. The key list
        // above must be the same in both cases, which holds only if skipping a frame also takes in
        // the window's events.
        Assert.Equal(shotsOnly ? 3 : 7, window.FramesDrawn);
    }

    [Fact]
    public void A_headless_run_has_the_pointer_in_the_middle_of_its_window_as_a_fresh_desktop_window_does()
    {
        var seen = new List<System.Numerics.Vector2>();
        var scenes = new SceneRegistry();
        scenes.Register("start", c => c.CreateObject("probe").AddComponent<PointerProbe>().Seen = seen);

        Runner(scenes).Run(new CommandLineOptions { Headless = true, Frames = 2, DataDir = _data });

        // The middle of a window of 1280 by 720, seen in both frames, the first included.
        Assert.Equal([new System.Numerics.Vector2(640f, 360f), new System.Numerics.Vector2(640f, 360f)], seen);
    }

    [Fact]
    public void With_shots_only_the_font_the_game_asks_for_reaches_the_window()
    {
        var scenes = new SceneRegistry();
        var asked = FontRequest.For("fonts/ui-ko", "\uD55C");
        scenes.Register("start", c => c.CreateObject("asker").AddComponent<FontAsker>().Request = asked);
        // The window counts its frames from 1, so 0 is never reached and no key is pressed.
        var window = new PumpedWindow(keyDownInFrame: 0);
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => window, _output, _error);

        // Only frame 3 is drawn. The font is asked for in frame 1, which is skipped, so the
        // request must reach the window without waiting for a drawn frame.
        runner.Run(new CommandLineOptions { Frames = 3, DataDir = _data, ScreenshotPath = Path.Combine(_data, "shot.png"), ScreenshotEvery = 3, ShotsOnly = true });

        Assert.Same(asked, window.Fonts.CurrentFont);
    }

    [Fact]
    public void A_run_stops_when_the_window_asks_to_close()
    {
        var scenes = new SceneRegistry();
        // Made before the scene is registered because the closing behaviour needs this backend's
        // window.
        var backend = new HeadlessBackend();
        scenes.Register("start", c => c.CreateObject("closer").AddComponent<CloseAfter>().Window = backend.Window);
        var runner = new GameRunner(new GameSetup("Test", scenes, "start"), _ => backend, _output, _error);

        // No frame count is given, so the close request is what ends this run.
        var code = runner.Run(new CommandLineOptions { DataDir = _data, FixedDelta = 0.01 });

        Assert.Equal(ExitCodes.Ok, code);
        // The request comes during the update of frame 4, and that frame is still rendered before
        // the run stops.
        Assert.Equal(4, backend.Renderer.FramesRendered);
    }

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, so a test whose run never made it must
        // skip this.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Builds a runner for headless tests. The factory throws, and the runner turns that into a
    /// failure exit code and an error line, so a headless run that opened a window would be noticed
    /// by the checks on them.
    /// </summary>
    private GameRunner Runner(SceneRegistry scenes)
        => new(new GameSetup("Test", scenes, "start"), _ => throw new InvalidOperationException("a headless run opened a window"), _output, _error);

    /// <summary>
    /// Adds one entry for each update, so the length of the list is also the number of frames
    /// stepped.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public List<(long Frame, float Delta)>? Seen { get; set; }

        protected internal override void Update() => Seen?.Add((Engine.Time.FrameCount, Time.UnscaledDeltaTime));
    }

    /// <summary>
    /// Records only the frames in which the key reads as held; a missing frame number means the key
    /// was up.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<long>? Held { get; set; }

        protected internal override void Update()
        {
            if (Engine.Input.GetKey(Key.Tab))
            {
                Held?.Add(Engine.Time.FrameCount);
            }
        }
    }

    private sealed class SlowReadProbe : Behaviour
    {
        public List<long>? Resumed { get; set; }

        protected internal override void Update()
        {
            if (Engine.Time.FrameCount == 1)
            {
                // Tracking the task lets the engine know of the work, which is what the frame
                // waits for at its end. An untracked task would give it nothing to wait on.
                Watch(Engine.Background.Track(Task.Run(static () => Thread.Sleep(300))));
            }
        }

        /// <summary>
        /// Update returns at the first await, while the sleep is still going on. The frame number
        /// is read after the await, so it is the frame of resumption and not the one that started
        /// the read.
        /// </summary>
        private async void Watch(Task read)
        {
            await read;
            Resumed?.Add(Engine.Time.FrameCount);
        }
    }

    private sealed class PointerProbe : Behaviour
    {
        public List<System.Numerics.Vector2>? Seen { get; set; }

        protected internal override void Update() => Seen?.Add(Engine.Input.MousePosition);
    }

    private sealed class FontAsker : Behaviour
    {
        public FontRequest? Request { get; set; }

        protected internal override void Update()
        {
            // Asks once, in the first frame; a missing request asks for nothing.
            if (Engine.Time.FrameCount == 1 && Request is not null)
            {
                Engine.Rendering.Fonts.UseFont(Request);
            }
        }
    }

    /// <summary>
    /// A window as the desktop's is: what happens at its keyboard reaches the game only once its events are taken in,
    /// which drawing a frame does (or skipping one); it builds the fonts it is asked for.
    /// </summary>
    private sealed class PumpedWindow : IPlatformBackend, IInputBackend, IRenderBackend
    {
        private readonly HeadlessWindow _window = new("Test", 1280, 720);
        /// <summary>
        /// Compared with a counter that starts at 1; a value of 0 means no key press.
        /// </summary>
        private readonly int _keyDownInFrame;
        private int _frame;
        /// <summary>
        /// The key as the keyboard has it, which the game does not see yet.
        /// </summary>
        private bool _keyDown;
        /// <summary>
        /// The key as last taken in, which is the only state a poll reports.
        /// </summary>
        private bool _keyTakenIn;

        public PumpedWindow(int keyDownInFrame)
        {
            _keyDownInFrame = keyDownInFrame;
            // The renderer handed to the runner is a wrapper, because this class does not offer
            // fonts itself.
            Renderer = new FontedRenderer(this);
        }

        public RecordingFontBackend Fonts { get; } = new();

        public int FramesDrawn { get; private set; }

        public IWindow Window => _window;

        public IInputBackend Input => this;

        public IRenderBackend Renderer { get; }

        public void BeginFrame()
        {
            _frame++;
            // Or-ing keeps the key down after its frame. With 1 as the frame, this is true from
            // frame 1 on, but polls go on reporting the key as up until that frame is drawn or
            // skipped.
            _keyDown |= _frame == _keyDownInFrame;
        }

        public void Poll(InputSnapshot snapshot) => snapshot.Keys[(int)Key.Tab] = _keyTakenIn;

        public void Render(RenderFrame frame)
        {
            FramesDrawn++;
            // Copying the state here, at the end of the frame, is what puts the press off to the
            // next one: down in frame 1, read in frame 2.
            _keyTakenIn = _keyDown;
        }

        /// <summary>
        /// Takes in events just as drawing does but leaves the drawn count alone, so the count
        /// tells the two apart.
        /// </summary>
        public void SkipFrame() => _keyTakenIn = _keyDown;

        public bool TrySaveScreenshot(string path, out string? error)
        {
            error = "a test window saves nothing";
            return false;
        }

        /// <summary>
        /// Leaves the drawn count and the fonts as they are, so tests can read them after the run.
        /// </summary>
        public void Dispose()
        {
        }

        /// <summary>
        /// Adds fonts to the window's rendering and passes each call on, so counts, key state and
        /// the current font stay in one place for the tests to read.
        /// </summary>
        private sealed class FontedRenderer(PumpedWindow window) : IRenderBackend, IFontBackend
        {
            public FontRequest CurrentFont => window.Fonts.CurrentFont;

            public void UseFont(FontRequest request) => window.Fonts.UseFont(request);

            public void Render(RenderFrame frame) => window.Render(frame);

            public void SkipFrame() => window.SkipFrame();

            public bool TrySaveScreenshot(string path, out string? error) => window.TrySaveScreenshot(path, out error);
        }
    }

    private sealed class CloseAfter : Behaviour
    {
        public HeadlessWindow? Window { get; set; }

        protected internal override void Update()
        {
            // Acts on one exact frame, so the expected number of rendered frames is fixed at 4.
            if (Engine.Time.FrameCount == 4 && Window is not null)
            {
                Window.CloseRequested = true;
            }
        }
    }
}
