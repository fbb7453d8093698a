/*
 * Pins the tables that tie cue sheet ids to bank files, the lists of sheets loaded at start-up,
 * and the merging of the sheets a sequence requires. It compares plain values, without a host or
 * an audio system. Several counts and orders are exact, so adding a sheet to the enumeration or to
 * a start-up list means changing the numbers here too.
 */
using App.Systems.Audio;

namespace App.Tests.Audio;

public sealed class CueSheetCatalogueTests
{
    [Theory]
    [InlineData(0, "BGM", "BGM.acb", "BGM.awb")]
    [InlineData(1, "Env", "Env.acb", "")]
    [InlineData(10, "SE_room_step", "SE_room_step.acb", "")]
    [InlineData(301, "SE_Crab", "SE_Crab.acb", "")]
    [InlineData(404, "CV_Common_Guildmas", "CV_Common_Guildmas.acb", "")]
    [InlineData(405, "CV_Common_Noriva", "CV_Common_Noriva.acb", "")]
    [InlineData(412, "CV_Common_noble", "CV_Common_noble.acb", "")]
    [InlineData(501, "CV_Battle_noriva", "CV_Battle_noriva.acb", "")]
    [InlineData(12538, "Ep25_2_8_SE", "Ep25_2_8_SE.acb", "")]
    [InlineData(513, null, null, null)]
    [InlineData(999999, null, null, null)]
    [InlineData(1403, null, null, null)]
    public void Each_sheet_registers_under_its_name_and_bank_files_and_a_few_under_none(int id, string? name, string? acb, string? awb)
    {
        // The cast accepts any number, so an id such as 999999 must yield an empty entry rather
        // than throw. An empty entry has null in all three places, while a sheet that merely lacks
        // a wave file has "" for it.
        var info = ((CueSheet)id).ToCueSheetInfo();

        Assert.Equal((name, acb, awb), (info.Name, info.AcbFileName, info.AwbFileName));
        Assert.Equal(name is null, info.IsEmpty());
    }

    [Fact]
    public void Only_the_music_sheet_streams_from_a_wave_file()
    {
        var streaming = Enum.GetValues<CueSheet>().Where(s => !string.IsNullOrEmpty(s.ToCueSheetInfo().AwbFileName));

        Assert.Equal([CueSheet.BGM], streaming);
        Assert.Equal(257, Enum.GetValues<CueSheet>().Length);
    }

    [Fact]
    public void Start_up_loads_seven_resident_and_twenty_six_dungeon_sheets_with_none_in_both()
    {
        // Compared in order, so moving a sheet within the resident list fails as well.
        Assert.Equal(
            [CueSheet.BGM, CueSheet.Env, CueSheet.UI, CueSheet.Player, CueSheet.SE_Common, CueSheet.Items, CueSheet.SE_Global_Common],
            CueSheetDefines.ResidentCueSheets.AsEnumerable());
        Assert.Equal(26, CueSheetDefines.DungeonCueSheets.Length);
        // With the count above, this shows that no sheet is listed twice.
        Assert.Equal(26, CueSheetDefines.DungeonCueSheets.Distinct().Count());
        Assert.Equal([CueSheet.Common_Enemy, CueSheet.Battle, CueSheet.Gimmick], CueSheetDefines.DungeonCueSheets.Take(3));
        Assert.Equal([CueSheet.Ult_raymaximum, CueSheet.Ult_sword], CueSheetDefines.DungeonCueSheets.TakeLast(2));
        Assert.Empty(CueSheetDefines.ResidentCueSheets.Intersect(CueSheetDefines.DungeonCueSheets));
    }

    [Fact]
    public void A_sequence_names_each_sheet_once_whether_directly_or_through_shared_lists()
    {
        var battle = new CueSheetListData([CueSheet.Battle, CueSheet.SE_Crab]);
        // Battle arrives four times, twice directly and twice through the list passed in double,
        // yet comes out once. Sorting the result leaves the merge free to return any order.
        var required = new RequireCueSheets([CueSheet.Battle, CueSheet.Ep1_SE, CueSheet.Battle], [battle, battle]);

        Assert.Equal([CueSheet.Battle, CueSheet.SE_Crab, CueSheet.Ep1_SE], required.GetDistinctValues().Order());
        // Null for both arguments is allowed and means no sheets.
        Assert.Empty(new RequireCueSheets(null, null).GetDistinctValues());
    }
}
