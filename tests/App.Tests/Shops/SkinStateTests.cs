/*
 * Pins the rules by which the skin picker holds the recorded setting and the separate preview
 * values. The tests drive a picker directly, without a host or any figure, and read it back
 * through RecodedSetting or by subscribing to its observables. A subscription first delivers the
 * current value, so the tests either count that value in or drop it with Skip(1).
 */
using App.NorivaSkins;
using R3;

namespace App.Tests.Shops;

public sealed class SkinStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts from a
    /// fresh picker.
    /// </summary>
    private readonly NorivaSkinPicker _picker = new();

    public void Dispose() => _picker.Dispose();

    /// <summary>
    /// Each row holds the stored setting, then the expected hair, outfit, owned hair and owned
    /// outfits. The default row carries no lists at all and ends like the rows with an empty one:
    /// one empty list is enough to drop the other list and the chosen skin as well.
    /// </summary>
    public static TheoryData<NorivaSkinSettingInfo, NorivaHairType, NorivaWearType, NorivaHairType[], NorivaWearType[]> Restores() => new()
    {
        // An empty list is no wearable setting: the default, whatever was chosen.
        { new(NorivaHairType.Beret, NorivaWearType.OdoSmith, [NorivaHairType.Default, NorivaHairType.Beret], []), NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default], [NorivaWearType.Normal] },
        { new(NorivaHairType.Beret, NorivaWearType.Normal, [], [NorivaWearType.Normal]), NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default], [NorivaWearType.Normal] },
        { default, NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default], [NorivaWearType.Normal] },
        // A chosen skin outside its lists is kept as it is (the fitting modal copes with it).
        { new(NorivaHairType.Bunny, NorivaWearType.LapinCheri, [NorivaHairType.Default], [NorivaWearType.Normal]), NorivaHairType.Bunny, NorivaWearType.LapinCheri, [NorivaHairType.Default], [NorivaWearType.Normal] },
        { new(NorivaHairType.Ribbon, NorivaWearType.Schuerze, [NorivaHairType.Default, NorivaHairType.Ribbon], [NorivaWearType.Normal, NorivaWearType.Schuerze]), NorivaHairType.Ribbon, NorivaWearType.Schuerze, [NorivaHairType.Default, NorivaHairType.Ribbon], [NorivaWearType.Normal, NorivaWearType.Schuerze] },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_restored_setting_is_taken_when_both_lists_hold_something_and_is_the_default_otherwise(NorivaSkinSettingInfo stored, NorivaHairType hair, NorivaWearType wear, NorivaHairType[] ownedHair, NorivaWearType[] ownedWear)
    {
        _picker.SetSetting(stored);

        var recorded = _picker.RecodedSetting;
        Assert.Equal((hair, wear), (recorded.Hair, recorded.Wear));
        Assert.Equal(ownedHair, recorded.UnlockedHair);
        Assert.Equal(ownedWear, recorded.UnlockedWear);
    }

    [Fact]
    public void A_fresh_picker_owns_the_defaults_and_unlocks_append_once_each_publishing_an_unchanged_skin()
    {
        var seen = new List<NorivaSkinSettingInfo>();
        using var subscription = _picker.CurrentSetting.Subscribe(seen.Add);
        Assert.True(_picker.IsUnlocked(NorivaHairType.Default));
        Assert.True(_picker.IsUnlocked(NorivaWearType.Normal));
        Assert.False(_picker.IsUnlocked(NorivaHairType.Ribbon));

        _picker.Unlock(NorivaHairType.Ribbon);
        _picker.Unlock(NorivaHairType.Ribbon);
        _picker.Unlock(NorivaWearType.OdoSmith);

        // The three values are the one delivered on subscribing, the first Ribbon and OdoSmith.
        // The second Ribbon is already owned, so it neither publishes nor adds a duplicate to the
        // list.
        Assert.Equal(3, seen.Count);
        Assert.Equal([NorivaHairType.Default, NorivaHairType.Ribbon], _picker.RecodedSetting.UnlockedHair);
        Assert.Equal([NorivaWearType.Normal, NorivaWearType.OdoSmith], _picker.RecodedSetting.UnlockedWear);
        Assert.All(seen, s => Assert.Equal((NorivaHairType.Default, NorivaWearType.Normal), (s.Hair, s.Wear)));
    }

    [Fact]
    public void Choosing_a_skin_keeps_the_lists_and_choosing_the_same_one_again_publishes_nothing()
    {
        _picker.SetSetting(new NorivaSkinSettingInfo(NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default, NorivaHairType.Beret], [NorivaWearType.Normal, NorivaWearType.OdoSmith]));
        var lists = (_picker.RecodedSetting.UnlockedHair, _picker.RecodedSetting.UnlockedWear);
        var count = 0;
        // Skip(1) drops the value delivered on subscribing, so the count holds changes alone: two
        // equal SetSkin calls make 1.
        using var subscription = _picker.CurrentSetting.Skip(1).Subscribe(_ => count++);

        _picker.SetSkin(NorivaHairType.Beret, NorivaWearType.OdoSmith);
        _picker.SetSkin(NorivaHairType.Beret, NorivaWearType.OdoSmith);

        Assert.Equal(1, count);
        // Same compares references: choosing a skin must carry the list objects over, not rebuild
        // them with equal contents.
        Assert.Same(lists.UnlockedHair, _picker.RecodedSetting.UnlockedHair);
        Assert.Same(lists.UnlockedWear, _picker.RecodedSetting.UnlockedWear);
        Assert.Equal((NorivaHairType.Beret, NorivaWearType.OdoSmith), (_picker.RecodedSetting.Hair, _picker.RecodedSetting.Wear));
    }

    [Fact]
    public void The_preview_is_apart_from_the_recorded_setting_and_each_value_publishes_on_change_only()
    {
        // One log shared by four subscriptions also fixes the order between them. The first three
        // entries are the current values delivered on subscribing; the recorded setting's own is
        // skipped, so any "recorded" entry would mean that a preview call had touched it.
        var log = new List<string>();
        using var a = _picker.IsPreview.Subscribe(v => log.Add($"preview {v}"));
        using var b = _picker.PreviewHair.Subscribe(v => log.Add($"hair {v}"));
        using var c = _picker.PreviewWear.Subscribe(v => log.Add($"wear {v}"));
        using var d = _picker.CurrentSetting.Skip(1).Subscribe(_ => log.Add("recorded"));

        _picker.SetPreviewMode(true);
        _picker.SetPreviewMode(true);
        _picker.SetPreviewHair(NorivaHairType.Bunny);
        _picker.SetPreviewWear(NorivaWearType.LapinCheri);
        _picker.SetPreviewWear(NorivaWearType.LapinCheri);
        _picker.SetPreviewMode(false);

        // Six calls give four entries after the initial three, because the repeated True and the
        // repeated LapinCheri change nothing.
        Assert.Equal(["preview False", "hair Default", "wear Normal", "preview True", "hair Bunny", "wear LapinCheri", "preview False"], log);
        Assert.Equal((NorivaHairType.Default, NorivaWearType.Normal), (_picker.RecodedSetting.Hair, _picker.RecodedSetting.Wear));
    }

    [Fact]
    public void A_setting_saved_before_any_restore_reads_back_as_the_default()
    {
        // Uses the save data's own JSON context on a picker that never had SetSetting called, as
        // when a game is saved before anything was restored.
        var json = System.Text.Json.JsonSerializer.Serialize(_picker.RecodedSetting, App.Systems.SaveData.SaveDataJsonContext.Default.NorivaSkinSettingInfo);
        var read = System.Text.Json.JsonSerializer.Deserialize(json, App.Systems.SaveData.SaveDataJsonContext.Default.NorivaSkinSettingInfo);
        // The value read back goes through the restore path, where missing or empty lists turn
        // into the defaults, so the lists checked below are usable whichever form the JSON held.
        _picker.SetSetting(read);

        Assert.Equal([NorivaHairType.Default], _picker.RecodedSetting.UnlockedHair);
        Assert.Equal([NorivaWearType.Normal], _picker.RecodedSetting.UnlockedWear);
    }
}
