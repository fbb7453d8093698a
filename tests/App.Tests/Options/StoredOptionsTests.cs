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
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": "not options" }, "SaveData_1": { "kept": true } }""");
        using var rig = new SettingsRig(repository: _saves.SystemRepository());

        rig.Load();

        var reread = _saves.SystemRepository().Load();
        Assert.Equal(Options.Fields(OptionData.Default()), Options.Fields(reread.OptionData));
        Assert.Contains("\"kept\"", File.ReadAllText(_saves.DefaultFilePath), StringComparison.Ordinal);
        Assert.Contains(_saves.Log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Stored_options_outside_their_choices_fall_back_field_by_field_and_each_fallback_is_logged()
    {
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": { "localeType": 42, "playModeOption": 7, "playerHeight": 162, "bgmVolume": 30, "vignetteStrength": 0.25 } } }""");
        using var rig = new SettingsRig(repository: _saves.SystemRepository());

        rig.Load();

        Assert.Equal((OptionData.Default().PlayModeOption, 162, 30, 0.25f), (rig.Manager.PlayMode, rig.Manager.PlayerHeight, rig.Manager.BgmVolume, rig.Manager.VignetteStrength));
        Assert.True(Enum.IsDefined(rig.Manager.LocaleType));
        Assert.Equal(2, rig.Log.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[Options]", StringComparison.Ordinal)));
        Assert.DoesNotContain(_saves.Log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void A_wholly_damaged_save_file_is_kept_aside_and_the_options_are_stored_afresh()
    {
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": { """);
        var before = File.ReadAllBytes(_saves.DefaultFilePath);
        using var rig = new SettingsRig(repository: _saves.SystemRepository());

        rig.Load();
        rig.Manager.SetMasterVolume(30);

        Assert.Equal(before, File.ReadAllBytes(_saves.DefaultFilePath + ".damaged-1"));
        Assert.Equal(30, _saves.SystemRepository().Load().OptionData.MasterVolume);
        Assert.DoesNotContain(rig.Log, e => e.Type == LogType.Error && e.Message.StartsWith("[Options]", StringComparison.Ordinal));
    }

    [Fact]
    public void Options_set_now_are_those_loaded_after_a_restart()
    {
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
