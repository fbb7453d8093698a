/*
 * Checks the saved story position in memory and on disk. The first tests cover counting and
 * cloning flags and the range of valid chapter indices; the last writes a save with an impossible
 * chapter and shows that it is reported as damaged without harming its neighbours.
 */
using App.Chapters;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Tests.Save;
using Platform.Storage;

namespace App.Tests.Chapters;

/// <summary>The story position as saved: its flags counted and copied, and a chapter the game does not have read as a damaged save.</summary>
public sealed class ChapterProgressTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Theory]
    [InlineData(new bool[0], 0)]
    [InlineData(new[] { true, false }, 1)]
    [InlineData(new[] { true, true, false, true }, 3)]
    public void The_true_flags_are_counted_and_a_clone_has_its_own_flags(bool[] flags, int count)
    {
        var progress = new GameChapterProgress(4, flags);
        var clone = progress.Clone();

        Assert.Equal(count, progress.CountTrueFlag());
        Assert.Equal(4, clone.ChapterIndex);
        Assert.Equal(flags, clone.ChapterFlagList);
        // The case without flags has no first element to flip.
        if (flags.Length > 0)
        {
            // Flipping the clone's flag would also change the original if both shared one array.
            clone.ChapterFlagList[0] = !clone.ChapterFlagList[0];
            Assert.NotEqual(flags[0], clone.ChapterFlagList[0]);
            Assert.Equal(flags[0], progress.ChapterFlagList[0]);
        }
    }

    /// <summary>
    /// Valid indices run from 0 to 26; the cases take both ends, their outer neighbours and a value
    /// far outside.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(26, false)]
    [InlineData(27, true)]
    [InlineData(400, true)]
    public void A_chapter_index_outside_the_story_is_a_problem_of_the_record(int chapter, bool problem)
        => Assert.Equal(problem, SaveRecordCheck.FindProblem(SaveSamples.Full(chapter: chapter)) is not null);

    [Fact]
    public async Task A_slot_whose_story_stands_at_no_chapter_is_damaged_set_aside_and_the_others_still_load()
    {
        var store = _saves.OpenStore();
        await _saves.SaveRepository(store).SaveTo(0, SaveSamples.Full("Zero"));
        // Written through the store under the slot's own key, so that chapter 31 reaches the disk
        // as a well-formed record whose only problem is its index. Slot 2 is never written and
        // must read as empty.
        store.Save("SaveData_1", SaveSamples.Full("Lost", chapter: 31));
        var repository = _saves.SaveRepository();

        var slots = repository.LoadSaveSlotStates(3);

        Assert.Equal([SaveSlotStatus.Saved, SaveSlotStatus.Damaged, SaveSlotStatus.Empty], slots.Select(static s => s.Status));
        // The slot list only reports the damage; loading the slot is what throws, with the field,
        // the value and the allowed range.
        var error = await Assert.ThrowsAsync<SaveFileCorruptedException>(() => repository.Load(1));
        Assert.Contains("gameChapterProgress.chapterIndex 31 is not a chapter (0 to 26)", error.Message, StringComparison.Ordinal);
        Assert.Equal("Zero", (await repository.Load(0)).PlayerName);
    }
}
