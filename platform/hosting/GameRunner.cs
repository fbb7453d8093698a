using System.Diagnostics;
using Autofac;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>What a game gives the runner: its window title, its scenes and application installers, and the scene to start in.</summary>
public sealed record GameSetup(string Title, SceneRegistry Scenes, string StartScene)
{
    public IReadOnlyList<Installer> Installers { get; init; } = [];

    /// <summary>Opens the sound device of a windowed run (given the console to report to); none keeps the silent backend.</summary>
    public Func<EngineConsole, IAudioBackend>? OpenAudio { get; init; }

    /// <summary>
    /// Lays input over the backend's own device (a press script), headless or windowed alike, so that a script found
    /// quickly without a window plays the same in one.
    /// </summary>
    public Func<Input.IInputBackend, Input.IInputBackend>? OverlayInput { get; init; }
}

/// <summary>What the desktop backend is asked to open.</summary>
public sealed record WindowSettings(string Title, int Width, int Height, string ContentRoot)
{
    /// <summary>No vsync and no frame cap; play keeps both.</summary>
    public bool Uncapped { get; init; }
}

public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game could not start or stopped on an error.</summary>
    public const int Failure = 1;

    /// <summary>The command line could not be read.</summary>
    public const int Usage = 2;
}

/// <summary>
/// The main loop of a real run: makes the engine on the chosen backend, loads the start scene, runs frames until the
/// window closes or the asked number of frames has run, saves the screenshot, and shuts down.
/// </summary>
public sealed class GameRunner
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The step of a headless run without <c>--fixed-delta</c>.</summary>
    public const double HeadlessFrameDelta = 1.0 / 60.0;

    // How long a stepped frame waits for the reads on other threads before it goes on without them.
    private static readonly TimeSpan SteppedReadWaitLimit = TimeSpan.FromMinutes(1);

    private readonly GameSetup _setup;
    private readonly Func<WindowSettings, IPlatformBackend> _createWindow;
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    /// <param name="createWindow">Opens the desktop backend; only called for a windowed run.</param>
    public GameRunner(GameSetup setup, Func<WindowSettings, IPlatformBackend> createWindow, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(createWindow);
        _setup = setup;
        _createWindow = createWindow;
        _output = output ?? Console.Out;
        _error = error ?? Console.Error;
    }

    /// <summary>The content folder beside the running program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public int Run(CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        DataPaths paths;
        try
        {
            paths = DataPaths.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _error.WriteLine($"error: {e.Message}");
            return ExitCodes.Failure;
        }

        var screenshot = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);
        var contentRoot = DefaultContentRoot;
        IPlatformBackend backend;
        try
        {
            backend = options.Headless
                ? HeadlessWindow()
                : _createWindow(new WindowSettings(_setup.Title, DefaultWidth, DefaultHeight, contentRoot) { Uncapped = options.Uncapped });
            if (_setup.OverlayInput is { } overlay)
            {
                backend = new InputOverlayBackend(backend, overlay);
            }

            if (options.ShotsOnly && !options.Headless)
            {
                backend = new ShotFramesBackend(backend);
            }
        }
        catch (Exception e)
        {
            _error.WriteLine($"error: cannot open the window: {e.Message}");
            return ExitCodes.Failure;
        }

        using var log = RunLogFile.Open(paths.UserData, message => _error.WriteLine($"warning: {message}"), out var logsNotUsed);
        try
        {
            // Retry on the error screen starts the game afresh in the same window.
            while (true)
            {
                var (code, retry) = RunOnce(options, paths, contentRoot, backend, log, logsNotUsed, screenshot);
                if (!retry)
                {
                    return code;
                }
            }
        }
        finally
        {
            backend.Dispose();
        }
    }

    private (int Code, bool Retry) RunOnce(CommandLineOptions options, DataPaths paths, string contentRoot, IPlatformBackend backend, RunLogFile? log, string? logsNotUsed, string? screenshot)
    {
        Engine.Engine? engine = null;
        try
        {
            // A stepped run is the same run on any machine: what runs on other threads comes back at fixed points of the
            // frames, which wait for it, not as soon as a busy machine lets it.
            var engineOptions = new EngineOptions { ContentRoot = contentRoot, Paths = paths, Seed = options.Seed, StepWaitLimit = FixedDelta(options) is null ? null : SteppedReadWaitLimit };
            var installers = new List<Installer>(_setup.Installers)
            {
                new DelegateInstaller(b => b.RegisterInstance(options).AsSelf()),
            };
            engine = new Engine.Engine(engineOptions, backend, _setup.Scenes, installers, _output);
            if (log is not null)
            {
                engine.Console.LogFile = log.Writer;
                engine.Failures.LogFilePath = log.Path;
            }
            else if (logsNotUsed is not null)
            {
                engine.Storage.ReportFolderNotUsed(Path.Combine(paths.UserData, RunLogFile.FolderName), logsNotUsed, RunLogFile.NotUsedConsequence);
            }

            // Headless or windowed, the log starts alike, so a run that logs nothing more still says what it was.
            engine.Console.LogDebug($"{_setup.Title}: a {(options.Headless ? "headless" : "windowed")} run from the scene {_setup.StartScene}; content {contentRoot}; data folder {paths.UserData}; {Describe(options)}.");
            if (!options.Headless && _setup.OpenAudio is { } openAudio)
            {
                engine.Audio.SetBackend(openAudio(engine.Console));
            }
            else if (options.Headless)
            {
                engine.Console.LogDebug("Audio: no sound device is opened without a window; playing silently.");
            }

            var code = RunEngine(engine, options, screenshot);
            engine.Console.LogDebug($"The run ends with exit code {code} after {engine.Time.FrameCount} frames.");
            return (code, engine.Failures.RetryRequested && !backend.Window.CloseRequested);
        }
        catch (Exception e)
        {
            // The console gets one line; the stack trace goes to the log file.
            _error.WriteLine($"error: {e.Message}");
            log?.Writer.WriteLine(e.ToString());
            return (ExitCodes.Failure, false);
        }
        finally
        {
            engine?.Dispose();
        }
    }

    // The options that shape a run, for the first line of its log.
    private static string Describe(CommandLineOptions options)
    {
        var parts = new List<string>
        {
            options.Frames is { } frames ? $"{frames} frames" : "frames until the window closes",
            options.FixedDelta is { } delta ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a fixed step of {delta} s") : "real time",
        };
        if (options.Debug)
        {
            parts.Add("the debug flavour");
        }

        if (options.Uncapped)
        {
            parts.Add("uncapped");
        }

        if (options.ShotsOnly)
        {
            parts.Add("only the saved frames drawn");
        }

        if (options.ScreenshotPath is not null)
        {
            parts.Add("a screenshot at the end");
        }

        return string.Join(", ", parts);
    }

    // The step of a counted run (given, or a headless run's); null for real-time play.
    private static double? FixedDelta(CommandLineOptions options) => options.FixedDelta ?? (options.Headless ? HeadlessFrameDelta : null);

    // The pointer rests in the middle of the window, where a fresh desktop's starts in a window filling the screen (as
    // under Xvfb): a scripted run found headless then plays the same frames in a window before its script first moves it.
    private HeadlessBackend HeadlessWindow()
    {
        var backend = new HeadlessBackend(DefaultWidth, DefaultHeight, _setup.Title);
        backend.Input.MoveMouse(DefaultWidth / 2f, DefaultHeight / 2f);
        return backend;
    }

    // A shot on the way: shot.png's frame 600 is shot-000600.png beside it. One that cannot be saved is said and the run goes on.
    private void SaveNumbered(Engine.Engine engine, string screenshot, int frame)
    {
        var path = Path.Combine(Path.GetDirectoryName(screenshot) ?? string.Empty, $"{Path.GetFileNameWithoutExtension(screenshot)}-{frame:D6}.png");
        if (!engine.Backend.Renderer.TrySaveScreenshot(path, out var error))
        {
            _error.WriteLine($"error: the screenshot was not saved to {path}: {error}");
        }
    }

    private int RunEngine(Engine.Engine engine, CommandLineOptions options, string? screenshot)
    {
        void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            engine.Console.LogException(e.Exception.Flatten(), "unobserved task");
            e.SetObserved();
            engine.Failures.NoticeUnhandled(e.Exception);
        }

        TaskScheduler.UnobservedTaskException += OnUnobserved;
        try
        {
            using var scope = EngineContext.Enter(engine);
            engine.SynchronizationContext.BindToCurrentThread();

            // The frames scenes come up at, for following a scripted run in its log (and matching a headless run to a windowed one).
            engine.Scenes.SceneLoaded += (scene, mode) => engine.Console.LogDebug($"Scene {scene.Name} loaded ({mode}).");

            // A failure found while the engine was made (preferences that cannot be read) shows before the game starts.
            var start = engine.Failures.Current is null ? engine.Scenes.LoadSceneAsync(_setup.StartScene) : Task.FromResult<Scene>(null!);
            var fixedDelta = FixedDelta(options);
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            var frames = 0;
            while (!engine.Backend.Window.CloseRequested && !engine.Lifetime.QuitRequested && (options.Frames is not { } limit || frames < limit))
            {
                var now = clock.Elapsed.TotalSeconds;
                var delta = fixedDelta ?? (frames == 0 ? HeadlessFrameDelta : now - last);
                last = now;
                if (engine.Backend is ShotFramesBackend shots)
                {
                    // The frames saved on the way and the last one, which --screenshot saves.
                    var next = frames + 1;
                    shots.DrawsNextFrame = (options.ScreenshotEvery is { } drawEvery && next % drawEvery == 0) || next == options.Frames;
                }

                engine.RunFrame(delta);
                frames++;
                if (screenshot is not null && options.ScreenshotEvery is { } every && frames % every == 0)
                {
                    SaveNumbered(engine, screenshot, frames);
                }
                if (start.IsFaulted && engine.Failures.Current is null)
                {
                    engine.Failures.Stop(start.Exception!.InnerException ?? start.Exception);
                }

                // Without a window nobody reads the error screen: stop at once.
                if (options.Headless && engine.Failures.Current is not null)
                {
                    break;
                }
            }

            if (screenshot is not null)
            {
                if (frames == 0)
                {
                    _error.WriteLine("error: no frame was drawn, so there is no screenshot to save");
                    return ExitCodes.Failure;
                }

                if (!engine.Backend.Renderer.TrySaveScreenshot(screenshot, out var error))
                {
                    _error.WriteLine($"error: the screenshot was not saved to {screenshot}: {error}");
                    return ExitCodes.Failure;
                }

                _output.WriteLine($"screenshot saved to {screenshot}");
            }

            if (engine.Failures.Current is { } failure)
            {
                if (!engine.Failures.RetryRequested)
                {
                    _error.WriteLine($"error: {failure.OneLine}");
                }

                return ExitCodes.Failure;
            }

            return ExitCodes.Ok;
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
        }
    }
}
