/*
 * Builds the dungeon master and its quest order manager over fakes that write into one shared log,
 * so a test can compare the order of steps across router, blinder, player, cue sheets and boss
 * bars. The fakes finish at once unless a test arms a hold. The next fade or route then waits on a
 * task source until the matching finish call, which lets the test look at a move half way. Small
 * helpers for dungeon data, scene readiness and a refusing quest complete the set.
 */
using System.Numerics;
using App.Dungeons;
using App.Enemies.HealthBars;
using App.Players;
using App.Quests;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Hosting;

using Vorlen.TestSupport;

namespace App.Tests.Dungeons;

/// <summary>
/// A dungeon master over recording fakes: one ordered log of what the router, the blinder, the player, the cue-sheet
/// loader and the boss bars were asked. Fades and routes can be held open to look at a move half way.
/// </summary>
internal sealed class DungeonRig : IDisposable
{
    private readonly IDisposable _bossBars;
    /// <summary>
    /// True only when the constructor made the host. A host passed in belongs to the caller and is
    /// left running by Dispose.
    /// </summary>
    private readonly bool _ownsHost;

    /// <param name="host">The engine to run on; a new one when none is given.</param>
    public DungeonRig(GameHost? host = null)
    {
        _ownsHost = host is null;
        Host = host ?? GameHost.Create();
        // Log and Broker have initializers, which run before this body, so the fakes share one
        // list and the broker is ready for the master.
        Router = new FakeRouter(Log);
        Blinder = new FakeBlinder(Log);
        Player = new RecordingPlayer(Log);
        CueSheets = new CountingCueSheets(Log);
        Retire = new RetireManager();
        Master = new DungeonMaster(Player, Retire, Hiroba, Router, Blinder, CueSheets, Broker);
        Orders = new QuestOrderManager(Master);
        // Stands in for the boss bars as a listener. It returns a finished task, so publishing the
        // request does not hold up a move.
        _bossBars = Broker.Subscribe<FinishBossBattleRequest>(_ =>
        {
            Log.Add("boss bars end");
            return ValueTask.CompletedTask;
        });
    }

    public List<string> Log { get; } = new();

    public GameHost Host { get; }

    public TaskMessageBroker Broker { get; } = new();

    public SceneRoute Hiroba { get; } = new("Hiroba");

    public FakeRouter Router { get; }

    public FakeBlinder Blinder { get; }

    public RecordingPlayer Player { get; }

    public CountingCueSheets CueSheets { get; }

    public RetireManager Retire { get; }

    public DungeonMaster Master { get; }

    public QuestOrderManager Orders { get; }

    /// <summary>
    /// Builds a dungeon whose scene names count from one: Dungeon("Ruins", 2) has Ruins_1 at index
    /// 0 and Ruins_2 at index 1. Without cue sheets it gets Gimmick, so a load and an unload still
    /// show in the log.
    /// </summary>
    public static DungeonMasterData Dungeon(string name = "Cave", int areas = 3, params CueSheet[] cueSheets)
        => new(name, [.. Enumerable.Range(0, areas).Select(i => new SceneRoute($"{name}_{i + 1}"))], cueSheets.Length == 0 ? [CueSheet.Gimmick] : cueSheets);

    public void Dispose()
    {
        _bossBars.Dispose();
        Retire.Dispose();
        if (_ownsHost)
        {
            Host.Dispose();
        }
    }
}

internal sealed class FakeRouter(List<string> log) : IDungeonSceneRouter, IDisposable
{
    /// <summary>
    /// Armed by HoldRoute and taken by the next route, so one hold stops one route and later ones
    /// pass.
    /// </summary>
    private TaskCompletionSource? _heldRoute;
    /// <summary>
    /// The source the held route is waiting on. It stays null until a route has taken the hold.
    /// </summary>
    private TaskCompletionSource? _waitingRoute;

    /// <summary>Routes to these fail, as a broken scene would.</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    public string? Current { get; private set; }

    /// <summary>The next route waits until <see cref="FinishRoute"/>.</summary>
    public void HoldRoute() => _heldRoute = new TaskCompletionSource();

    /// <summary>
    /// Needs a route that is already waiting: before that there is no source to complete, and a
    /// second call for the same hold throws.
    /// </summary>
    public void FinishRoute() => _waitingRoute!.SetResult();

    public void Dispose() => _waitingRoute?.TrySetCanceled();

    public ValueTask UnloadAllSubScenes()
    {
        log.Add("unload sub-scenes");
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Logs first, then waits if held, then fails or arrives. A broken route therefore leaves its
    /// entry in the log, while Current keeps the last scene that was reached.
    /// </summary>
    public async ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute)
    {
        log.Add($"route {sceneRoute.Name}{(shouldReloadIfSameRoute ? " (reload)" : string.Empty)}");
        if (_heldRoute is { } held)
        {
            // Cleared before waiting, so a route that starts meanwhile is not caught by the same
            // hold.
            _heldRoute = null;
            _waitingRoute = held;
            await held.Task;
        }

        if (Broken.Contains(sceneRoute.Name))
        {
            throw new InvalidOperationException($"{sceneRoute.Name} does not load");
        }

        Current = sceneRoute.Name;
    }
}

internal sealed class FakeBlinder(List<string> log) : IDungeonBlinder
{
    /// <summary>
    /// Works like the router's pair: the next fade to black takes the armed source and moves it to
    /// the waiting one.
    /// </summary>
    private TaskCompletionSource? _heldFade;
    private TaskCompletionSource? _waitingFade;

    /// <summary>The next fade to black waits until <see cref="FinishFade"/>.</summary>
    public void HoldFade() => _heldFade = new TaskCompletionSource();

    /// <summary>
    /// Call it only after a fade has started and taken the hold. Until then there is nothing to
    /// complete.
    /// </summary>
    public void FinishFade() => _waitingFade!.SetResult();

    public async ValueTask ShowBlack(float durationSecond, CancellationToken cancellationToken)
    {
        log.Add($"fade to black {durationSecond:0.0}");
        if (_heldFade is { } held)
        {
            _heldFade = null;
            _waitingFade = held;
            await held.Task;
        }
    }

    /// <summary>
    /// Fading in cannot be held. It logs its step and is done at once.
    /// </summary>
    public ValueTask Hide(float durationSecond, CancellationToken cancellationToken)
    {
        log.Add($"fade in {durationSecond:0.0}");
        return ValueTask.CompletedTask;
    }
}

/// <summary>
/// Keeps the last state, position and rotation it was given. The other calls leave only a log
/// entry, so their effects on health or gauges are not simulated.
/// </summary>
internal sealed class RecordingPlayer(List<string> log) : IDungeonPlayer
{
    public PlayerState CurrentState { get; private set; } = PlayerState.Explore;

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; }

    public void ChangeStateTo(PlayerState state)
    {
        CurrentState = state;
        log.Add($"state {state}");
    }

    /// <summary>
    /// The two texts let a test tell the clamping call, made on leaving, from the one made on
    /// entering that does not clamp.
    /// </summary>
    public void SetParametersByMaxParameter(bool shouldClampMax) => log.Add(shouldClampMax ? "parameters to max" : "parameters at least max");

    public void FillUpHealth() => log.Add("heal");

    public void FillUpCartridge() => log.Add("cartridges");

    public void ResetUltimateAbilityPoint() => log.Add("gauge empty");

    public void ActivateVevevadBuff() => log.Add("drink on");

    public void RemoveVevevadEffect() => log.Add("drink off");

    public void UnGrantAllEnchant() => log.Add("enchants off");

    public void AllowMovePosition() => log.Add("may move");

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        (Position, Rotation) = (position, rotation);
        // Coordinates are rounded to whole numbers, so (4, 0, -2) is logged as "placed 4,0,-2" and
        // smaller differences do not show.
        log.Add($"placed {position.X:0},{position.Y:0},{position.Z:0}");
    }

    public void ShowAvatar(bool hideEquipments) => log.Add(hideEquipments ? "shown without equipment" : "shown");
}

internal sealed class CountingCueSheets(List<string> log) : ICueSheetLoader
{
    /// <summary>
    /// Loads minus unloads for each sheet. Zero means released, and a sheet never touched has no
    /// key, so reading it throws.
    /// </summary>
    public Dictionary<CueSheet, int> Counts { get; } = new();

    public void LoadCueSheetBy(CueSheet[]? cueSheets)
    {
        // A null array counts as empty, and a sheet listed twice is counted and logged twice.
        foreach (var sheet in cueSheets ?? [])
        {
            Counts[sheet] = Counts.GetValueOrDefault(sheet) + 1;
            log.Add($"load {sheet}");
        }
    }

    public void UnloadCueSheetBy(CueSheet[]? cueSheets)
    {
        foreach (var sheet in cueSheets ?? [])
        {
            Counts[sheet] = Counts.GetValueOrDefault(sheet) - 1;
            log.Add($"unload {sheet}");
        }
    }
}

/// <summary>A scene manager whose scene the test declares ready.</summary>
internal sealed class ReadySceneManager : App.Scenes.BaseMainSceneManager
{
    /// <summary>
    /// Lets a test choose the moment, so areas can be wired up before they start.
    /// </summary>
    public void Ready() => NotifySceneReady();

    protected override ValueTask OnInitialized() => ValueTask.CompletedTask;
}

/// <summary>A quest that counts, and can refuse moves to one area.</summary>
internal sealed class RefusingQuest : CountingQuest
{
    public int? RefusedArea { get; set; }

    /// <summary>
    /// With RefusedArea null the comparison is true for any index, so the quest allows each move
    /// until a test sets an area.
    /// </summary>
    public override bool AskCanUpdateDungeonArea(int nextDungeonAreaIndex) => nextDungeonAreaIndex != RefusedArea;
}
