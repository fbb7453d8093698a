/*
 * Checks how a run's score is built up, sent and stored, and which services the mode's installer
 * binds. The score manager is real and listens to a real elimination bus and buff manager, while
 * the ranking client and the score store are test doubles. A scoring test sets the buff level,
 * starts recording, sends eliminations through the bus and reads the parts from BuildScoreData.
 * The store and installer tests build their own objects over a temporary folder that is made for
 * the test and deleted after it.
 */
using App.EndlessDungeon;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Installers;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.Enemies;
using App.Systems;
using App.Systems.DummyData;
using App.Systems.PurchaseContents;
using App.Systems.SceneRoutes;
using App.Systems.Users;
using App.Tests.Enemies;
using App.Utilities;
using Autofac;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;

namespace App.Tests.Endless;

/// <summary>The run's score, its best-score store and the mode's binding choices.</summary>
public sealed class ScoreTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test case keeps the preference and key files of one case from
    /// being read by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vorlen-endless-score-").FullName;
    private readonly EnemyEliminateMessageBus _bus = new();
    private readonly EndlessDungeonEnemyBuffManager _buffs = new(new EndlessDungeonEnemyBuffSettings([], [], []));
    private readonly MemoryScoreStore _store = new();
    private readonly RecordingRankingClient _ranking = new();
    private readonly EndlessDungeonScoreManager _score;

    public ScoreTests() => _score = new EndlessDungeonScoreManager(_bus, _buffs, new EndlessDungeonRankingServerGateway(_ranking), _store);

    public void Dispose()
    {
        // The score manager goes first because it was built over the buffs and the bus; the folder
        // goes last.
        _score.Dispose();
        _buffs.Dispose();
        _bus.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    // Total buff level 0 (the first battle) gives the top share, as above 60.
    [InlineData(100, 0, 85)]
    [InlineData(100, 5, 30)]
    [InlineData(100, 10, 30)]
    [InlineData(100, 11, 50)]
    [InlineData(100, 30, 65)]
    [InlineData(100, 60, 80)]
    [InlineData(100, 61, 85)]
    [InlineData(100, -3, 85)]
    // 0.65 × 180 in single precision lies just below 117 and is cut.
    [InlineData(180, 25, 116)]
    [InlineData(1, 61, 0)]
    public void An_eliminated_enemy_adds_its_points_and_a_share_of_them_by_the_total_buff_level_at_that_moment(int points, int totalLevel, int bonus)
    {
        // The level is set before the elimination because the share is worked out when the enemy
        // falls, not when the score is read.
        SetTotalLevel(totalLevel);
        _score.StartRecordScore();

        Eliminate(points);

        var data = _score.BuildScoreData();
        // The bonus is the points times the share for the level, with the fraction cut. 100 points
        // at level 10 give 30 and at level 11 give 50, so 10 is the last level of its band; 1
        // point at level 61 gives 0.85, which is cut to 0.
        Assert.Equal((points, bonus), (data.EliminateEnemyScore, data.EliminateEnemyBuffBonusScore));
    }

    [Theory]
    [InlineData(60, 50.1f, 30)]
    [InlineData(60, 59.99f, 1)]
    [InlineData(60, 60f, 0)]
    [InlineData(60, 61f, 0)]
    [InlineData(0, 0f, 0)]
    public void A_cleared_battle_adds_three_points_a_second_under_its_standard_time_rounded_up(int standard, float elapsed, int bonus)
    {
        // The bonus is (standard - elapsed) × 3, rounded up and not below 0. With 60 and 50.1 that
        // is 9.9 × 3 = 29.7, so 30; with 59.99 it is 0.03, so 1; with 61 it would be -3 but stays
        // 0.
        _score.AddTimeBonusScoreBy(new EndlessDungeonBattleInfo(new SceneRoute("S"), new EndlessDungeonWaveEnemyInfo(0, standard, []), [], standard), elapsed);

        Assert.Equal(bonus, _score.BuildScoreData().TimeBonusScore);
    }

    [Fact]
    public void Eliminations_count_only_while_recording_once_each_and_the_four_parts_add_up_until_the_next_runs_clear()
    {
        Assert.Equal(0, _score.BuildScoreData().TotalScore);
        // This elimination comes before recording starts and must not count; the one after
        // FinishRecordScore must not either.
        Eliminate(100);
        _score.StartRecordScore();
        // Starting twice must not make the next elimination count twice, as a second subscription
        // to the bus would.
        _score.StartRecordScore();
        Eliminate(100);
        _score.AddRemainActionPoint(2);
        _score.AddRemainActionPoint(1);
        _score.AddTimeBonusScoreBy(new EndlessDungeonBattleInfo(new SceneRoute("S"), default, [], 10), 5f);
        _score.FinishRecordScore();
        Eliminate(100);

        var data = _score.BuildScoreData();
        // One elimination of 100 gives 100 and a share of 85, five seconds under the standard time
        // give 15, and 2 + 1 action points at 500 each give 1500, which makes 1700 in all.
        Assert.Equal((100, 85, 15, 1500), (data.EliminateEnemyScore, data.EliminateEnemyBuffBonusScore, data.TimeBonusScore, data.ActionPointBonusScore));
        Assert.Equal(1700, data.TotalScore);

        _score.Clear();
        Assert.Equal(0, _score.BuildScoreData().TotalScore);
    }

    [Theory]
    [InlineData(PostScoreResultType.Success, true)]
    [InlineData(PostScoreResultType.FailedUpdate, true)]
    [InlineData(PostScoreResultType.Error, false)]
    public void Sending_the_score_posts_it_with_the_default_timeout_and_fails_only_on_an_error(PostScoreResultType answer, bool sent)
    {
        _ranking.PostAnswer = answer;

        // FailedUpdate still counts as sent, because the ranking server did answer; only Error
        // makes the result false.
        Assert.Equal(sent, _score.WaitSendRankingScore(4321).AsTask().Result);
        // The score manager is given no timeout here, and the client receives -1 as the default.
        Assert.Equal([(4321, -1f)], _ranking.Posts);
    }

    [Fact]
    public void The_device_store_keeps_the_last_score_written_enciphered_across_a_restart_and_reads_0_before_any()
    {
        var preferences = new FilePreferences(_folder, static _ => { });
        var store = new PlayerPrefsEndlessDungeonResultScoreRepository(new EncryptedPlayerPrefs(preferences, new PreferencesCipherKeyFile(new DataPaths(_folder, _folder))));

        Assert.Equal(0, store.Load().AsTask().Result);
        store.Save(12345).AsTask().Wait();
        // The lower score is written second on purpose: the store keeps the last value, not the
        // best one, so 300 has to replace 12345.
        store.Save(300).AsTask().Wait();

        // New preferences and a new key file object over the same folder act as a restart, so the
        // value can only come from disk, and the key must be found there again.
        var reopened = new PlayerPrefsEndlessDungeonResultScoreRepository(new EncryptedPlayerPrefs(new FilePreferences(_folder, static _ => { }), new PreferencesCipherKeyFile(new DataPaths(_folder, _folder))));
        Assert.Equal(300, reopened.Load().AsTask().Result);
        Assert.DoesNotContain("300", File.ReadAllText(Directory.GetFiles(_folder, "prefs*").Single()), StringComparison.Ordinal);

        var dummy = new DummyEndlessDungeonResultScoreRepository(new DummyDataContainer { EndlessDungeonResultScore = 777 });
        // The dummy store ignores what is saved and goes on giving the value of its data
        // container.
        dummy.Save(9999).AsTask().Wait();
        Assert.Equal(777, dummy.Load().AsTask().Result);
    }

    [Theory]
    [InlineData(PurchasePlatform.Oculus, EndlessDungeonResultScoreRepositoryType.PlayerPrefs, null)]
    [InlineData(PurchasePlatform.Oculus, EndlessDungeonResultScoreRepositoryType.Dummy, null)]
    [InlineData(PurchasePlatform.Steam, EndlessDungeonResultScoreRepositoryType.PlayerPrefs, EndlessDungeonInstaller.NoMatchingRankingClientMessage)]
    [InlineData(PurchasePlatform.Oculus, (EndlessDungeonResultScoreRepositoryType)2, EndlessDungeonInstaller.NoMatchingScoreRepositoryMessage)]
    public void The_modes_installer_binds_the_leaderboard_by_purchase_platform_and_the_store_by_its_kind_and_refuses_the_others(
        PurchasePlatform platform, EndlessDungeonResultScoreRepositoryType store, string? message)
    {
        var installer = new EndlessDungeonInstaller(new InjectSettings { PurchasePlatform = platform, EndlessDungeonResultScoreRepository = store })
        {
            PeriodAttentionDialog = GameObjectTemplate.FromBuilder("Dialog", static _ => { }),
            StandbyRootView = GameObjectTemplate.FromBuilder("Standby", static _ => { }),
            LobbyScreenRoute = new SceneRoute("Lobby"),
            ModalViews = EndlessScreens.Views,
        };
        var builder = new ContainerBuilder();
        // These are registered by the test because the bindings resolved below draw on services
        // from outside the installer.
        builder.RegisterInstance(new DummyDataContainer()).AsSelf();
        builder.RegisterInstance(new DataPaths(_folder, _folder)).AsSelf();
        builder.RegisterInstance(new FilePreferences(_folder, static _ => { })).As<IPreferences>();
        builder.RegisterInstance(new OculusPlatformManager(new LocalHeadsetPlatformService(_folder))).AsSelf();
        builder.RegisterInstance(new LocalHeadsetLeaderboardService(Path.Combine(_folder, "none.json"), _folder, new LocalHeadsetPlatformService(_folder))).As<IHeadsetLeaderboardService>();

        // The exception is caught so that one assertion serves all the cases: a null message means
        // that nothing was thrown, and the others must match the installer's own constant.
        var error = Record.Exception(() => installer.InstallBindings(builder));

        Assert.Equal(message, error?.Message);
        if (message is null)
        {
            using var container = builder.Build();
            Assert.IsType<EndlessDungeonOculusRankingClient>(container.Resolve<IEndlessDungeonRankingServerClient>());
            Assert.IsType(store == EndlessDungeonResultScoreRepositoryType.Dummy ? typeof(DummyEndlessDungeonResultScoreRepository) : typeof(PlayerPrefsEndlessDungeonResultScoreRepository), container.Resolve<IEndlessDungeonResultScoreRepository>());
            // Resolving the key twice must give the same route object, so the binding may not make
            // a new one per request.
            Assert.Same(container.ResolveKeyed<SceneRoute>(EndlessDungeonInstaller.LobbySceneRouteId), container.ResolveKeyed<SceneRoute>(EndlessDungeonInstaller.LobbySceneRouteId));
        }
    }

    private void SetTotalLevel(int total)
    {
        _buffs.Initialize();
        // Initialize leaves the total at -3, so 3 is added on top: for a total of 5 the HP level
        // is raised by 8, and for -3 by 0. Raising one kind of buff is enough, as only the total
        // counts.
        _buffs.AddHpBuffLevel(total + 3);
    }

    private void Eliminate(int points) => _bus.NotifyEliminate(null, EndlessRig.Data(points));
}
