/*
 * Drives a SaveManager over file-backed save and rank repositories that share one store, with a
 * fake game supplying the live state. Most tests begin with StartInSlot, which chooses a slot,
 * writes the live game there, then loads the save and the ranks; the manager refuses to save or
 * load until a slot is chosen. Results on disk are checked through a newly opened store or
 * repository, so that they come from the file and not from the manager's memory. Other tests build
 * a second manager to bring in a damaged file or failing rank writes.
 */
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Repositories;
using Platform.Logging;
using Platform.Storage;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Tests.Save;

public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();
    private readonly FakeGame _game = new();
    /// <summary>
    /// Each difficulty's save has its own player name, so the name in a written slot tells which
    /// one was copied.
    /// </summary>
    private readonly InitialSaveData _initial = new(SaveSamples.Full("Easy"), SaveSamples.Full("Normal"), SaveSamples.Full("Hard"));
    private readonly InitialSaveRankData _initialRanks = new(SaveRankData.CreateEmptyRankData());
    private readonly ES3SaveDataRepository _repository;
    private readonly ES3SaveRankDataRepository _ranks;
    private readonly SaveManager _manager;

    public SaveManagerTests()
    {
        // Both repositories work on this one store. The tests keep the save repository to see what
        // the manager has loaded.
        var store = _saves.OpenStore();
        _repository = _saves.SaveRepository(store);
        _ranks = _saves.RankRepository(store);
        _manager = new SaveManager(_repository, _initial, _game, _game, _initialRanks, _ranks, _game, _game);
    }

    public void Dispose()
    {
        _manager.Dispose();
        _saves.Dispose();
    }

    /// <summary>
    /// Columns are the stored rank, the new score, whether it counts as an update, the previous
    /// rank reported and the rank kept. An Empty stored rank is reported as null, and an equal
    /// score (S on S) is not an update.
    /// </summary>
    public static TheoryData<SaveRank, QuestScoreRank, bool, QuestScoreRank?, SaveRank> Scores => new()
    {
        { SaveRank.Empty, QuestScoreRank.C, true, null, SaveRank.C },
        { SaveRank.A, QuestScoreRank.S, true, QuestScoreRank.A, SaveRank.S },
        { SaveRank.S, QuestScoreRank.S, false, QuestScoreRank.S, SaveRank.S },
        { SaveRank.S, QuestScoreRank.B, false, QuestScoreRank.S, SaveRank.S },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public async Task A_score_is_kept_only_when_it_beats_the_recorded_rank(
        SaveRank stored, QuestScoreRank score, bool expectedUpdate, QuestScoreRank? expectedPrevious, SaveRank expectedRank)
    {
        await StartInSlot(1);
        // GetRankData returns a struct, yet this change must reach the manager's own ranks, or the
        // previous rank expected below would not match.
        _manager.GetRankData().UpdateRank(3, stored);

        var (isUpdated, previous) = await _manager.TryUpdateScore(3, score);

        Assert.Equal((expectedUpdate, expectedPrevious), (isUpdated, previous));
        Assert.Equal(expectedRank, _manager.GetRankData().GetRankBy(3));
        // The file still has Empty for chapter 3: a new score changes only the loaded ranks until
        // SaveCurrentGameToCurrentScore is called.
        Assert.Equal(SaveRank.Empty, _saves.OpenStore().Load<SaveRankData>("SaveRankData_1", "SaveRankData.es3").GetRankBy(3));
    }

    [Fact]
    public async Task Without_loaded_ranks_scores_fail_in_the_task_and_nothing_is_written()
    {
        // A slot is chosen but LoadCurrentScoreData is not called, so there are no ranks in memory
        // to update.
        _manager.SetCurrentGameSaveDataIndex(0);

        // The call itself must return. Its error stays in the task, which is awaited only after
        // the two quiet calls below have gone through.
        var score = _manager.TryUpdateScore(0, QuestScoreRank.S);
        _manager.UpdateCurrentGameScoreData(0, QuestScoreRank.S);
        await _manager.SaveCurrentGameToCurrentScore();

        await Assert.ThrowsAsync<InvalidOperationException>(() => score);
        Assert.Throws<InvalidOperationException>(() => _manager.GetRankData());
        Assert.False(File.Exists(_saves.RankFilePath));
    }

    [Fact]
    public async Task A_new_game_writes_a_copy_of_the_difficultys_initial_save_and_ranks_without_loading_them()
    {
        // Leaves the "Live" save loaded from slot 0, so the last assertion can show that writing a
        // new game to slot 2 does not replace it.
        await StartInSlot(0);
        _manager.SetCurrentGameSaveDataIndex(2);

        await _manager.SaveNewGameToCurrentGameSaveData(GameDifficulty.Easy);

        var written = _saves.SaveRepository().LoadSaveDataList(3)[2]!.Value;
        Assert.Equal("Easy", written.PlayerName);
        Assert.Equal(GameDifficulty.Easy, written.GameDifficulty);
        // A new array holds the enum's zero value 27 times, and the comparison goes element by
        // element.
        Assert.Equal(new SaveRank[27], _saves.OpenStore().Load<SaveRankData>("SaveRankData_2", "SaveRankData.es3").ClearRanks);
        Assert.Equal("Live", _repository.GetLoadedData().PlayerName);
    }

    [Theory]
    [InlineData(SaveFileStore.DefaultFile)]
    [InlineData(ES3SaveRankDataRepository.RankSaveDataFileName)]
    public async Task A_new_game_over_a_damaged_file_is_written_and_the_damaged_file_kept_aside(string damagedFile)
    {
        await StartInSlot(1);
        var path = Path.Combine(_saves.Folder, damagedFile);
        // Cut off inside a string, so the file cannot be parsed at all. The same text serves for
        // either file, since it fails before its keys matter.
        const string Damaged = """{ "SaveData_1": { "playerName": "Li""";
        File.WriteAllText(path, Damaged);
        // Opened after the damage is on disk, as after a restart. The manager under test must use
        // this store and not the one from the constructor.
        var restarted = _saves.OpenStore();
        var repository = _saves.SaveRepository(restarted);
        using var manager = new SaveManager(repository, _initial, _game, _game, _initialRanks, _saves.RankRepository(restarted), _game, _game);
        // Holds for both rows, because a rank file that cannot be read also makes a slot with a
        // save count as damaged.
        Assert.Equal(SaveSlotStatus.Damaged, repository.LoadSaveSlotStates(3)[1].Status);
        manager.SetCurrentGameSaveDataIndex(1);

        await manager.SaveNewGameToCurrentGameSaveData(GameDifficulty.Hard);

        Assert.Equal("Hard", (await manager.LoadCurrentGameData()).PlayerName);
        Assert.Equal(new SaveRank[27], (await manager.LoadCurrentScoreData()).ClearRanks);
        Assert.Equal(SaveSlotStatus.Saved, _saves.SaveRepository().LoadSaveSlotStates(3)[1].Status);
        // The copy must hold the damaged text unchanged, and the warning checked next must name
        // that copy.
        Assert.Equal(Damaged, File.ReadAllText(path + ".damaged-1"));
        Assert.Contains(_saves.Log, e => e.Type == LogType.Warning && e.Message.Contains($"'{damagedFile}.damaged-1'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_new_game_whose_ranks_cannot_be_written_puts_the_slots_previous_save_back()
    {
        await StartInSlot(1);
        // Shares the working save repository, so the save itself can be written and only the rank
        // write after it fails.
        using var manager = new SaveManager(_repository, _initial, _game, _game, _initialRanks, new UnwritableRanks(), _game, _game);
        manager.SetCurrentGameSaveDataIndex(1);

        await Assert.ThrowsAsync<IOException>(() => manager.SaveNewGameToCurrentGameSaveData(GameDifficulty.Easy));

        // "Live" and not "Easy": after the failed rank write, slot 1 on disk holds its earlier
        // save again.
        Assert.Equal("Live", _saves.SaveRepository().LoadSaveDataList(3)[1]!.Value.PlayerName);
    }

    [Fact]
    public void Each_new_game_gets_its_own_copy_of_the_initial_data_marked_with_its_difficulty()
    {
        var first = _initial.GetCloneRawDataBy(GameDifficulty.Normal);
        var second = _initial.GetCloneRawDataBy(GameDifficulty.Normal);
        // If the clones shared their lists with each other or with the initial data, clearing
        // these would show up in the comparisons below.
        first.PlayerItemRepositoryColumns.Clear();
        first.NorivaSkinSettingInfo.UnlockedHair.Clear();
        var firstRanks = _initialRanks.GetCloneRawDataBy();
        firstRanks.UpdateRank(0, SaveRank.S);

        // The first field is the difficulty, which the clone sets itself, so it is skipped here
        // and checked on its own. The next line compares all fields, showing that the initial data
        // is not marked.
        Assert.Equal(SaveSamples.Fields(second)[1..], SaveSamples.Fields(SaveSamples.Full("Normal"))[1..]);
        Assert.Equal(SaveSamples.Fields(_initial.DifficultyNormalData), SaveSamples.Fields(SaveSamples.Full("Normal")));
        Assert.Equal(GameDifficulty.Normal, second.GameDifficulty);
        Assert.Equal("Easy", _initial.GetCloneRawDataBy(GameDifficulty.Easy).PlayerName);
        Assert.Equal(SaveRank.Empty, _initialRanks.DefaultSaveRankData.GetRankBy(0));
        Assert.Equal(SaveRank.Empty, _initialRanks.GetCloneRawDataBy().GetRankBy(0));
        Assert.Equal("gameDifficulty", Assert.Throws<ArgumentOutOfRangeException>(() => _initial.GetCloneRawDataBy((GameDifficulty)3)).ParamName);
    }

    [Fact]
    public async Task The_live_game_is_saved_field_by_field_with_the_standard_store_only()
    {
        await StartInSlot(1);
        // Changed after StartInSlot has already saved once, so 999 and 3725 can reach the file
        // only if the second save reads the game again.
        _game.Odo.Value = 999;
        _game.PlayTime.Value = 3725f;

        await _manager.SaveCurrentGameToCurrentGameSaveData();

        var saved = await _saves.SaveRepository().Load(1);
        // The values stand in the order SaveSamples.Fields returns them, so a change to that order
        // or its formatting has to be matched here.
        Assert.Equal(
            [
                GameDifficulty.Hard, "Live", 999, 4, 5, (6, "False,True"), default(App.CommonGameEvents.HarvonneEventProgress),
                new App.CommonGameEvents.TailorEventProgress(true, true, false, false), default(App.CommonGameEvents.EndlessDungeonEventProgress),
                default(App.CommonGameEvents.ReorderQuestEventProgress), "ItemRepositoryColumn { ItemId = 7, Count = 2 },ItemRepositoryColumn { ItemId = 8, Count = 1 }",
                "EquipmentRepositoryColumn { EquipmentId = 1 },EquipmentRepositoryColumn { EquipmentId = 2 }",
                new App.Players.Equipments.PlayerEquipmentLevelInfo(3, 2, 1, 0), new App.Players.Equipments.PlayerCurrentEquipmentIdInfo(1, 2, 0),
                "12,13", (12, "13,14"), "44", 44, 55, 66, 3725f, (App.NorivaSkins.NorivaHairType.Beret, App.NorivaSkins.NorivaWearType.OdoSmith),
                "Beret", "OdoSmith",
            ],
            SaveSamples.Fields(saved));
    }

    [Fact]
    public async Task The_ranks_of_the_current_slot_are_written_on_request()
    {
        await StartInSlot(0);
        // Index 26 is the last of the 27 ranks, so this also covers the upper end of the range.
        await _manager.TryUpdateScore(26, QuestScoreRank.A);

        await _manager.SaveCurrentGameToCurrentScore();

        Assert.Equal(SaveRank.A, _saves.OpenStore().Load<SaveRankData>("SaveRankData_0", "SaveRankData.es3").GetRankBy(26));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_slot_outside_the_three_cannot_be_chosen(int slot)
        => Assert.Throws<InvalidOperationException>(() => _manager.SetCurrentGameSaveDataIndex(slot));

    [Fact]
    public async Task With_no_slot_chosen_nothing_is_saved_or_loaded_and_no_file_appears()
    {
        await StartInSlot(0);
        // Both files are removed first, so the empty folder at the end proves that none of the
        // refused calls wrote anything.
        File.Delete(_saves.DefaultFilePath);
        File.Delete(_saves.RankFilePath);
        _manager.Reset();

        // Reset is the way back to "no slot": -1 is reported here but refused by
        // SetCurrentGameSaveDataIndex.
        Assert.Equal(-1, _manager.CurrentGameSaveDataIndex);
        await Assert.ThrowsAsync<InvalidOperationException>(() => _manager.SaveCurrentGameToCurrentGameSaveData());
        await Assert.ThrowsAsync<InvalidOperationException>(() => _manager.SaveCurrentGameToCurrentScore());
        await Assert.ThrowsAsync<InvalidOperationException>(() => _manager.SaveNewGameToCurrentGameSaveData(GameDifficulty.Normal));
        await Assert.ThrowsAsync<InvalidOperationException>(() => _manager.LoadCurrentGameData());
        await Assert.ThrowsAsync<InvalidOperationException>(() => _manager.LoadCurrentScoreData());
        Assert.Empty(Directory.GetFiles(_saves.Folder));
    }

    [Fact]
    public void The_save_flag_starts_true_and_reset_restores_it()
    {
        var seen = new List<bool>();
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(_manager.CanSave, seen.Add);

        _manager.UpdateCanSaveStatus(false);
        _manager.Reset();

        // The first true arrives on subscribing, false comes from the update and the last true
        // from Reset.
        Assert.Equal([true, false, true], seen);
    }

    /// <summary>Ranks on a disk that refuses every write.</summary>
    private sealed class UnwritableRanks : IRankDataRepository
    {
        public SaveRankData? LoadedData => null;

        /// <summary>
        /// Hands back a failed task instead of throwing from the call, as an asynchronous write
        /// would.
        /// </summary>
        public Task SaveTo(int index, SaveRankData rankData) => Task.FromException(new IOException("the disk is full"));

        /// <summary>
        /// Starting a new game must not load ranks. If it did, this exception would fail the test,
        /// which accepts only IOException.
        /// </summary>
        public Task<SaveRankData> Load(int index) => throw new NotSupportedException();

        public void UpdateCurrentLoadedScore(SaveRankData rankData, int chapterIndex, SaveRank rank) => throw new NotSupportedException();
    }

    private async Task StartInSlot(int slot)
    {
        // Must come first, as saving and loading throw while no slot is chosen.
        _manager.SetCurrentGameSaveDataIndex(slot);
        await _manager.SaveCurrentGameToCurrentGameSaveData();
        SaveDataRecord loaded = await _manager.LoadCurrentGameData();
        Assert.Equal("Live", loaded.PlayerName);
        // Needed by the score tests: without loaded ranks, GetRankData and TryUpdateScore fail.
        await _manager.LoadCurrentScoreData();
    }
}
