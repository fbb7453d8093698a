using System.Runtime.CompilerServices;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Graphics;

/// <summary>
/// The graphic manager's state and work for one engine. The game runs one engine, so this is the process's one state;
/// engines side by side (tests) each have their own.
/// </summary>
internal sealed class GraphicManagerState
{
    public const string OculusDisplayName = "oculus display";

    // The VR runtime's headset numbers.
    private const int HeadsetQuest = 8;
    private const int HeadsetQuest2 = 9;
    private const int FirstPcHeadset = 4096;
    private const int LastPcHeadset = 4102;

    private static readonly ConditionalWeakTable<Engine, GraphicManagerState> States = new();

    private readonly Engine _engine;
    private readonly ReactiveProperty<bool> _isInitialized = new(false);
    private readonly List<IDisposable> _subscriptions = new();
    private GraphicSettingByDeviceType? _deviceSetting;
    private GraphicSettingByDeviceType? _tempSettingByDeviceType;
    private Quest2SystemUsingLevelManager _usingLevelManager;

    private GraphicManagerState(Engine engine)
    {
        _engine = engine;
        _usingLevelManager = CreateLevelManager();
    }

    public TargetDeviceType CurrentTargetDeviceType { get; private set; }

    public GraphicSettingByDeviceType? CurrentGraphicSetting { get; private set; }

    public ReadOnlyReactiveProperty<bool> IsInitialized => _isInitialized;

    /// <summary>The level manager in use (a new one after each main-scene change on a Quest 2).</summary>
    internal Quest2SystemUsingLevelManager UsingLevelManager => _usingLevelManager;

    private GraphicsSettings Graphics => _engine.Rendering.Graphics;

    public static GraphicManagerState Of(Engine engine) => States.GetValue(engine, static e => new GraphicManagerState(e));

    /// <summary>Acts on the first call only: detects the device, applies its record and follows the main-scene changes.</summary>
    public void Initialize(GraphicDatabase database, IReadOnlyList<ITaskMessageReceiver> mainSceneBrokers)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(mainSceneBrokers);
        if (_isInitialized.Value)
        {
            return;
        }

        CurrentTargetDeviceType = DetectRunningDevice();
        var setting = database.TryLoadGraphicSettingBy(CurrentTargetDeviceType);
        if (setting is null)
        {
            _engine.Console.LogWarning($"The graphic database has no record for {CurrentTargetDeviceType}; the default record is used.");
            setting = GraphicSettingByDeviceType.CreateDefault(CurrentTargetDeviceType);
        }

        _deviceSetting = setting;
        CurrentGraphicSetting = setting;
        UpdateGlobalShaderLodByTargetDevice(CurrentTargetDeviceType);
        UpdateRenderPipelineSettingOnPreRender();
        foreach (var broker in mainSceneBrokers)
        {
            _subscriptions.Add(broker.Subscribe<TinyUnit>(OnMainSceneChange));
        }

        _engine.Console.LogDebug($"Graphics: {CurrentTargetDeviceType}, shader detail up to {Graphics.MaximumShaderLod}, MSAA {Graphics.MsaaSamples}x, bloom {(Graphics.Bloom ? "on" : "off")}, shadows {Graphics.ShadowQuality}.");
        _isInitialized.Value = true;
    }

    public TargetDeviceType DetectRunningDevice() => Detect(Graphics.Device);

    public bool IsRunningOnOculus() => IsOculusDisplay(Graphics.Device);

    /// <summary>The headset kind; <see cref="TargetDeviceType.None"/> for no headset and for models it does not know, so the platform decides.</summary>
    public TargetDeviceType DetectRunningDeviceWithinOculus() => HeadsetKind(Graphics.Device.HeadsetType);

    /// <summary>The kind of <paramref name="device"/>: the headset the runtime reports on its display, else by platform.</summary>
    public static TargetDeviceType Detect(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (IsOculusDisplay(device) && HeadsetKind(device.HeadsetType) is var headset && headset != TargetDeviceType.None)
        {
            return headset;
        }

        return device.IsAndroid ? TargetDeviceType.OtherAndroidVr : TargetDeviceType.OtherVr;
    }

    public void UpdateGlobalShaderLodByTargetDevice(TargetDeviceType targetDeviceType)
    {
        Graphics.MaximumShaderLod = (int)targetDeviceType + 1;
        Graphics.SetGlobalColor(GraphicManager.StaticOverWriteColorPropertyID, Color.Clear);
    }

    public void UpdateRenderPipelineSettingOnPreRender()
    {
        if (CurrentGraphicSetting is not { } setting)
        {
            return;
        }

        Graphics.MsaaSamples = setting.MsaaLevel;
        ApplyFrameLook(setting);
        var window = Graphics.WindowMsaaSamples;
        if (window != 0 && window != setting.MsaaLevel)
        {
            _engine.Console.Log($"MSAA {setting.MsaaLevel}x is asked; the window opened with {window}x and draws so until it is opened again.");
        }
    }

    public void UpdateRenderSetting()
    {
        UpdateGlobalShaderLodByTargetDevice(TargetDeviceType.Quest2);
        if (IsRunningOnOculus() && Graphics.FixedFoveatedRenderingSupported && CurrentGraphicSetting is { } setting)
        {
            Graphics.FixedFoveatedRenderingLevel = setting.UseFfrLevel;
        }
    }

    public void OverrideSetting(GraphicSettingByDeviceType setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (setting.FindProblem() is { } problem)
        {
            throw new ArgumentException($"The override cannot be applied: {problem}.", nameof(setting));
        }

        _tempSettingByDeviceType = CurrentGraphicSetting;
        CurrentGraphicSetting = setting;
        UpdateRenderSetting();
        ApplyFrameLook(CurrentGraphicSetting);
    }

    // With nothing saved (a revert before any override), the device's own record comes back rather than none.
    public void RevertOverrideSetting()
    {
        CurrentGraphicSetting = _tempSettingByDeviceType ?? _deviceSetting;
        UpdateRenderSetting();
        ApplyFrameLook(CurrentGraphicSetting);
    }

    /// <summary>Frees what nothing holds and, on a Quest 2, sets the processor levels again.</summary>
    public ValueTask ReleaseResourceAndShaderUpdate()
    {
        // The asset database drops an asset with its last handle, so nothing unreferenced is left to unload: collect at once.
        GC.Collect();
        if (CurrentTargetDeviceType == TargetDeviceType.Quest2)
        {
            _usingLevelManager.Dispose();
            _usingLevelManager = CreateLevelManager();
            _usingLevelManager.InvokeUsingLevelCheckTimerStart();
        }

        return default;
    }

    /// <summary>False when <paramref name="ct"/> was cancelled before the manager was initialised.</summary>
    public async ValueTask<bool> WaitInitialized(CancellationToken ct)
    {
        if (_isInitialized.Value)
        {
            return true;
        }

        return !await _isInitialized.Where(static initialized => initialized).ToNoneResultUniTask(true, ct).SuppressCancellationThrow();
    }

    // The same for all three messages; the router awaits it, so the next scene waits for the collection.
    private ValueTask OnMainSceneChange(TinyUnit message)
    {
        UpdateRenderSetting();
        return ReleaseResourceAndShaderUpdate();
    }

    // The window's multisampling waits for the next start; bloom and shadows follow the record in force at once.
    private void ApplyFrameLook(GraphicSettingByDeviceType? setting)
    {
        if (setting is not null)
        {
            Graphics.Bloom = setting.Bloom;
            Graphics.ShadowQuality = setting.ShadowQuality;
        }
    }

    private static bool IsOculusDisplay(GraphicsDevice device) => string.Equals(device.DisplayName, OculusDisplayName, StringComparison.Ordinal);

    private static TargetDeviceType HeadsetKind(int headsetType) => headsetType switch
    {
        HeadsetQuest => TargetDeviceType.Quest1,
        HeadsetQuest2 => TargetDeviceType.Quest2,
        >= FirstPcHeadset and <= LastPcHeadset => TargetDeviceType.OculusVR,
        _ => TargetDeviceType.None,
    };

    private Quest2SystemUsingLevelManager CreateLevelManager() => new(Graphics, _engine.Console);
}
