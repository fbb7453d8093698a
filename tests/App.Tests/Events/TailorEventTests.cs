/*
 * Takes a TailorGameEventManager, built by Manager with recording services, through the tailor
 * event's stages. Announcing Shigai queues an action for her scene on the pre-load interceptor;
 * executing it plays three openings, opens the shop, posts the notice and reloads the scene.
 * Buying an outfit plays one unlock, and the battle is ordered through the Orders fake and put
 * down once it is won or lost. Blinder, player, router, sequences and orders share the rig's log,
 * so their order across services can be checked. The flags in CurrentProgress are the other result
 * the tests compare.
 */
using App.CommonGameEvents;
using App.NorivaSkins;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Tests.Chapters;
using App.Tests.Dungeons;
using App.Tests.Quests;
using App.UI;

namespace App.Tests.Events;

/// <summary>The tailor event's stages: her openings on the first visit, the shop's notice, the outfits' unlocks, her battle.</summary>
public sealed class TailorEventTests : IDisposable
{
    /// <summary>
    /// Each route has its own name because the log identifies a played sequence by name alone; a
    /// wrong route then shows as a wrong entry.
    /// </summary>
    private static readonly TailorEventRoutes Routes = new(
        [new SceneRoute("Opening1"), new SceneRoute("Opening2"), new SceneRoute("Opening3")],
        new SceneRoute("Tailor"), new SceneRoute("OnePiece"), new SceneRoute("Overall"), new SceneRoute("GrandAmnish"), new SceneRoute("Magi"), new SceneRoute("Bunny"));

    private readonly QuestRig _rig = new();
    private readonly List<QuestRewardAnnounceMessage[]> _posted = [];
    private readonly FakeRouter _router;
    private readonly Orders _orders;
    /// <summary>
    /// Read through a lambda when the manager asks, so it may be set at any time before the
    /// question. It stays null in tests without ranks.
    /// </summary>
    private SaveRankData? _ranks;

    public TailorEventTests()
    {
        _router = new FakeRouter(Log);
        _orders = new Orders(Log);
    }

    private List<string> Log => _rig.Log;

    public void Dispose()
    {
        _router.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// The limit is exclusive: 25 S ranks give false, 26 give true. The remaining entries are
    /// filled with A, so a high rank that is not S must not count.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    [InlineData(27, true)]
    public void Her_challenge_is_offered_only_above_25_S_ranks(int sRanks, bool offered)
    {
        var ranks = SaveRankData.CreateEmptyRankData();
        Array.Fill(ranks.ClearRanks, SaveRank.S, 0, sRanks);
        Array.Fill(ranks.ClearRanks, SaveRank.A, sRanks, ranks.ClearRanks.Length - sRanks);
        _ranks = ranks;

        Assert.Equal(offered, Manager().IsBossActive());
        // A manager built without services has no rank data to count, and must answer false rather
        // than throw.
        Assert.False(new TailorGameEventManager().IsBossActive());
    }

    [Fact]
    public void The_first_visit_plays_the_openings_in_order_opens_the_shop_queues_its_notice_and_reloads_her_scene()
    {
        var manager = Manager();
        _rig.Host.Run(() =>
        {
            manager.OnShowedOpenShigaiMessage();
            manager.ReflectProgressBy(manager.CurrentProgress);
        });

        // Announced and then restored: still one action waiting.
        var action = _rig.Host.Run(() => PreLoad().PopTargetTypeAction(SceneRouteType.Tailor));
        Assert.NotNull(action);
        Assert.Null(_rig.Host.Run(() => PreLoad().PopTargetTypeAction(SceneRouteType.Tailor)));
        // Clears what the setup may have logged, so the exact list below covers the action alone.
        Log.Clear();

        // The result false stops the load that was intercepted, since the action has routed to a
        // reload itself. The extra step lets work that follows the awaited task finish before the
        // checks.
        var goOn = _rig.Host.Await(_rig.Host.Run(() => action.ExecuteSceneInterceptAction().AsTask()));
        _rig.Host.Step();

        Assert.False(goOn);
        Assert.Equal(
            ["fade to black 2.0", "state NotPlayable", "play Opening1", "play Opening2", "play Opening3", "fade to black 2.0", "state NotPlayable", "route Tailor (reload)"],
            Log);
        // Announced, shop active, boss not defeated, shop notice shown. The last flag goes with
        // the notice posted below, so it is not posted a second time.
        Assert.Equal(new TailorEventProgress(true, true, false, true), manager.CurrentProgress);
        var notice = Assert.Single(_posted);
        Assert.Equal(AnnounceMessageType.TailorDescription, Assert.Single(notice).Type);

        // Open: a later visit loads as usual and nothing more is queued.
        Assert.True(_rig.Host.Await(_rig.Host.Run(() => action.ExecuteSceneInterceptAction().AsTask())));
        _rig.Host.Run(() => manager.ReflectProgressBy(manager.CurrentProgress));
        Assert.Null(_rig.Host.Run(() => PreLoad().PopTargetTypeAction(SceneRouteType.Tailor)));
        Assert.Single(_posted);
    }

    [Fact]
    public void An_opening_cut_short_opens_nothing_and_the_next_load_queues_it_again()
    {
        // PlaySequence answers true for Opening2, which the action takes as cut short. Opening1
        // having played is not enough to activate the shop.
        var manager = Manager(cancelAt: "Opening2");
        _rig.Host.Run(manager.OnShowedOpenShigaiMessage);
        var action = _rig.Host.Run(() => PreLoad().PopTargetTypeAction(SceneRouteType.Tailor))!;

        // Still false, although no reload was routed: the interrupted load must not go on after a
        // cut opening either.
        Assert.False(_rig.Host.Await(_rig.Host.Run(() => action.ExecuteSceneInterceptAction().AsTask())));

        Assert.Equal(new TailorEventProgress(true, false, false, false), manager.CurrentProgress);
        Assert.DoesNotContain(Log, e => e.StartsWith("route", StringComparison.Ordinal));
        Assert.Empty(_posted);
        // The announcement flag survived and the shop is inactive, and that pair makes a restore
        // queue the openings again.
        _rig.Host.Run(() => manager.ReflectProgressBy(manager.CurrentProgress));
        Assert.NotNull(_rig.Host.Run(() => PreLoad().PopTargetTypeAction(SceneRouteType.Tailor)));
    }

    /// <summary>
    /// Each outfit has its own unlock route, so a swapped pair in the mapping fails on the "play"
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(NorivaWearType.Schuerze, "OnePiece")]
    [InlineData(NorivaWearType.OdoSmith, "Overall")]
    [InlineData(NorivaWearType.GrandAmnisDress, "GrandAmnish")]
    [InlineData(NorivaWearType.Newcomer, "Magi")]
    [InlineData(NorivaWearType.LapinCheri, "Bunny")]
    public void A_bought_outfit_plays_its_unlock_and_returns_to_a_reloaded_tailor(NorivaWearType wearType, string route)
    {
        var manager = Manager();

        _rig.Host.Await(_rig.Host.Run(() => manager.BuySequence(wearType, CancellationToken.None).AsTask()));
        _rig.Host.Step();

        Assert.Equal(["fade to black 2.0", "state NotPlayable", $"play {route}", "fade to black 2.0", "state NotPlayable", "route Tailor (reload)"], Log);
    }

    /// <summary>
    /// Covers the plain outfit and a number cast to the enum with no unlock to play. The task must
    /// complete, and the empty log shows that the lookup comes before the blinder: fading first
    /// would leave the screen black with nothing to play.
    /// </summary>
    [Theory]
    [InlineData(NorivaWearType.Normal)]
    [InlineData((NorivaWearType)9)]
    public void An_outfit_without_an_unlock_is_skipped_before_any_fade(NorivaWearType wearType)
    {
        var manager = Manager();

        _rig.Host.Await(_rig.Host.Run(() => manager.BuySequence(wearType, CancellationToken.None).AsTask()));

        Assert.Empty(Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Her_battle_is_put_down_at_its_end_and_only_a_win_is_recorded(bool win)
    {
        var manager = Manager();
        _rig.Host.Run(manager.OnShowedOpenShopMessage);
        var driver = _rig.Driver<TailorQuestManager>(configure: d => TailorQuestManagerTests.Configure(d));
        // OrderQuest hands out whatever Next holds at the call, so the driver must be set before
        // the battle starts.
        _orders.Next = driver;

        _rig.Host.Run(manager.StartBattleSequence);
        _rig.Host.Step(3);
        Assert.True(driver.IsStarted);
        // The quest stays in hand while the battle runs; putting it down also disposes the driver.
        Assert.DoesNotContain("un-order", Log);

        _rig.Host.Run(() =>
        {
            if (win)
            {
                driver.CompleteQuest();
            }
            else
            {
                driver.FailedQuest();
            }
        });
        // The manager notices the end of the quest over the following steps, not inside
        // CompleteQuest or FailedQuest, hence the wait before checking.
        _rig.Host.Step(3);

        Assert.Contains("un-order", Log);
        Assert.Equal(win, manager.CurrentProgress.IsBossDefeated);
    }

    [Fact]
    public void Her_battle_is_refused_while_a_quest_is_in_hand()
    {
        var manager = Manager();
        // Set directly, without an ordering manager, so the refusal has to rest on
        // IsOrderingQuest. The log would hold "order" if OrderQuest had been reached.
        _orders.IsOrderingQuest = true;

        _rig.Host.Run(manager.StartBattleSequence);
        _rig.Host.Step();

        Assert.DoesNotContain("order", Log);
    }

    private static SceneActionInterceptor PreLoad() => GameMaster.Instance.ScenePreLoadActionInterceptor;

    /// <summary>
    /// Builds a manager whose services all write to this test's fields. The quest order manager and
    /// ranks are given as lambdas and looked up at each use. With cancelAt left null no route name
    /// matches, so each sequence plays to its end.
    /// </summary>
    private TailorGameEventManager Manager(string? cancelAt = null) => new(new TailorEventServices
    {
        Routes = Routes,
        PlayerState = new RecordingChapterPlayer(Log),
        Blinder = _rig.Dungeons.Blinder,
        Router = _router,
        QuestOrderManager = () => _orders,
        RankData = () => _ranks,
        PostTailorMessages = _posted.Add,
        ShopNotice = default,
        BattleQuest = QuestRig.Quest(),
        Console = _rig.Host.Engine.Console,
        PlaySequence = (route, _) =>
        {
            Log.Add($"play {route.Name}");
            return ValueTask.FromResult(route.Name == cancelAt);
        },
    });

    /// <summary>
    /// Holds at most one quest, without checking for one already there: the refusal has to come
    /// from the manager under test.
    /// </summary>
    private sealed class Orders(List<string> log) : IQuestOrderManager
    {
        public BaseQuestManager? Next { get; set; }

        /// <summary>
        /// With no manager the pattern does not match and the answer is false; a finished or failed
        /// quest also counts as not in progress, although it is still in hand.
        /// </summary>
        public bool IsInQuestProgress => OrderingQuestManager is { IsCompleted: false, IsFailed: false };

        public bool IsOrderingQuest { get; set; }

        public BaseQuestManager? OrderingQuestManager { get; private set; }

        public bool OrderQuest(QuestMasterData questMasterData)
        {
            log.Add("order");
            IsOrderingQuest = true;
            OrderingQuestManager = Next;
            return true;
        }

        /// <summary>
        /// Logs even when nothing is in hand. Disposing the driver here makes this fake the one
        /// that ends the ordered quest's life.
        /// </summary>
        public void UnOrderOrderingQuest()
        {
            log.Add("un-order");
            IsOrderingQuest = false;
            OrderingQuestManager?.Dispose();
            OrderingQuestManager = null;
        }
    }
}
