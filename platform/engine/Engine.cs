using Autofac;
using Microsoft.Extensions.Logging;
using Platform.Assets;
using Platform.Audio;
using Platform.BehaviourTrees;
using Platform.Clocks;
using Platform.Hosting;
using Platform.Injection;
using Platform.Input;
using Platform.Logging;
using Platform.Playables;
using Platform.Rendering;
using Platform.Services;
using Platform.Storage;
using Platform.Tasks;
using Platform.Timelines;
using Platform.Video;
using R3;

namespace Platform.Engine;

/// <summary>
/// One running game: the clock, the frame loop, the objects and scenes, the application context, and the backend.
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<IDisposable> _systems = new();
    private bool _disposed;

    static Engine()
    {
        // R3's global defaults forward to the engine on the calling thread, so no operator ticks outside our loop.
        ObservableSystem.DefaultFrameProvider = new CurrentEngineFrameProvider(FramePhase.Update);
        ObservableSystem.DefaultTimeProvider = new CurrentEngineTimeProvider();
        ObservableSystem.RegisterUnhandledExceptionHandler(UnobservedExceptions.Report);
    }

    public Engine(EngineOptions options, IPlatformBackend backend, SceneRegistry scenes, IEnumerable<Installer> applicationInstallers, TextWriter? consoleOutput = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(backend);
        Options = options;
        Backend = backend;
        Time = new EngineTime { FixedDeltaTime = options.FixedDeltaTime };
        Random = options.Seed is { } seed ? new Random(seed) : new Random();
        Console = new EngineConsole(() => Time.FrameCount, consoleOutput);
        Failures = new EngineFailures(this);
        SynchronizationContext = new MainThreadSynchronizationContext(ReportLoopException);
        Background = new BackgroundWork(options.StepWaitLimit, () => SynchronizationContext.MainThread);
        Loop = new PlayerLoop(this);
        Objects = new ObjectRuntime(this);
        Scenes = new SceneManager(this, scenes);
        Rendering = new RenderSystem(this);
        TimeProvider = new EngineTimeProvider(Time, global::System.TimeProvider.System.GetUtcNow());
        Paths = options.Paths;
        Assets = new AssetDatabase(options.ContentRoot) { Background = Background };
        Storage = OpenStorage(Paths.UserData, Console);
        var preferences = new FilePreferences(Paths.UserData, Console.LogWarning, PhysicalFileSystem.Instance, Storage);
        Preferences = preferences;
        SaveFiles = new SaveFileStore(Paths.UserData, PhysicalFileSystem.Instance, Console.LogWarning, Storage);
        LoggerFactory = LoggingSetup.CreateFactory(Console);
        Clocks = new ClockRegistry(Time);
        Audio = new AudioSystem(Time, options.ContentRoot) { DebugLog = Console.LogDebug };
        HapticVest = new HapticVestRecorder(Time);
        Android = DesktopAndroidRuntime.FromAssembly(global::System.Reflection.Assembly.GetEntryAssembly() ?? typeof(Engine).Assembly, options.ContentRoot, Paths.UserData);
        Textures = new TextureSystem(Console.LogWarning) { ImageDecoder = backend.Renderer as IImageDecoder, RenderTargetReader = backend.Renderer as IRenderTargetReader };
        Videos = new VideoSystem(Rendering);
        Prefabs = new PrefabLibrary(this);
        BehaviourTrees = new BehaviourTreeLibrary(this);
        Playables = new PlayableSystem(this);
        Timelines = new TimelineLibrary(this);

        _systems.Add(Loop.AddSystem(FramePhase.Initialization, -1000, "background results", Background.HandBack));
        _systems.Add(Loop.AddSystem(FramePhase.Initialization, -100, "scene loads", Scenes.ProcessPending));
        _systems.Add(Loop.AddSystem(FramePhase.EarlyUpdate, -100, "input", () => Input.Update(Backend.Input)));
        _systems.Add(Loop.AddSystem(FramePhase.FixedUpdate, 100, "fixed update", Objects.RunFixedUpdate));
        Action<Exception> onTimerError = ReportLoopException;
        _systems.Add(Loop.AddSystem(FramePhase.Update, -90, "timers", () => TimeProvider.Run(onTimerError)));
        _systems.Add(Loop.AddSystem(FramePhase.Update, 100, "update", Objects.RunUpdate));
        _systems.Add(Loop.AddSystem(FramePhase.PreLateUpdate, -50, "directors and graphs", Playables.Update));
        _systems.Add(Loop.AddSystem(FramePhase.PreLateUpdate, 100, "late update", Objects.RunLateUpdate));
        _systems.Add(Loop.AddSystem(FramePhase.LateUpdate, 100, "audio", Audio.Update));
        _systems.Add(Loop.AddSystem(FramePhase.EndOfFrame, -1000, "background results", Background.HandBack));
        // Made once: a method group made into a delegate each frame allocates until the method is optimised.
        Action pump = SynchronizationContext.Pump;
        _systems.Add(Loop.AddSystem(FramePhase.EndOfFrame, 500, "background chains", () => Background.SettleStartedWork(pump)));
        _systems.Add(Loop.AddSystem(FramePhase.EndOfFrame, 1000, "destroy", Objects.ProcessDestroyQueue));

        using (EngineContext.Enter(this))
        {
            ProjectContext = SceneContext.CreateApplication(this, applicationInstallers, RegisterEngineServices);
        }

        // Preferences that cannot be read at all would be lost by the first save: the game stops before it starts.
        if (preferences.LoadFailure is { } failure)
        {
            Failures.Stop(failure);
        }
    }

    public EngineOptions Options { get; }

    public IPlatformBackend Backend { get; }

    public EngineTime Time { get; }

    /// <summary>
    /// The game's one random source, bound in the application context as <see cref="System.Random"/>: seeded by
    /// <see cref="EngineOptions.Seed"/> so a developer can replay a run. Main thread only, like the rest of the engine.
    /// </summary>
    public Random Random { get; }

    public EngineConsole Console { get; }

    public MainThreadSynchronizationContext SynchronizationContext { get; }

    public PlayerLoop Loop { get; }

    public ObjectRuntime Objects { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; } = new();

    public RenderSystem Rendering { get; }

    public EngineTimeProvider TimeProvider { get; }

    public DataPaths Paths { get; }

    public AssetDatabase Assets { get; }

    /// <summary>What the engine has running on other threads; a stepped run hands it back at fixed points of its frames.</summary>
    public BackgroundWork Background { get; }

    /// <summary>What prefab and level files may name; the asset database reads them through it.</summary>
    public PrefabLibrary Prefabs { get; }

    /// <summary>What tree files may name, the scenes' tree globals and the sight cache; the asset database reads tree files through it.</summary>
    public BehaviourTreeLibrary BehaviourTrees { get; }

    /// <summary>The playing directors and graphs, stepped once a frame after the updates.</summary>
    public PlayableSystem Playables { get; }

    /// <summary>What timeline files may name; the asset database reads timelines through it.</summary>
    public TimelineLibrary Timelines { get; }

    public IPreferences Preferences { get; }

    /// <summary>Whether the data folder takes saves, and what the player is told about it.</summary>
    public StorageStatus Storage { get; }

    /// <summary>The failure that stopped the game, and the error screen that follows it.</summary>
    public EngineFailures Failures { get; }

    public ISaveFileStore SaveFiles { get; }

    public ILoggerFactory LoggerFactory { get; }

    /// <summary>The time keeper: global clocks by key.</summary>
    public ClockRegistry Clocks { get; }

    public AudioSystem Audio { get; }

    /// <summary>The haptic vest; the desktop has none, so patterns are recorded.</summary>
    public IHapticVest HapticVest { get; }

    /// <summary>The Android system's package, folders and expansion file; the desktop's stand-in.</summary>
    public IAndroidRuntime Android { get; }

    /// <summary>Asks the runner to end the application.</summary>
    public ApplicationLifetime Lifetime { get; } = new();

    /// <summary>The active render target and pixel reads.</summary>
    public TextureSystem Textures { get; }

    /// <summary>The video players that show their still on their object's renderer.</summary>
    internal VideoSystem Videos { get; }

    /// <summary>The application context: the root of every scene's context.</summary>
    public SceneContext ProjectContext { get; }

    /// <summary>Raised for failures of fire-and-forget tasks and unhandled R3 errors, after they are logged.</summary>
    public event Action<Exception>? UnobservedException;

    public bool IsDisposed => _disposed;

    /// <summary>Runs one whole frame: every phase in order, fixed steps as time asks, then drawing.</summary>
    public void RunFrame(double unscaledDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = EngineContext.Enter(this);
        SynchronizationContext.BindToCurrentThread();
        Backend.BeginFrame();
        Time.BeginFrame(unscaledDeltaSeconds);

        Loop.RunPhase(FramePhase.Initialization);
        Loop.RunPhase(FramePhase.EarlyUpdate);

        var stepped = false;
        while (Time.TryBeginFixedStep())
        {
            stepped = true;
            try
            {
                Objects.RunStarts();
                Loop.RunPhase(FramePhase.FixedUpdate);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        if (!stepped)
        {
            Loop.RunPhase(FramePhase.FixedUpdate, advance: false);
        }

        Loop.RunPhase(FramePhase.PreUpdate);
        Objects.RunStarts();
        Loop.RunPhase(FramePhase.Update);
        Loop.RunPhase(FramePhase.LastUpdate);
        Loop.RunPhase(FramePhase.PreLateUpdate);
        Loop.RunPhase(FramePhase.LastPreLateUpdate);
        Loop.RunPhase(FramePhase.LateUpdate);
        Loop.RunPhase(FramePhase.EndOfFrame);
        Loop.EndFrame();
        Failures.ShowScreenIfStopped();

        try
        {
            Rendering.Render(Backend.Renderer);
        }
        catch (Exception e)
        {
            Console.LogException(e, "rendering");
        }
    }

    internal void ReportLoopException(Exception e)
    {
        Console.LogException(e);
        Failures.NoticeUnhandled(e);
    }

    internal void ReportUnobservedException(Exception e)
    {
        Console.LogException(e, "unobserved task");
        UnobservedException?.Invoke(e);
        Failures.NoticeUnhandled(e);
    }

    // Leftovers of writes cut short go first; then one small write tells whether the folder takes saves at all.
    private static StorageStatus OpenStorage(string folder, EngineConsole console)
    {
        var removed = AtomicFile.RemoveLeftovers(folder);
        if (removed > 0)
        {
            console.LogDebug($"Removed {removed} unfinished temporary file(s) from {folder}.");
        }

        var status = new StorageStatus(folder, console.LogWarning);
        status.Probe(PhysicalFileSystem.Instance);
        return status;
    }

    private void RegisterEngineServices(ContainerBuilder builder)
    {
        builder.RegisterInstance(this).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Time).As<ITime>().AsSelf().ExternallyOwned();
        builder.RegisterInstance(Random).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Console).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Loop).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Scenes).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Input).As<IInput>().AsSelf().ExternallyOwned();
        builder.RegisterInstance(Backend.Window).As<IWindow>().ExternallyOwned();
        builder.RegisterInstance(Assets).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Prefabs).AsSelf().ExternallyOwned();
        builder.RegisterInstance(BehaviourTrees).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Timelines).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Paths).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Preferences).As<IPreferences>().ExternallyOwned();
        builder.RegisterInstance(Storage).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Failures).AsSelf().ExternallyOwned();
        builder.RegisterInstance((SaveFileStore)SaveFiles).As<ISaveFileStore>().AsSelf().ExternallyOwned();
        builder.RegisterInstance(TimeProvider).As<TimeProvider>().AsSelf().ExternallyOwned();
        builder.RegisterInstance(LoggerFactory).As<ILoggerFactory>().ExternallyOwned();
        builder.RegisterInstance(Clocks).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Audio).AsSelf().ExternallyOwned();
        builder.RegisterInstance(HapticVest).As<IHapticVest>().ExternallyOwned();
        builder.RegisterInstance(Android).As<IAndroidRuntime>().ExternallyOwned();
        builder.RegisterInstance(Lifetime).As<IApplicationLifetime>().ExternallyOwned();
        builder.RegisterInstance(Textures).AsSelf().ExternallyOwned();
        builder.RegisterGeneric(typeof(Logger<>)).As(typeof(ILogger<>)).SingleInstance();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        using (EngineContext.Enter(this))
        {
            try
            {
                Scenes.UnloadAll();
                Objects.ProcessDestroyQueue();
            }
            catch (Exception e)
            {
                Console.LogException(e, "shutdown");
            }

            Loop.ClearWaiters();
            foreach (var s in _systems)
            {
                s.Dispose();
            }

            ProjectContext.Dispose();
            Background.Dispose();
            Videos.Dispose();
            Audio.Dispose();
            LoggerFactory.Dispose();
        }

        _disposed = true;
    }
}
