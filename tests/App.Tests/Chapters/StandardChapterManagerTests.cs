/*
 * Drives the standard chapter through a chapter rig, starting at a chapter index, ordering quests,
 * ending them and then reading the current chapter, the offered quest and the logged routes. A
 * completed quest moves the story to the next index, while a failure leaves the chapter in place.
 * Replays start with Reorder on top of a running story chapter and must return to it however they
 * end.
 */
using App.Chapters;
using App.Quests;
using App.Tests.Quests;
using Platform.Engine;

namespace App.Tests.Chapters;

/// <summary>The standard chapter: it offers its quest, watches orders of that very quest, and hands over on completion or, in a replay, on either end.</summary>
public sealed class StandardChapterManagerTests : IDisposable
{
    /// <summary>
    /// Two extra chapters for the edge cases: 10 has a successor but quest 0, and 20 has quest 20
    /// but next 0. The tests expect 0 to act as none in both places.
    /// </summary>
    private readonly ChapterRig _rig = new(new Dictionary<int, GameObjectTemplate>
    {
        [10] = ChapterRig.Standard(10, next: 11, quest: 0),
        [20] = ChapterRig.Standard(20, next: 0, quest: 20),
    });

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Starting_the_game_enters_then_routes_to_the_start_route_with_the_quest_already_on_offer()
    {
        _rig.StartAt(6);

        Assert.Same(_rig.Quests.GetItemById(6), _rig.Offers.OrderableQuestMasterData);
        Assert.Equal(["route Hiroba"], _rig.Log.Where(static l => l.StartsWith("route", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failure_outside_a_replay_ends_only_that_watch_and_a_later_order_completed_exits_once()
    {
        var chapter = _rig.StartAt(6);

        _rig.Fail(_rig.OrderOffered());
        Assert.Same(chapter, _rig.Current);
        Assert.Equal(0, chapter.QuestEndCount);

        // The count was still 0 after the failure, so the 1 below comes from this second order
        // alone.
        _rig.Complete(_rig.OrderOffered());

        Assert.Equal(1, chapter.QuestEndCount);
        Assert.Equal(7, _rig.Host.Run(() => _rig.GameMaster.CurrentChapterIndex));
    }

    [Fact]
    public void An_order_of_another_quest_starts_no_watch()
    {
        var chapter = _rig.StartAt(6);
        var other = _rig.Host.Run(() =>
        {
            // Quest 12 is ordered directly, not through the offer. A chapter that watched
            // whichever order came up would leave on its completion.
            Assert.True(_rig.Orders.OrderQuest(_rig.Quests.GetItemById(12)!));
            return (ScriptedQuest)_rig.Orders.OrderingQuestManager!;
        });

        _rig.Complete(other);

        Assert.Same(chapter, _rig.Current);
        Assert.Same(_rig.Quests.GetItemById(6), _rig.Offers.OrderableQuestMasterData);
    }

    [Fact]
    public void A_chapter_without_a_quest_offers_nothing_and_never_exits_by_itself()
    {
        var chapter = _rig.StartAt(10);
        _rig.Host.Step(5);

        Assert.Null(_rig.Offers.OrderableQuestMasterData);
        Assert.Same(chapter, _rig.Current);
    }

    [Fact]
    public void A_chapter_without_a_successor_stays_when_its_quest_completes_in_the_story()
    {
        var chapter = _rig.StartAt(20);

        _rig.Complete(_rig.OrderOffered());

        Assert.Same(chapter, _rig.Current);
        // A count of 1 shows that the completion was noticed, so the chapter stayed for want of a
        // successor.
        Assert.Equal(1, chapter.QuestEndCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replayed_chapter_without_a_successor_still_resumes_the_story_so_the_next_save_keeps_its_place(bool completes)
    {
        _rig.StartAt(23);
        var replay = _rig.Reorder(20);

        if (completes)
        {
            _rig.Complete(replay);
        }
        else
        {
            _rig.Fail(replay);
        }

        // Progress is built as a save would build it, and must name the interrupted chapter 23,
        // not the replayed 20.
        Assert.Equal(23, _rig.Host.Run(() => _rig.GameMaster.BuildCurrentGameChapterProgress().ChapterIndex));
        Assert.False(_rig.Current!.IsReorder);
        Assert.Same(_rig.Quests.GetItemById(23), _rig.Offers.OrderableQuestMasterData);
    }
}
