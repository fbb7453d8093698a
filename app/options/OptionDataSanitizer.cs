using System.Globalization;
using App.Localizations;
using App.Players.MoveSystems;

namespace App.Systems.Options.SelectableOptions;

/// <summary>
/// Brings stored options back into the values the game can apply, field by field: a value that is not one of its field's
/// choices becomes that field's default, and a number outside its range is clamped. Every change is described.
/// </summary>
public static class OptionDataSanitizer
{
    public const int MinPlayerHeight = 100;
    public const int MaxPlayerHeight = 250;
    public const int MinSoundVolume = 0;
    public const int MaxSoundVolume = 100;

    /// <summary>The options with every field inside its range; <paramref name="report"/> hears one line per changed field.</summary>
    public static OptionData Sanitize(OptionData data, LocaleType defaultLocale, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var defaults = OptionData.Default(defaultLocale);
        return new OptionData(
            Choice(data.MoveMethodOption, defaults.MoveMethodOption, "moveMethodOption", report),
            Choice(data.RightStickDownActionType, defaults.RightStickDownActionType, "rightStickDownActionType", report),
            data.ShowVignetteWhenMoving,
            Choice(data.PlayModeOption, defaults.PlayModeOption, "playModeOption", report),
            Clamp(data.PlayerHeight, MinPlayerHeight, MaxPlayerHeight, "playerHeight", report),
            Choice(data.MoveControllerType, defaults.MoveControllerType, "moveControllerType", report),
            Choice(data.ViewPointStepOption, defaults.ViewPointStepOption, "viewPointStepOption", report),
            Clamp(data.MasterVolume, MinSoundVolume, MaxSoundVolume, "masterVolume", report),
            Clamp(data.VoiceVolume, MinSoundVolume, MaxSoundVolume, "voiceVolume", report),
            Clamp(data.BgmVolume, MinSoundVolume, MaxSoundVolume, "bgmVolume", report),
            Clamp(data.SoundEffectVolume, MinSoundVolume, MaxSoundVolume, "soundEffectVolume", report),
            Choice(data.LocalType, defaults.LocalType, "localeType", report),
            Fraction(data.VignetteStrength, defaults.VignetteStrength, "vignetteStrength", report));
    }

    /// <summary><paramref name="value"/> clamped to the range, with a line when it had to be.</summary>
    public static int Clamp(int value, int min, int max, string field, Action<string> report)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            report(string.Create(CultureInfo.InvariantCulture, $"{field} {value} is outside {min} to {max}; {clamped} is used"));
        }

        return clamped;
    }

    /// <summary><paramref name="value"/> clamped to 0 to 1; a value that is not a number becomes <paramref name="fallback"/>.</summary>
    public static float Fraction(float value, float fallback, string field, Action<string> report)
    {
        var fixedValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
        if (!fixedValue.Equals(value))
        {
            report(string.Create(CultureInfo.InvariantCulture, $"{field} {value} is outside 0 to 1; {fixedValue} is used"));
        }

        return fixedValue;
    }

    private static T Choice<T>(T value, T fallback, string field, Action<string> report)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return value;
        }

        report(string.Create(CultureInfo.InvariantCulture, $"{field} {Convert.ToInt64(value, CultureInfo.InvariantCulture)} is not one of its values; {fallback} is used"));
        return fallback;
    }
}
