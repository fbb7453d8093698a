using App.Dungeons;
using App.EndlessDungeon;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.Stages;
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.UI.Battles;
using App.Enemies;
using App.Players;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Tests.Dungeons;
using App.Tests.Enemies;
using App.Utilities;
using kexo.BGM;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using R3;

namespace App.Tests.Endless;

/// <summary>
/// A run of the Endless Dungeon over the enemy field: real enemies made in code fight its waves under an object of the
/// field, and the run controller, battle manager, builder, buffs, score and standby are the game's, over recording
/// fakes of the router, blinder, player, notices, standby window, leaderboard and best-score store. Everything they
/// are asked goes to one log.
/// </summary>
internal sealed class EndlessRig : IDisposable
{
    public EndlessRig(EndlessDungeonWaveEnemySettings? waves = null, EndlessDungeonEnemyBuffSettings? buffs = null, int stages = 2, int seed = 7, IEndlessDungeonStandbyModal? modal = null)
    {
        Enemies = new EnemyRig(frameDelta: 1.0 / 30);
        Router = new FakeRouter(Log);
        Blinder = new FakeBlinder(Log);
        Player = new RecordingPlayer(Log);
        BattlePlayer = new RecordingBattlePlayer(Log);
        Notices = new RecordingNotices(Log);
        Buffs = new EndlessDungeonEnemyBuffManager(buffs ?? new EndlessDungeonEnemyBuffSettings([new(1, 10)], [new(1, 5)], [new(1, -5)]));
        Store = new MemoryScoreStore();
        Ranking = new RecordingRankingClient();
        Score = new EndlessDungeonScoreManager(Enemies.Bus, Buffs, new EndlessDungeonRankingServerGateway(Ranking), Store);
        Executor = Host.Run(() =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var modal = UI.ModalTestKit.Create(Host, camera, laser: null, out _);
            return EndlessScreens.Interceptor(modal, UI.ModalTestKit.SystemInput(Host.Engine), Ranking, Blinder);
        });
        Results = new EndlessDungeonResultManager(Score, Executor, () => LoadedChain);
        Stages = [.. Enumerable.Range(0, stages).Select(i => new SceneRoute($"Stage{i}"))];
        StageList = new EndlessDungeonStageList([.. Stages.Select(s => new EndlessDungeonStageInfo(s, EndlessDungeonStageEnemyGroupsReference.FromTemplate(Pool())))]) { Random = new Random(seed) };
        WaveSettings = waves ?? new EndlessDungeonWaveEnemySettings([new(0, 60, [EndlessDungeonEnemyGroupType.NormalEnemy, EndlessDungeonEnemyGroupType.StrongEnemy])]);
        Builder = new EndlessDungeonBattleBuilder(StageList, WaveSettings) { Random = new Random(seed) };
        Battle = new EndlessDungeonBattleManager(Enemies.Context.Resolve<IInstantiator>(), Builder, Buffs, BattlePlayer, Score, Notices, Host.Engine.Time);
        Parts = new StandbyParts(Host, Log, Buffs, Score, Enemies.Context.Resolve<IInstantiator>(), modal, seed: seed);
        Standby = Parts.Manager;
        Check = new FixedContentCheck();
        Master = new EndlessDungeonMaster(Standby, Battle, Player, Results, Lobby, new MusicLog(Log), Retire, Router, Blinder, Check);
        EnemyParent = Host.Run(() => new GameObject("Stage").Transform);
    }

    public EnemyRig Enemies { get; }

    public GameHost Host => Enemies.Host;

    public List<string> Log { get; } = new();

    /// <summary>What failed unobserved; the rig's end finds it empty.</summary>
    public List<Exception> Failures => Enemies.Failures;

    public FakeRouter Router { get; }

    public FakeBlinder Blinder { get; }

    public RecordingPlayer Player { get; }

    public RecordingBattlePlayer BattlePlayer { get; }

    public RecordingNotices Notices { get; }

    public RetireManager Retire { get; } = new();

    public EndlessDungeonEnemyBuffManager Buffs { get; }

    public MemoryScoreStore Store { get; }

    public RecordingRankingClient Ranking { get; }

    public EndlessDungeonScoreManager Score { get; }

    public EndlessDungeonResultSequenceInterceptor Executor { get; }

    public SceneActionInterceptor LoadedChain { get; } = new();

    public EndlessDungeonResultManager Results { get; }

    public SceneRoute Lobby { get; } = new("EndlessDungeonLobby") { Type = SceneRouteType.EndlessDungeonLobby };

    public SceneRoute[] Stages { get; }

    public EndlessDungeonStageList StageList { get; }

    public EndlessDungeonWaveEnemySettings WaveSettings { get; }

    public EndlessDungeonBattleBuilder Builder { get; }

    public EndlessDungeonBattleManager Battle { get; }

    /// <summary>The run's standby over the player's real equipment and items.</summary>
    public StandbyParts Parts { get; }

    public EndlessDungeonStandbyManager Standby { get; }

    public FixedContentCheck Check { get; }

    public EndlessDungeonMaster Master { get; }

    /// <summary>The object the waves are fought under, in the enemy field.</summary>
    public Transform EnemyParent { get; }

    /// <summary>Each enemy of the groups below is worth this much.</summary>
    public static int EnemyScore => 100;

    /// <summary>A pool of two groups of each kind, of 1 to 3 enemies, named by kind and number.</summary>
    public GameObjectTemplate Pool(int perKind = 2)
        => GameObjectTemplate.FromBuilder("Pool", root =>
        {
            var pool = root.AddComponent<EndlessDungeonStageEnemyGroups>();
            foreach (var kind in Enum.GetValues<EndlessDungeonEnemyGroupType>())
            {
                pool.SetGroups(kind, [.. Enumerable.Range(1, perKind).Select(i => Group($"{kind}{i}", (i % 3) + 1))]);
            }
        });

    /// <summary>An enemy group of <paramref name="enemies"/> enemies made in code.</summary>
    public GameObjectTemplate Group(string name, int enemies, int score = 100)
    {
        var data = Data(score);
        return GameObjectTemplate.FromBuilder(name, root =>
        {
            var group = root.AddComponent<EndlessDungeonEnemyGroup>();
            group.Enemies = [.. Enumerable.Range(0, enemies).Select(i => Enemies.BuildEnemy(new GameObject($"Enemy{i}", root.Transform), data))];
        });
    }

    public static EnemyMasterData Data(int score)
    {
        var d = EnemyRig.Data();
        return new EnemyMasterData(d.EnemyName, d.EnemyPrefab, score, d.Icon, false, d.EasyParameterContainer, d.NormalParameterContainer, d.HardParameterContainer);
    }

    /// <summary>The enemies of the wave being fought.</summary>
    public EnemyCore[] WaveEnemies() => Host.Run(() => EnemyParent.GetComponentsInChildren<EnemyCore>().Where(e => !e.IsDisposed).ToArray());

    /// <summary>The group of the wave being fought.</summary>
    public EndlessDungeonEnemyGroup? Wave() => Host.Run(() => EnemyParent.GetComponentInChildren<EndlessDungeonEnemyGroup>());

    /// <summary>Kills every enemy of the current wave, then lets a frame pass.</summary>
    public void ClearWave()
    {
        Host.StepUntil(() => WaveEnemies().Length > 0, 600);
        Host.Run(() =>
        {
            foreach (var enemy in EnemyParent.GetComponentsInChildren<EnemyCore>().Where(e => !e.IsDisposed).ToArray())
            {
                enemy.Kill();
            }
        });
        Host.Step(2);
    }

    public void Dispose()
    {
        Router.Dispose();
        Master.Dispose();
        Parts.Dispose();
        Battle.Dispose();
        Score.Dispose();
        Buffs.Dispose();
        Retire.Dispose();
        Enemies.Dispose();
    }

    private sealed class MusicLog(List<string> log) : IBgmManager
    {
        public void Play(Cue cue) => log.Add($"music {cue}");

        public void Stop() => log.Add("music stop");
    }
}

/// <summary>The run's player as the battles see her: restarts and clock texts logged, her death signalled by the test.</summary>
internal sealed class RecordingBattlePlayer(List<string> log) : IEndlessDungeonBattlePlayer
{
    private ReplaySubject<TinyUnit> _die = new(1);

    public List<int> TimerTexts { get; } = new();

    public Observable<TinyUnit> OnDieAsync => _die;

    public void Die()
    {
        log.Add("player dies");
        _die.OnNext(TinyUnit.Default);
        _die.OnCompleted();
    }

    public void RequestRestart()
    {
        log.Add("player restart");
        _die = new ReplaySubject<TinyUnit>(1);
    }

    public void ForceUpdatePocketVisual() => log.Add("pockets redrawn");

    public void UpdateTimerText(int second) => TimerTexts.Add(second);
}

/// <summary>The notices, logged and over at once, or held open until the test lets them end.</summary>
internal sealed class RecordingNotices(List<string> log) : IEndlessDungeonPeriodNotices
{
    private TaskCompletionSource? _held;

    /// <summary>Notices of these kinds (and the count-down, for null) wait until <see cref="Release"/>.</summary>
    public HashSet<BattleDialogType?> Hold { get; } = new();

    public void Release()
    {
        var held = _held;
        _held = null;
        held?.SetResult();
    }

    public bool IsHolding => _held is not null;

    public ValueTask CountDown(CancellationToken ct) => Show("count-down", null, ct);

    public ValueTask ShowPeriod(BattleDialogType type, CancellationToken ct) => Show($"notice {type}", type, ct);

    private async ValueTask Show(string what, BattleDialogType? type, CancellationToken ct)
    {
        log.Add(what);
        if (Hold.Contains(type))
        {
            _held = new TaskCompletionSource();
            await _held.Task.WaitAsync(ct);
        }
    }
}

internal sealed class MemoryScoreStore : IEndlessDungeonResultScoreRepository
{
    public int Stored { get; set; }

    public List<int> Saves { get; } = new();

    public ValueTask Save(int score)
    {
        Saves.Add(score);
        Stored = score;
        return ValueTask.CompletedTask;
    }

    public ValueTask<int> Load() => ValueTask.FromResult(Stored);
}

internal sealed class RecordingRankingClient : IEndlessDungeonRankingServerClient
{
    public PostScoreResultType PostAnswer { get; set; } = PostScoreResultType.Success;

    public List<(int Score, float Timeout)> Posts { get; } = new();

    /// <summary>The next answers of the own entry, none for a failed read; once they are used up, every read fails.</summary>
    public Queue<EndlessDungeonRankingEntry?> OwnEntries { get; } = new();

    /// <summary>The answers of the next posts; once they are used up, <see cref="PostAnswer"/>.</summary>
    public Queue<PostScoreResultType> PostAnswers { get; } = new();

    /// <summary>Every page read; none fails them.</summary>
    public EndlessDungeonRankingEntryList? Page { get; set; }

    public ValueTask<Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond)
        => ValueTask.FromResult(OwnEntries.TryDequeue(out var entry) && entry is { } own ? Result<EndlessDungeonRankingEntry>.Ok(own) : Result<EndlessDungeonRankingEntry>.Err());

    /// <summary>The rank after which each page read began.</summary>
    public List<ulong> Offsets { get; } = new();

    public ValueTask<Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond)
    {
        Offsets.Add(offsetRank);
        return ValueTask.FromResult(Page is { } page ? Result<EndlessDungeonRankingEntryList>.Ok(page) : Result<EndlessDungeonRankingEntryList>.Err());
    }

    public ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond)
    {
        Posts.Add((score, timeoutSecond));
        return ValueTask.FromResult(PostAnswers.TryDequeue(out var answer) ? answer : PostAnswer);
    }
}

/// <summary>A content check with a given answer.</summary>
internal sealed class FixedContentCheck : IEndlessDungeonContentCheck
{
    public string? Problem { get; set; }

    public ValueTask<string?> FindProblem() => ValueTask.FromResult(Problem);
}
