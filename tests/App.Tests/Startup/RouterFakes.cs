/*
 * Stands in for what a SceneRouter talks to, so that tests can check the order of its work without
 * real scenes or audio. RouterRig builds a router over the fakes and subscribes to its three
 * messages; the fakes, the telemetry callback and the subscriptions write to one StepLog, so their
 * steps can be compared as a single sequence. Tests steer the scene fake by holding a scene or by
 * giving it a failure, and read the outcome from the log, the cue sheet counts and the
 * breadcrumbs.
 */
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Services;

namespace App.Tests.Startup;

/// <summary>One ordered record of what the router and its fakes did.</summary>
internal sealed class StepLog
{
    private readonly List<string> _steps = new();

    /// <summary>
    /// A live view, not a copy: steps added later appear in it, and Clear empties it for whoever
    /// still holds it.
    /// </summary>
    public IReadOnlyList<string> Steps => _steps;

    public void Add(string step) => _steps.Add(step);

    public void Clear() => _steps.Clear();
}

/// <summary>Scene operations that only record; a scene's load or unload can be held until the test lets it finish.</summary>
internal sealed class RecordingSceneFields : ISceneFieldOperations
{
    private readonly StepLog _log;
    /// <summary>
    /// One gate per scene name. A load or unload that finds its name here waits for it.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource> _held = new();

    public RecordingSceneFields(StepLog log) => _log = log;

    /// <summary>
    /// Keyed by scene name and applied to loads and unloads alike. An entry stays in force until
    /// the test removes it.
    /// </summary>
    public Dictionary<string, Exception> Failures { get; } = new();

    public HashSet<SceneField> Active { get; } = new();

    /// <summary>The next load or unload of <paramref name="scene"/> waits until <see cref="Finish"/>.</summary>
    public void Hold(string scene) => _held[scene] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Takes the gate away before opening it, so a later operation on the scene does not wait. The
    /// waiting code resumes asynchronously and not inside this call, so a test must still await the
    /// router. A scene that was not held throws KeyNotFoundException.
    /// </summary>
    public void Finish(string scene)
    {
        var gate = _held[scene];
        _held.Remove(scene);
        gate.SetResult();
    }

    public ValueTask LoadSceneBy(SceneField? sceneField) => Run("load", sceneField);

    public ValueTask UnloadSceneBy(SceneField? sceneField) => Run("unload", sceneField);

    /// <summary>
    /// Succeeds for any field but null, whether or not its scene was loaded.
    /// </summary>
    public bool SetActiveSceneBy(SceneField? sceneField)
    {
        _log.Add($"activate {sceneField?.SceneName ?? "none"}");
        return sceneField is not null;
    }

    /// <summary>
    /// Keeps the two kinds of key apart: an addressable scene with index 2 gets 1002, while an
    /// ordinary one keeps its build index.
    /// </summary>
    public int GetRegistryKey(SceneField sceneField)
        => sceneField is FakeAddressableField addressable ? 1000 + addressable.AddressableIndex : sceneField.BuildIndex;

    /// <summary>
    /// Logs "load X" at the start and "loaded X" at the end, so a test can see what happened in
    /// between. A null field completes at once and leaves no step.
    /// </summary>
    private async ValueTask Run(string what, SceneField? field)
    {
        if (field is null)
        {
            return;
        }

        var name = field.SceneName!;
        _log.Add($"{what} {name}");
        if (_held.TryGetValue(name, out var gate))
        {
            await gate.Task;
        }

        // Checked after the gate, so a scene both held and failing throws only once it is
        // finished. The closing step is then missing from the log.
        if (Failures.TryGetValue(name, out var failure))
        {
            throw failure;
        }

        _log.Add($"{what}ed {name}");
    }
}

/// <summary>A field that the fake operations key like an addressable scene: above every build index.</summary>
internal sealed class FakeAddressableField : SceneField
{
    /// <summary>
    /// Addressable fields share the build index -1, so they can be told apart only by
    /// AddressableIndex.
    /// </summary>
    public FakeAddressableField(int addressableIndex, string name)
        : base(-1, name)
    {
        AddressableIndex = addressableIndex;
    }

    public int AddressableIndex { get; }
}

/// <summary>Counts the loads of each cue sheet that are outstanding, as the reference-counted loader does.</summary>
internal sealed class CountingCueSheets : ICueSheetLoader
{
    private readonly StepLog _log;

    public CountingCueSheets(StepLog log) => _log = log;

    public Dictionary<CueSheet, int> Counts { get; } = new();

    /// <summary>
    /// A sheet listed twice counts twice, and null counts as an empty list.
    /// </summary>
    public void LoadCueSheetBy(CueSheet[]? cueSheets)
    {
        _log.Add("load cue sheets " + Describe(cueSheets));
        foreach (var sheet in cueSheets ?? [])
        {
            Counts[sheet] = Counts.GetValueOrDefault(sheet) + 1;
        }
    }

    /// <summary>
    /// The count may fall below zero, so one release too many shows as -1. A balanced sheet stays
    /// in Counts with 0.
    /// </summary>
    public void UnloadCueSheetBy(CueSheet[]? cueSheets)
    {
        _log.Add("release cue sheets " + Describe(cueSheets));
        foreach (var sheet in cueSheets ?? [])
        {
            Counts[sheet] = Counts.GetValueOrDefault(sheet) - 1;
        }
    }

    /// <summary>
    /// Tells null from an empty list in the log: "none" against "[]".
    /// </summary>
    private static string Describe(CueSheet[]? sheets) => sheets is null ? "none" : "[" + string.Join(",", sheets) + "]";
}

internal sealed class RecordingCrashReporter : ICrashReporter
{
    private readonly StepLog _log;

    public RecordingCrashReporter(StepLog log) => _log = log;

    public List<(string Message, BreadcrumbType Type, IReadOnlyDictionary<string, string>? Metadata)> Breadcrumbs { get; } = new();

    /// <summary>
    /// Reports itself as started from the outset; loading a configuration or starting it throws, so
    /// a test fails if the router tries either.
    /// </summary>
    public bool IsStarted => true;

    public CrashReporterConfiguration LoadConfiguration() => throw new NotSupportedException();

    public void Start(CrashReporterConfiguration configuration) => throw new NotSupportedException();

    /// <summary>
    /// Writes to both records: the log keeps the place in the sequence, and Breadcrumbs keeps the
    /// type and metadata.
    /// </summary>
    public void LeaveBreadcrumb(string message, BreadcrumbType type = BreadcrumbType.Manual, IReadOnlyDictionary<string, string>? metadata = null)
    {
        _log.Add("breadcrumb " + message);
        Breadcrumbs.Add((message, type, metadata));
    }

    public void Notify(Exception exception)
    {
    }
}

/// <summary>A router over recording fakes, with its three messages written to the same log.</summary>
internal sealed class RouterRig
{
    /// <summary>
    /// Log has an initializer, which runs before this body, so the fakes can be given the same one.
    /// The services are bound and the messages subscribed here, before a test gets the router.
    /// </summary>
    public RouterRig()
    {
        Scenes = new RecordingSceneFields(Log);
        CueSheets = new CountingCueSheets(Log);
        CrashReporter = new RecordingCrashReporter(Log);
        Router = new SceneRouter(Scenes, name => Log.Add("telemetry " + name));
        Router.BindServices(CueSheets, CrashReporter);
        Router.MainScenePreLoadMessageBroker.Subscribe<TinyUnit>(_ => Note("pre-load"));
        Router.MainSceneUnloadedMessageBroker.Subscribe<TinyUnit>(_ => Note("unloaded message"));
        Router.MainScenePostLoadMessageBroker.Subscribe<TinyUnit>(_ => Note("post-load"));
    }

    public StepLog Log { get; } = new();

    public RecordingSceneFields Scenes { get; }

    public CountingCueSheets CueSheets { get; }

    public RecordingCrashReporter CrashReporter { get; }

    public SceneRouter Router { get; }

    /// <summary>
    /// Takes the name first, the reverse of SceneField's own constructor.
    /// </summary>
    public static SceneField Field(string name, int buildIndex) => new(buildIndex, name);

    /// <summary>
    /// The main scene also serves as the active one, and fields are given as common scene fields.
    /// Left-out sub-scenes and cue sheets become empty arrays, not null.
    /// </summary>
    public static SceneRoute Route(string name, SceneRouteType type, SceneField main, SceneField[]? subs = null, CueSheet[]? cueSheets = null)
    {
        static DeviceSceneFieldInfo Info(SceneField field) => new() { CommonSceneField = field };
        return new SceneRoute(name)
        {
            Type = type,
            MainSceneFieldInfo = Info(main),
            SubSceneFieldsInfos = (subs ?? []).Select(Info).ToArray(),
            ActiveSceneFieldInfo = Info(main),
            RequireCueSheets = cueSheets ?? [],
        };
    }

    /// <summary>
    /// Returns a completed task, so the subscription itself never keeps the router waiting.
    /// </summary>
    private ValueTask Note(string step)
    {
        Log.Add(step);
        return ValueTask.CompletedTask;
    }
}
