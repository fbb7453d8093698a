using App.Graphics;
using App.Utilities;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;

namespace App.Tests.Graphics;

/// <summary>A headless engine whose graphics stand in for a chosen device, with main-scene brokers of its own.</summary>
public sealed class GraphicsTestBed : IDisposable
{
    public static readonly GraphicsDevice Desktop = GraphicsDevice.Desktop;
    public static readonly GraphicsDevice Quest1 = new(GraphicManagerState.OculusDisplayName, 8, true);
    public static readonly GraphicsDevice Quest2 = new(GraphicManagerState.OculusDisplayName, 9, true);

    public GraphicsTestBed(GraphicsDevice? device = null, double frameDelta = 1.0 / 60.0)
    {
        Host = GameHost.Create(o => o.FrameDelta = frameDelta);
        Host.Engine.Console.MessageLogged += Log.Add;
        Graphics.Device = device ?? Desktop;
        Host.Engine.Scenes.CreateScene("Graphics");
    }

    public GameHost Host { get; }

    public GraphicsSettings Graphics => Host.Engine.Rendering.Graphics;

    public List<LogEntry> Log { get; } = new();

    /// <summary>Post-load, pre-load, unloaded: the router's order of subscription.</summary>
    public TaskMessageBroker[] Brokers { get; } = [new(), new(), new()];

    /// <summary>A database with one record per kind given, each with a distinct MSAA level and foveation.</summary>
    public static GraphicDatabase Database(params GraphicSettingByDeviceType[] records)
        => new(false, TargetDeviceType.Undefined, records, ["Lit", "Unlit"], ["ScreenFilter"], "", "graphics/VariantCollectionTable");

    public static GraphicSettingByDeviceType Record(TargetDeviceType kind, int msaa = 4, int ffr = 2, bool fxaa = false, float characterDistance = 10f, bool bloom = true, ShadowQuality shadows = ShadowQuality.Medium)
        => new(kind, ffr, allowHdr: true, allowPps: true, allowFxaa: fxaa, allowMsaa: true, msaa, 0.1f, characterDistance, bloom, shadows);

    public static GraphicDatabase EveryKind() => Database(
        Record(TargetDeviceType.Quest1, msaa: 2, ffr: 3),
        Record(TargetDeviceType.OtherAndroidVr, msaa: 2, ffr: 1),
        Record(TargetDeviceType.Quest2, msaa: 4, ffr: 2),
        Record(TargetDeviceType.OculusVR, msaa: 8, ffr: 0),
        Record(TargetDeviceType.OtherVr, msaa: 1, ffr: 0));

    public void Initialize(GraphicDatabase? database = null) => GraphicManager.Initialize(database ?? EveryKind(), Brokers);

    /// <summary>Publishes one main-scene message as the router does, awaiting the receivers.</summary>
    public void PublishMainSceneMessage(int broker = 1) => Host.Await(Brokers[broker].PublishAsync(TinyUnit.Default));

    public void Dispose() => Host.Dispose();
}
