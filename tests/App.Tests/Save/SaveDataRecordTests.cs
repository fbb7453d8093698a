/*
 * Guards the save record in three respects: its stored form, its cloning and the texts shown for a
 * slot. Round trips go through the repository and a real file, and the stored names and their
 * order are pinned because existing saves depend on them. SaveSamples.Fields turns a save into a
 * comparable list of fields, which lets two saves with different list instances be compared by
 * content. The text tests run inside the game host, which supplies the language.
 */
using System.Text.Json;
using App.Items.Repositories;
using App.NorivaSkins;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Tests.Localization;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Tests.Save;

public sealed class SaveDataRecordTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();

    // The slot texts are the title's, written in the game's language.
    private readonly LocaleHost _game = new();

    public void Dispose()
    {
        _game.Dispose();
        _saves.Dispose();
    }

    public static TheoryData<string> Samples => new() { "full", "bare" };

    [Theory]
    [MemberData(nameof(Samples))]
    public async Task A_save_read_back_after_a_restart_has_all_nineteen_fields(string sample)
    {
        var written = sample == "full" ? SaveSamples.Full() : SaveSamples.Bare();
        await _saves.SaveRepository().SaveTo(1, written);

        // The repository is asked for again and not reused from the write, so the result has to
        // come from the file and not from the writer's loaded data.
        var read = await _saves.SaveRepository().Load(1);

        Assert.Equal(SaveSamples.Fields(written), SaveSamples.Fields(read));
    }

    [Fact]
    public async Task The_file_keeps_the_stored_names_in_order_with_enumerations_as_numbers()
    {
        await _saves.SaveRepository().SaveTo(2, SaveSamples.Full());

        using var file = JsonDocument.Parse(File.ReadAllBytes(_saves.DefaultFilePath));
        // Only the slot that was written appears; saving slot 2 does not create records for slots
        // 0 and 1.
        Assert.Equal(["SaveData_2"], file.RootElement.EnumerateObject().Select(p => p.Name));
        var save = file.RootElement.GetProperty("SaveData_2");
        // The comparison is by order as well as by name, so renaming, moving or adding a field
        // fails here and calls for a look at saves already on disk.
        Assert.Equal(
            [
                "gameDifficulty", "playerName", "odoStoneCount", "lowEnhancementOdoStoneCount", "highEnhancementOdoStoneCount",
                "gameChapterProgress", "commonGameEventsProgresses", "playerItemRepositoryColumns", "playerEquipmentsRepositoryColumns",
                "playerEquipmentLevelInfo", "playerCurrentEquipmentIdInfo", "playerMagicIds", "playerEquipmentMagicInfo",
                "playerUltimateAbilityIds", "playerEquippedUltimateAbilityId", "playerOrderableQuestId",
                "playerCurrentApplyingVevevadBuffId", "playGameElapsedTimeSecond", "norivaSkinSettingInfo",
            ],
            save.EnumerateObject().Select(p => p.Name));
        // Enumerations are stored as numbers, so renumbering their members would change the
        // meaning of existing saves, while renaming them would not.
        Assert.Equal(2, save.GetProperty("gameDifficulty").GetInt32());
        Assert.Equal(["harvounneEventProgress", "tailorEventProgress", "endlessDungeonEventProgress", "reorderQuestEventProgress", "trainingHallsEventProgress"],
            save.GetProperty("commonGameEventsProgresses").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["chapterIndex", "chapterFlagList"], save.GetProperty("gameChapterProgress").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["itemId", "count"], save.GetProperty("playerItemRepositoryColumns")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["primaryMagicId", "skillMagicIds"], save.GetProperty("playerEquipmentMagicInfo").EnumerateObject().Select(p => p.Name));
        var skin = save.GetProperty("norivaSkinSettingInfo");
        Assert.Equal(["hair", "wear", "unlockedHair", "unlockedWear"], skin.EnumerateObject().Select(p => p.Name));
        Assert.Equal(9, skin.GetProperty("hair").GetInt32());
        Assert.Equal([0, 5], skin.GetProperty("unlockedWear").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void A_type_named_in_the_file_is_not_honoured()
    {
        var save = JsonSerializer.SerializeToNode(SaveSamples.Full(), SaveDataJsonContext.Default.SaveData)!.AsObject();
        // Placed first, where a serializer that supports type names looks for them; the nested
        // object gets one too, so both levels are covered.
        save.Insert(0, "$type", "System.IO.FileInfo, System.IO.FileSystem");
        save["playerEquipmentMagicInfo"]!.AsObject().Insert(0, "$type", "System.Diagnostics.Process, System");
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // save.
        File.WriteAllText(_saves.DefaultFilePath, $$"""{ "SaveData_0": {{save.ToJsonString()}} }""");

        var slot = _saves.SaveRepository().LoadSaveSlotStates(1)[0];

        Assert.Equal(SaveSlotStatus.Saved, slot.Status);
        // The slot must read as a normal save with its fields intact: the extra names are ignored
        // and do not make the file count as corrupt.
        Assert.Equal(SaveSamples.Fields(SaveSamples.Full()), SaveSamples.Fields(slot.SaveData!.Value));
    }

    [Fact]
    public void A_clone_shares_no_list_with_its_source_not_even_the_skin_lists()
    {
        var source = SaveSamples.Full();
        var clone = source.Clone();

        // Lists are added to or cleared and arrays are overwritten in place, so any collection
        // still shared would carry the change back to the source.
        clone.PlayerItemRepositoryColumns.Add(new ItemRepositoryColumn(999, 1));
        clone.PlayerEquipmentsRepositoryColumns.Clear();
        clone.PlayerMagicIds.Add(999);
        clone.PlayerUltimateAbilityIds.Add(999);
        clone.GameChapterProgress.ChapterFlagList[0] = false;
        clone.PlayerEquipmentMagicInfo.SkillMagicIds[0] = 999;
        clone.NorivaSkinSettingInfo.UnlockedHair.Add(NorivaHairType.Ribbon);
        clone.NorivaSkinSettingInfo.UnlockedWear.Clear();

        // The source is compared with a newly built sample, since a snapshot sharing its lists
        // could change along with it.
        Assert.Equal(SaveSamples.Fields(SaveSamples.Full()), SaveSamples.Fields(source));
    }

    [Fact]
    public void A_clone_at_another_chapter_has_no_flags_and_every_other_field_of_its_source()
    {
        var source = SaveSamples.Full(chapter: 9);

        var moved = source.CloneWithOverwriteChapterIndex(5);

        Assert.Equal((5, 0), (moved.GameChapterProgress.ChapterIndex, moved.GameChapterProgress.ChapterFlagList.Length));
        var expected = SaveSamples.Fields(source);
        // Index 5 is the chapter progress, the sixth field in the stored order. Only this entry is
        // replaced, by chapter 5 with no flags, so a change to any other field fails the
        // comparison.
        expected[5] = (5, string.Empty);
        Assert.Equal(expected, SaveSamples.Fields(moved));
    }

    /// <summary>
    /// Whole days are dropped and fractions cut off. 90061 seconds are 25:01:01 and show as
    /// 1:01:01; 3596400 are 999 hours, and 999 - 41 * 24 = 15. Infinite and negative times show as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1:02:05")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(59.9f, "0:00:59")]
    [InlineData(90061f, "1:01:01")]
    [InlineData(0f, "0:00:00")]
    [InlineData(3596400f, "15:00:00")]
    [InlineData(float.PositiveInfinity, "0:00:00")]
    [InlineData(-5f, "0:00:00")]
    public void The_play_time_shows_hours_minutes_and_seconds_of_the_day(float seconds, string expected)
        => Assert.Equal(expected, _game.Host.Run(() => SaveSamples.Full(playTime: seconds).ToElapsedTimeTextString()));

    /// <summary>
    /// Only the shape is checked, because a time this far beyond the range of a time span has no
    /// meaningful value; what matters is that the slot text does not throw.
    /// </summary>
    [Fact]
    public void A_huge_play_time_still_shows_a_time_of_day()
        => Assert.Matches(@"^\d{1,2}:\d\d:\d\d$", _game.Host.Run(() => SaveSamples.Full(playTime: float.MaxValue).ToElapsedTimeTextString()));

    [Theory]
    [InlineData(12, "CH:12")]
    [InlineData(0, "CH:0")]
    public void The_chapter_shows_with_its_prefix(int chapter, string expected)
        => Assert.Equal(expected, _game.Host.Run(() => SaveSamples.Full(chapter: chapter).ToChapterTextString()));

    /// <summary>
    /// No group separators, whatever the language, and a negative count keeps its sign.
    /// </summary>
    [Fact]
    public void The_odo_count_shows_in_plain_digits()
    {
        Assert.Equal("1234", _game.Host.Run(() => SaveSamples.Full().ToOdoTextString()));
        Assert.Equal("-7", _game.Host.Run(() => WithOdo(-7).ToOdoTextString()));
    }

    /// <summary>
    /// The record is built through its full constructor, where arguments go by position: the zeros
    /// after odo are the two enhancement stone counts, and the later ones the equipped ability, the
    /// quest, the buff and the play time. A new field must be added here too.
    /// </summary>
    private static SaveDataRecord WithOdo(int odo)
    {
        var s = SaveSamples.Bare();
        return new SaveDataRecord(GameDifficulty.Normal, s.PlayerName, odo, 0, 0, s.GameChapterProgress, s.CommonGameEventsProgresses,
            s.PlayerItemRepositoryColumns, s.PlayerEquipmentsRepositoryColumns, s.PlayerEquipmentLevelInfo, s.PlayerCurrentEquipmentIdInfo,
            s.PlayerMagicIds, s.PlayerEquipmentMagicInfo, s.PlayerUltimateAbilityIds, 0, 0, 0, 0f, s.NorivaSkinSettingInfo);
    }
}
