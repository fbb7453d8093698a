/*
 * Pins down the rank data, one rank for each of 27 chapters, and the repository that stores it per
 * slot in a file of its own. The first tests work on the value type alone: text, emptiness, the
 * all-S rule, cloning and conversions. The later ones go through the repository and then open the
 * store or the file separately, to tell what is on disk from what is only in memory. The rank
 * value is a struct around an array, so copies share their entries, and several expectations rest
 * on that.
 */
using App.Quests;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using Platform.Storage;

namespace App.Tests.Save;

public sealed class RankDataTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public void New_empty_rank_data_lists_27_chapters_each_on_its_own_line()
    {
        var text = SaveRankData.CreateEmptyRankData().ToString();

        Assert.Equal(string.Concat(Enumerable.Range(0, 27).Select(i => $"{i} Empty\n")), text);
    }

    [Fact]
    public void Rank_data_without_entries_is_empty_and_says_so()
    {
        Assert.True(new SaveRankData(null!).IsEmpty());
        Assert.True(new SaveRankData([]).IsEmpty());
        Assert.Equal("Rank is Empty", new SaveRankData([]).ToString());
        // A default struct has a null array. Emptiness and text cope with that, but the all-S
        // check below throws on it, so callers need to test IsEmpty first.
        Assert.Equal("Rank is Empty", default(SaveRankData).ToString());
        Assert.Throws<ArgumentNullException>(() => default(SaveRankData).IsAllSRank);
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    [InlineData(27, true)]
    public void Every_S_rank_takes_26_of_the_27_chapters(int sRanks, bool expected)
    {
        // A new array is all Empty, the zero value, so the chapters after the first sRanks stay
        // unranked. With 26 filled, one Empty chapter remains and the result is still true.
        var ranks = new SaveRank[27];
        Array.Fill(ranks, SaveRank.S, 0, sRanks);

        Assert.Equal(expected, new SaveRankData(ranks).IsAllSRank);
    }

    [Fact]
    public void A_clone_shares_its_entries_with_the_source()
    {
        var source = SaveRankData.CreateEmptyRankData();

        // The update goes to the clone only, yet the source shows it, because cloning does not
        // copy the array. Code that needs independent ranks cannot get them from Clone.
        source.Clone().UpdateRank(3, SaveRank.A);

        Assert.Equal(SaveRank.A, source.GetRankBy(3));
    }

    [Fact]
    public void Ranks_convert_to_texts_and_quest_ranks_and_reject_unknown_values()
    {
        Assert.Equal(["Empty", "C", "B", "A", "S"], Enum.GetValues<SaveRank>().Select(r => r.ToRankString()));
        // Empty has no quest counterpart and becomes null; it is not an error, unlike the
        // undefined values below.
        Assert.Null(SaveRank.Empty.ToQuestRank());
        Assert.Equal(QuestScoreRank.S, SaveRank.S.ToQuestRank());
        Assert.Equal(SaveRank.C, QuestScoreRank.C.ToSaveClearRank());
        Assert.Equal("rank", Assert.Throws<ArgumentOutOfRangeException>(() => ((SaveRank)5).ToRankString()).ParamName);
        Assert.Equal("saveRank", Assert.Throws<ArgumentOutOfRangeException>(() => ((SaveRank)(-1)).ToQuestRank()).ParamName);
        // Zero is not a defined quest rank, so a default value is rejected and not turned into
        // Empty.
        Assert.Equal("questRank", Assert.Throws<ArgumentOutOfRangeException>(() => ((QuestScoreRank)0).ToSaveClearRank()).ParamName);
    }

    [Fact]
    public async Task A_first_load_writes_empty_rank_data_and_logs_its_creation_update_and_load()
    {
        var ranks = await _saves.RankRepository().Load(1);

        var emptyText = SaveRankData.CreateEmptyRankData().ToString();
        // The order shows the path of a first load: create the empty data, write it, then load it.
        // The last two messages append the rank text directly, without a separator.
        Assert.Equal(
            ["[RankData]Data is Empty. Create New RankData", "[RankData] Update" + emptyText, "[RankData] Load" + emptyText],
            _saves.Log.Select(e => e.Message));
        Assert.Equal(new SaveRank[27], ranks.ClearRanks);
        // Read through a newly opened store, so the record must really have been written; the
        // default save file checked next must not come into being.
        Assert.Equal(new SaveRank[27], _saves.OpenStore().Load<SaveRankData>("SaveRankData_1", "SaveRankData.es3").ClearRanks);
        Assert.False(_saves.OpenStore().FileExists());
    }

    [Theory]
    [InlineData(0, 27)]
    [InlineData(5, 27)]
    [InlineData(27, 27)]
    [InlineData(40, 27)]
    public async Task Stored_ranks_load_as_one_entry_per_chapter(int storedLength, int loadedLength)
    {
        // The remainder by 5 keeps each value within the defined ranks 0 to 4, so only the length
        // is unusual.
        var stored = Enumerable.Range(0, storedLength).Select(i => (SaveRank)(i % 5)).ToArray();
        _saves.OpenStore().Save("SaveRankData_0", new SaveRankData(stored), "SaveRankData.es3");

        var ranks = (await _saves.RankRepository().Load(0)).ClearRanks;

        Assert.Equal(loadedLength, ranks.Length);
        // Five stored ranks are kept and padded with 22 Empty ones; forty are cut to the first 27.
        // In that case Skip(40) leaves nothing, and the last assertion passes without checking an
        // entry.
        Assert.Equal(stored.Take(27), ranks.Take(storedLength));
        Assert.All(ranks.Skip(storedLength), rank => Assert.Equal(SaveRank.Empty, rank));
    }

    [Fact]
    public async Task A_stored_rank_that_does_not_exist_fails_the_load_and_stays_on_disk()
    {
        // 4 is a defined rank and 9 is not, so one bad entry is enough to refuse the whole record.
        File.WriteAllText(_saves.RankFilePath, """{ "SaveRankData_0": { "clearRanks": [4, 9] } }""");
        var before = File.ReadAllBytes(_saves.RankFilePath);
        var repository = _saves.RankRepository();

        var error = await Assert.ThrowsAsync<SaveFileCorruptedException>(() => repository.Load(0));

        Assert.Contains("SaveRankData_0", error.Message);
        Assert.Null(repository.LoadedData);
        // Comparing bytes shows that a failed load does not replace the player's file with new
        // empty data.
        Assert.Equal(before, File.ReadAllBytes(_saves.RankFilePath));
    }

    [Fact]
    public async Task An_updated_score_changes_the_callers_array_and_the_loaded_data_but_not_the_file()
    {
        var repository = _saves.RankRepository();
        var loaded = await repository.Load(0);

        // The loaded value and the repository's own copy share one array, so one update shows in
        // both; the file keeps Empty because nothing is saved here.
        repository.UpdateCurrentLoadedScore(loaded, 4, SaveRank.S);

        Assert.Equal(SaveRank.S, loaded.GetRankBy(4));
        Assert.Equal(SaveRank.S, repository.LoadedData!.Value.GetRankBy(4));
        Assert.Equal(SaveRank.Empty, _saves.OpenStore().Load<SaveRankData>("SaveRankData_0", "SaveRankData.es3").GetRankBy(4));
    }

    [Fact]
    public void A_rank_slot_outside_the_three_fails_in_the_task_and_writes_nothing()
    {
        var repository = _saves.RankRepository();

        // Slots run from 0 to 2, so -1 and 3 lie just outside. Neither call is awaited: Exception
        // is read at once, which works only if the tasks have already failed, and it wraps the
        // cause in an AggregateException.
        var save = repository.SaveTo(-1, SaveRankData.CreateEmptyRankData());
        var load = repository.Load(3);

        Assert.IsType<InvalidOperationException>(save.Exception!.InnerException);
        Assert.IsType<InvalidOperationException>(load.Exception!.InnerException);
        Assert.False(File.Exists(_saves.RankFilePath));
    }
}
