using App.Systems.Telemetries;
using Platform.Engine;
using Platform.Injection;
using Platform.Physics;
using Platform.Services;
using Platform.Tasks;

namespace App.Systems.Boot;

/// <summary>
/// The first scene's manager: starts the crash-report client with its profile, makes the telemetry object, plays the
/// logos and the expansion-file check, then replaces every scene by the environment scene of the build.
/// </summary>
public sealed class ApplicationEntryPointSceneManager : Behaviour
{
    private ICrashReporter? _crashReporter;
    private CrashReportProfile? _profile;

    /// <summary>The build index of the environment scene of this build.</summary>
    public int EnvironmentSceneBuildIndex { get; set; } = -1;

    public EntryLoadProgressInitialSequencer? Sequencer { get; set; }

    [Inject]
    public void Contract(ICrashReporter crashReporter, CrashReportProfile profile)
    {
        _crashReporter = crashReporter;
        _profile = profile;
    }

    public async ValueTask Initialize()
    {
        var crashReporter = _crashReporter ?? throw new InvalidOperationException($"{nameof(ApplicationEntryPointSceneManager)} was not injected.");

        // The configuration is the client's own; it is handed on and never logged.
        var configuration = crashReporter.LoadConfiguration();
        configuration.AddOnSendError(_profile!.OnBeforeSend);
        crashReporter.Start(configuration);

        // The first frame also opens the window and draws for the first time, so the rest of the start-up takes the
        // frames after it, one piece each: none of them is long enough to show as a freeze.
        if (await Frame.Next(DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        Analytics.Init();
        if (await Frame.Next(DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        var logos = Sequencer is { } sequencer ? sequencer.PlaySequenceTask(DestroyCancellationToken) : default;

        // The next scenes' data is read off the main thread while the logos play, and let go once they are built. It starts
        // after this frame's own work: started before, its first JSON and type loads held up the main thread's.
        BootDataPreload.Start(Engine, BootScenes.FlavourOf(Engine));
        await logos;

        await Engine.Scenes.LoadSceneAsync(EnvironmentSceneBuildIndex, LoadSceneMode.Single);
    }

    protected override void Awake()
    {
        GameLayerCollisions.Apply(Engine.GetPhysics().LayerCollisions);
        Initialize().Forget();
    }
}
