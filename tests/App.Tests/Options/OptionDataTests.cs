/*
 * Checks the option values outside any running engine: what the defaults are, how a language
 * change copies a record, and how the sanitizer treats values that cannot be used. Records are
 * flattened by `Options.Fields` into an array in constructor order, so one comparison covers the
 * whole record and an index names a field. The tests start from `Options.Unusual`, whose values
 * differ from the defaults, so a field that is reset by mistake shows up. The sanitizer gets a
 * fallback language and a callback, which here collects the reports into a list.
 */
using System.Globalization;
using App.Localizations;
using App.Players.MoveSystems;
using App.Systems.Options.SelectableOptions;

namespace App.Tests.Options;

public sealed class OptionDataTests
{
    /// <summary>
    /// French and Chinese systems both get English here, although `LocaleType` has a French value:
    /// a culture outside the handled ones falls back to English, not to the nearest language.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", LocaleType.Japanese)]
    [InlineData("en-US", LocaleType.English)]
    [InlineData("fr-FR", LocaleType.English)]
    [InlineData("zh-CN", LocaleType.English)]
    public void The_defaults_take_the_language_from_the_system_and_nothing_else(string culture, LocaleType expected)
    {
        // The UI culture is ambient state that outlives this test, so it is saved first and put
        // back in the `finally`, even when the assertion fails. Otherwise later tests on the same
        // thread would read the wrong system language.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            // The list follows the constructor order, so `expected` stands at index 11, between
            // the sound effect volume and the vignette strength. It is the one entry that varies
            // from case to case.
            Assert.Equal(
                [MoveMethodOption.Walk, RightStickDownActionType.QuickTurn, true, PlayModeOption.Standing, 175, PlayerMoveControllerType.Direct,
                 ViewPointStepOption.Deg30, 100, 100, 100, 100, expected, 0.5f],
                Options.Fields(OptionData.Default()));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void Changing_the_language_keeps_every_other_field_even_the_unused_move_method()
    {
        // The move method here is Holoport while the default is Walk, so a copy that rebuilt that
        // field from the defaults would fail at index 0.
        var options = Options.Unusual(LocaleType.Italian);

        var changed = options.ChangedLocaleData(LocaleType.Korean);

        // Index 11 is the language in the order of `Options.Fields`. The expectation is the source
        // record with that slot alone replaced.
        var expected = Options.Fields(options);
        expected[11] = LocaleType.Korean;
        Assert.Equal(expected, Options.Fields(changed));
    }

    [Fact]
    public void Usable_options_pass_the_check_unchanged_and_unreported()
    {
        var reports = new List<string>();

        // The fallback language is English while the record holds German, so a sanitizer that
        // replaced a usable language would be caught by the comparison below.
        var checkedOptions = OptionDataSanitizer.Sanitize(Options.Unusual(), LocaleType.English, reports.Add);

        Assert.Equal(Options.Fields(Options.Unusual()), Options.Fields(checkedOptions));
        Assert.Empty(reports);
    }

    /// <summary>
    /// Each row holds the name expected in the report, a record with one bad field, that field's
    /// index in `Options.Fields`, and the value expected there. Undefined enum numbers go to a
    /// default, while numbers out of range go to the nearest bound: a volume of 250 becomes 100, -5
    /// becomes 0, and a strength of 3.5 becomes 1. NaN has no nearest bound, so it becomes the
    /// default 0.5. The language is reported as `localeType`, though the property is `LocalType`.
    /// </summary>
    public static TheoryData<string, OptionData, int, object> DamagedFields => new()
    {
        { "moveMethodOption", With(o => new OptionData((MoveMethodOption)9, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 0, MoveMethodOption.Walk },
        { "rightStickDownActionType", With(o => new OptionData(o.MoveMethodOption, (RightStickDownActionType)(-1), o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 1, RightStickDownActionType.QuickTurn },
        { "playModeOption", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, (PlayModeOption)2, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 3, PlayModeOption.Standing },
        { "playerHeight", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, 12, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 4, OptionDataSanitizer.MinPlayerHeight },
        { "playerHeight", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, 4000, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 4, OptionDataSanitizer.MaxPlayerHeight },
        { "moveControllerType", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, (PlayerMoveControllerType)5, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 5, PlayerMoveControllerType.Direct },
        { "viewPointStepOption", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, (ViewPointStepOption)7, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 6, ViewPointStepOption.Deg30 },
        { "masterVolume", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, 250, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 7, 100 },
        { "voiceVolume", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, -5, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 8, 0 },
        { "bgmVolume", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, 101, o.SoundEffectVolume, o.LocalType, o.VignetteStrength)), 9, 100 },
        { "soundEffectVolume", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, int.MinValue, o.LocalType, o.VignetteStrength)), 10, 0 },
        { "localeType", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, (LocaleType)42, o.VignetteStrength)), 11, LocaleType.French },
        { "vignetteStrength", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, 3.5f)), 12, 1f },
        { "vignetteStrength", With(o => new OptionData(o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType, o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, float.NaN)), 12, 0.5f },
    };

    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void A_field_the_game_cannot_use_falls_back_alone_and_is_reported_by_name(string field, OptionData damaged, int index, object expected)
    {
        var reports = new List<string>();

        // French is neither the German of the base record nor the English used elsewhere as
        // fallback, so finding it in the result proves that the argument was used.
        var fixedOptions = OptionDataSanitizer.Sanitize(damaged, LocaleType.French, reports.Add);

        // `Fields` builds a new array on each call, so writing one slot does not disturb other
        // rows. For the `masterVolume` row the 10 at index 7 becomes 100, and the other twelve
        // slots must still match the undamaged record.
        var expectedFields = Options.Fields(Options.Unusual());
        expectedFields[index] = expected;
        Assert.Equal(expectedFields, Options.Fields(fixedOptions));
        // `Assert.Single` fails on no report or on several, and returns the one it finds. The
        // added space makes the match cover the whole field name, not just the start of a longer
        // one.
        Assert.StartsWith(field + " ", Assert.Single(reports));
    }

    /// <summary>
    /// Hands `change` a fresh base record, so each row can copy twelve fields and spell out only
    /// the damaged one.
    /// </summary>
    private static OptionData With(Func<OptionData, OptionData> change) => change(Options.Unusual());
}
