/*
 * Tests the save and rank repositories through the files they read and write, and the dummy pair
 * that stores nothing. A typical test writes slots, sometimes edits the file by hand, and then
 * reads through a repository obtained afterwards, so that the answer comes from disk. A slot's
 * state depends on both files: a slot with a save is damaged when either its save or its rank data
 * cannot be read. Reading leaves damaged files as they are, while a later save first keeps a copy
 * of the damaged one.
 */
using System.Text.Json;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using Platform.Logging;
using Platform.Storage;

namespace App.Tests.Save;

public sealed class SaveRepositoryTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public async Task Slots_live_under_their_keys_in_the_default_file_and_ranks_in_their_own_file()
    {
        var store = _saves.OpenStore();
        await _saves.SaveRepository(store).SaveTo(0, SaveSamples.Full());
        await _saves.SaveRepository(store).SaveTo(2, SaveSamples.Bare());
        await _saves.RankRepository(store).SaveTo(1, SaveRankData.CreateAllSRankData());

        Assert.Equal(["SaveData_0", "SaveData_2"], _saves.OpenStore().GetKeys());
        Assert.Equal(["SaveRankData_1"], _saves.OpenStore().GetKeys("SaveRankData.es3"));
        // Both sides are sorted because the order of a directory listing is not fixed. An exact
        // match also shows that the writes left no extra files behind.
        Assert.Equal(
            new[] { SaveFileStore.DefaultFile, "SaveRankData.es3" }.Order(),
            Directory.GetFiles(_saves.Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task The_slot_list_reads_every_slot_without_loading_one()
    {
        await _saves.SaveRepository().SaveTo(1, SaveSamples.Full("Ada"));
        // A second repository, which has never loaded anything, so IsLoaded can be true only if
        // the listing itself sets it.
        var repository = _saves.SaveRepository();

        var list = repository.LoadSaveDataList(3);

        // The list has one entry per slot asked for, with null for an empty one, so the position
        // is the slot number.
        Assert.Equal([false, true, false], list.Select(s => s.HasValue));
        Assert.Equal("Ada", list[1]!.Value.PlayerName);
        Assert.False(repository.IsLoaded);
        Assert.Throws<InvalidOperationException>(() => repository.GetLoadedData());
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(repository.IsExistSaveData));
    }

    [Fact]
    public async Task Saving_a_slot_does_not_change_the_loaded_save()
    {
        var repository = _saves.SaveRepository();
        await repository.SaveTo(0, SaveSamples.Full("First"));
        await repository.Load(0);

        // SaveTo writes the file only. The loaded save changes through Load, so slot 0's record
        // must still be the current one.
        await repository.SaveTo(1, SaveSamples.Full("Second"));

        Assert.Equal("First", repository.GetLoadedData().PlayerName);
    }

    [Fact]
    public async Task Loading_an_empty_slot_fails_in_the_task_and_keeps_the_loaded_save()
    {
        var repository = _saves.SaveRepository();
        await repository.SaveTo(0, SaveSamples.Full("Kept"));
        await repository.Load(0);

        // The call must return a task even though the slot is empty; the error appears when that
        // task is awaited.
        var load = repository.Load(2);

        await Assert.ThrowsAsync<SaveKeyNotFoundException>(() => load);
        Assert.True(repository.IsLoaded);
        // A failed load must not clear or half replace the save that was loaded before it.
        Assert.Equal("Kept", repository.GetLoadedData().PlayerName);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public async Task A_slot_outside_the_three_is_refused_and_nothing_is_written(int slot)
    {
        var repository = _saves.SaveRepository();

        // SaveTo and Load report a bad slot through their tasks, while IsExistSaveData has no task
        // and throws directly.
        var save = repository.SaveTo(slot, SaveSamples.Full());

        await Assert.ThrowsAsync<InvalidOperationException>(() => save);
        await Assert.ThrowsAsync<InvalidOperationException>(() => repository.Load(slot));
        Assert.Throws<InvalidOperationException>(() => repository.IsExistSaveData(slot));
        // The slot number is checked before the file is touched, so not even an empty file may
        // appear.
        Assert.False(File.Exists(_saves.DefaultFilePath));
    }

    [Fact]
    public async Task A_damaged_slot_is_reported_and_kept_while_the_others_load()
    {
        var store = _saves.OpenStore();
        await _saves.SaveRepository(store).SaveTo(0, SaveSamples.Full("Zero"));
        await _saves.SaveRepository(store).SaveTo(2, SaveSamples.Full("Two"));
        // Valid JSON with text where the save holds a number, so only slot 1 is unreadable and the
        // file as a whole still parses.
        store.Save("SaveData_1", new Dictionary<string, string> { ["gameDifficulty"] = "Hard" });
        var before = File.ReadAllBytes(_saves.DefaultFilePath);
        var repository = _saves.SaveRepository();

        var slots = repository.LoadSaveSlotStates(3);

        Assert.Equal([SaveSlotStatus.Saved, SaveSlotStatus.Damaged, SaveSlotStatus.Saved], slots.Select(s => s.Status));
        Assert.Contains("SaveData_1", slots[1].Problem);
        // This list gives null for a damaged slot just as for an empty one. Only
        // LoadSaveSlotStates tells the two apart.
        Assert.Equal(["Zero", null, "Two"], repository.LoadSaveDataList(3).Select(s => s?.PlayerName));
        Assert.Contains(_saves.Log, e => e.Type == LogType.Error && e.Message.Contains("Slot 1", StringComparison.Ordinal));
        // A damaged slot still counts as existing, so callers do not take it for a free one.
        Assert.True(repository.IsExistSaveData(1));
        await Assert.ThrowsAsync<SaveFileCorruptedException>(() => repository.Load(1));
        Assert.Equal("Two", (await repository.Load(2)).PlayerName);
        Assert.Equal(before, File.ReadAllBytes(_saves.DefaultFilePath));
    }

    /// <summary>
    /// In the first two rows only slot 1's ranks are bad, by an unknown rank 9 and by text in place
    /// of a list. In the third the file is cut off, which takes slot 0 with it. The one-entry list
    /// [4] is accepted for slot 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "SaveRankData_0": { "clearRanks": [4] }, "SaveRankData_1": { "clearRanks": [4, 9] } }""", SaveSlotStatus.Saved)]
    [InlineData("""{ "SaveRankData_0": { "clearRanks": [4] }, "SaveRankData_1": { "clearRanks": "S" } }""", SaveSlotStatus.Saved)]
    [InlineData("""{ "SaveRankData_0": { "clearRanks": [4] }, "SaveRankData_1": """, SaveSlotStatus.Damaged)]
    public async Task A_slot_whose_rank_data_cannot_be_read_is_damaged_and_the_rank_file_is_left_as_it_is(string rankFile, SaveSlotStatus slot0)
    {
        var store = _saves.OpenStore();
        await _saves.SaveRepository(store).SaveTo(0, SaveSamples.Full("Zero"));
        await _saves.SaveRepository(store).SaveTo(1, SaveSamples.Full("One"));
        File.WriteAllText(_saves.RankFilePath, rankFile);
        var before = File.ReadAllBytes(_saves.RankFilePath);
        var repository = _saves.SaveRepository();

        var slots = repository.LoadSaveSlotStates(3);

        // Slot 2 has no save and stays Empty in each row, even when the rank file cannot be
        // parsed.
        Assert.Equal([slot0, SaveSlotStatus.Damaged, SaveSlotStatus.Empty], slots.Select(s => s.Status));
        Assert.Contains("SaveRankData.es3", slots[1].Problem);
        // The save in the default file is intact, but it is withheld while the slot's ranks cannot
        // be read.
        Assert.Null(slots[1].SaveData);
        Assert.Null(repository.LoadSaveDataList(3)[1]);
        Assert.True(repository.IsExistSaveData(1));
        Assert.Contains(_saves.Log, e => e.Type == LogType.Error && e.Message.Contains("Slot 1", StringComparison.Ordinal));
        await Assert.ThrowsAsync<SaveFileCorruptedException>(() => _saves.RankRepository().Load(1));
        Assert.Equal(before, File.ReadAllBytes(_saves.RankFilePath));
        // Reading must not set a copy aside, so the folder holds just the two files.
        Assert.Equal(["SaveFile.es3", "SaveRankData.es3"], Directory.GetFiles(_saves.Folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The problem must name the top-level field even when the bad value lies deeper, as in the
    /// last two rows.
    /// </summary>
    [Theory]
    [InlineData("gameDifficulty", "7")]
    [InlineData("playGameElapsedTimeSecond", "-1")]
    [InlineData("norivaSkinSettingInfo", """{ "hair": 10, "wear": 0 }""")]
    [InlineData("norivaSkinSettingInfo", """{ "hair": 0, "wear": 0, "unlockedWear": [0, 6] }""")]
    public void A_value_the_game_never_writes_makes_the_slot_damaged_naming_the_field(string field, string value)
    {
        // Starts from a complete valid save, so the one replaced field is the only possible cause
        // of the damage.
        var save = JsonSerializer.SerializeToNode(SaveSamples.Full(), SaveDataJsonContext.Default.SaveData)!.AsObject();
        save[field] = System.Text.Json.Nodes.JsonNode.Parse(value);
        // With two dollar signs, only double braces insert a value. The single braces are the JSON
        // object's own.
        File.WriteAllText(_saves.DefaultFilePath, $$"""{ "SaveData_0": {{save.ToJsonString()}} }""");

        var slot = _saves.SaveRepository().LoadSaveSlotStates(1)[0];

        Assert.Equal(SaveSlotStatus.Damaged, slot.Status);
        Assert.Contains(field, slot.Problem);
    }

    /// <summary>
    /// A dot steps into a nested object, so the rows repeat a key one, two and three levels down in
    /// the slot.
    /// </summary>
    [Theory]
    [InlineData("playerCurrentEquipmentIdInfo")]
    [InlineData("commonGameEventsProgresses.endlessDungeonEventProgress")]
    [InlineData("commonGameEventsProgresses.harvounneEventProgress.isActiveShop")]
    public async Task A_slot_with_a_key_listed_twice_at_any_depth_is_damaged_and_the_file_is_kept_whole_before_the_next_save(string twice)
    {
        var store = _saves.OpenStore();
        var repository = _saves.SaveRepository(store);
        await repository.SaveTo(0, SaveSamples.Full("Zero"));
        await repository.SaveTo(1, SaveSamples.Full("One"));
        // Edited as text, because a parsed JSON object cannot hold the same key twice.
        var original = ListedTwice(File.ReadAllText(_saves.DefaultFilePath), "SaveData_1", twice);
        File.WriteAllText(_saves.DefaultFilePath, original);
        // Reopened so that both the listing and the save below start from the edited file.
        store = _saves.OpenStore();
        repository = _saves.SaveRepository(store);

        var slots = repository.LoadSaveSlotStates(3);
        await repository.SaveTo(2, SaveSamples.Full("Two"));

        Assert.Equal([SaveSlotStatus.Saved, SaveSlotStatus.Damaged, SaveSlotStatus.Empty], slots.Select(s => s.Status));
        Assert.Contains($"'{twice}' is listed twice", slots[1].Problem, StringComparison.Ordinal);
        // The copy is compared with the edited text, so it must be made before the save and still
        // contain both entries of the key.
        Assert.Equal(original, File.ReadAllText(_saves.DefaultFilePath + ".damaged-1"));
        Assert.Equal(StorageNoticeKind.SetAside, Assert.Single(store.Status.TakeNotices()).Kind);
        // Saving slot 2 must not hide the damage by quietly keeping one of the two entries: slot 1
        // still reads as damaged afterwards.
        Assert.Equal([SaveSlotStatus.Saved, SaveSlotStatus.Damaged, SaveSlotStatus.Saved], _saves.SaveRepository().LoadSaveSlotStates(3).Select(s => s.Status));
    }

    [Fact]
    public void Fields_an_older_save_does_not_have_read_as_empty()
    {
        // Only two fields are present. The others must come back as empty text or empty lists, not
        // null, so that callers can use them without checks.
        File.WriteAllText(_saves.DefaultFilePath, """{ "SaveData_0": { "gameDifficulty": 1, "odoStoneCount": 3 } }""");

        var save = _saves.SaveRepository().LoadSaveDataList(1)[0]!.Value;

        Assert.Equal((App.Systems.GameDifficulty.Easy, 3, string.Empty), (save.GameDifficulty, save.OdoStoneCount, save.PlayerName));
        Assert.Empty(save.PlayerItemRepositoryColumns);
        Assert.Empty(save.PlayerMagicIds);
        Assert.Empty(save.GameChapterProgress.ChapterFlagList);
        Assert.Empty(save.PlayerEquipmentMagicInfo.SkillMagicIds);
        // The exception to the empty lists: with no list in the file, the default hair still
        // counts as unlocked.
        Assert.Equal([App.NorivaSkins.NorivaHairType.Default], save.NorivaSkinSettingInfo.UnlockedHair);
    }

    [Fact]
    public async Task A_save_killed_between_its_write_and_its_rename_leaves_the_previous_save_readable()
    {
        await _saves.SaveRepository().SaveTo(0, SaveSamples.Full("Before"));
        await _saves.SaveRepository().SaveTo(1, SaveSamples.Full("Other"));
        await _saves.RankRepository().SaveTo(0, SaveRankData.CreateAllSRankData());
        var killed = new DiskKilledBeforeRename();

        // Only this store uses the failing disk. The saves before it and the reads after it go
        // through ordinary ones.
        var save = _saves.SaveRepository(_saves.OpenStore(killed)).SaveTo(0, SaveSamples.Full("After"));

        await Assert.ThrowsAsync<IOException>(() => save);
        Assert.NotNull(killed.LeftBehind);
        // The new data did reach a file of its own, so the failure falls after the write and
        // before that file replaces the real one.
        Assert.True(File.Exists(killed.LeftBehind));
        var restarted = _saves.SaveRepository();
        // Slot 0 shows "Before", so the file left behind is not taken for the save, and slot 1 is
        // unharmed too.
        Assert.Equal(["Before", "Other", null], restarted.LoadSaveDataList(3).Select(s => s?.PlayerName));
        Assert.True((await _saves.RankRepository().Load(0)).IsAllSRank);
    }

    [Fact]
    public async Task The_dummy_repositories_serve_the_development_data_for_every_slot_and_store_nothing()
    {
        var container = DummyContainers.Full();
        var saves = new DummySaveDataRepository(container);
        var ranks = new DummySaveRankDataRepository(container);

        // These three changes must have no effect: the reads below still expect the container's
        // own save and ranks.
        await saves.SaveTo(2, SaveSamples.Bare());
        await ranks.SaveTo(2, SaveRankData.CreateEmptyRankData());
        ranks.UpdateCurrentLoadedScore(ranks.LoadedData!.Value, 0, SaveRank.C);

        Assert.True(saves.IsLoaded);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(saves.IsExistSaveData(i)));
        // Only the first entry of the list has a save, although IsExistSaveData answers true for
        // all three slots and Load(2) succeeds.
        Assert.Equal([true, false, false], saves.LoadSaveDataList(3).Select(s => s.HasValue));
        Assert.Equal(SaveSamples.Fields(container.SaveData), SaveSamples.Fields(await saves.Load(2)));
        Assert.Equal(SaveSamples.Fields(container.SaveData), SaveSamples.Fields(saves.GetLoadedData()));
        // The same array instance is handed out, not a copy. The rank of S checked next shows that
        // the update to C above was dropped.
        Assert.Same(container.SaveRankData.ClearRanks, (await ranks.Load(1)).ClearRanks);
        Assert.Equal(SaveRank.S, ranks.LoadedData!.Value.GetRankBy(0));
        Assert.False(File.Exists(_saves.DefaultFilePath));
    }

    // The file with a second copy of the key at <paramref name="path"/> of one slot, placed before the first, as a hand edit would.
    private static string ListedTwice(string json, string slot, string path)
    {
        var segments = path.Split('.');
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)![slot]!;
        // The search starts at the slot's own key, so a key of the same name in an earlier slot is
        // not matched.
        var start = json.IndexOf($"\"{slot}\"", StringComparison.Ordinal);
        foreach (var segment in segments)
        {
            node = node[segment]!;
            // Each segment is searched for from where the last one was found, which narrows a.b to
            // the b that follows a. The colon is part of the pattern, so a text value with the
            // same spelling does not match.
            start = json.IndexOf($"\"{segment}\":", start, StringComparison.Ordinal);
        }

        // Both entries carry the same value, so the repetition alone is what makes the slot
        // damaged. For a path a.b the text gains "b": value, right before the existing "b".
        return json.Insert(start, $"\"{segments[^1]}\": {node.ToJsonString()},\n");
    }
}
