/*
 * Checks the small rules behind the town's boards: the paging of the re-order selection, which
 * request paper leads to another scene, the chapters that offer the training halls, and the
 * material count of a poster wall. The cases sit on both sides of each boundary. Tests that create
 * engine objects run inside the host.
 */
using App.Scenes.Town.Stages;
using App.Towns;
using Platform.Rendering;

namespace App.Tests.Towns;

public sealed class TownBoardTests : IDisposable
{
    private readonly Platform.Hosting.GameHost _host = Platform.Hosting.GameHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Despite its name, PageCountOf returns a zero-based last index. The cases fit four quests a
    /// page: 4 still ends on index 0, 5 opens index 1, 8 fills it and 9 opens index 2. No quests
    /// also gives 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    public void The_re_order_selection_has_a_last_page_index_without_an_empty_page_after_a_full_one(int quests, int lastPageIndex)
        => Assert.Equal(lastPageIndex, SelectReorderQuestView.PageCountOf(quests, QuestBoardLayout.PageSize));

    [Fact]
    public void Only_the_endless_dungeon_paper_leaves_the_scene_and_an_unknown_paper_is_refused() => _host.Run(static () =>
    {
        Assert.True(new EnterEndlessDungeonRequestPaper().NeedMoveToOtherScene());
        Assert.False(new StandardRequestPaper().NeedMoveToOtherScene());
        Assert.False(new ReorderQuestRequestPaper().NeedMoveToOtherScene());
        Assert.False(new TrainingHallsRequestPaper().NeedMoveToOtherScene());
        // NeedMoveToOtherScene is reached through a null reference, which works for an extension
        // method, so its own argument check answers.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((IQuestRequestPaper?)null).NeedMoveToOtherScene());
    });

    // The training halls take the Endless Dungeon's place on the board, so the two never show together.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(22, true)]
    [InlineData(23, false)]
    [InlineData(26, false)]
    public void The_training_halls_are_offered_until_the_endless_dungeon_s_paper_shows(int chapterIndex, bool offered)
    {
        Assert.Equal(offered, TrainingHallsRequestPaper.IsOfferedIn(chapterIndex));
        // Ties the two papers together: 22 offered and 23 not means ShowFromChapterIndex has to be
        // 23. Chapter 0 is the exception, where neither shows.
        Assert.NotEqual(offered, chapterIndex >= EnterEndlessDungeonRequestPaper.ShowFromChapterIndex || chapterIndex == 0);
    }

    [Theory]
    [InlineData(6, 4, true)]
    [InlineData(4, 4, true)]
    [InlineData(3, 4, false)]
    public void A_poster_wall_needs_a_material_for_every_surface(int materials, int surfaces, bool valid) => _host.Run(() =>
    {
        var ms = Enumerable.Range(0, materials).Select(static _ => new Material()).ToArray();
        var rs = Enumerable.Range(0, surfaces).Select(static _ => new MeshRenderer()).ToArray();
        // Record.Exception gives null when nothing is thrown, so one assertion serves valid and
        // invalid rows. Spare materials are allowed, as with 6 for 4 surfaces.
        var check = Record.Exception(() => RandomPosterAssigner.Validate(ms, rs, "Posters"));
        Assert.Equal(valid, check is null);
    });
}
