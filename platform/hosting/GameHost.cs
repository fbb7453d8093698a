using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.XR;

namespace Platform.Hosting;

/// <summary>Settings of a headless host: scenes, application installers, folders, and the step of time.</summary>
public sealed class GameHostOptions
{
    public SceneRegistry Scenes { get; } = new();

    public List<Installer> Installers { get; } = new();

    /// <summary>The content folder; by default the one beside the running assembly.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The user data folder; by default a new temporary folder, removed when the host is disposed.</summary>
    public string? DataDirectory { get; set; }

    public float FixedDeltaTime { get; set; } = EngineTime.DefaultFixedDeltaTime;

    /// <summary>The seed of the engine's random source; 0 unless told, so a test's draws repeat.</summary>
    public int Seed { get; set; }

    /// <summary>The delta of each <see cref="GameHost.Step(int)"/> frame.</summary>
    public double FrameDelta { get; set; } = 1.0 / 60.0;

    /// <summary>Where the console writes; none by default, to keep test output quiet.</summary>
    public TextWriter? ConsoleOutput { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}

/// <summary>
/// A headless game for tests: it owns an engine on the headless backend, steps frames by hand, scripts input and
/// reads what was drawn. The creating thread is the main thread.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly TimeSpan BackgroundWaitLimit = TimeSpan.FromMinutes(1);

    private readonly EngineContext.Scope _scope;
    private readonly string? _temporaryData;
    private ScriptedHeadset? _headset;
    private bool _disposed;

    private GameHost(GameHostOptions options)
    {
        Options = options;
        Backend = new HeadlessBackend(options.Width, options.Height);
        var data = options.DataDirectory;
        if (data is null)
        {
            data = Path.Combine(Path.GetTempPath(), "vorlen-host-" + Guid.NewGuid().ToString("N"));
            _temporaryData = data;
        }

        Directory.CreateDirectory(data);
        var engineOptions = new EngineOptions
        {
            ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
            Paths = new DataPaths(data, Path.Combine(data, "Pictures")),
            FixedDeltaTime = options.FixedDeltaTime,
            Seed = options.Seed,

            // Work on other threads comes back at fixed points of the frames, so that a test's frames see the same game on
            // a loaded machine as on an idle one.
            StepWaitLimit = BackgroundWaitLimit,
        };
        Engine = new Engine.Engine(engineOptions, Backend, options.Scenes, options.Installers, options.ConsoleOutput);
        _scope = EngineContext.Enter(Engine);
        Engine.SynchronizationContext.BindToCurrentThread();
    }

    public static GameHost Create(Action<GameHostOptions>? configure = null)
    {
        var options = new GameHostOptions();
        configure?.Invoke(options);
        return new GameHost(options);
    }

    public GameHostOptions Options { get; }

    public Engine.Engine Engine { get; }

    public HeadlessBackend Backend { get; }

    public ScriptedInput Input => Backend.Input;

    /// <summary>
    /// Scripted head, hands and controller controls, added to the engine's desktop headset on first use (which makes the
    /// headset, with the content's binds unless the test gave the engine others first).
    /// </summary>
    public ScriptedHeadset Headset
    {
        get
        {
            if (_headset is null)
            {
                var headset = Run(() => Engine.GetDesktopHeadset());
                _headset = new ScriptedHeadset();
                headset.AddDriver(_headset);
            }

            return _headset;
        }
    }

    public HeadlessWindow Window => Backend.Window;

    public RenderFrame LastFrame => Engine.Rendering.LastFrame;

    public long FrameCount => Engine.Time.FrameCount;

    public void Step(int frames = 1) => Step(frames, Options.FrameDelta);

    public void Step(int frames, double delta)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(delta);
        }
    }

    /// <summary>Steps for <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / Options.FrameDelta) - 1e-9);
        Step(frames);
    }

    /// <summary>Steps frames until the task completes, then returns its result (or throws its failure).</summary>
    public T Await<T>(Task<T> task, int maxFrames = 10_000)
    {
        Pump(task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 10_000)
    {
        Pump(task, maxFrames);
        task.GetAwaiter().GetResult();
    }

    public T Await<T>(ValueTask<T> task, int maxFrames = 10_000) => Await(task.AsTask(), maxFrames);

    public void Await(ValueTask task, int maxFrames = 10_000) => Await(task.AsTask(), maxFrames);

    /// <summary>Starts <paramref name="start"/> on the main thread and steps until its task completes.</summary>
    public T Await<T>(Func<ValueTask<T>> start, int maxFrames = 10_000) => Await(Run(start), maxFrames);

    public void Await(Func<ValueTask> start, int maxFrames = 10_000) => Await(Run(start), maxFrames);

    public Scene LoadScene(string nameOrAddress, LoadSceneMode mode = LoadSceneMode.Single)
        => Await(Engine.Scenes.LoadSceneAsync(nameOrAddress, mode));

    public void UnloadScene(Scene scene) => Await(Engine.Scenes.UnloadSceneAsync(scene));

    /// <summary>Runs code as the main thread would, with the engine's context current.</summary>
    public T Run<T>(Func<T> action)
    {
        using var scope = EngineContext.Enter(Engine);
        return action();
    }

    public void Run(Action action)
    {
        using var scope = EngineContext.Enter(Engine);
        action();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Work waiting on thread-pool I/O is given real time to post back,
    /// so the count of frames is not a measure of anything; a condition still false after the limit and a minute of real time
    /// (a loaded machine can starve the thread pool for seconds) fails the call.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var started = Environment.TickCount64;
        var frames = 0;
        while (!condition())
        {
            if (frames >= maxFrames && Environment.TickCount64 - started > 60_000)
            {
                throw new TimeoutException($"The condition did not hold within {frames} frames.");
            }

            Step();
            frames++;
            if (frames % 64 == 0 && !condition())
            {
                // Give thread-pool I/O a moment to post its continuation back.
                Thread.Sleep(1);
            }
        }
    }

    private void Pump(Task task, int maxFrames) => StepUntil(() => task.IsCompleted, maxFrames);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Engine.Dispose();
        _scope.Dispose();
        if (_temporaryData is not null)
        {
            try
            {
                Directory.Delete(_temporaryData, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
