/*
 * Drives a whole game through its buttons and resolved services, stepping the host between an act
 * and its check. Both tests begin in QuestAtChapter, which boots with a quest request registered
 * and returns once a quest is ordered; Fall, KillEnemies and RestartQuestion then push that quest
 * towards its clear or its failure. Game state is changed inside flow.Host.Run, and what follows
 * from a change is awaited by stepping the flow. The device folder and the fakes belong to one
 * test, because xUnit builds a new instance of the class for each.
 */
using App.Characters.Parameters;
using App.DevTools;
using App.Dungeons;
using App.Enemies;
using App.Players;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes.Data;
using App.UI;
using Autofac;
using Platform.Input;
using Platform.Tasks;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A loaded game plays quest 1 as "--quest 1" orders it: the cave, a fall and a retry, the clear, the result with its
/// rank in the town's stand-in, the save, and the quest put down; and a run that falls three times and fails.
/// </summary>
public sealed class QuestFlowTests : IDisposable
{
    /// <summary>
    /// The flow is a using local of the test, so it is disposed before Dispose deletes this folder.
    /// </summary>
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void Quest_one_is_played_to_its_result_in_town_saved_and_put_down_after_a_fall_and_a_retry()
    {
        using var flow = QuestAtChapter(1);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var quest = orders.OrderingQuestManager!;
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();
        // Read before the quest pays out, so that the check after the save compares the gain and
        // not the total.
        var odo = player.InfoManager.OdoStoneCount.CurrentValue;
        var first = ReadyArea(flow, "Dungeon_Cave_1");
        Assert.True(quest.ResultManager.IsActiveTimer);

        // Two crabs fall, then so does she; she retries the area, which comes back whole and takes the two kills back.
        KillEnemies(flow, first, 2);
        Assert.Equal(2, quest.ResultManager.EliminateEnemyCount);
        Fall(flow, player);
        var question = RestartQuestion(flow);
        // The two kills still count while the question is open; it is the accepted retry that
        // takes them from 2 to 0 and the restarts to 1.
        Assert.Equal(2, quest.ResultManager.EliminateEnemyCount);
        flow.Click(question.AcceptButton!);
        var retried = ReadyArea(flow, "Dungeon_Cave_1");
        Assert.Equal((1, 0), (quest.ResultManager.RestartCount, quest.ResultManager.EliminateEnemyCount));
        Assert.False(player.IsDead);

        // Both halls cleared: the boss's fall reports the clear, and the quest returns to town with its result.
        KillEnemies(flow, retried, 3);
        // The move is started without being awaited here; ReadyArea on the next line does the
        // waiting.
        flow.Host.Run(() => flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager!.TryMoveToOtherArea(1).Forget());
        var hall = ReadyArea(flow, "Dungeon_Cave_2");
        KillEnemies(flow, hall, 3);
        flow.StepUntil(() => quest.IsCompleted, 1200);
        Assert.Null(flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData);

        var result = Shown<ResultPlayerModalView>(flow, 1200);
        flow.StepUntil(() => result.AcceptButton!.GameObject.ActiveInHierarchy, 600);
        Assert.Equal(new QuestAllScoreRank(QuestScoreRank.S, QuestScoreRank.S, QuestScoreRank.A, QuestScoreRank.S), result.ScoreRank);
        flow.Click(result.AcceptButton!);

        // The first clear announces what it unlocked, each line until A; then the save question.
        while (flow.TryFind<ConfirmSaveModalView>() is not { GameObject.ActiveInHierarchy: true })
        {
            // The number of announcements is not fixed in the test. The loop presses on until the
            // save question is both found and active, so one that exists but is still hidden does
            // not end it.
            flow.PressOk();
        }

        flow.Click(flow.Find<ConfirmSaveModalView>().AcceptButton!);
        flow.StepUntil(() => !orders.IsOrderingQuest, 600);
        Assert.True(quest.IsDestroyed);
        // The rank is checked twice: in the manager's current data here, and below in what
        // LoadCurrentScoreData returns.
        Assert.Equal(SaveRank.S, saves.GetRankData().GetRankBy(1));
        Assert.Equal(quest.MasterData.ScoreRankRewards.RankSReward.OdoStoneCount, player.InfoManager.OdoStoneCount.CurrentValue - odo);
        Assert.Contains(player.ItemManager.Inventory.Columns, c => c.BaseMasterDataRef.Id == 102 && c.Count >= 3);
        Assert.True(flow.Host.Run(() => flow.ApplicationBase.Resolve<App.Magics.Players.PlayerMagicInventory>().IsExist(2)));
        Assert.Equal(SaveRank.S, flow.Host.Await(saves.LoadCurrentScoreData()).GetRankBy(1));
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_third_fall_with_no_retry_left_fails_the_quest_to_town_and_puts_it_down()
    {
        using var flow = QuestAtChapter(2);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var quest = orders.OrderingQuestManager!;
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        // Kept for the reference comparison at the end. That comparison relies on the loader
        // returning the same route object here as it did in QuestAtChapter for the same address.
        var chapter = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba));
        ReadyArea(flow, "Dungeon_Ruins_1");

        // Each pair holds the retries shown after one fall and whether the retry button can be
        // used: the first fall shows 2, the second 1, the third 0 with the button disabled.
        foreach (var (left, canRetry) in new[] { (2, true), (1, true), (0, false) })
        {
            Fall(flow, player);
            var question = RestartQuestion(flow);
            // The text matches only in English, which QuestAtChapter sets before it routes.
            Assert.Equal($"Retry (Remaining {left})", question.AcceptButtonText!.Content);
            Assert.Equal(canRetry, question.AcceptButton!.Interactable);
            if (canRetry)
            {
                flow.Click(question.AcceptButton!);
                ReadyArea(flow, "Dungeon_Ruins_1");
            }
            else
            {
                // A click on the disabled button must change nothing: ten steps later the quest
                // has still not failed, and only the cancel below gives it up.
                flow.Click(question.AcceptButton!);
                flow.Step(10);
                Assert.False(quest.IsFailed);
                flow.Click(question.CancelButton!);
            }
        }

        // The three conditions must hold in the same step, since the failure, the release of the
        // order and the arrival in town need not happen together.
        flow.StepUntil(() => quest.IsFailed && !orders.IsOrderingQuest && ReferenceEquals(GameMaster.Instance.SceneRouter.CurrentSceneRoute, chapter), 2000);
        Assert.False(player.IsDead);
        Assert.Null(flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager);
        Assert.Empty(flow.Failures);
    }

    /// <summary>
    /// The request has to be registered while the container is being built. The new game must then
    /// reach its chapter, as the fakes' recorded call shows, before the locale is set and the route
    /// taken; the quest is ordered only after that.
    /// </summary>
    private TitleFlowHost QuestAtChapter(int questId)
    {
        var flow = TitleFlowHost.BootToRootMenu(_device, builder =>
        {
            _fakes.Install(builder);
            builder.RegisterInstance(new DeveloperQuestRequest(questId));
        });
        NewGame(flow);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        var chapter = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba));
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(chapter, shouldReloadIfSameRoute: false).Forget());
        flow.StepUntil(() => flow.ApplicationBase.Resolve<QuestOrderManager>().IsOrderingQuest, 600);
        return flow;
    }

    /// <summary>
    /// Takes off twice the maximum health, so the blow is fatal whatever health is left: with a
    /// maximum of 100 it subtracts 200. The step after it lets the game react before IsDead is
    /// checked.
    /// </summary>
    private static void Fall(TitleFlowHost flow, PlayerCore player)
    {
        flow.Host.Run(() =>
        {
            var parameters = player.ParameterManager;
            parameters.ApplyToCurrentParameter(default(CharacterParameter).OverwriteHealth(2f * parameters.MaxParameter.Health), CalculateMethodType.Minus, out _);
        });
        flow.Step();
        Assert.True(player.IsDead);
    }

    private static QuestRestartPlayerModalView RestartQuestion(TitleFlowHost flow) => Shown<QuestRestartPlayerModalView>(flow, 600);

    /// <summary>
    /// Puts the enemies named "Boss" last, so a count smaller than the hall's total spares the
    /// boss: 2 out of two crabs and a boss kills the crabs. A count above the total kills what
    /// there is. The array is filled before the first kill, so the kills cannot disturb the search,
    /// and each gets a step of its own.
    /// </summary>
    private static void KillEnemies(TitleFlowHost flow, DungeonAreaManager area, int count)
    {
        var enemies = flow.Host.Run(() => area.GameObject.Scene!.FindAll<EnemyCore>().Where(e => e.GameObject.Name != "Boss").Concat(area.GameObject.Scene!.FindAll<EnemyCore>().Where(e => e.GameObject.Name == "Boss")).Take(count).ToArray());
        foreach (var enemy in enemies)
        {
            flow.Host.Run(enemy.Kill);
            flow.Step();
        }
    }
}
