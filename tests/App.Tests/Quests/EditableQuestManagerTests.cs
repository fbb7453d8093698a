/*
 * Builds EditableQuestManager drivers from short lists of steps, after-actions and area hooks,
 * runs them in a QuestRig and checks where the quest, the dungeon, the town and the scene routes
 * end up. Quest configures a driver with its steps and resolvers, while Step and After shorten the
 * authored records. StartQuest or UpdateProgressTo runs a step, and its after-actions follow it
 * and may lead to another step, so Host.Step then lets the chain play out. The last tests hand bad
 * lists straight to SetSteps, which rejects them before a quest starts.
 */
using App.Dungeons;
using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Tests.Dungeons;
using App.Towns;
using Platform.Engine;
using Platform.Tasks;
using A = App.Quests.AfterAction.ActionType;
using P = App.Quests.QuestProgressAction.ActionType;

namespace App.Tests.Quests;

/// <summary>The authored quest driver: its steps and after-actions, its area hooks, its end, and the checks of what it is given.</summary>
public sealed class EditableQuestManagerTests : IDisposable
{
    private const string Town = "routes/Town";
    private const string Briefing = "routes/sequences/Briefing";
    private const string Scenario = "routes/Scenario";

    /// <summary>
    /// Quest looks route addresses up here, and one without an entry throws. The Type matters as
    /// well: it is the key under which the closing executor is found, Any for Town after a clear
    /// and QuestPlayableScenario for Scenario after a failure.
    /// </summary>
    private static readonly Dictionary<string, SceneRoute> Routes = new()
    {
        [Town] = new SceneRoute("Town") { Type = SceneRouteType.Any },
        [Briefing] = new SceneRoute("Briefing"),
        [Scenario] = new SceneRoute("Scenario") { Type = SceneRouteType.QuestPlayableScenario },
    };

    private readonly QuestRig _rig = new();
    private readonly DungeonMasterData _cave = DungeonRig.Dungeon();

    /// <summary>
    /// Gives each test its own town state, because GameMaster.Instance is reached statically and
    /// tests change the time slot and the marker.
    /// </summary>
    public EditableQuestManagerTests() => _rig.Host.Run(() => GameMaster.Instance.TownSituationManager = new TownSituationManager());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_briefing_the_dungeon_and_the_clear_run_in_turn_and_the_clear_returns_to_town_behind_the_completion_executor()
    {
        _rig.Offers.OrderableQuestMasterData = QuestRig.Quest();
        // Progress is the index into this list: step 0 moves on to 1 by its own after-action, step
        // 1 enters the dungeon and stays there, and step 2 waits for the dungeon's report below.
        var quest = Quest(
            [Step(P.Sequence, Briefing, After(A.UpdateProgress, progress: 1)), Step(P.EnterToDungeon), Step(P.CompleteQuest, Town)]);

        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step(3);
        Assert.Same(quest, _rig.Dungeons.Master.EnteringDungeonManager!.DungeonInfo.RelatedQuestManager);
        Assert.Equal(["fade to black 2.0", "state NotPlayable"], _rig.Log.Take(2));
        Assert.Contains("route Cave_1 (reload)", _rig.Log);

        // The boss's part reports the clear.
        _rig.Log.Clear();
        _rig.Host.Run(() => _rig.Dungeons.Master.EnteringDungeonManager!.UpdateQuestProgressTo(2));
        _rig.Host.Step();

        Assert.True(quest.IsCompleted);
        Assert.False(quest.ResultManager.IsActiveTimer);
        Assert.Null(_rig.Offers.OrderableQuestMasterData);
        Assert.Null(_rig.Dungeons.Master.EnterableQuestDungeonInfo);
        // The log was cleared, so this is the whole order of the clear: the fade and the stop of
        // play come before the sub-scenes unload and the route to town starts.
        Assert.Equal(["fade to black 2.0", "state NotPlayable", "quest unload sub-scenes", "quest route Town"], _rig.Log);
        Assert.Same(_rig.Complete, _rig.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Any)));
    }

    [Fact]
    public void A_failure_leaves_the_failed_executor_first_on_the_failure_routes_kind_and_routes_there()
    {
        var quest = Quest([Step(P.EnterToDungeon)], failedRoute: Scenario, registerDungeonOnStart: true);
        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step(2);
        Assert.NotNull(_rig.Dungeons.Master.EnterableQuestDungeonInfo);
        // Registered first on the same kind, so that the pop below shows the failed executor gets
        // ahead of an action already waiting.
        var other = new RecordingExecutor("other", _rig.Log);
        _rig.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(SceneRouteType.QuestPlayableScenario, other));
        _rig.Log.Clear();

        _rig.Host.Run(quest.FailedQuest);
        _rig.Host.Step();

        Assert.Null(_rig.Dungeons.Master.EnterableQuestDungeonInfo);
        Assert.Equal(["items put back", "fade to black 2.0", "state NotPlayable", "quest unload sub-scenes", "quest route Scenario"], _rig.Log);
        Assert.Same(_rig.Failed, _rig.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.QuestPlayableScenario)));
    }

    /// <summary>
    /// The text is a key for the switch in the test, not a message. Twelve rows name an arm there;
    /// the first has none and is looked up in the log as written. A new row needs its own arm
    /// unless its effect is a log line.
    /// </summary>
    public static TheoryData<AfterAction, string> AfterActions => new()
    {
        { After(A.MoveToScene, route: Town), "quest route Town (reload)" },
        { After(A.MoveToDungeonAreaIndex, area: 2), "area 2" },
        { After(A.UpdateProgress, progress: 2), "step 2" },
        { After(A.EnterToDungeon), "entered" },
        { After(A.ExitFromDungeon), "left" },
        { After(A.RegisterDungeon), "registered" },
        { After(A.UnRegisterDungeon), "unregistered" },
        { new AfterAction(A.UpdateTimeslot, UpdateToTimeSlot: TownTimeSlot.Night), "night" },
        { After(A.ForceOpenZevivariv), "zevivariv open" },
        { After(A.DisableForceZevivarivOpen), "zevivariv shut" },
        { new AfterAction(A.TownAttention, TownAttentionRequestType: TownAttentionRequestType.ToShigai), "to shigai" },
        { new AfterAction(A.RegisterUpdateProgressOnMoveSceneHook, UpdateToProgress: 1, TargetSceneRouteType: SceneRouteType.Hiroba), "pre-load hook" },
        { new AfterAction(A.RegisterUpdateProgressOnExitSceneHook, UpdateToProgress: 1, TargetSceneRouteType: SceneRouteType.Hiroba), "exit hook" },
    };

    [Theory]
    [MemberData(nameof(AfterActions))]
    public void Each_after_action_does_its_one_thing(AfterAction afterAction, string effect)
    {
        // The after-action sits on step 1, behind a step that enters the dungeon, because moving
        // between areas and leaving need an open one. Step 2 is the target of the "step 2" row.
        var quest = Quest([Step(P.EnterToDungeon), Step(P.MoveToScene, Town, afterAction), Step(P.Sequence, Briefing)]);
        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step(2);
        var town = _rig.Host.Run(() => GameMaster.Instance.TownSituationManager);
        // Opened beforehand so that the "zevivariv shut" row has something to undo.
        town.OpenZevivarivForce();
        // Kept for comparison: "area 2" must move this same manager, while "entered" must leave a
        // different one in place.
        var manager = _rig.Dungeons.Master.EnteringDungeonManager!;
        _rig.Host.Run(_rig.Dungeons.Master.UnRegisterQuestDungeon);
        _rig.Log.Clear();

        _rig.Host.Run(() => quest.UpdateProgressTo(1));
        _rig.Host.Step(3);

        var game = _rig.Host.Run(() => GameMaster.Instance);
        // Areas count from 0 and their routes from 1, so area 2 loads Cave_3. The two hook arms
        // pop from different interceptors, so a hook registered on the other one does not match.
        var seen = effect switch
        {
            "area 2" => manager.CurrentAreaIndex == 2 && _rig.Log.Contains("route Cave_3 (reload)"),
            "step 2" => quest.CurrentProgress == 2 && _rig.Log[^1] == "state NotPlayable",
            "entered" => _rig.Dungeons.Master.EnteringDungeonManager is { } again && !ReferenceEquals(again, manager),
            "left" => _rig.Dungeons.Master.EnteringDungeonManager is null,
            "registered" => _rig.Dungeons.Master.EnterableQuestDungeonInfo is { } info && ReferenceEquals(info.RelatedQuestManager, quest),
            "unregistered" => _rig.Dungeons.Master.EnterableQuestDungeonInfo is null,
            "night" => town.CurrentTownTimeSlot == TownTimeSlot.Night,
            "zevivariv open" => town.IsOpenZevivariv(),
            "zevivariv shut" => !town.IsOpenZevivariv(),
            "to shigai" => town.AttentionManager.CurrentRequest == TownAttentionRequestType.ToShigai,
            "pre-load hook" => game.ScenePreLoadActionInterceptor.PopTargetTypeAction(SceneRouteType.Hiroba) is UpdateQuestProgressActionExecutor,
            "exit hook" => game.SceneExitActionInterceptor.PopTargetTypeAction(SceneRouteType.Hiroba) is UpdateQuestProgressActionExecutor,
            _ => _rig.Log.Contains(effect),
        };
        Assert.True(seen, $"{afterAction.Type}: {string.Join(" | ", _rig.Log)}");
        Assert.False(quest.IsFailed);
    }

    [Fact]
    public void An_area_hook_takes_over_the_first_arrival_in_its_area_once_even_at_the_entry_and_across_a_second_entry()
    {
        // A hook is an area followed by the progress it starts: (2, 2) sends an arrival in area 2
        // to step 2. The two hooks on area 2 differ in their progress, which makes their order
        // visible.
        var quest = Quest(
            [Step(P.EnterToDungeon), Step(P.MoveToDungeonAreaIndex, area: 0), Step(P.MoveToDungeonAreaIndex, area: 2)],
            hooks: [new QuestDungeonAreaMoveHook(0, 1), new QuestDungeonAreaMoveHook(2, 2), new QuestDungeonAreaMoveHook(2, 1)]);

        // Entering moves to area 0: the hook takes it, and its step moves there itself.
        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step(3);
        // These are positions in the hook list, not areas, which is why the two hooks on area 2
        // are later recorded as 1 and 2.
        Assert.Equal([0], quest.ProcessedDungeonAreaMoveHookIndexes);
        // One route, not two: the hook replaces the entry's own move, and its step then makes the
        // move.
        Assert.Equal(1, _rig.Log.Count(l => l == "route Cave_1 (reload)"));

        // Two hooks on area 2 fire on successive requests, in order: the first one's step asks for area 2 itself and
        // meets the second, whose step goes back to area 0. A third request moves.
        var manager = _rig.Dungeons.Master.EnteringDungeonManager!;
        _rig.Host.Run(() => manager.TryMoveToOtherArea(2).Forget());
        _rig.Host.Step(3);
        Assert.Equal(0, manager.CurrentAreaIndex);
        Assert.Equal([0, 1, 2], quest.ProcessedDungeonAreaMoveHookIndexes);
        Assert.Equal(1, quest.CurrentProgress);
        _rig.Host.Run(() => manager.TryMoveToOtherArea(2).Forget());
        _rig.Host.Step(3);
        Assert.Equal(2, manager.CurrentAreaIndex);

        // A second entry of the same quest fires none again.
        _rig.Host.Run(() => _rig.Dungeons.Master.ExitFromEnteringDungeon(false));
        _rig.Enter(quest, _cave);
        Assert.Equal([0, 1, 2], quest.ProcessedDungeonAreaMoveHookIndexes);
        Assert.Equal(0, _rig.Dungeons.Master.EnteringDungeonManager!.CurrentAreaIndex);
    }

    [Fact]
    public void A_step_after_the_clear_does_nothing_and_a_progress_outside_the_steps_fails_the_quest_with_its_error()
    {
        // The after-action on the clear would enter the dungeon through step 1, so the null below
        // shows that the jump was not carried out.
        var cleared = Quest([Step(P.CompleteQuest, Town, After(A.UpdateProgress, progress: 1)), Step(P.EnterToDungeon)]);
        _rig.Host.Run(() => cleared.StartQuest(0));
        _rig.Host.Step(3);
        Assert.True(cleared.IsCompleted);
        Assert.Null(_rig.Dungeons.Master.EnteringDungeonManager);

        var lost = Quest([Step(P.EnterToDungeon)]);
        // With one step, 0 is the only valid progress and 1 is just past the end. The caller gets
        // no exception; the quest fails instead.
        _rig.Host.Run(() => lost.UpdateProgressTo(1));
        _rig.Host.Step();
        Assert.True(lost.IsFailed);
    }

    // The next chapter points the town at its own district at the clear, before the cleared quest is let go.
    [Theory]
    [InlineData(false, TownAttentionRequestType.ToRoji)]
    [InlineData(true, TownAttentionRequestType.None)]
    public void Letting_the_quest_go_takes_down_only_the_marker_it_put_up(bool questMarkerLast, TownAttentionRequestType left)
    {
        var quest = Quest([Step(P.EnterToDungeon), Step(P.MoveToScene, Town, new AfterAction(A.TownAttention, TownAttentionRequestType: TownAttentionRequestType.ToShigai))]);
        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step(2);
        _rig.Host.Run(() => quest.UpdateProgressTo(1));
        _rig.Host.Step(3);
        var attention = _rig.Host.Run(() => GameMaster.Instance.TownSituationManager.AttentionManager);
        Assert.Equal(TownAttentionRequestType.ToShigai, attention.CurrentRequest);
        if (!questMarkerLast)
        {
            // Replaces the quest's request, so the current marker is no longer its own and has to
            // survive the disposal. Without this the marker is still the quest's and goes back to
            // None.
            attention.Request(TownAttentionRequestType.ToRoji);
        }

        _rig.Host.Run(quest.Dispose);

        Assert.Equal(left, attention.CurrentRequest);
    }

    [Fact]
    public void An_after_action_list_started_on_a_disposed_driver_runs_none_of_its_entries()
    {
        var hold = new TaskCompletionSource();
        var quest = Quest([Step(P.MoveToScene, Town, After(A.RegisterDungeon), After(A.MoveToScene, route: Town))]);
        // The held route keeps step 0 unfinished, so its after-actions have not begun when the
        // driver is disposed. Finishing the route before the disposal would let them run.
        _rig.Router.HoldRoute();
        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step();

        _rig.Host.Run(() => _rig.Orders.UnOrderOrderingQuest());
        _rig.Host.Run(quest.Dispose);
        _rig.Router.FinishRoute();
        _rig.Host.Step(3);

        Assert.Null(_rig.Dungeons.Master.EnterableQuestDungeonInfo);
        Assert.Equal(1, _rig.Log.Count(l => l == "quest route Town (reload)"));
    }

    /// <summary>
    /// A row holds the steps, the hooks and a part of the expected message. With one step the valid
    /// range is 0 to 0, so both 1 and -1 miss it. The casts make types outside the enums. In the
    /// last row progress 0 is in range, but it sits on step 0 and would start that same step over.
    /// </summary>
    public static TheoryData<QuestProgressAction[], QuestDungeonAreaMoveHook[], string> BadSteps => new()
    {
        { [], [], "a quest has one step or more" },
        { [Step(P.Sequence)], [], "progressActions[0]: a Sequence step names its sceneRoute" },
        { [Step(P.EnterToDungeon), Step((P)7)], [], "progressActions[1]: type 7 is no step" },
        { [Step(P.EnterToDungeon, after: After(A.UpdateProgress, progress: 1))], [], "progressActions[0]: afterActions[0]: progress 1 is outside the steps 0 to 0" },
        { [Step(P.EnterToDungeon, after: After((A)13))], [], "afterActions[0]: type 13 is no after-action" },
        { [Step(P.EnterToDungeon, after: After((A)(-1)))], [], "type -1 is no after-action" },
        { [Step(P.EnterToDungeon, after: new AfterAction(A.RegisterUpdateProgressOnExitSceneHook, UpdateToProgress: -1))], [], "progress -1 is outside the steps" },
        { [Step(P.EnterToDungeon)], [new QuestDungeonAreaMoveHook(1, 3)], "dungeonAreaMoveHooks[0]: progress 3 is outside the steps 0 to 0" },
        { [Step(P.MoveToDungeonAreaIndex, area: -2)], [], "area -2 is no area" },
        { [Step(P.EnterToDungeon, after: After(A.UpdateProgress, progress: 0))], [], "afterActions[0]: the step jumps to itself" },
    };

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void Steps_that_would_stop_the_quest_where_it_stands_are_refused_when_they_are_given(QuestProgressAction[] steps, QuestDungeonAreaMoveHook[] hooks, string problem)
    {
        var driver = _rig.Host.Run(() => new GameObject("Quest").AddComponent<EditableQuestManager>());
        driver.DungeonId = "Cave";

        var error = Assert.Throws<ArgumentException>(() => driver.SetSteps(steps, hooks));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // A refused list leaves nothing behind, not even the valid steps that stand before the bad
        // one.
        Assert.Empty(driver.ProgressActions);
    }

    [Fact]
    public void A_dungeon_step_without_a_dungeon_is_refused()
    {
        var driver = _rig.Host.Run(() => new GameObject("Quest").AddComponent<EditableQuestManager>());

        Assert.Contains("needs the quest's dungeon", Assert.Throws<ArgumentException>(() => driver.SetSteps([Step(P.EnterToDungeon)], [])).Message, StringComparison.Ordinal);
    }

    internal static QuestProgressAction Step(P type, string? route = null, params AfterAction[] after)
        => new(type, route, 0, after);

    internal static QuestProgressAction Step(P type, int area)
        => new(type, null, area, null);

    /// <summary>
    /// Arguments left out stay null or 0 whatever the type. A progress of 0 on step 0 is refused
    /// for UpdateProgress but not for RegisterDungeon, which does not jump.
    /// </summary>
    internal static AfterAction After(A type, string? route = null, int area = 0, int progress = 0)
        => new(type, route, area, progress);

    private EditableQuestManager Quest(QuestProgressAction[] steps, QuestDungeonAreaMoveHook[]? hooks = null, string failedRoute = Town, bool registerDungeonOnStart = false)
        => _rig.Driver<EditableQuestManager>(configure: driver =>
        {
            // Has to be set before SetSteps, which refuses a dungeon step on a driver without a
            // dungeon.
            driver.DungeonId = "Cave";
            driver.OnFailedSceneRouteAddress = failedRoute;
            driver.RegisterDungeonOnStart = registerDungeonOnStart;
            driver.SetSteps(steps, hooks);
            driver.Resolve(_ => _cave, address => Routes[address]);
        });
}
