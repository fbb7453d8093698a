using App.Localizations;
using App.Players.Cameras;
using App.Players.MoveSystems;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Systems.SystemData.Repositories;
using Platform.Audio;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Tests.Options;

/// <summary>The camera rig as the options drive it: every height it was given.</summary>
internal sealed class RecordingRig : App.Tests.Fakes.StandInMainCameraRig
{
    public List<(float Height, bool IsSitting)> Heights { get; } = [];

    public override void SetHeight(float userHeight, bool isSitting) => Heights.Add((userHeight, isSitting));
}

/// <summary>A system-data store in memory that keeps every write.</summary>
internal sealed class RecordingSystemData : ISystemDataRepository
{
    /// <summary>
    /// Stored options are placed directly, without passing through `Save`, so `Saves` starts empty.
    /// With null the store is empty and `IsLoaded` is false until the first successful save.
    /// </summary>
    public RecordingSystemData(OptionData? stored = null) => Stored = stored is { } options ? new SystemDataRecord(options) : null;

    public SystemDataRecord? Stored { get; private set; }

    public List<OptionData> Saves { get; } = [];

    public Dictionary<string, object?> Values { get; } = [];

    public bool IsLoaded => Stored is not null;

    /// <summary>
    /// While this is set, each `Save` throws it; setting it back to null makes the store writable
    /// again.
    /// </summary>
    public Exception? SaveFailure { get; set; }

    public void Save(SystemDataRecord data)
    {
        // Throwing comes before both assignments, so a failed write leaves `Stored` and `Saves` as
        // they were.
        if (SaveFailure is { } failure)
        {
            throw failure;
        }

        Stored = data;
        Saves.Add(data.OptionData);
    }

    public SystemDataRecord Load()
    {
        if (Stored is { } stored)
        {
            return stored;
        }

        // An empty store writes the defaults on first load, which adds an entry to `Saves`. With
        // `SaveFailure` set, that load throws as well.
        var defaults = new SystemDataRecord(OptionData.Default());
        Save(defaults);
        return defaults;
    }

    public void SaveSpecifyValue<T>(string key, T value) => Values[key] = value;

    /// <summary>
    /// The default is returned for a missing key and also for a value of another type: an int saved
    /// under a key and read as a string gives `defaultValue`, not a cast error.
    /// </summary>
    public T LoadSpecifyValue<T>(string key, T defaultValue) => Values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
}

internal sealed class FakeLocalizationPackage : ILocalizationPackage
{
    public bool InitializationSucceeds { get; set; } = true;

    public IReadOnlyList<Locale> AvailableLocales => LocalizationSettings.AvailableLocales;

    public Locale? SelectedLocale { get; set; }

    public ValueTask<bool> WaitInitialized(CancellationToken ct) => ValueTask.FromResult(InitializationSucceeds);
}

/// <summary>A settings manager over fakes, on a headless engine (the game state and the audio are the engine's).</summary>
internal sealed class SettingsRig : IDisposable
{
    /// <summary>
    /// When `repository` is given, `stored` is ignored and `Store` stays null, so only tests
    /// without their own repository may use `Store`.
    /// </summary>
    public SettingsRig(OptionData? stored = null, ISystemDataRepository? repository = null)
    {
        Host = GameHost.Create();
        // Hooked up before the manager exists, so that messages from its construction and loading
        // also reach `Log`.
        Host.Engine.Console.MessageLogged += Log.Add;
        Repository = repository ?? (Store = new RecordingSystemData(stored));
        Manager = new SettingsManager(Rig, Rotation, Repository, Host.Engine.Audio, Localization, Host.Engine.Console);
    }

    public GameHost Host { get; }

    public RecordingRig Rig { get; } = new();

    public PlayerRotateParameterManager Rotation { get; } = new();

    public FakeLocalizationPackage Localization { get; } = new();

    public ISystemDataRepository Repository { get; }

    public RecordingSystemData? Store { get; }

    public SettingsManager Manager { get; }

    public List<LogEntry> Log { get; } = [];

    public AudioSystem Audio => Host.Engine.Audio;

    public void Load() => Host.Await(Manager.LoadSavedOption());

    public void Dispose()
    {
        // The manager goes first because it was built on the host's audio and console.
        Manager.Dispose();
        Host.Dispose();
    }
}

internal static class Options
{
    /// <summary>Options that differ from the defaults in every field.</summary>
    public static OptionData Unusual(LocaleType locale = LocaleType.German) => new(
        MoveMethodOption.Holoport, RightStickDownActionType.None, false, PlayModeOption.Sitting, 162,
        PlayerMoveControllerType.Holoport, ViewPointStepOption.Deg22_5, 10, 20, 30, 40, locale, 0.25f);

    /// <summary>
    /// The order matches the `OptionData` constructor, and tests rely on the positions, such as 11
    /// for the language. A new field must be added in the same place here and in the expected
    /// lists.
    /// </summary>
    public static object[] Fields(OptionData o) =>
    [
        o.MoveMethodOption, o.RightStickDownActionType, o.ShowVignetteWhenMoving, o.PlayModeOption, o.PlayerHeight, o.MoveControllerType,
        o.ViewPointStepOption, o.MasterVolume, o.VoiceVolume, o.BgmVolume, o.SoundEffectVolume, o.LocalType, o.VignetteStrength,
    ];
}
