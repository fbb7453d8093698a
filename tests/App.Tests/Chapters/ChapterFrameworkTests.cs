/*
 * Follows the story from chapter to chapter through a ChapterRig, which runs real chapter managers
 * in a game host over recording fakes. A test starts the story with StartAt, moves it with
 * OrderOffered, Complete, Fail or Reorder, and then reads the outcome from the game master, the
 * offers and the log. The shared rig gives each index a standard chapter; tests that look at flags
 * build their own rig with FlaggedChapter at one index. Calls that change the game go through
 * Host.Run, and the rig's helpers step the host afterwards, so a manager's destruction is checked
 * only once frames have run.
 */
using App.Chapters;
using App.Players.BattleSystems;
using App.Tests.Quests;
using App.Towns;
using Platform.Engine;

namespace App.Tests.Chapters;

/// <summary>The chapter chain: managers built per index, entered, handed over, replayed and resumed, and ended with the game.</summary>
public sealed class ChapterFrameworkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no story position or log
    /// entry carries over from one test to the next.
    /// </summary>
    private readonly ChapterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_resolved_manager_is_a_new_copy_in_the_application_base_with_its_content_resolved_initialised_and_not_entered()
    {
        var (first, second) = _rig.Host.Run(() => (_rig.Provider.ResolveChapterManagerBy(5), _rig.Provider.ResolveChapterManagerBy(5)));

        var standard = Assert.IsType<StandardChapterManager>(first);
        Assert.NotSame(first, second);
        Assert.Equal("ApplicationBase", first.GameObject.Scene!.Name);
        // The standard template carries only QuestId 5, so the quest object must have been looked
        // up while the manager was being resolved, before any entry.
        Assert.Same(_rig.Quests.GetItemById(5), standard.QuestMasterData);
        Assert.Equal("Hiroba", standard.OnStartGameSceneRoute!.Name);
        Assert.Same(_rig.Orders, first.QuestOrderManager);
        Assert.Same(_rig.Offers, first.PlayerQuestManager);
        // Entering a standard chapter offers its quest and tells the town its index, as the
        // completed-quest test shows for chapter 6; an empty offer and a town index of -1
        // therefore mean that Enter has not run.
        Assert.Null(_rig.Offers.OrderableQuestMasterData);
        Assert.Equal(-1, _rig.Host.Run(() => TownSituationManager.ChapterIndexForSituation));
    }

    /// <summary>
    /// The rig's database holds 27 templates at 0 to 26, so -1 and 27 are the nearest indices
    /// outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(27)]
    public void An_index_outside_the_database_is_refused(int index)
        => Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Host.Run(() => _rig.Provider.ResolveChapterManagerBy(index))).ParamName);

    [Fact]
    public void A_template_without_a_chapter_manager_is_refused_and_leaves_nothing_behind()
    {
        // The template is handed straight to the build step, since the rig's database holds only
        // valid ones; its builder adds no component, so there is no manager to find.
        var error = Assert.Throws<InvalidOperationException>(() => _rig.Host.Run(() => _rig.Provider.BuildChapterManagerBy(GameObjectTemplate.FromBuilder("Empty", static _ => { }))));

        Assert.Contains("holds no chapter manager", error.Message, StringComparison.Ordinal);
        // A frame runs before the search, so that an object whose removal waits for the frame is
        // not mistaken for one left behind.
        _rig.Host.Step();
        Assert.DoesNotContain(_rig.Host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.GetRootGameObjects()), o => o.Name == "Empty");
    }

    [Fact]
    public void A_completed_quest_hands_the_story_to_the_next_chapter_which_offers_its_own()
    {
        var five = _rig.StartAt(5);
        Assert.Contains("route Hiroba", _rig.Log);

        // Completing and then putting down the quest is what moves the story: the standard
        // template for 5 names 6 as its next chapter.
        _rig.Complete(_rig.OrderOffered());

        Assert.True(five.IsDestroyed);
        Assert.Equal(6, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));
        Assert.Same(_rig.Quests.GetItemById(6), _rig.Offers.OrderableQuestMasterData);
        Assert.Equal(6, _rig.Host.Run(() => TownSituationManager.ChapterIndexForSituation));
        Assert.Equal((1, 1), (_rig.Game.GameMaster.TownSituationManager.ZevivarivCurrentProgress, _rig.Game.GameMaster.TownSituationManager.UrarojiCurrentProgress));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replayed_chapter_resumes_the_story_chapter_with_its_flags_entered_as_resumed_and_no_battle_restriction(bool completes)
    {
        // Only chapter 9 keeps flags here; chapter 4 stays a standard chapter, which gives the
        // replay a quest to order.
        using var rig = new ChapterRig(new Dictionary<int, GameObjectTemplate> { [9] = ChapterRig.Of<FlaggedChapter>(9) });
        rig.StartAt(9, true, false, true);
        // Reorder builds the progress while chapter 9 is still current and passes it to
        // ReorderEnter after the change to 4. Taken later, it would describe chapter 4 and the way
        // back would be lost.
        var replay = rig.Reorder(4);
        Assert.True(rig.Current!.IsReorder);
        Assert.Equal(9, rig.Current.OriginalChapterProgress.ChapterIndex);
        Assert.Equal([true, false, true], rig.Current.OriginalChapterProgress.ChapterFlagList);

        if (completes)
        {
            rig.Complete(replay);
        }
        else
        {
            rig.Fail(replay);
        }

        var resumed = Assert.IsType<FlaggedChapter>(rig.Current);
        Assert.Equal(9, rig.Host.Run(() => rig.GameMaster.CurrentChapterIndex));
        Assert.Equal([true, false, true], resumed.GetCurrentFlagList());
        // The order is the point: the flags must be in place before the entry, because a chapter
        // may decide by them what to do when it is entered.
        Assert.Equal(["reflect", "enter resumed"], resumed.Calls);
        Assert.False(resumed.IsReorder);
        // Earlier entries also record restrictions, so only the latest one tells what the player
        // is left with after the replay.
        Assert.Equal((PlayerBattleSystemRestrictInfo.NotRestrictData(), true), rig.PlayerCore.Restrictions[^1]);
        Assert.Equal(9, rig.Host.Run(() => TownSituationManager.ChapterIndexForSituation));
    }

    [Fact]
    public void Ending_the_game_puts_the_quest_down_offers_nothing_and_leaves_no_chapter()
    {
        var chapter = _rig.StartAt(7);
        // A quest is taken in hand first, so that the end of the game has something to put down.
        _rig.OrderOffered();

        _rig.Host.Run(_rig.GameMaster.OnEndGame);
        _rig.Host.Step();

        Assert.False(_rig.Orders.IsOrderingQuest);
        Assert.True(chapter.IsDestroyed);
        Assert.Equal((-1, null), _rig.Host.Run(() => (_rig.GameMaster.CurrentChapterIndex, _rig.GameMaster.CurrentChapterManager)));
    }

    [Fact]
    public void The_progress_saved_is_the_current_index_with_the_managers_flags_and_the_town_sees_the_new_managers_own_at_a_change()
    {
        using var rig = new ChapterRig(new Dictionary<int, GameObjectTemplate> { [3] = ChapterRig.Of<FlaggedChapter>(3) });
        rig.StartAt(2);

        // The change passes no flags. Chapter 2 was started with an empty list, so the [false]
        // found below can only be the new manager's own initial flags.
        rig.Host.Run(() => rig.GameMaster.ChangeChapterManagerTo(3));
        var progress = rig.Host.Run(rig.GameMaster.BuildCurrentGameChapterProgress);

        Assert.Equal(3, progress.ChapterIndex);
        Assert.Equal([false], progress.ChapterFlagList);
        Assert.Equal(1, rig.GameMaster.TownSituationManager.ZevivarivCurrentProgress);
    }

    /// <summary>A chapter that keeps whatever flags it is given and records its entries.</summary>
    internal sealed class FlaggedChapter : BaseChapterManager
    {
        /// <summary>
        /// Starts with one false rather than empty, so a manager that was never given flags can be
        /// told from one given an empty list.
        /// </summary>
        private bool[] _flags = [false];

        public List<string> Calls { get; } = [];

        /// <summary>
        /// The town is told from here because this override stands in for the chapter's whole
        /// entry; the replay test reads the town's index back after the resume.
        /// </summary>
        public override void Enter(bool isResume)
        {
            TownSituationManager.OnChangeChapter(isResume);
            Calls.Add(isResume ? "enter resumed" : "enter");
        }

        public override void Exit() => Calls.Add("exit");

        /// <summary>
        /// Returns a copy, so a caller that changes the result does not change the chapter.
        /// </summary>
        public override bool[] GetCurrentFlagList() => [.. _flags];

        /// <summary>
        /// Replaces the whole list whatever its length, so three restored flags take the place of
        /// the single initial one, and copies it so the caller's array stays separate.
        /// </summary>
        public override void ReflectProgressBy(bool[] flagList)
        {
            _flags = [.. flagList];
            Calls.Add("reflect");
        }
    }
}
