using System.Globalization;
using App.Localizations;
using App.Players.Cameras;
using App.Players.MoveSystems;
using App.Systems.Options.SelectableOptions;
using App.Systems.SystemData.Repositories;
using Platform.Audio;
using Platform.Logging;
using R3;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Systems.Options;

/// <summary>
/// The live options of the device: the one place through which they are read, changed, stored and applied. Every change
/// writes the whole system data at once; nothing is batched.
/// </summary>
public sealed class SettingsManager : IDisposable
{
    public const int MaxSoundVolume = OptionDataSanitizer.MaxSoundVolume;

    /// <summary>The sound categories of the audio project, in this order.</summary>
    public const int BgmCategory = 0;
    public const int SoundEffectCategory = 1;
    public const int VoiceCategory = 2;

    private const float FeetPerCentimetre = 0.0328f;

    private readonly IMainCameraRig _mainCameraRig;
    private readonly PlayerRotateParameterManager _rotateParameterManager;
    private readonly ISystemDataRepository _systemDataRepository;
    private readonly AudioSystem _audio;
    private readonly ILocalizationPackage _localization;
    private readonly EngineConsole _console;
    private readonly ReactiveProperty<PlayerMoveControllerType> _moveControllerType = new(PlayerMoveControllerType.Direct);
    private readonly SemaphoreSlim _localeLock = new(1, 1);

    public SettingsManager(
        IMainCameraRig mainCameraRig,
        PlayerRotateParameterManager rotateParameterManager,
        ISystemDataRepository systemDataRepository,
        AudioSystem audio,
        ILocalizationPackage localization,
        EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(rotateParameterManager);
        ArgumentNullException.ThrowIfNull(systemDataRepository);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(localization);
        ArgumentNullException.ThrowIfNull(console);
        _mainCameraRig = mainCameraRig;
        _rotateParameterManager = rotateParameterManager;
        _systemDataRepository = systemDataRepository;
        _audio = audio;
        _localization = localization;
        _console = console;
    }

    /// <summary>Whole centimetres.</summary>
    public int PlayerHeight { get; private set; }

    /// <summary>The height in feet, for the posture pages.</summary>
    public float PlayerFeet => PlayerHeight * FeetPerCentimetre;

    public PlayModeOption PlayMode { get; private set; }

    /// <summary>Follows <see cref="ViewPointStep"/>: seamless for free turning, stepping otherwise.</summary>
    public ViewPointControlOption ViewPointControl { get; private set; }

    public ViewPointStepOption ViewPointStep { get; private set; }

    public bool ShowVignetteWhenMoving { get; private set; }

    public float VignetteStrength { get; private set; }

    /// <summary>Kept as loaded; nothing reads it and every save writes Walk.</summary>
    public MoveMethodOption MoveMethodOption { get; private set; }

    public RightStickDownActionType RightStickDownActionType { get; private set; }

    /// <summary>The movement style the movers follow; subscribers hear of every change.</summary>
    public ReadOnlyReactiveProperty<PlayerMoveControllerType> MoveControllerType => _moveControllerType;

    public int MasterVolume { get; private set; }

    public int VoiceVolume { get; private set; }

    public int BgmVolume { get; private set; }

    public int SoundEffectVolume { get; private set; }

    public LocaleType LocaleType { get; private set; }

    /// <summary>
    /// Loads the stored options and applies them all, the language last and awaited. A stored value the game cannot use
    /// falls back field by field (each fallback logged), and what is applied is written back, so a damaged or out-of-range
    /// record on disk is replaced; the file holding a replaced value is kept whole as a damaged copy before that write.
    /// </summary>
    public async ValueTask LoadSavedOption()
    {
        var replaced = false;
        var options = OptionDataSanitizer.Sanitize(_systemDataRepository.Load().OptionData, LocaleTypeExtension.GetLocaleTypeBySystemLanguage(), correction =>
        {
            replaced = true;
            ReportCorrection(correction);
        });

        // The write-back below replaces what was stored: the original is kept beside it first.
        if (replaced)
        {
            _systemDataRepository.ReportReplacedValues();
        }

        PlayerHeight = options.PlayerHeight;
        _moveControllerType.Value = options.MoveControllerType;
        ViewPointStep = options.ViewPointStepOption;
        VignetteStrength = options.VignetteStrength;
        MasterVolume = options.MasterVolume;
        VoiceVolume = options.VoiceVolume;
        BgmVolume = options.BgmVolume;
        SoundEffectVolume = options.SoundEffectVolume;
        LocaleType = options.LocalType;
        PlayMode = options.PlayModeOption;
        ShowVignetteWhenMoving = options.ShowVignetteWhenMoving;
        MoveMethodOption = options.MoveMethodOption;
        RightStickDownActionType = options.RightStickDownActionType;

        SaveChanges();
        UpdateMainCameraRigPlayerHeight();
        UpdatePlayerRotateParameter();
        UpdateSoundSettings();
        await UpdateLocal();
    }

    /// <summary>Puts the camera rig to the stored height and posture; stores nothing.</summary>
    public void ApplyPlayModeAndHeightSettings() => UpdateMainCameraRigPlayerHeight();

    /// <summary>Stores the height; the rig keeps its height until <see cref="ApplyPlayModeAndHeightSettings"/>.</summary>
    public void SetPlayerHeightValue(int height)
    {
        PlayerHeight = Clamped(height, OptionDataSanitizer.MinPlayerHeight, OptionDataSanitizer.MaxPlayerHeight, "playerHeight");
        SaveChanges();
    }

    /// <summary>Stores the posture; the rig keeps its posture until <see cref="ApplyPlayModeAndHeightSettings"/>.</summary>
    public void SetPlayModeValue(PlayModeOption mode)
    {
        PlayMode = Defined(mode, nameof(mode));
        SaveChanges();
    }

    public void SetViewPointStep(ViewPointStepOption step)
    {
        ViewPointStep = Defined(step, nameof(step));
        SaveChanges();
        UpdatePlayerRotateParameter();
    }

    /// <summary>Stores the movement style; its subscribers hear of a change before the options are written.</summary>
    public void SetMoveControllerType(PlayerMoveControllerType moveControllerType)
    {
        _moveControllerType.Value = Defined(moveControllerType, nameof(moveControllerType));
        SaveChanges();
    }

    public void SetRightStickDownActionType(RightStickDownActionType rightStickDownActionType)
    {
        RightStickDownActionType = Defined(rightStickDownActionType, nameof(rightStickDownActionType));
        SaveChanges();
    }

    public void SetShowVignetteWhenMoving(bool isActive, float strength)
    {
        ShowVignetteWhenMoving = isActive;
        VignetteStrength = OptionDataSanitizer.Fraction(strength, VignetteStrength, "vignetteStrength", ReportCorrection);
        SaveChanges();
    }

    public void SetMasterVolume(int masterVolume)
    {
        MasterVolume = Volume(masterVolume, "masterVolume");
        SaveChanges();
        UpdateSoundSettings();
    }

    public void SetVoiceVolume(int voiceVolume)
    {
        VoiceVolume = Volume(voiceVolume, "voiceVolume");
        SaveChanges();
        UpdateSoundSettings();
    }

    public void SetBgmVolume(int bgmVolume)
    {
        BgmVolume = Volume(bgmVolume, "bgmVolume");
        SaveChanges();
        UpdateSoundSettings();
    }

    public void SetSoundEffectVolume(int soundEffectVolume)
    {
        SoundEffectVolume = Volume(soundEffectVolume, "soundEffectVolume");
        SaveChanges();
        UpdateSoundSettings();
    }

    /// <summary>Stores the language and starts applying it without waiting; applications run one at a time, in order.</summary>
    public void SetLocaleType(LocaleType localeType)
    {
        LocaleType = Defined(localeType, nameof(localeType));
        SaveChanges();
        _ = UpdateLocal();
    }

    public void Dispose()
    {
        _moveControllerType.Dispose();
        _localeLock.Dispose();
    }

    /// <summary>Writes every option at once. A store that cannot be written is reported; the live values stay in force.</summary>
    internal void SaveChanges()
    {
        var options = new OptionData(
            MoveMethodOption.Walk,
            RightStickDownActionType,
            ShowVignetteWhenMoving,
            PlayMode,
            PlayerHeight,
            _moveControllerType.Value,
            ViewPointStep,
            MasterVolume,
            VoiceVolume,
            BgmVolume,
            SoundEffectVolume,
            LocaleType,
            VignetteStrength);
        try
        {
            _systemDataRepository.Save(new SystemDataRecord(options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.LogError($"[Options] The options could not be stored; they stay in force until the game ends: {e.Message}");
        }
    }

    private void UpdateMainCameraRigPlayerHeight()
    {
        var isSitting = PlayMode switch
        {
            PlayModeOption.Standing => false,
            PlayModeOption.Sitting => true,
            _ => throw new ArgumentOutOfRangeException(nameof(PlayMode), PlayMode, null),
        };
        _mainCameraRig.SetHeight(PlayerHeight / 100f, isSitting);
    }

    private void UpdatePlayerRotateParameter()
    {
        ViewPointControl = ViewPointStep == ViewPointStepOption.Free ? ViewPointControlOption.Seamless : ViewPointControlOption.Stepping;
        var (mode, angle) = ViewPointStep switch
        {
            ViewPointStepOption.Deg30 => (PlayerRotateMode.SplitTurn, 30f),
            ViewPointStepOption.Deg45 => (PlayerRotateMode.SplitTurn, 45f),
            ViewPointStepOption.Deg60 => (PlayerRotateMode.SplitTurn, 60f),
            ViewPointStepOption.Free => (PlayerRotateMode.Smooth, 0f),
            ViewPointStepOption.Deg22_5 => (PlayerRotateMode.SplitTurn, 22.5f),
            _ => throw new ArgumentOutOfRangeException(nameof(ViewPointStep), ViewPointStep, null),
        };
        _rotateParameterManager.UpdateParameter(mode, angle);
    }

    private void UpdateSoundSettings()
    {
        _audio.SetBusVolume(AudioSystem.MasterBusName, MasterVolume / 100.0f);
        _audio.SetCategoryVolume(BgmCategory, BgmVolume / 100.0f);
        _audio.SetCategoryVolume(SoundEffectCategory, SoundEffectVolume / 100.0f);
        _audio.SetCategoryVolume(VoiceCategory, VoiceVolume / 100.0f);
    }

    // The language read when the application runs, so two quick changes both end on the later one. A failure is reported, never fatal.
    private async ValueTask UpdateLocal()
    {
        await _localeLock.WaitAsync();
        try
        {
            if (!await _localization.WaitInitialized(CancellationToken.None))
            {
                _console.LogWarning($"[Options] The localisation package did not initialise; the language {LocaleType} is not applied.");
                return;
            }
        }
        catch (Exception e)
        {
            _console.LogWarning($"[Options] The localisation package failed to initialise; the language {LocaleType} is not applied: {e.Message}");
            return;
        }
        finally
        {
            _localeLock.Release();
        }

        try
        {
            var locale = LocaleType;
            _localization.SelectedLocale = locale.GetLocale(_localization.AvailableLocales);
            GameMaster.Instance.ChangeLocaleTo(locale);
        }
        catch (Exception e)
        {
            _console.LogWarning($"[Options] The language {LocaleType} could not be applied: {e.Message}");
        }
    }

    private int Volume(int value, string field) => Clamped(value, OptionDataSanitizer.MinSoundVolume, OptionDataSanitizer.MaxSoundVolume, field);

    private int Clamped(int value, int min, int max, string field) => OptionDataSanitizer.Clamp(value, min, max, field, ReportCorrection);

    private void ReportCorrection(string correction) => _console.LogWarning($"[Options] {correction}.");

    private static T Defined<T>(T value, string name)
        where T : struct, Enum
        => Enum.IsDefined(value)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, string.Create(CultureInfo.InvariantCulture, $"{Convert.ToInt64(value, CultureInfo.InvariantCulture)} is not a {typeof(T).Name}."));
}
