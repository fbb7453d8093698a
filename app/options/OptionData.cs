/*
 * Carries one immutable set of player options between the stored JSON, OptionDataSanitizer and
 * SettingsManager. Nothing is checked here: the constructor keeps what it is given, and loaded
 * data comes into range only when SettingsManager passes it through Sanitize. As the properties
 * have no setters, a change means building a whole new value, as SaveChanges does for each save
 * and ChangedLocaleData does for the language.
 */
using System.Text.Json.Serialization;
using App.Localizations;
using App.Players.MoveSystems;

namespace App.Systems.Options.SelectableOptions;

/// <summary>The player's options, stored whole in the system data.</summary>
public readonly struct OptionData
{
    /// <summary>
    /// The attribute is needed because the properties are get-only: without it the serializer would
    /// create an empty struct and could not fill them. Parameters are matched to properties by
    /// name, ignoring case, so the two must be renamed together. By default a value missing from
    /// the JSON arrives as zero; a missing height of 0 is then clamped to 100.
    /// </summary>
    [JsonConstructor]
    public OptionData(
        MoveMethodOption moveMethodOption,
        RightStickDownActionType rightStickDownActionType,
        bool showVignetteWhenMoving,
        PlayModeOption playModeOption,
        int playerHeight,
        PlayerMoveControllerType moveControllerType,
        ViewPointStepOption viewPointStepOption,
        int masterVolume,
        int voiceVolume,
        int bgmVolume,
        int soundEffectVolume,
        LocaleType localType,
        float vignetteStrength)
    {
        MoveMethodOption = moveMethodOption;
        RightStickDownActionType = rightStickDownActionType;
        ShowVignetteWhenMoving = showVignetteWhenMoving;
        PlayModeOption = playModeOption;
        PlayerHeight = playerHeight;
        MoveControllerType = moveControllerType;
        ViewPointStepOption = viewPointStepOption;
        MasterVolume = masterVolume;
        VoiceVolume = voiceVolume;
        BgmVolume = bgmVolume;
        SoundEffectVolume = soundEffectVolume;
        LocalType = localType;
        VignetteStrength = vignetteStrength;
    }

    [JsonPropertyName("moveMethodOption")]
    public MoveMethodOption MoveMethodOption { get; }

    [JsonPropertyName("rightStickDownActionType")]
    public RightStickDownActionType RightStickDownActionType { get; }

    [JsonPropertyName("showVignetteWhenMoving")]
    public bool ShowVignetteWhenMoving { get; }

    [JsonPropertyName("playModeOption")]
    public PlayModeOption PlayModeOption { get; }

    /// <summary>Whole centimetres.</summary>
    [JsonPropertyName("playerHeight")]
    public int PlayerHeight { get; }

    [JsonPropertyName("moveControllerType")]
    public PlayerMoveControllerType MoveControllerType { get; }

    [JsonPropertyName("viewPointStepOption")]
    public ViewPointStepOption ViewPointStepOption { get; }

    /// <summary>
    /// The four volumes are percentages, 0 to 100 once sanitized; SettingsManager divides by 100,
    /// so 50 reaches the audio system as 0.5.
    /// </summary>
    [JsonPropertyName("masterVolume")]
    public int MasterVolume { get; }

    [JsonPropertyName("voiceVolume")]
    public int VoiceVolume { get; }

    [JsonPropertyName("bgmVolume")]
    public int BgmVolume { get; }

    [JsonPropertyName("soundEffectVolume")]
    public int SoundEffectVolume { get; }

    /// <summary>
    /// The constructor parameter is localType, because it must match the property name and not the
    /// JSON name.
    /// </summary>
    [JsonPropertyName("localeType")]
    public LocaleType LocalType { get; }

    [JsonPropertyName("vignetteStrength")]
    public float VignetteStrength { get; }

    /// <summary>A copy with only the language replaced.</summary>
    public OptionData ChangedLocaleData(LocaleType locale) => new(
        MoveMethodOption,
        RightStickDownActionType,
        ShowVignetteWhenMoving,
        PlayModeOption,
        PlayerHeight,
        MoveControllerType,
        ViewPointStepOption,
        MasterVolume,
        VoiceVolume,
        BgmVolume,
        SoundEffectVolume,
        locale,
        VignetteStrength);

    /// <summary>The defaults; the language follows the system's.</summary>
    public static OptionData Default() => Default(LocaleTypeExtension.GetLocaleTypeBySystemLanguage());

    /// <summary>
    /// Sanitize takes its fallbacks for the enums and the vignette strength from here without
    /// checking them again, so those values must be valid themselves.
    /// </summary>
    internal static OptionData Default(LocaleType localeType) => new(
        MoveMethodOption.Walk,
        RightStickDownActionType.QuickTurn,
        showVignetteWhenMoving: true,
        PlayModeOption.Standing,
        playerHeight: 175,
        PlayerMoveControllerType.Direct,
        ViewPointStepOption.Deg30,
        masterVolume: 100,
        voiceVolume: 100,
        bgmVolume: 100,
        soundEffectVolume: 100,
        localeType,
        vignetteStrength: 0.5f);
}
