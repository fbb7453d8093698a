/*
 * Checks how cue sheets are reference counted between a loader and the audio system beneath it.
 * The constructor chains a recording audio system and a warning list into a store and puts the
 * loader on top; xUnit builds a new instance per test case, so no count carries over from one to
 * the next. The tests load and unload through the loader, then compare its counts, bank lookups
 * and loaded list with the ordered text of the calls that reached the audio system.
 */
using App.Systems.Audio;

namespace App.Tests.Audio;

/// <summary>Each case starts from an empty store over an audio system that notes its calls.</summary>
public sealed class CueSheetStoreTests
{
    private readonly RecordingCueSheets _audio = new();
    private readonly List<string> _warnings = new();
    private readonly CueSheetLoader _loader;

    public CueSheetStoreTests() => _loader = new CueSheetLoader(new CueSheetAcbStore(_audio, _warnings.Add));

    [Fact]
    public void A_sheet_is_registered_at_its_first_load_and_removed_by_its_name_at_the_last_release_only()
    {
        _loader.LoadCueSheetBy(CueSheet.Battle);
        _loader.LoadCueSheetBy(CueSheet.Battle);
        _loader.UnloadCueSheetBy(CueSheet.Battle);
        Assert.Equal(1, _loader.ReferenceCountOf(CueSheet.Battle));
        Assert.NotNull(_loader.GetAcbFor(CueSheet.Battle));

        _loader.UnloadCueSheetBy(CueSheet.Battle);
        _loader.UnloadCueSheetBy(CueSheet.Battle);

        // The count runs 1, 2, 1, 0, so two loads give one add and the release at 1 sends nothing;
        // the third unload finds no count to lower and adds no second remove. The trailing space
        // is where an awb name stands for a sheet that has one, as BGM does.
        Assert.Equal(["add Battle Battle.acb ", "remove Battle"], _audio.Calls);
        Assert.Null(_loader.GetAcbFor(CueSheet.Battle));
        Assert.Empty(_loader.Loaded);
    }

    [Fact]
    public void Sheets_with_a_registration_name_of_their_own_are_added_and_removed_by_it()
    {
        _loader.LoadCueSheetBy([CueSheet.CV_Battle_Noriva, CueSheet.BGM]);
        _loader.UnloadCueSheetBy([CueSheet.CV_Battle_Noriva, CueSheet.BGM]);

        // The registration name is not the member's name: Noriva is registered as noriva, so
        // removing by the member's spelling would fail here.
        Assert.Equal(["add CV_Battle_noriva CV_Battle_noriva.acb ", "add BGM BGM.acb BGM.awb", "remove CV_Battle_noriva", "remove BGM"], _audio.Calls);
    }

    [Fact]
    public void An_array_loads_once_per_element_and_a_sequence_once_per_distinct_sheet()
    {
        _loader.LoadCueSheetBy([CueSheet.SE_Crab, CueSheet.SE_Crab]);
        // SE_Rogue is named three times, twice directly and once in a nested list, and still
        // counts once.
        _loader.LoadCueSheetBy(new RequireCueSheets([CueSheet.SE_Rogue, CueSheet.SE_Rogue], [new CueSheetListData([CueSheet.SE_Rogue])]));
        _loader.LoadCueSheetBy((CueSheet[]?)null);
        _loader.LoadCueSheetBy((RequireCueSheets?)null);
        _loader.UnloadCueSheetBy((CueSheet[]?)null);
        _loader.UnloadCueSheetBy((RequireCueSheets?)null);

        Assert.Equal(2, _loader.ReferenceCountOf(CueSheet.SE_Crab));
        Assert.Equal(1, _loader.ReferenceCountOf(CueSheet.SE_Rogue));
        // One add per sheet: the second SE_Crab only raises its count, and the null arguments send
        // nothing.
        Assert.Equal(2, _audio.Calls.Count);
    }

    [Theory]
    [InlineData(CueSheet.None)]
    [InlineData(CueSheet.CV_Battle_Noble)]
    [InlineData((CueSheet)1403)]
    public void A_sheet_with_no_registration_info_never_reaches_the_audio_system_and_is_not_recorded(CueSheet sheet)
    {
        _loader.LoadCueSheetBy(sheet);
        _loader.UnloadCueSheetBy(sheet);
        // Loading again after the unload would expose an entry left behind by either call.
        _loader.LoadCueSheetBy(sheet);

        Assert.Empty(_audio.Calls);
        Assert.Empty(_loader.Loaded);
        Assert.Null(_loader.GetAcbFor(sheet));
    }

    [Fact]
    public void A_sheet_that_cannot_be_read_is_reported_and_counted_silent_and_the_loads_after_it_go_on()
    {
        _audio.Failing.Add("SE_Fly");

        _loader.LoadCueSheetBy([CueSheet.SE_Fly, CueSheet.SE_Crab, CueSheet.SE_Fly]);

        Assert.Contains(_warnings, w => w.Contains("SE_Fly") && w.Contains("SE_Fly.acb"));
        // A failed sheet keeps its count, so callers can pair unloads with loads without knowing
        // that it failed.
        Assert.Equal(2, _loader.ReferenceCountOf(CueSheet.SE_Fly));
        Assert.Null(_loader.GetAcbFor(CueSheet.SE_Fly));
        Assert.NotNull(_loader.GetAcbFor(CueSheet.SE_Crab));

        _loader.UnloadCueSheetBy([CueSheet.SE_Fly, CueSheet.SE_Fly]);
        Assert.DoesNotContain("remove SE_Fly", _audio.Calls);
        // One add is SE_Fly's and one SE_Crab's, so the second load of SE_Fly did not try to
        // register it again.
        Assert.Equal(2, _audio.Calls.Count(c => c.StartsWith("add ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_dungeon_set_is_loaded_and_released_as_a_whole_and_the_resident_set_stays()
    {
        Assert.Null(_loader.GetAcbFor(CueSheet.Gimmick));

        _loader.LoadResidentCueSheets();
        _loader.LoadDungeonCueSheets();
        Assert.NotNull(_loader.GetAcbFor(CueSheet.Gimmick));
        // Distinct sheets held with both sets loaded; changing the contents of either set can
        // change this number.
        Assert.Equal(33, _loader.Loaded.Count);

        _loader.UnloadDungeonCueSheets();
        Assert.Equal(CueSheetDefines.ResidentCueSheets.Order(), _loader.Loaded.Order());
    }

    [Fact]
    public void The_empty_cue_has_no_bank_and_cue_zero()
    {
        var empty = CueInfo.Empty();

        Assert.Equal((true, 0, null), (empty.IsEmpty, empty.CueId, empty.Acb));
    }
}
