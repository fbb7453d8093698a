/*
 * Plays the chapters that override the standard pattern inside one story, with standard chapters
 * filling the other indices. Tests start a chapter through the ChapterRig and trigger scene
 * changes by popping and running the actions that chapters leave in the pre-load and exit chains,
 * using the PreLoad, Exit and Run helpers. Results are read from the rig's ordered log, the fake
 * player's records, the offers and the chapter's flags. Several tests run the same chapter in the
 * story and in a replay, since a replay must leave the story where it was. Scripted sequences need
 * host time, so steps follow each trigger.
 */
using App.Chapters;
using App.Players.BattleSystems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Interceptors;
using App.Towns;
using App.Tutorials;
using Platform.Engine;

namespace App.Tests.Chapters;

/// <summary>The chapters with more than the standard pattern: the tutorial, the opening, the first restrictions, chapter 4's two tutorials, the collaboration shop and the end of the game.</summary>
public sealed class SpecialChapterManagerTests : IDisposable
{
    /// <summary>
    /// The expected restriction of the early chapters; it is compared by equality with what the
    /// fake player recorded.
    /// </summary>
    private static readonly PlayerBattleSystemRestrictInfo UltimateOnly = PlayerBattleSystemRestrictInfo.RestrictOnlyUltimateAbilityData();

    /// <summary>
    /// Indices missing here get standard templates that lead to the next index, so 5, 7, 9 and 12
    /// can serve as ordinary story positions in the tests below.
    /// </summary>
    private readonly ChapterRig _rig = new(new Dictionary<int, GameObjectTemplate>
    {
        [0] = ChapterRig.Of<Ep0TutorialChapterManager>(0, c => c.TutorialSceneRouteAddress = "routes/tutorials/Tutorial"),
        [1] = ChapterRig.Of<Ep1ChapterManager>(1, c => (c.QuestId, c.Ep1_1SceneRouteAddress, c.Ep1_1_5SceneRouteAddress) = (1, "routes/sequences/Ep1_1", "routes/sequences/Ep1_1_5")),
        [2] = ChapterRig.Of<Ep2ChapterManager>(2, c => (c.OnStartGameSceneRouteAddress, c.QuestId) = ("routes/Hiroba", 2)),
        [3] = ChapterRig.Of<Ep3ChapterManager>(3, c => (c.OnStartGameSceneRouteAddress, c.QuestId) = ("routes/Hiroba", 3)),
        [4] = ChapterRig.Of<Ep4ChapterManager>(4, c =>
        {
            (c.OnStartGameSceneRouteAddress, c.QuestId, c.UrarojiSceneRouteAddress) = ("routes/Hiroba", 4, "routes/Uraroji");
            (c.CameraTutorialSequenceRouteAddress, c.PostCameraTutorialSequenceRouteAddress) = ("routes/sequences/Ep4_CameraTutorial", "routes/sequences/Ep4_PostCameraTutorial");
            c.PreEquipEnhanceTutorialPlayableActorSceneRouteAddress = "routes/playables/Ep4_EquipEnhanceTutorial";
            // The order counts: the sequence comes first and the town scene last, which is how the
            // log of the chapter 4 test shows them being visited.
            c.Ep4ZevivarivSequenceAddresses = ["routes/sequences/Ep4_EquipEnhance", "routes/Zevivariv"];
        }),
        [8] = ChapterRig.Of<Ep8ChapterManager>(8, c => (c.NextChapterIndex, c.OnStartGameSceneRouteAddress, c.QuestId) = (9, "routes/Hiroba", 8)),
        [25] = ChapterRig.Of<Ep25ChapterManager>(25, c => (c.OnStartGameSceneRouteAddress, c.QuestId) = ("routes/Hiroba", 25)),
        [26] = ChapterRig.Of<Ep26ChapterManager>(26, c => (c.OnStartGameSceneRouteAddress, c.QuestId, c.SplashScreenSceneRouteAddress) = ("routes/Hiroba", 26, "routes/SplashScreen")),
    });

    // Long enough for the opening's two scenes to show every line, each ending by itself.
    private const double OpeningSeconds = 90;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_new_game_goes_to_the_tutorial_whose_end_begins_chapter_one_which_plays_the_opening_and_starts_its_quest()
    {
        _rig.StartAt(0);
        Assert.Equal(["route Tutorial"], _rig.Log);
        Assert.Equal([false], _rig.PlayerCore.EnhancementStatuses);

        // False is the answer of the waiting action itself; had nothing been waiting, Exit would
        // have returned true.
        Assert.False(_rig.Host.Run(() => Exit(SceneRouteType.Tutorial)));
        _rig.Host.StepSeconds(OpeningSeconds);

        var one = Assert.IsType<Ep1ChapterManager>(_rig.Current);
        // The story is saved twice, with the flag false before the opening and true after it. A
        // game left during the opening is thus saved with the opening still to play. The quest is
        // kept only after the second save.
        Assert.Equal(
            ["route Tutorial", "saved chapter 1 [False]", "fade to black 2.0", "state NotPlayable", "sequence Ep1_1", "fade to black 2.0", "state NotPlayable", "sequence Ep1_1_5", "saved chapter 1 [True]", "kept Quest_01"],
            _rig.Log);
        Assert.True(one.IsPlayedOpening);
        Assert.Equal(1, _rig.Orders.OrderingQuestMasterData?.Id);
        // The quest has already been started at step 0, although no board was used to order it.
        Assert.Equal(["initialised", "started", "step 0", "step 0 done"], ((App.Tests.Quests.ScriptedQuest)_rig.Orders.OrderingQuestManager!).Steps);
        Assert.Same(_rig.Quests.GetItemById(1), _rig.Offers.OrderableQuestMasterData);
        // Single also checks that the tutorial set no restriction of its own before chapter one
        // did.
        Assert.Equal((UltimateOnly, false), _rig.PlayerCore.Restrictions.Single());
        Assert.Equal([true], _rig.Host.Run(() => _rig.GameMaster.BuildCurrentGameChapterProgress().ChapterFlagList));
    }

    [Fact]
    public void The_tutorials_exit_action_left_by_a_chapter_the_story_has_left_changes_nothing()
    {
        var zero = _rig.StartAt(0);
        // Leaves chapter 0 without finishing the tutorial, so its exit action was registered but
        // never run.
        _rig.Host.Run(() => _rig.GameMaster.ChangeChapterManagerTo(5));
        _rig.Host.Step(2);

        Assert.True(zero.IsDestroyed);
        // True means that nothing held the scene change back, whether the action was gone from the
        // chain or had nothing left to do. The index below shows that it did not move the story to
        // chapter 1.
        Assert.True(_rig.Host.Run(() => Exit(SceneRouteType.Tutorial)));
        Assert.Equal(5, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));
    }

    /// <summary>
    /// With the flag set, the log holds only the kept quest. Without it, the opening and its
    /// closing save come first; the save with [False] of a new game is missing because that one
    /// belongs to the tutorial's end.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "kept Quest_01" })]
    [InlineData(false, new[] { "fade to black 2.0", "state NotPlayable", "sequence Ep1_1", "fade to black 2.0", "state NotPlayable", "sequence Ep1_1_5", "saved chapter 1 [True]", "kept Quest_01" })]
    public void Continuing_chapter_one_plays_the_opening_again_unless_its_flag_says_it_was_played(bool played, string[] expected)
    {
        _rig.StartAt(1, played);
        _rig.Host.StepSeconds(OpeningSeconds);

        Assert.Equal(expected, _rig.Log);
        Assert.Equal(1, _rig.Orders.OrderingQuestMasterData?.Id);
    }

    [Fact]
    public void Saves_that_fail_at_the_tutorials_end_and_the_openings_end_are_logged_and_the_story_goes_on_to_the_quest()
    {
        var warnings = new List<string>();
        _rig.Host.Engine.Console.MessageLogged += e => warnings.Add(e.Message);
        // Set before the story starts, so both saves on the way to the quest return a failed task.
        _rig.Saver.Failure = new IOException("the disk is full");

        _rig.StartAt(0);
        Assert.False(_rig.Host.Run(() => Exit(SceneRouteType.Tutorial)));
        _rig.Host.StepSeconds(OpeningSeconds);

        // One message for each failed save, each carrying the cause; other console messages are
        // collected too, hence the filter.
        Assert.Equal(2, warnings.Count(w => w.Contains("could not be saved", StringComparison.Ordinal) && w.Contains("the disk is full", StringComparison.Ordinal)));
        // The flag is set in memory even though it could not be written, so the story does not
        // wait for the disk.
        Assert.True(Assert.IsType<Ep1ChapterManager>(_rig.Current).IsPlayedOpening);
        Assert.Equal(1, _rig.Orders.OrderingQuestMasterData?.Id);
    }

    [Fact]
    public void A_replay_of_chapter_one_plays_no_opening_and_writes_no_save_that_would_put_the_story_back_at_chapter_one()
    {
        _rig.StartAt(9);
        var replay = _rig.Reorder(1);
        // Waits as long as a whole opening would take, so one started by mistake would have shown
        // up in the log.
        _rig.Host.StepSeconds(OpeningSeconds);
        _rig.Complete(replay);

        // The log covers the whole test, from the start at chapter 9 to the resume after the
        // replay.
        Assert.DoesNotContain(_rig.Log, l => l.StartsWith("saved", StringComparison.Ordinal) || l.StartsWith("sequence", StringComparison.Ordinal));
        Assert.Equal(9, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));
    }

    [Fact]
    public void Chapter_one_without_its_quest_says_so_and_orders_nothing()
    {
        // QuestId is left unset, so no quest is found for the chapter, while the opening's
        // addresses are still given.
        using var rig = new ChapterRig(new Dictionary<int, GameObjectTemplate>
        {
            [1] = ChapterRig.Of<Ep1ChapterManager>(1, c => (c.Ep1_1SceneRouteAddress, c.Ep1_1_5SceneRouteAddress) = ("routes/sequences/Ep1_1", "routes/sequences/Ep1_1_5")),
        });
        var warnings = new List<string>();
        rig.Host.Engine.Console.MessageLogged += e => warnings.Add(e.Message);

        // The flag says the opening was played, so the chapter goes straight to ordering its
        // quest.
        rig.StartAt(1, true);

        Assert.False(rig.Orders.IsOrderingQuest);
        Assert.Null(rig.Offers.OrderableQuestMasterData);
        Assert.Contains(warnings, w => w.Contains("has no quest to order", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Chapters_two_and_three_keep_enhancement_and_the_ultimate_back_on_every_entry_in_the_story_but_not_in_a_replay(int chapter)
    {
        _rig.StartAt(chapter);
        Assert.Equal([false], _rig.PlayerCore.EnhancementStatuses);
        Assert.Equal((UltimateOnly, false), _rig.PlayerCore.Restrictions.Single());
        Assert.Contains("route Hiroba", _rig.Log);

        // Holding back enhancement and the ultimate must not stop the chapter's quest from being
        // offered, completed and followed by the next chapter.
        _rig.Complete(_rig.OrderOffered());
        Assert.Equal(chapter + 1, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));

        // Clears what the story entry recorded, so the checks below see only the start at chapter
        // 9 and the replay.
        _rig.PlayerCore.Restrictions.Clear();
        _rig.PlayerCore.EnhancementStatuses.Clear();
        // Starting again on the same rig restores the story at chapter 9, which gives the replay a
        // later position to return to.
        _rig.StartAt(9);
        _rig.Reorder(chapter);
        Assert.DoesNotContain(_rig.PlayerCore.Restrictions, r => r.Info == UltimateOnly);
        Assert.Empty(_rig.PlayerCore.EnhancementStatuses);
    }

    [Fact]
    public void Chapter_four_teaches_the_camera_in_the_back_street_then_enhancement_at_zevivariv_and_only_then_offers_its_quest()
    {
        var four = Assert.IsType<Ep4ChapterManager>(_rig.StartAt(4));
        var attention = _rig.GameMaster.TownSituationManager.AttentionManager;
        Assert.Equal(TownAttentionRequestType.ToRoji, attention.CurrentRequest);
        Assert.Null(_rig.Offers.OrderableQuestMasterData);
        // The enhancement tutorial is not registered until the camera tutorial is over, so
        // entering Zevivariv early starts nothing.
        Assert.Null(_rig.Host.Run(() => _rig.GameMaster.ScenePreLoadActionInterceptor.PopTargetTypeAction(SceneRouteType.Zevivariv)));

        // The log is cleared before each stage so that the expected list describes that stage
        // alone.
        _rig.Log.Clear();
        // The action plays both camera sequences and then routes to Uraroji itself, which is why
        // it answers false to the scene change that triggered it.
        Assert.False(_rig.Host.Run(() => PreLoad(SceneRouteType.Uraroji)));
        _rig.Host.Step(2);
        Assert.Equal(
            ["fade to black 2.0", "state NotPlayable", "sequence Ep4_CameraTutorial", "fade to black 2.0", "state NotPlayable", "sequence Ep4_PostCameraTutorial", "fade to black 2.0", "state NotPlayable", "unload sub-scenes", "route Uraroji (reload)"],
            _rig.Log);
        // Halfway: the first flag is set, the second is not, and the town's attention moves on to
        // the next place.
        Assert.Equal((true, false), (four.IsFinishPhotoTutorial, four.IsFinishEnhanceTutorial));
        Assert.Equal(TownAttentionRequestType.ToNandemo, attention.CurrentRequest);

        _rig.Log.Clear();
        // Ending the camera tutorial has registered this action. It leads to a playable scene
        // first, and the sequence and the return to Zevivariv follow only when that scene is left.
        Assert.False(_rig.Host.Run(() => PreLoad(SceneRouteType.Zevivariv)));
        _rig.Host.Step(2);
        Assert.False(_rig.Host.Run(() => Exit(SceneRouteType.QuestPlayableScenario)));
        _rig.Host.Step(2);

        Assert.Equal(
            ["fade to black 2.0", "state NotPlayable", "unload sub-scenes", "route Ep4_EquipEnhanceTutorial (reload)", "fade in 2.0",
             "fade to black 2.0", "state NotPlayable", "sequence Ep4_EquipEnhance", "fade to black 2.0", "state NotPlayable", "unload sub-scenes", "route Zevivariv (reload)"],
            _rig.Log);
        Assert.Equal([true, true], four.GetCurrentFlagList());
        Assert.Equal(TownAttentionRequestType.None, attention.CurrentRequest);
        // Covers the whole chapter in order: enhancement is recorded as off until its tutorial and
        // as on afterwards, never the other way round.
        Assert.Equal([false, false, true, true], _rig.PlayerCore.EnhancementStatuses);
        // The offer was empty at the start of the chapter; it appears only with both flags set.
        Assert.Same(_rig.Quests.GetItemById(4), _rig.Offers.OrderableQuestMasterData);
    }

    /// <summary>
    /// The first flag stands for the camera tutorial, the second for enhancement. {true, false}
    /// leaves only enhancement due. A list of one flag leaves the missing second as not finished,
    /// and a third flag is ignored.
    /// </summary>
    [Theory]
    // flags restored -> the tutorial actions waiting, and the quest on offer
    [InlineData(new[] { true, false }, false, true, false)]
    [InlineData(new[] { true, true }, false, false, true)]
    [InlineData(new[] { true, true, true }, false, false, true)]
    [InlineData(new[] { false }, true, false, false)]
    public void Chapter_four_continued_registers_only_the_tutorial_still_due(bool[] flags, bool camera, bool enhance, bool offered)
    {
        _rig.StartAt(4, flags);

        // The type test is false for null as well, so the same line covers both a waiting action
        // and an empty chain.
        Assert.Equal(camera, _rig.Host.Run(() => _rig.GameMaster.ScenePreLoadActionInterceptor.PopTargetTypeAction(SceneRouteType.Uraroji) is TutorialSequenceActionInterceptor));
        Assert.Equal(enhance, _rig.Host.Run(() => _rig.GameMaster.ScenePreLoadActionInterceptor.PopTargetTypeAction(SceneRouteType.Zevivariv) is TutorialSequenceActionInterceptor));
        Assert.Equal(offered, _rig.Offers.OrderableQuestMasterData is not null);
        // Enhancement is set exactly once on entry, and it is on only where the quest is offered.
        Assert.Equal(offered ? [true] : [false], _rig.PlayerCore.EnhancementStatuses);
    }

    [Fact]
    public void A_replay_of_chapter_four_skips_both_tutorials_unlocks_enhancement_offers_and_resumes_at_its_end()
    {
        _rig.StartAt(7);
        var replay = _rig.Reorder(4);

        // Starting at chapter 7 records no status, so the single true comes from entering the
        // replay.
        Assert.Equal([true], _rig.PlayerCore.EnhancementStatuses);
        Assert.Null(_rig.Host.Run(() => _rig.GameMaster.ScenePreLoadActionInterceptor.PopTargetTypeAction(SceneRouteType.Uraroji)));
        // A failed replay is enough to bring the story back; completion is not needed.
        _rig.Fail(replay);
        Assert.Equal(7, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));
    }

    [Fact]
    public void The_tutorial_actions_of_a_chapter_four_left_behind_are_dropped_from_the_chains()
    {
        // With only the camera finished, the enhancement tutorial is still waiting when the
        // chapter is left.
        _rig.StartAt(4, true, false);
        _rig.Host.Run(() => _rig.GameMaster.ChangeChapterManagerTo(5));
        _rig.Host.Step(2);

        Assert.Null(_rig.Host.Run(() => _rig.GameMaster.ScenePreLoadActionInterceptor.PopTargetTypeAction(SceneRouteType.Zevivariv)));
        // The tutorial uses the exit chain as well, for leaving its playable scene, so both chains
        // have to be empty.
        Assert.Null(_rig.Host.Run(() => _rig.GameMaster.SceneExitActionInterceptor.PopTargetTypeAction(SceneRouteType.QuestPlayableScenario)));
    }

    [Fact]
    public void Chapter_eight_ended_in_the_story_opens_the_collaboration_shop_once_and_a_replay_never_does()
    {
        _rig.StartAt(8);
        _rig.Complete(_rig.OrderOffered());
        Assert.Equal((true, false), (_rig.Game.Events.Harvonne.IsActiveShop, _rig.Game.Events.Harvonne.IsWatchedSequence));
        Assert.Equal(9, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));

        // Resets the shop, so that the flag set by the story run cannot be mistaken for one set by
        // the replay.
        _rig.Game.Events.Harvonne = default;
        _rig.StartAt(12);
        _rig.Complete(_rig.Reorder(8));
        Assert.False(_rig.Game.Events.Harvonne.IsActiveShop);
        Assert.Equal(12, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));
    }

    [Fact]
    public void Chapter_twenty_five_offers_its_quest_tells_the_town_of_each_order_and_leaves_its_end_to_the_quest()
    {
        var chapter = _rig.StartAt(25);
        Assert.Same(_rig.Quests.GetItemById(25), _rig.Offers.OrderableQuestMasterData);

        _rig.Complete(_rig.OrderOffered());
        // Completing the quest does not move the story on here, unlike in a standard chapter: the
        // same manager is still current.
        Assert.Same(chapter, _rig.Current);
        Assert.Equal(25, _rig.Host.Run(() => TownSituationManager.ChapterIndexForSituation));

        // The change to 26 happens only when Exit is called, so the test calls it directly.
        _rig.Host.Run(chapter.Exit);
        Assert.IsType<Ep26ChapterManager>(_rig.Current);
        Assert.Same(_rig.Quests.GetItemById(26), _rig.Offers.OrderableQuestMasterData);
        Assert.Equal(TownSituation.Rainy, _rig.Host.Run(TownSituationManager.GetSituationType));
    }

    [Fact]
    public void Chapter_twenty_six_ended_in_the_story_ends_the_game_and_goes_back_through_the_splash_screen()
    {
        var chapter = _rig.StartAt(26);
        // Drops the entries of the start, so that only what Exit causes is compared.
        _rig.Log.Clear();

        _rig.Host.Run(chapter.Exit);
        _rig.Host.Step(3);

        string[] expected = ["fade to black 2.0", "state NotPlayable", "avatar put away", "unload sub-scenes", "route SplashScreen"];
        // The filter drops other log entries but keeps order and repeats, so the five steps must
        // each occur once and in this order.
        Assert.Equal(expected, _rig.Log.Where(expected.Contains));
        Assert.True(chapter.IsDestroyed);
        Assert.Equal((-1, null), _rig.Host.Run(() => (_rig.GameMaster.CurrentChapterIndex, _rig.GameMaster.CurrentChapterManager)));
        Assert.Null(_rig.Offers.OrderableQuestMasterData);
    }

    [Fact]
    public void A_replay_of_chapter_twenty_six_resumes_instead_of_ending_the_game()
    {
        _rig.StartAt(26);
        // Changes from 26 to 26, so the replay starts from a chapter that was entered by a change
        // rather than restored from a save.
        _rig.Host.Run(() => _rig.GameMaster.ChangeChapterManagerTo(26));
        var replay = _rig.Reorder(26);
        // The same call ends the game when made in the story; in a replay it must not lead to the
        // splash screen.
        _rig.Host.Run(() => _rig.GameMaster.CurrentChapterManager!.Exit());
        _rig.Fail(replay);

        Assert.IsType<Ep26ChapterManager>(_rig.Current);
        // The replay and the story share index 26, so IsReorder is what tells that the current
        // manager is the story's again.
        Assert.False(_rig.Current!.IsReorder);
        Assert.DoesNotContain("route SplashScreen", _rig.Log);
    }

    /// <summary>
    /// Acts as the loading of a scene would: takes the waiting action out of the pre-load chain and
    /// runs it. Exact matching is turned off, so an action registered for a wider type can answer
    /// too.
    /// </summary>
    private bool PreLoad(SceneRouteType type) => Run(_rig.GameMaster.ScenePreLoadActionInterceptor.PopTargetTypeAction(type, shouldOnlyPopExactMatchType: false));

    /// <summary>
    /// The same for leaving a scene, with the exit chain.
    /// </summary>
    private bool Exit(SceneRouteType type) => Run(_rig.GameMaster.SceneExitActionInterceptor.PopTargetTypeAction(type, shouldOnlyPopExactMatchType: false));

    /// <summary>
    /// Gives true when no action waits, meaning the scene change may go on, and otherwise the
    /// action's own answer. An action that needs frames is awaited while the host steps, for at
    /// most 600 frames, so a sequence that never ends cannot hang the test.
    /// </summary>
    private bool Run(ISceneInterceptActionExecutor? action)
    {
        if (action is null)
        {
            return true;
        }

        // Turned into a task once, because a ValueTask may be consumed only one time and both its
        // state and its result are needed here.
        var run = action.ExecuteSceneInterceptAction().AsTask();
        return run.IsCompleted ? run.Result : _rig.Host.Await(run, maxFrames: 600);
    }
}
