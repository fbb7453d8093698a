/*
 * Builds quest drivers whose surroundings are recording fakes, so that tests can assert what a
 * quest asked for and in which order. QuestRig takes its host, log, blinder and dungeon master
 * from a DungeonRig, gathers them with its own fakes in Services, and passes those to the order
 * manager and to each driver. A test usually makes a driver with Driver, starts it with Enter and
 * feeds it kills with Eliminate. The router and the restart dialog can also hold a driver at an
 * await until the test lets it go.
 */
using App.Dungeons;
using App.Enemies;
using App.Items.Repositories;
using App.Players;
using App.Players.Quests;
using App.Quests;
using App.Systems.SceneRoutes;
using App.Tests.Dungeons;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using R3;
using Vorlen.TestSupport;

namespace App.Tests.Quests;

/// <summary>
/// Quest drivers over the dungeon rig's recording fakes: one ordered log of what the routers, the blinder, the player,
/// the retry question and the executors were asked. Drivers are made and initialised as the order manager does.
/// </summary>
internal sealed class QuestRig : IDisposable
{
    /// <param name="host">The engine to run on; a new one when none is given.</param>
    /// <param name="amend">Changes to the services the drivers are given (a modal, a result sequencer).</param>
    public QuestRig(GameHost? host = null, Func<QuestDriverServices, QuestDriverServices>? amend = null)
    {
        // Comes first because Host and Log, used by the lines below, are read from the dungeon
        // rig.
        Dungeons = new DungeonRig(host);
        Host.Run(() => Host.Engine.Scenes.SetActiveScene(Host.Engine.Scenes.CreateScene("Main")));
        Router = new FakeQuestRouter(Log);
        Player = new RecordingQuestPlayer(Log);
        Dialog = new ScriptedRestartDialog(Log);
        Complete = new RecordingExecutor("complete", Log);
        Failed = new RecordingExecutor("failed", Log);
        // Timer, Offers and Eliminations can be used here because their property initialisers run
        // before the constructor body.
        Services = new QuestDriverServices
        {
            SceneRouter = Router,
            Blinder = Dungeons.Blinder,
            Player = Player,
            DungeonMaster = Dungeons.Master,
            EnemyEliminateMessageBus = Eliminations,
            RestartDialog = Dialog,
            TimerDisplay = Timer,
            CompleteActionExecutor = Complete,
            FailedActionExecutor = Failed,
            PlayerQuestManager = Offers,
            Broker = Dungeons.Broker,
            Console = Host.Engine.Console,
        };
        // Amendments are applied before the order manager is built, so it and the drivers work
        // with the same services. Without amend, or when it returns null, the defaults stay.
        Services = amend?.Invoke(Services) ?? Services;
        Orders = new QuestOrderManager(new QuestOrderWiring(Services, Host.Engine.ProjectContext.Resolve<IInstantiator>()), Dungeons.Retire);
    }

    public DungeonRig Dungeons { get; }

    public GameHost Host => Dungeons.Host;

    public List<string> Log => Dungeons.Log;

    public FakeQuestRouter Router { get; }

    public RecordingQuestPlayer Player { get; }

    public ScriptedRestartDialog Dialog { get; }

    public NoTimerDisplay Timer { get; } = new();

    public RecordingExecutor Complete { get; }

    public RecordingExecutor Failed { get; }

    public RecordingOffers Offers { get; } = new();

    public EnemyEliminateMessageBus Eliminations { get; } = new();

    public QuestDriverServices Services { get; }

    public QuestOrderManager Orders { get; }

    /// <summary>
    /// S needs at most 120 seconds, 6 kills and no restart; A 240, 4 and one; B 360, 2 and two; the
    /// rewards fall from 400 stones to 100 for C. These thresholds are fixed: another
    /// totalEnemyCount does not move them.
    /// </summary>
    public static QuestMasterData Quest(int totalEnemyCount = 6, GameObjectTemplate? template = null)
        => new(default, default, new(new(120f, 6f, 0), new(240f, 4f, 1), new(360f, 2f, 2)),
            new(QuestReward.Empty with { OdoStoneCount = 400 }, QuestReward.Empty with { OdoStoneCount = 300 }, QuestReward.Empty with { OdoStoneCount = 200 }, QuestReward.Empty with { OdoStoneCount = 100 }),
            totalEnemyCount, template);

    /// <summary>A driver of <typeparamref name="T"/> on its own object, initialised with the rig's services.</summary>
    public T Driver<T>(QuestMasterData? masterData = null, Action<T>? configure = null)
        where T : BaseQuestManager, new()
        => Host.Run(() =>
        {
            var driver = new GameObject(typeof(T).Name).AddComponent<T>();
            // Runs between creation and Initialize, so hooks such as OnStep are already set when
            // the driver is initialised.
            configure?.Invoke(driver);
            driver.Initialize(Services, Orders, masterData ?? Quest());
            return driver;
        });

    /// <summary>Enters <paramref name="dungeon"/> (the rig's three-area cave unless given) for <paramref name="quest"/> and lets its first move end.</summary>
    public void Enter(BaseQuestManager quest, DungeonMasterData? dungeon = null, int area = 0)
    {
        // A refused entry fails the test here rather than at some later assertion.
        Assert.True(Host.Run(() => Dungeons.Master.EnterDungeonTo(new DungeonInfo(dungeon ?? DungeonRig.Dungeon(), quest), area, null, false)));
        Host.Step(2);
    }

    /// <summary>
    /// Sends the notices one after another within the call, with no enemy object and the same data
    /// each time; a count of 0 sends none.
    /// </summary>
    public void Eliminate(int count)
    {
        var data = new EnemyMasterData(null, null, null);
        for (var i = 0; i < count; i++)
        {
            Eliminations.NotifyEliminate(null, data);
        }
    }

    public void Dispose()
    {
        // The router goes before the dungeon rig, so a route still held is cancelled while the
        // rest of the rig exists.
        Eliminations.Dispose();
        Router.Dispose();
        Dungeons.Dispose();
    }
}

internal sealed class FakeQuestRouter(List<string> log) : IQuestSceneRouter, IDisposable
{
    /// <summary>
    /// Null until HoldRoute is first called; while it is null, routes end at once.
    /// </summary>
    private TaskCompletionSource? _held;

    /// <summary>The next route waits until <see cref="FinishRoute"/>.</summary>
    public void HoldRoute() => _held = new TaskCompletionSource();

    /// <summary>
    /// Leaves the finished source in place, so later routes pass straight through it until
    /// HoldRoute sets a new one. Without a held route it does nothing.
    /// </summary>
    public void FinishRoute() => _held?.TrySetResult();

    public ValueTask UnloadAllSubScenes()
    {
        log.Add("quest unload sub-scenes");
        return ValueTask.CompletedTask;
    }

    public ValueTask UnloadMainScene()
    {
        log.Add("quest unload main scene");
        return ValueTask.CompletedTask;
    }

    public async ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute)
    {
        // Logged before the wait, so a test can see that a route was asked for while it is still
        // held.
        log.Add($"quest route {sceneRoute.Name}{(shouldReloadIfSameRoute ? " (reload)" : string.Empty)}");
        if (_held is { } held)
        {
            await held.Task;
        }
    }

    public void MoveGameObjectToApplicationBaseScene(GameObject go) => log.Add($"kept {go.Name}");

    public void Dispose() => _held?.TrySetCanceled();
}

internal sealed class RecordingQuestPlayer(List<string> log) : IQuestPlayer
{
    /// <summary>
    /// Replays its one value, so a driver that subscribes after the death still hears of it.
    /// </summary>
    private ReplaySubject<TinyUnit> _onDie = new(1);

    public Observable<TinyUnit> OnDieAsync => _onDie;

    /// <summary>Resurrections left to spend.</summary>
    public int ResurrectionPowers { get; set; }

    public List<ItemRepositoryColumn> Items { get; set; } = [new(1, 3)];

    public int Restarts { get; private set; }

    public void Die()
    {
        // A restart answered at once replaces the stream while it fires.
        var dying = _onDie;
        dying.OnNext(TinyUnit.Default);
        // Completes the captured stream; completing the field instead could end the new stream
        // that a restart has just put there.
        dying.OnCompleted();
    }

    public void ChangeStateTo(PlayerState state) => log.Add($"state {state}");

    /// <summary>
    /// Gives the player a new life with a fresh stream, since a completed one cannot fire again.
    /// Whoever waits for the next death must read OnDieAsync anew.
    /// </summary>
    public void RequestRestart()
    {
        Restarts++;
        _onDie = new ReplaySubject<TinyUnit>(1);
        log.Add("restart");
    }

    /// <summary>
    /// With one power left, the first call returns true and logs it, and the second returns false
    /// and logs nothing.
    /// </summary>
    public bool TryConsumeResurrectionPower()
    {
        if (ResurrectionPowers <= 0)
        {
            return false;
        }

        ResurrectionPowers--;
        log.Add("resurrection spent");
        return true;
    }

    public void AllowMovePosition() => log.Add("may move");

    public void PlayResurrectionSound() => log.Add("resurrection sound");

    public void HideAvatar() => log.Add("avatar hidden");

    public void ShowAvatar() => log.Add("avatar shown");

    /// <summary>
    /// Returns a copy, so a snapshot taken earlier stays as it was when Items changes;
    /// OverwriteItemColumns copies again for the same reason.
    /// </summary>
    public IReadOnlyList<ItemRepositoryColumn> CloneItemColumns() => [.. Items];

    public void OverwriteItemColumns(IReadOnlyList<ItemRepositoryColumn> columns)
    {
        Items = [.. columns];
        log.Add("items put back");
    }
}

/// <summary>Answers the retry question as told, in order; asked with no answer left, it waits.</summary>
internal sealed class ScriptedRestartDialog(List<string> log) : IQuestRestartDialog
{
    private readonly Queue<bool> _answers = new();
    private TaskCompletionSource<bool>? _waiting;

    public List<(int Remaining, bool Allowed)> Asked { get; } = [];

    public bool IsAsking => _waiting is not null;

    /// <summary>
    /// Answers an open question first and queues the rest. Answers given before any question wait
    /// in the queue, and Ask takes them in order.
    /// </summary>
    public void Answer(params bool[] answers)
    {
        foreach (var answer in answers)
        {
            if (_waiting is { } waiting)
            {
                // Cleared before the result is set, because the continuation may run inside
                // SetResult and ask again; clearing afterwards would lose that new question.
                _waiting = null;
                waiting.SetResult(answer);
            }
            else
            {
                _answers.Enqueue(answer);
            }
        }
    }

    /// <summary>
    /// Records the question in both lists before answering. With an answer queued the task is
    /// already complete and IsAsking stays false.
    /// </summary>
    public ValueTask<bool> Ask(int remainRestartCount, bool allowRestart)
    {
        Asked.Add((remainRestartCount, allowRestart));
        log.Add($"asked to retry, {remainRestartCount} left{(allowRestart ? string.Empty : ", none allowed")}");
        if (_answers.TryDequeue(out var answer))
        {
            return ValueTask.FromResult(answer);
        }

        _waiting = new TaskCompletionSource<bool>();
        return new ValueTask<bool>(_waiting.Task);
    }
}

/// <summary>
/// One class serves both endings; the name given to it tells the complete and failed runs apart in
/// the shared log. It finishes at once with true, and a removal request only sets the flag.
/// </summary>
internal sealed class RecordingExecutor(string name, List<string> log) : ISceneInterceptActionExecutor
{
    public bool IsRequestedRemove { get; private set; }

    public ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        log.Add($"{name} executor runs");
        return ValueTask.FromResult(true);
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}

internal sealed class RecordingOffers : IPlayerQuestManager
{
    public QuestMasterData? OrderableQuestMasterData { get; set; }

    /// <summary>
    /// Reads as 0 while no quest is offered.
    /// </summary>
    public int OrderableQuestId => OrderableQuestMasterData?.Id ?? 0;

    public void SetOrderableQuestMasterData(QuestMasterData masterData) => OrderableQuestMasterData = masterData;

    public void UnSetOrderableQuestMasterData() => OrderableQuestMasterData = null;
}

/// <summary>A driver whose steps the test writes; it records each step and its end.</summary>
internal class ScriptedQuest : BaseQuestManager
{
    /// <summary>
    /// The body of each step, given its progress number; when null, a step ends as soon as it
    /// begins.
    /// </summary>
    public Func<int, CancellationToken, ValueTask>? OnStep { get; set; }

    public List<string> Steps { get; } = [];

    public int Completions { get; private set; }

    public int Failures { get; private set; }

    protected override void OnInitialize() => Steps.Add("initialised");

    protected override void OnStartQuest() => Steps.Add("started");

    /// <summary>
    /// A finished step leaves "step 1" and "step 1 done", a cancelled one "step 1" and "step 1
    /// cancelled". Any other exception leaves only the first entry.
    /// </summary>
    protected override async ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
    {
        Steps.Add($"step {progress}");
        try
        {
            if (OnStep is { } step)
            {
                await step(progress, ct);
            }
        }
        catch (OperationCanceledException)
        {
            Steps.Add($"step {progress} cancelled");
            // Rethrown so that the base class still sees the cancellation and "done" is not
            // recorded.
            throw;
        }

        Steps.Add($"step {progress} done");
    }

    /// <summary>
    /// Counted rather than flagged, so a test can tell a quest that ended twice from one that ended
    /// once.
    /// </summary>
    protected override void OnCompleteQuest() => Completions++;

    protected override void OnFailedQuest() => Failures++;
}
