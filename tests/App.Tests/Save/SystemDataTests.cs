/*
 * Checks how the system options and the named values beside them are loaded, defaulted, saved and
 * recovered from a damaged file. Each test works in the temporary folder of its own
 * SaveStoreFixture, and a restart is played by asking the fixture for another repository, which
 * opens a new store over the same folder. Results are compared through Options, which flattens a
 * record into an array. The last test covers the dummy repository, which takes its options from a
 * container instead of a file.
 */
using App.Localizations;
using App.Systems.Options.SelectableOptions;
using App.Systems.SystemData.Repositories;
using Platform.Logging;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Tests.Save;

public sealed class SystemDataTests : IDisposable
{
    /// <summary>
    /// This key sits at the top level of the default file, next to KexoSystemData, as the damaged
    /// samples below show.
    /// </summary>
    private const string SetUpDoneKey = "kexo_spk_initialSetUpDone";

    private readonly SaveStoreFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public void The_first_load_writes_the_default_options_once_and_later_loads_use_them_without_reading()
    {
        var repository = _saves.SystemRepository();
        Assert.False(repository.IsLoaded);

        var first = repository.Load();
        // The bytes are kept before the file is deleted. With no file left, the second Load can
        // return the same options only from memory, and the file's continued absence shows that
        // the defaults were not written again.
        var written = File.ReadAllBytes(_saves.DefaultFilePath);
        File.Delete(_saves.DefaultFilePath);
        var second = repository.Load();

        Assert.True(repository.IsLoaded);
        Assert.Equal(OptionData.Default().PlayerHeight, first.OptionData.PlayerHeight);
        Assert.Equal(Options(first), Options(second));
        Assert.False(File.Exists(_saves.DefaultFilePath));
        // Putting the kept bytes back under a new repository proves that the first load wrote the
        // very options it returned.
        Assert.Equal(Options(first), Options(_saves.SystemRepository(StoreOver(written)).Load()));
    }

    [Fact]
    public void The_defaults_are_those_of_the_options_with_the_systems_language()
    {
        // The expected values stand in the order in which Options lists them, so the two must
        // change together.
        Assert.Equal(
            [MoveMethodOption.Walk, App.Players.MoveSystems.RightStickDownActionType.QuickTurn, true, PlayModeOption.Standing, 175,
             App.Players.MoveSystems.PlayerMoveControllerType.Direct, ViewPointStepOption.Deg30, 100, 100, 100, 100, LocaleType.English, 0.5f],
            Options(new SystemDataRecord(OptionData.Default(LocaleType.English))));
        Assert.Equal(LocaleType.Japanese, LocaleTypeExtension.GetLocaleTypeBy(new System.Globalization.CultureInfo("ja-JP")));
        // French shows the fallback: the culture yields English instead of failing.
        Assert.Equal(LocaleType.English, LocaleTypeExtension.GetLocaleTypeBy(new System.Globalization.CultureInfo("fr-FR")));
    }

    [Fact]
    public void Saved_options_and_named_values_survive_a_restart()
    {
        // Each value differs from the defaults checked above, so an option that is dropped and
        // defaulted again is noticed. The four volumes also differ from one another, which exposes
        // a swap.
        var options = new OptionData(MoveMethodOption.Holoport, App.Players.MoveSystems.RightStickDownActionType.None, false, PlayModeOption.Sitting, 162,
            App.Players.MoveSystems.PlayerMoveControllerType.Holoport, ViewPointStepOption.Deg22_5, 10, 20, 30, 40, LocaleType.Italian, 0.25f);
        var repository = _saves.SystemRepository();
        // Nothing is stored under the key yet, so the fallback argument comes back.
        Assert.Equal(string.Empty, repository.LoadSpecifyValue(SetUpDoneKey, string.Empty));

        repository.Save(new SystemDataRecord(options));
        repository.SaveSpecifyValue(SetUpDoneKey, "MiltoroChan");

        // A second repository with its own store has nothing in memory, so what it returns must
        // come from disk.
        var restarted = _saves.SystemRepository();
        Assert.Equal(Options(new SystemDataRecord(options)), Options(restarted.Load()));
        Assert.Equal("MiltoroChan", restarted.LoadSpecifyValue(SetUpDoneKey, string.Empty));
    }

    /// <summary>
    /// Named values share the top-level keys of the file with the options, so writing one under
    /// KexoSystemData would replace the whole record. The save slot key is refused for the same
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("KexoSystemData")]
    [InlineData("SaveData_0")]
    public void A_named_value_cannot_be_written_over_the_system_data_or_a_save(string key)
        => Assert.Throws<ArgumentException>(() => _saves.SystemRepository().SaveSpecifyValue(key, "x"));

    /// <summary>
    /// All three files are well-formed JSON whose contents do not fit: a word where a number is
    /// stored for the locale, an array in place of the object, and a height far beyond the range of
    /// an int. The named value is the number 5 where a string is asked for.
    /// </summary>
    [Theory]
    [InlineData("""{ "KexoSystemData": { "optionData": { "localeType": "english" } }, "kexo_spk_initialSetUpDone": 5 }""")]
    [InlineData("""{ "KexoSystemData": [1, 2], "kexo_spk_initialSetUpDone": 5 }""")]
    [InlineData("""{ "KexoSystemData": { "optionData": { "playerHeight": 1.5e99 } }, "kexo_spk_initialSetUpDone": 5 }""")]
    public void Damaged_options_are_reported_and_left_on_disk_while_the_defaults_are_used(string file)
    {
        File.WriteAllText(_saves.DefaultFilePath, file);
        var before = File.ReadAllBytes(_saves.DefaultFilePath);
        var repository = _saves.SystemRepository();

        var loaded = repository.Load();

        Assert.Equal(Options(new SystemDataRecord(OptionData.Default())), Options(loaded));
        Assert.Equal(string.Empty, repository.LoadSpecifyValue(SetUpDoneKey, string.Empty));
        // Two damaged values are read, the options and the named value, and two errors are
        // expected in total.
        Assert.Equal(2, _saves.Log.Count(e => e.Type == LogType.Error));
        // A missing file makes Load write the defaults, but a damaged one must stay byte for byte
        // as it was.
        Assert.Equal(before, File.ReadAllBytes(_saves.DefaultFilePath));
    }

    [Fact]
    public void Options_and_the_first_run_mark_are_stored_over_a_damaged_file_which_is_kept_aside()
    {
        // The text breaks off inside an object, so here the file as a whole cannot be parsed.
        const string Damaged = """{ "KexoSystemData": { "optionData": """;
        File.WriteAllText(_saves.DefaultFilePath, Damaged);
        var repository = _saves.SystemRepository();
        var options = OptionData.Default(LocaleType.German);

        repository.Load();
        Assert.Equal(Damaged, File.ReadAllText(_saves.DefaultFilePath));
        // Loading left the damaged text in place; the first write is what moves it aside and
        // starts a new file.
        repository.Save(new SystemDataRecord(options));
        repository.SaveSpecifyValue(SetUpDoneKey, "MiltoroChan");

        var restarted = _saves.SystemRepository();
        Assert.Equal(Options(new SystemDataRecord(options)), Options(restarted.Load()));
        Assert.Equal("MiltoroChan", restarted.LoadSpecifyValue(SetUpDoneKey, string.Empty));
        Assert.Equal(Damaged, File.ReadAllText(_saves.DefaultFilePath + ".damaged-1"));
        // Two files means the current one and one damaged copy: the second write set nothing more
        // aside, and no temporary file remains.
        Assert.Equal(2, Directory.GetFiles(_saves.Folder).Length);
    }

    [Fact]
    public void Options_with_numbers_outside_their_choices_are_handed_over_as_stored_for_the_settings_to_correct()
    {
        // These used to make the whole record damaged; the settings manager now corrects them field by field.
        File.WriteAllText(_saves.DefaultFilePath, """{ "KexoSystemData": { "optionData": { "localeType": 42, "playModeOption": 7, "playerHeight": 162, "bgmVolume": 30 } } }""");

        var options = _saves.SystemRepository().Load().OptionData;

        // A C# enum can carry any number of its underlying type, so 42 and 7 pass through the
        // casts unchanged. The empty log shows that neither they nor the options missing from the
        // JSON are reported.
        Assert.Equal(((LocaleType)42, (PlayModeOption)7, 162, 30), (options.LocalType, options.PlayModeOption, options.PlayerHeight, options.BgmVolume));
        Assert.Empty(_saves.Log);
    }

    [Fact]
    public void The_dummy_repository_always_gives_the_development_options_and_stores_nothing()
    {
        var container = DummyContainers.Full();
        var repository = new DummySystemDataRepository(container);

        repository.Save(new SystemDataRecord(OptionData.Default(LocaleType.German)));
        repository.SaveSpecifyValue(SetUpDoneKey, "MiltoroChan");

        // True before any Load call, unlike the file-backed repository, which reports false until
        // its first load.
        Assert.True(repository.IsLoaded);
        Assert.Equal(Options(container.SystemData), Options(repository.Load()));
        Assert.Equal(string.Empty, repository.LoadSpecifyValue(SetUpDoneKey, string.Empty));
    }

    /// <summary>
    /// An option added to the record must be added here too, or the comparisons in this class will
    /// not see it.
    /// </summary>
    private static object[] Options(SystemDataRecord data)
    {
        var o = data.OptionData;
        return [o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType,
            o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength];
    }

    /// <summary>
    /// Writes the file before opening the store, so the store finds these contents at its first
    /// read.
    /// </summary>
    private Platform.Storage.SaveFileStore StoreOver(byte[] contents)
    {
        File.WriteAllBytes(_saves.DefaultFilePath, contents);
        return _saves.OpenStore();
    }
}
