using System.Numerics;
using App.DevTools;
using App.EndlessDungeon;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.Stages;
using App.EndlessDungeon.UI.Battles;
using App.Enemies;
using App.Players.Cameras;
using App.Scenes.EndlessDungeon.GameManagers;
using App.Scenes.EndlessDungeon.Installers;
using App.Systems;
using App.Systems.Boot;
using App.Systems.DummyData;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities.Extensions.Chronos;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Bench.Endless;

/// <summary>
/// An Endless Dungeon stage as its battle runs, headless at 72 frames a second: the stage's level with the player
/// standing in the battle area and the run's battle clock counting, and either nothing more (the empty stage) or the
/// densest wave the content can draw (the enemy group of the most enemies among the kinds the wave settings ask for, on
/// any stage), fought through the run's battle manager with the buffs of the settings' last entry, hunting her.
/// </summary>
public sealed class EndlessWaveScenario : IFrameScenario
{
    private const string SceneName = "EndlessWaveBench";

    private readonly GameHost _host;
    private readonly EndlessDungeonEnemyBuffManager _buffs;
    private readonly EndlessDungeonScoreManager _score;
    private readonly EndlessDungeonBattleManager _battle;
    private readonly CancellationTokenSource _end = new();
    private readonly AssetHandle<Prefab>? _prefab;
    private readonly Task<bool>? _fight;

    public EndlessWaveScenario(bool withWave)
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, Build);
        });
        var scene = _host.LoadScene(SceneName);

        // The stage as authored, made after the scene's injection so that its loop stands still: the bench stands in for the run.
        using (var level = _host.Engine.Assets.Load<Level>($"{EndlessDungeonInstaller.LevelFolder}/{EndlessDungeonInstaller.Stages[0]}"))
        {
            _host.Run(() => EngineObject.Instantiate(level.Asset.Root));
        }

        _host.Step(2);
        var assets = _host.Engine.Assets;
        var settings = EndlessDungeonData.LoadWaveEnemySettings(assets);

        // The buffs as they stand from the settings' last entry on: one level a stage since the run's first.
        _buffs = new EndlessDungeonEnemyBuffManager(EndlessDungeonData.LoadEnemyBuffSettings(assets));
        _buffs.Initialize();
        var last = settings.Settings.Max(e => e.UntilBattleCount);
        for (var i = 0; i < Math.Max(1, last); i++)
        {
            _buffs.OnGotoNextPhase();
        }

        var context = scene.Context!;
        var area = _host.Run(() => scene.FindAll<EndlessDungeonAreaManager>().Single());
        GameObjectTemplate wave = GameObjectTemplate.FromBuilder("NoWave", static root => root.AddComponent<EndlessDungeonEnemyGroup>());
        if (withWave)
        {
            var registry = new SceneRegistry();
            GameScenes.RegisterAll(registry);
            var densest = DensestWave(EndlessDungeonStageList.Load(assets, new SceneRouteLoader(assets, registry)), settings);
            Description = $"{densest.Name}, {densest.Enemies} enemies, buff level {_buffs.HpBuffLevel.CurrentValue} each";
            _prefab = assets.Load<Prefab>(densest.Address);
            wave = _prefab.Asset;
        }

        // The run's battle over that one wave, with its clock on the shield and its wait for the wave's end.
        var pool = GameObjectTemplate.FromBuilder("BenchPool", root => root.AddComponent<EndlessDungeonStageEnemyGroups>().SetGroups(EndlessDungeonEnemyGroupType.NormalEnemy, [wave]));
        var stages = new EndlessDungeonStageList([new EndlessDungeonStageInfo(new SceneRoute("BenchStage"), EndlessDungeonStageEnemyGroupsReference.FromTemplate(pool))]);
        var builder = new EndlessDungeonBattleBuilder(stages, new EndlessDungeonWaveEnemySettings([new EndlessDungeonWaveEnemyInfo(0, 600, [EndlessDungeonEnemyGroupType.NormalEnemy])]));
        var player = new StillPlayer();
        _score = new EndlessDungeonScoreManager(context.Resolve<EnemyEliminateMessageBus>(), _buffs, new EndlessDungeonRankingServerGateway(new NoLeaderboard()), new DummyEndlessDungeonResultScoreRepository(new DummyDataContainer()));
        _battle = new EndlessDungeonBattleManager(context.Resolve<IInstantiator>(), builder, _buffs, player, _score, new NoNotices(), _host.Engine.Time);
        _host.Run(() => _battle.Initialize());
        _host.Await(_host.Run(() => _battle.UpdateToNextBattle().AsTask()));
        if (withWave)
        {
            _fight = _host.Run(() => _battle.StartBattle(_end.Token, area.Transform).AsTask());
        }
        else
        {
            // No wave at all: the battle's clock alone, as it counts while a wave is fought.
            _host.Run(() => _battle.BattleTimer.Resume());
        }

        _host.Step(2);
    }

    /// <summary>The stage's host, battle and buffs, for a bench that lays more over the stage.</summary>
    public GameHost Host => _host;

    public EndlessDungeonBattleManager Battle => _battle;

    public EndlessDungeonEnemyBuffManager Buffs => _buffs;

    /// <summary>What the wave is, once built.</summary>
    public string Description { get; } = "no wave";

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _end.Cancel();
        _host.Step(2);
        if (_fight is { IsCompleted: true, Result: true })
        {
            throw new InvalidOperationException("The wave was beaten while it was measured: the figure is not that of a steady battle.");
        }

        _battle.Dispose();
        _score.Dispose();
        _prefab?.Dispose();
        _host.Dispose();
        _buffs.Dispose();
        _end.Dispose();
    }

    // The largest group of a kind the settings ask for, by its prefab address.
    private (string Name, string Address, int Enemies) DensestWave(EndlessDungeonStageList stages, EndlessDungeonWaveEnemySettings settings)
    {
        var kinds = settings.Settings.SelectMany(e => e.WaveEnemyGroupTypes).ToHashSet();
        var best = (Name: string.Empty, Address: string.Empty, Enemies: 0);
        foreach (var stage in stages.StageInfoListItems)
        {
            using var pool = _host.Engine.Assets.Load<Prefab>(stage.StageEnemyGroups.Address);
            var groups = _host.Run(() =>
            {
                var copy = EngineObject.Instantiate(pool.Asset);
                try
                {
                    return kinds.SelectMany(k => copy.GetComponent<EndlessDungeonStageEnemyGroups>()!.GroupsOf(k)).OfType<Prefab>().Distinct().ToArray();
                }
                finally
                {
                    EngineObject.DestroyImmediate(copy);
                }
            });
            foreach (var group in groups)
            {
                var enemies = _host.Run(() =>
                {
                    var holder = new GameObject("Count");
                    holder.SetActive(false);
                    try
                    {
                        return EngineObject.Instantiate(group, holder.Transform).GetComponent<EndlessDungeonEnemyGroup>()!.Enemies.Count;
                    }
                    finally
                    {
                        EngineObject.DestroyImmediate(holder);
                    }
                });
                if (enemies > best.Enemies)
                {
                    best = (group.Name, group.Address, enemies);
                }
            }
        }

        return best;
    }

    private sealed class StillPlayer : IEndlessDungeonBattlePlayer
    {
        public R3.Observable<App.Utilities.TinyUnit> OnDieAsync { get; } = R3.Observable.Never<App.Utilities.TinyUnit>();

        public void RequestRestart()
        {
        }

        public void ForceUpdatePocketVisual()
        {
        }

        public void UpdateTimerText(int second)
        {
        }
    }

    private sealed class NoNotices : IEndlessDungeonPeriodNotices
    {
        public ValueTask CountDown(CancellationToken ct) => ValueTask.CompletedTask;

        public ValueTask ShowPeriod(BattleDialogType type, CancellationToken ct) => ValueTask.CompletedTask;
    }

    private static void Build(SceneBuildContext context)
    {
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        EnemyArena.AddInstallers(context, rig);

        var player = EnemyArena.Player(context, new Vector3(0f, 0f, 4f));
        player.StrollSpeed = 1f;
        player.StrollRadius = 2f;
    }
}

/// <summary>No leaderboard: the bench posts nothing.</summary>
internal sealed class NoLeaderboard : IEndlessDungeonRankingServerClient
{
    public ValueTask<App.Utilities.Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond) => ValueTask.FromResult(App.Utilities.Result<EndlessDungeonRankingEntry>.Err());

    public ValueTask<App.Utilities.Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond)
        => ValueTask.FromResult(App.Utilities.Result<EndlessDungeonRankingEntryList>.Err());

    public ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond) => ValueTask.FromResult(PostScoreResultType.Error);
}
