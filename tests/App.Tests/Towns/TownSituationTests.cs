/*
 * Exercises TownSituationManager with its inputs under the test's control. The helper at the end
 * hands it delegates over the chapter, add-on and cleared fields, so a test can change those after
 * construction and the next query sees the new value. District progress and time of day are read
 * from the instance, while the situation by chapter is reached through static members, which is
 * why some tests build a town and drop the result. Those tests depend on the order of chapter
 * changes and queries.
 */
using App.Chapters;
using App.Towns;
using Platform.Hosting;

namespace App.Tests.Towns;

/// <summary>The town between quests: the districts by chapter, the time of day that turns after a few moves, the situation by chapter, and what a reset keeps.</summary>
public sealed class TownSituationTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private int _chapter;
    private bool _dlc;
    private bool _cleared;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows straddle the steps: Zevivariv moves up at 3, 9 and 15, Uraroji at 4, 7 and 14, and
    /// Hiroba stays at 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(6, 1, 1)]
    [InlineData(7, 1, 2)]
    [InlineData(8, 1, 2)]
    [InlineData(9, 2, 2)]
    [InlineData(13, 2, 2)]
    [InlineData(14, 2, 3)]
    [InlineData(15, 3, 3)]
    [InlineData(26, 3, 3)]
    public void The_districts_progress_follows_the_chapter_index(int chapter, int zevivariv, int uraroji)
    {
        var town = Town();

        town.UpdateProgressBy(new GameChapterProgress(chapter, [true]));

        Assert.Equal((0, zevivariv, uraroji), (town.HirobaCurrentProgress, town.ZevivarivCurrentProgress, town.UrarojiCurrentProgress));
    }

    [Fact]
    public void A_chapter_below_three_keeps_the_progress_and_a_listed_chapter_sets_it_even_lower()
    {
        var town = Town();
        // Chapter 14 gives (2, 3), high enough to show both that chapter 2 leaves it alone and
        // that chapter 5 lowers it to (1, 1).
        town.UpdateProgressBy(new GameChapterProgress(14, []));

        town.UpdateProgressBy(new GameChapterProgress(2, []));
        Assert.Equal((2, 3), (town.ZevivarivCurrentProgress, town.UrarojiCurrentProgress));

        town.UpdateProgressBy(new GameChapterProgress(5, []));
        Assert.Equal((1, 1), (town.ZevivarivCurrentProgress, town.UrarojiCurrentProgress));
        Assert.False(town.IsOpenTomarigi());

        // Between chapters 5 and 7 Uraroji's progress goes from 1 to 2, and Tomarigi opens with
        // it.
        town.UpdateProgressBy(new GameChapterProgress(7, []));
        Assert.True(town.IsOpenTomarigi());
    }

    [Theory]
    // chapter, add-on ready, forced -> Shigai open
    [InlineData(4, true, false, false)]
    [InlineData(5, false, false, false)]
    [InlineData(5, true, false, true)]
    [InlineData(0, false, true, true)]
    public void Shigai_opens_from_chapter_five_with_the_add_on_or_when_forced(int chapter, bool dlc, bool forced, bool open)
    {
        var town = Town();
        // Set after the town is built, which works because the manager reads them through
        // delegates. Rows one and two each lack one condition, chapter or add-on; forcing
        // overrides both.
        _chapter = chapter;
        _dlc = dlc;
        if (forced)
        {
            town.OpenShigaiForce();
        }

        Assert.Equal((open, open), (town.IsOpenShigai(), town.CanMoveToShigai()));
    }

    [Fact]
    public void The_forced_openings_and_their_lifting_and_a_reset_keeps_only_shigai_forced_and_the_drawn_count()
    {
        var town = Town();
        town.OpenZevivarivForce();
        town.OpenUrarojiForce();
        town.OpenTomarigiForce();
        town.OpenShigaiForce();
        Assert.True(town.CanMoveToZevivariv() && town.CanMoveToUraroji() && town.IsOpenTomarigi() && town.IsOpenShigai());

        // No chapter progress has been applied yet, so the forced flag is what held Uraroji open
        // and lifting it closes the district.
        town.DisableForceUrarojiOpen();
        Assert.False(town.CanMoveToUraroji());
        // Forced again, with progress, a move, a request and the night slot added, so that Reset
        // has something to clear in each value checked below.
        town.OpenUrarojiForce();
        town.UpdateProgressBy(new GameChapterProgress(9, []));
        town.OnMoveTownScene();
        town.AttentionManager.Request(TownAttentionRequestType.ToRoji);
        town.SetTimeSlotForce(TownTimeSlot.Night);
        // Taken after the forced slot, so any later difference could come just from Reset.
        var drawn = town.ChangeTimeSlotCounterValue;

        town.Reset();

        Assert.False(town.CanMoveToZevivariv() || town.CanMoveToUraroji() || town.IsOpenTomarigi());
        Assert.True(town.IsOpenShigai());
        Assert.Equal((0, 0, 0, TownTimeSlot.Noon, 0), (town.HirobaCurrentProgress, town.ZevivarivCurrentProgress, town.UrarojiCurrentProgress, town.CurrentTownTimeSlot, town.MoveTownSceneCounter));
        Assert.Equal(drawn, town.ChangeTimeSlotCounterValue);
        Assert.Equal(TownAttentionRequestType.None, town.AttentionManager.CurrentRequest);
        // The solver is back at -1, which is no chapter index, so the situation has to be resolved
        // anew.
        Assert.Equal(-1, _host.Run(() => TownSituationManager.Solver.LastChapterIndex));
    }

    [Fact]
    public void The_time_of_day_turns_on_the_drawn_move_noon_and_night_taking_turns_and_a_forced_slot_starts_the_count_again()
    {
        var random = new Random(11);
        // A second generator with the same seed predicts the manager's draws. It stays in step
        // just as long as the manager draws Next(3, 5) once when built and once per turn; an extra
        // draw would break the comparison. The upper bound is exclusive, so the results are 3 or
        // 4.
        var expected = new Random(11);
        var town = Town(random);
        var slots = new List<TownTimeSlot>();
        var draws = new List<int> { expected.Next(3, 5) };
        for (var move = 0; move < 14; move++)
        {
            var before = town.CurrentTownTimeSlot;
            town.OnMoveTownScene();
            // A turn is recognised by the slot changing. It must also zero the move counter and
            // draw the next count.
            if (town.CurrentTownTimeSlot != before)
            {
                slots.Add(town.CurrentTownTimeSlot);
                Assert.Equal(0, town.MoveTownSceneCounter);
                draws.Add(expected.Next(3, 5));
            }

            Assert.Equal(draws[^1], town.ChangeTimeSlotCounterValue);
        }

        // Fourteen moves hold three turns if each takes 4 (4, 8, 12) and four if each takes 3 (3,
        // 6, 9, 12).
        Assert.InRange(slots.Count, 3, 4);
        // The town starts at noon, so the even positions in the list are night.
        Assert.Equal(slots.Select((_, i) => i % 2 == 0 ? TownTimeSlot.Night : TownTimeSlot.Noon), slots);

        town.OnMoveTownScene();
        town.SetTimeSlotForce(TownTimeSlot.Night);
        Assert.Equal((TownTimeSlot.Night, 0), (town.CurrentTownTimeSlot, town.MoveTownSceneCounter));
        Assert.InRange(town.ChangeTimeSlotCounterValue, 3, 4);
    }

    [Fact]
    public void Every_draw_of_the_move_count_is_three_or_four_and_both_come()
    {
        var town = Town(new Random(3));
        var seen = new HashSet<int>();
        // Two hundred draws from a fixed seed make the outcome repeatable while leaving ample room
        // for both values to appear.
        for (var i = 0; i < 200; i++)
        {
            town.ResetChangeTimeSlotCounterValue();
            seen.Add(town.ChangeTimeSlotCounterValue);
        }

        Assert.Equal([3, 4], seen.Order());
    }

    [Theory]
    // chapter, cleared, noon route, night route
    [InlineData(3, false, "noon", "night")]
    [InlineData(24, false, "midnight", "midnight")]
    [InlineData(25, false, "rainy", "rainy")]
    [InlineData(26, false, "rainy", "rainy")]
    [InlineData(26, true, "noon", "night")]
    public void The_situation_of_the_chapter_picks_the_districts_route_whatever_the_hour_in_midnight_and_rain(int chapter, bool cleared, string noon, string night)
    {
        _cleared = cleared;
        var town = Town();
        // Each route is named after its slot, so the names that come back show which one was
        // picked.
        var container = new TownSceneRouteContainer(new("noon"), new("night"), new("midnight"), new("rainy"));
        _chapter = chapter;

        // The situation is resolved from the chapter set just above, so the field has to be
        // assigned first.
        _host.Run(() => TownSituationManager.OnChangeChapter(isResume: false));

        var situation = _host.Run(TownSituationManager.GetSituationType);
        Assert.Equal((noon, night), (container.GetSceneRouteBy(situation, TownTimeSlot.Noon).Name, container.GetSceneRouteBy(situation, TownTimeSlot.Night).Name));
        Assert.Equal(chapter, _host.Run(() => TownSituationManager.ChapterIndexForSituation));
        // The value 5 is not a defined slot. It is refused for the common situation, where the
        // hour matters.
        Assert.Equal("timeSlot", Assert.Throws<ArgumentOutOfRangeException>(() => container.GetSceneRouteBy(TownSituation.Common, (TownTimeSlot)5)).ParamName);
        Assert.Equal("currentTimeSlot", Assert.Throws<ArgumentOutOfRangeException>(() => ((TownTimeSlot)5).GetNext()).ParamName);
    }

    [Fact]
    public void The_first_query_resolves_from_the_current_chapter_and_later_ones_keep_it_until_the_next_chapter_change()
    {
        // The instance is not needed, as the rest works through static members.
        Town();
        _chapter = 24;

        Assert.Equal(TownSituation.MidNight, _host.Run(TownSituationManager.GetSituationType));
        _chapter = 25;
        Assert.Equal(TownSituation.MidNight, _host.Run(TownSituationManager.GetSituationType));
        // A query records the chapter in the solver alone. ChapterIndexForSituation stays -1 until
        // OnChangeChapter runs, and the change to 25 has gone unnoticed.
        Assert.Equal((24, -1), _host.Run(() => (TownSituationManager.Solver.LastChapterIndex, TownSituationManager.ChapterIndexForSituation)));

        _host.Run(() => TownSituationManager.OnChangeChapter(isResume: false));
        Assert.Equal(TownSituation.Rainy, _host.Run(TownSituationManager.GetSituationType));
    }

    [Theory]
    [InlineData(9, 5)]
    [InlineData(26, 25)]
    [InlineData(12, 3)]
    public void A_chapter_resumed_after_a_replay_shows_its_own_town_not_the_one_after_the_replayed_chapter(int story, int replayed)
    {
        Town();
        _chapter = story;
        _host.Run(() => TownSituationManager.OnChangeChapter(isResume: false));
        _chapter = replayed;
        _host.Run(() => TownSituationManager.OnChangeChapter(isResume: false));

        _chapter = story;
        _host.Run(() => TownSituationManager.OnChangeChapter(isResume: true));

        // With story chapter 9 and replayed chapter 5, both values must be 9 again, not 5 or the 6
        // that follows it.
        Assert.Equal((story, story), _host.Run(() => (TownSituationManager.ChapterIndexForSituation, TownSituationManager.Solver.LastChapterIndex)));
        Assert.Equal(story == 26 ? TownSituation.Rainy : TownSituation.Common, _host.Run(TownSituationManager.GetSituationType));
    }

    /// <summary>
    /// Chapter 26 is the last, so 25 steps to 26 and 26 stays where it is.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(25, 26)]
    [InlineData(26, 26)]
    public void The_next_chapter_index_stops_at_the_last(int chapter, int next) => Assert.Equal(next, TownSituationSolver.NextChapterIndexBy(chapter));

    /// <summary>
    /// Builds the manager inside the host. The default seed keeps tests that ignore the time of day
    /// repeatable.
    /// </summary>
    private TownSituationManager Town(Random? random = null)
        => _host.Run(() => new TownSituationManager(() => _chapter, () => _dlc, () => _cleared, random ?? new Random(1)));
}
