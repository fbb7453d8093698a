using App.Utilities;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.Graphics;

/// <summary>
/// Decides once which kind of device the game runs on, applies that kind's graphics record and keeps it for the
/// components that read it. Initialised by the debug start-up or the splash screen, whichever comes first.
/// Main thread only; the state is that of the engine running on this thread.
/// </summary>
public static partial class GraphicManager
{
    /// <summary>The id of the global colour of the static overdraw view.</summary>
    public static readonly int StaticOverWriteColorPropertyID = ShaderPropertyIds.PropertyToId("_StaticOverDrawColor");

    /// <summary><see cref="TargetDeviceType.Undefined"/> until <see cref="Initialize"/>.</summary>
    public static TargetDeviceType CurrentTargetDeviceType => State.CurrentTargetDeviceType;

    /// <summary>The record in force; none until <see cref="Initialize"/>, and a default one when the database has none for the device.</summary>
    public static GraphicSettingByDeviceType? CurrentGraphicSetting => State.CurrentGraphicSetting;

    /// <summary>False until <see cref="Initialize"/> has finished, then true for good.</summary>
    public static ReadOnlyReactiveProperty<bool> IsInitialized => State.IsInitialized;

    private static GraphicManagerState State => GraphicManagerState.Of(EngineContext.Current);

    /// <summary>Detects the device and applies its record, then follows the scene router's main-scene changes; later calls do nothing.</summary>
    public static void Initialize(GraphicDatabase database) => State.Initialize(database, MainSceneBrokers());

    /// <summary>As <see cref="Initialize(GraphicDatabase)"/>, following the given brokers' main-scene messages.</summary>
    internal static void Initialize(GraphicDatabase database, IReadOnlyList<ITaskMessageReceiver> mainSceneBrokers) => State.Initialize(database, mainSceneBrokers);

    /// <summary>The device kind: a headset the VR runtime reports, else by platform (the desktop is <see cref="TargetDeviceType.OtherVr"/>).</summary>
    public static TargetDeviceType DetectRunningDevice() => State.DetectRunningDevice();

    /// <summary>True when the loaded VR display is the headset runtime's.</summary>
    public static bool IsRunningOnOculus() => State.IsRunningOnOculus();

    public static TargetDeviceType DetectRunningDeviceWithinOculus() => State.DetectRunningDeviceWithinOculus();

    /// <summary>Sets the shader detail ceiling to the kind's value plus one and clears the overdraw colour.</summary>
    public static void UpdateGlobalShaderLodByTargetDevice(TargetDeviceType targetDeviceType) => State.UpdateGlobalShaderLodByTargetDevice(targetDeviceType);

    /// <summary>
    /// Asks the pipeline for the record's MSAA sample count (the desktop window keeps what it opened with) and gives
    /// the frame its bloom and shadow quality.
    /// </summary>
    public static void UpdateRenderPipelineSettingOnPreRender() => State.UpdateRenderPipelineSettingOnPreRender();

    /// <summary>The ceiling of a Quest 2 and, on the headset runtime, the record's foveation.</summary>
    public static void UpdateRenderSetting() => State.UpdateRenderSetting();

    /// <summary>Puts <paramref name="setting"/> in force, saving the one it replaces (one is saved); its bloom and shadow quality apply at once.</summary>
    public static void OverrideSetting(GraphicSettingByDeviceType setting) => State.OverrideSetting(setting);

    /// <summary>Puts the saved record back in force.</summary>
    public static void RevertOverrideSetting() => State.RevertOverrideSetting();

    public static ValueTask ReleaseResourceAndShaderUpdate() => State.ReleaseResourceAndShaderUpdate();
}
