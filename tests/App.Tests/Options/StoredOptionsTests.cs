/*
 * Checks what happens to options on disk that are unreadable, out of range, listed twice or cut
 * off, and that good ones survive a restart. A test writes raw JSON to the default file, loads it
 * through a SettingsRig over a repository from the fixture, then reads the file again as text or
 * through a new repository, so the result is judged by the disk and not by memory. Two logs are
 * involved: _saves.Log belongs to the save fixture, rig.Log to the settings rig.
 */
using App.Systems.Options.SelectableOptions;
using App.Tests.Save;
using Platform.Logging;

namespace App.Tests.Options;

/// <summary>The options over the real save-file store, where the system data shares the default file with the slots.</summary>
public sealed class StoredOptionsTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public void Unreadable_stored_options_fall_back_to_the_defaults_and_are_rewritten_beside_the_slots()
    {
        // The text is valid JSON, but optionData is a string instead of an object, so only the
        // options are unreadable. The kept entry is a marker that must outlive the rewrite.
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": "not options" }, "SaveData_1": { "kept": true } }""");
        using var rig = new SettingsRig(repository: _saves.SystemRepository());

        rig.Load();

        // A new repository reads the file afresh, which shows that loading wrote the defaults back
        // and did not just use them.
        var reread = _saves.SystemRepository().Load();
        Assert.Equal(Options.Fields(OptionData.Default()), Options.Fields(reread.OptionData));
        Assert.Contains("\"kept\"", File.ReadAllText(_saves.DefaultFilePath), StringComparison.Ordinal);
        Assert.Contains(_saves.Log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Stored_options_outside_their_choices_fall_back_field_by_field_and_each_fallback_is_logged()
    {
        // Two of the five fields, 42 and 7, name no valid choice. They give the two warnings
        // counted below, while 162, 30 and 0.25 have to come through unchanged.
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": { "localeType": 42, "playModeOption": 7, "playerHeight": 162, "bgmVolume": 30, "vignetteStrength": 0.25 } } }""");
        using var rig = new SettingsRig(repository: _saves.SystemRepository());

        rig.Load();

        Assert.Equal((OptionData.Default().PlayModeOption, 162, 30, 0.25f), (rig.Manager.PlayMode, rig.Manager.PlayerHeight, rig.Manager.BgmVolume, rig.Manager.VignetteStrength));
        // The locale is only required to be a defined one, so this test does not fix which locale
        // the fallback picks.
        Assert.True(Enum.IsDefined(rig.Manager.LocaleType));
        Assert.Equal(2, rig.Log.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[Options]", StringComparison.Ordinal)));
        Assert.DoesNotContain(_saves.Log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void A_wholly_damaged_save_file_is_kept_aside_and_the_options_are_stored_afresh()
    {
        // The braces are never closed, so here the whole file fails to parse and not just the
        // options in it.
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": { """);
        // Read before the rig loads, because the default file is written anew afterwards.
        // Comparing bytes shows that the copy is exact.
        var before = File.ReadAllBytes(_saves.DefaultFilePath);
        using var rig = new SettingsRig(repository: _saves.SystemRepository());

        rig.Load();
        // A change after the damage has to reach the new file, so the store must still be
        // writable.
        rig.Manager.SetMasterVolume(30);

        Assert.Equal(before, File.ReadAllBytes(_saves.DefaultFilePath + ".damaged-1"));
        Assert.Equal(30, _saves.SystemRepository().Load().OptionData.MasterVolume);
        Assert.DoesNotContain(rig.Log, e => e.Type == LogType.Error && e.Message.StartsWith("[Options]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two heights differ, 150 and 200, and neither may win: the defaults are used. The first
    /// case repeats the whole optionData key, the second a key inside it, and the log must give the
    /// path to the repeated one.
    /// </summary>
    [Theory]
    [InlineData("optionData", """{ "KexoSystemData": { "optionData": { "playerHeight": 150 }, "optionData": { "playerHeight": 200 } }, "SaveData_1": { "kept": true } }""")]
    [InlineData("optionData.playerHeight", """{ "KexoSystemData": { "optionData": { "playerHeight": 150, "playerHeight": 200 } }, "SaveData_1": { "kept": true } }""")]
    public void Options_with_a_key_listed_twice_at_any_depth_read_as_the_defaults_and_the_file_is_kept_whole_first(string twice, string json)
    {
        File.WriteAllText(_saves.DefaultFilePath, json);
        // The test keeps the store itself so that it can take the notices from its Status after
        // loading.
        var store = _saves.OpenStore();
        using var rig = new SettingsRig(repository: _saves.SystemRepository(store));

        rig.Load();

        Assert.Equal(json, File.ReadAllText(_saves.DefaultFilePath + ".damaged-1"));
        Assert.Equal(Options.Fields(OptionData.Default()), Options.Fields(_saves.SystemRepository().Load().OptionData));
        Assert.Contains(_saves.Log, e => e.Type == LogType.Error && e.Message.Contains($"'{twice}' is listed twice", StringComparison.Ordinal));
        Assert.Equal(Platform.Storage.StorageNoticeKind.SetAside, Assert.Single(store.Status.TakeNotices()).Kind);
        Assert.Contains("\"kept\"", File.ReadAllText(_saves.DefaultFilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each number is replaced by the nearer end of its range: height 1000 becomes 250, height -0
    /// becomes 100 and volume -3 becomes 0. The stored value is passed as text so that -0 reaches
    /// the file with its sign.
    /// </summary>
    [Theory]
    [InlineData("playerHeight", "-0", 100)]
    [InlineData("playerHeight", "1000", 250)]
    [InlineData("bgmVolume", "-3", 0)]
    public void A_stored_option_the_game_replaces_keeps_the_file_as_it_was_in_one_damaged_copy(string field, string stored, int used)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stand as written.
        var json = $$"""{ "KexoSystemData": { "optionData": { "{{field}}": {{stored}} } }, "SaveData_1": { "kept": true } }""";
        File.WriteAllText(_saves.DefaultFilePath, json);
        var store = _saves.OpenStore();
        using (var rig = new SettingsRig(repository: _saves.SystemRepository(store)))
        {
            rig.Load();
        }

        Assert.Equal(json, File.ReadAllText(_saves.DefaultFilePath + ".damaged-1"));
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(_saves.DefaultFilePath))!;
        // Parsed straight from the file, because a repository could replace the value while
        // loading and hide what was really written.
        Assert.Equal(used, written["KexoSystemData"]!["optionData"]![field]!.GetValue<int>());
        Assert.Equal(Platform.Storage.StorageNoticeKind.SetAside, Assert.Single(store.Status.TakeNotices()).Kind);
        Assert.Single(_saves.Log, e => e.Type == LogType.Warning && e.Message.Contains(".damaged-1", StringComparison.Ordinal));

        // The next start reads the value the game wrote: nothing is replaced, and no second copy is made.
        using (var again = new SettingsRig(repository: _saves.SystemRepository()))
        {
            again.Load();
        }

        // Still one copy after two loads; replacing the value again on each start would have added
        // a second.
        Assert.Single(Platform.Storage.DamagedFile.Copies(_saves.DefaultFilePath));
    }

    [Fact]
    public void Options_set_now_are_those_loaded_after_a_restart()
    {
        // The rig is disposed before the file is read again, so both values below can come only
        // from the disk.
        using (var rig = new SettingsRig(repository: _saves.SystemRepository()))
        {
            rig.Load();
            rig.Manager.SetViewPointStep(ViewPointStepOption.Deg60);
            rig.Manager.SetPlayerHeightValue(181);
        }

        var restarted = _saves.SystemRepository().Load().OptionData;
        Assert.Equal((ViewPointStepOption.Deg60, 181), (restarted.ViewPointStepOption, restarted.PlayerHeight));
    }
}
