/*
 * Drives the order manager of a QuestRig through a quest's life: the order that makes a driver,
 * the refusals, the clear, and the un-order that removes the driver and leaves the dungeon. The
 * later tests run the scene actions that change a quest between scenes, whose result says whether
 * the scene change goes on (true) or the action has taken it over (false). Calls into the engine
 * go through Host.Run, and a Host.Step follows an un-order or a Dispose before a driver is
 * expected to be gone.
 */
using App.Quests;
using App.Systems.SceneRoutes;
using App.Tests.Dungeons;
using Platform.Engine;
using R3;

namespace App.Tests.Quests;

/// <summary>Ordering and un-ordering: one quest in hand at a time, its driver made from its template, and the scene actions that put it down or move it on.</summary>
public sealed class QuestOrderTests : IDisposable
{
    private readonly QuestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_order_makes_the_driver_from_the_template_keeps_it_initialises_it_and_does_not_start_it()
    {
        var quest = QuestRig.Quest(template: GameObjectTemplate.Of<ScriptedQuest>("Quest_01"));
        var ordered = new List<BaseQuestManager>();
        _rig.Orders.OnOrderQuest.Subscribe(ordered.Add);

        Assert.True(_rig.Host.Run(() => _rig.Orders.OrderQuest(quest)));

        var driver = Assert.IsType<ScriptedQuest>(_rig.Orders.OrderingQuestManager);
        Assert.Equal([driver], ordered);
        Assert.Same(quest, driver.MasterData);
        Assert.Same(_rig.Orders, driver.QuestOrderManager);
        // The one step shows that the order initialised the driver and did not start it; starting
        // is a separate call. The quest still counts as in progress from here on.
        Assert.Equal(["initialised"], driver.Steps);
        Assert.Contains("kept Quest_01", _rig.Log);
        Assert.True(_rig.Orders.IsOrderingQuest);
        Assert.True(_rig.Orders.IsInQuestProgress);
        Assert.False(_rig.Orders.IsInQuestFinishProgress);
    }

    [Fact]
    public void A_second_order_while_one_is_in_hand_is_refused_and_changes_nothing()
    {
        var first = QuestRig.Quest(template: GameObjectTemplate.Of<ScriptedQuest>("First"));
        _rig.Host.Run(() => _rig.Orders.OrderQuest(first));
        var driver = _rig.Orders.OrderingQuestManager;

        // The second quest has a working template of its own, so the quest in hand is the only
        // ground for the refusal.
        Assert.False(_rig.Host.Run(() => _rig.Orders.OrderQuest(QuestRig.Quest(template: GameObjectTemplate.Of<ScriptedQuest>("Second")))));

        Assert.Same(first, _rig.Orders.OrderingQuestMasterData);
        Assert.Same(driver, _rig.Orders.OrderingQuestManager);
        Assert.False(driver!.IsDestroyed);
    }

    [Fact]
    public void A_quest_without_a_driver_is_not_ordered_and_a_template_without_one_fails_leaving_none_in_hand()
    {
        // A quest with no template at all is refused with false, while a template that holds no
        // driver component throws. In both cases nothing may stay in hand, or every later order
        // would be refused.
        Assert.False(_rig.Host.Run(() => _rig.Orders.OrderQuest(QuestRig.Quest())));
        Assert.False(_rig.Orders.IsOrderingQuest);

        var empty = QuestRig.Quest(template: GameObjectTemplate.FromBuilder("Empty", static _ => { }));
        Assert.Throws<InvalidOperationException>(() => _rig.Host.Run(() => _rig.Orders.OrderQuest(empty)));

        Assert.False(_rig.Orders.IsOrderingQuest);
        Assert.Null(_rig.Orders.OrderingQuestManager);
        Assert.Null(_rig.Orders.OrderingQuestMasterData);
    }

    [Fact]
    public void The_finish_phase_runs_from_the_clear_to_the_un_order_which_leaves_the_dungeon_and_drops_the_driver()
    {
        var quest = QuestRig.Quest(template: GameObjectTemplate.Of<ScriptedQuest>("Quest"));
        var unOrdered = new List<QuestMasterData?>();
        _rig.Orders.OnUnOrderQuest.Subscribe(unOrdered.Add);
        _rig.Host.Run(() => _rig.Orders.OrderQuest(quest));
        var driver = _rig.Orders.OrderingQuestManager!;
        // The dungeon is entered and registered so that the un-order has something to clear; both
        // are expected to be null at the end.
        _rig.Enter(driver);
        _rig.Host.Run(() => _rig.Dungeons.Master.RegisterQuestDungeon(new App.Dungeons.DungeonInfo(DungeonRig.Dungeon(), driver)));

        // The clear only changes the phase: the two flags swap, and the driver stays until the
        // un-order.
        _rig.Host.Run(driver.CompleteQuest);
        Assert.False(_rig.Orders.IsInQuestProgress);
        Assert.True(_rig.Orders.IsInQuestFinishProgress);

        _rig.Host.Run(_rig.Orders.UnOrderOrderingQuest);
        // A frame has to pass before the driver reads as destroyed.
        _rig.Host.Step();

        Assert.Equal([quest], unOrdered);
        Assert.False(_rig.Orders.IsOrderingQuest);
        Assert.False(_rig.Orders.IsInQuestFinishProgress);
        Assert.True(driver.IsDestroyed);
        Assert.Null(_rig.Dungeons.Master.EnteringDungeonManager);
        Assert.Null(_rig.Dungeons.Master.EnterableQuestDungeonInfo);

        // With nothing in hand an un-order tells of none and changes nothing.
        _rig.Host.Run(_rig.Orders.UnOrderOrderingQuest);
        Assert.Equal([quest, null], unOrdered);
    }

    [Fact]
    public void The_failed_executor_puts_the_quest_down_and_lets_the_scene_go_on()
    {
        var quest = QuestRig.Quest(template: GameObjectTemplate.Of<ScriptedQuest>("Quest"));
        _rig.Host.Run(() => _rig.Orders.OrderQuest(quest));
        var executor = _rig.Host.Run(() => new GameObject("Failed").AddComponent<QuestFailedActionExecutor>());
        // The executor is a component and has no constructor to take the manager, so it must be
        // given one before it runs.
        executor.ProvideQuestOrderManager(_rig.Orders);

        Assert.True(_rig.Host.Run(() => executor.ExecuteSceneInterceptAction().AsTask()).Result);

        Assert.False(_rig.Orders.IsOrderingQuest);
        Assert.True(executor.CanExecute());
    }

    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(true, 0, true)]
    public void The_progress_update_moves_a_live_quest_and_takes_the_scene_over_and_one_gone_lets_the_scene_go_on(bool disposed, int progress, bool sceneGoesOn)
    {
        var driver = _rig.Driver<ScriptedQuest>();
        // The quest starts at step 0, so the 3 in the first case can come only from the executor,
        // and the 0 in the second shows that nothing moved.
        _rig.Host.Run(() => driver.StartQuest(0));
        var executor = new UpdateQuestProgressActionExecutor(driver, 3);
        // The driver is disposed after the executor has taken hold of it, as when a quest ends
        // while its update still waits. The update then does nothing and returns true, so the
        // scene change is not held up.
        if (disposed)
        {
            _rig.Host.Run(driver.Dispose);
            _rig.Host.Step();
        }

        var goesOn = _rig.Host.Run(() => executor.ExecuteSceneInterceptAction().AsTask()).Result;

        Assert.Equal(sceneGoesOn, goesOn);
        Assert.Equal(progress, driver.CurrentProgress);
    }

    [Fact]
    public void A_progress_update_on_the_pre_load_chain_runs_once_for_the_scene_kind_it_waits_for()
    {
        var driver = _rig.Driver<ScriptedQuest>();
        var chain = new SceneActionInterceptor();
        chain.RegisterAction(SceneRouteType.Hiroba, new UpdateQuestProgressActionExecutor(driver, 2), shouldInsertToFirst: true);

        // Asking for another scene kind gives null and leaves the action in the chain, since the
        // next call still finds it.
        Assert.Null(chain.PopTargetTypeAction(SceneRouteType.Dungeon));
        var executor = chain.PopTargetTypeAction(SceneRouteType.Hiroba, shouldOnlyPopExactMatchType: false);
        Assert.False(_rig.Host.Run(() => executor!.ExecuteSceneInterceptAction().AsTask()).Result);
        // Popping removes the action, so a second visit to the same kind of scene does not set the
        // progress again.
        Assert.Null(chain.PopTargetTypeAction(SceneRouteType.Hiroba));
        Assert.Equal(2, driver.CurrentProgress);
    }
}
