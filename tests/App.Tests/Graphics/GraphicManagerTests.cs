/*
 * Drives the static GraphicManager through detection, initialization, scene messages and
 * overrides, and reads the results back from the engine's graphics settings. Each test first
 * creates a GraphicsTestBed, which sets the simulated device on a new host. Initialize then
 * detects the kind, picks its record from the database and applies it, after which messages on the
 * bed's brokers or calls to OverrideSetting and RevertOverrideSetting change what is in force. The
 * bed must exist before the manager is used, since the manager reads the device from the running
 * engine.
 */
using App.Graphics;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;

namespace App.Tests.Graphics;

public sealed class GraphicManagerTests
{
    /// <summary>
    /// The display name is matched with case: "Oculus Display" with headset 9 falls back to
    /// OtherAndroidVr, while "oculus display" with 9 gives Quest2. A headset number counts just on
    /// its own platform, so an unmatched one such as 12 on Android or 37 on desktop ends in that
    /// platform's general kind.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, TargetDeviceType.OtherVr)]
    [InlineData("", 0, true, TargetDeviceType.OtherAndroidVr)]
    [InlineData("", 9, true, TargetDeviceType.OtherAndroidVr)]
    [InlineData("Oculus Display", 9, true, TargetDeviceType.OtherAndroidVr)]
    [InlineData("oculus display", 8, true, TargetDeviceType.Quest1)]
    [InlineData("oculus display", 9, true, TargetDeviceType.Quest2)]
    [InlineData("oculus display", 4096, false, TargetDeviceType.OculusVR)]
    [InlineData("oculus display", 4102, false, TargetDeviceType.OculusVR)]
    [InlineData("oculus display", 0, true, TargetDeviceType.OtherAndroidVr)]
    [InlineData("oculus display", 12, true, TargetDeviceType.OtherAndroidVr)]
    [InlineData("oculus display", 4105, false, TargetDeviceType.OtherVr)]
    [InlineData("oculus display", 37, false, TargetDeviceType.OtherVr)]
    public void The_device_is_the_reported_headset_or_else_the_platform_s_kind(string display, int headset, bool android, TargetDeviceType expected)
    {
        using var bed = new GraphicsTestBed(new GraphicsDevice(display, headset, android));

        // Detection reads the device directly, so it works here without Initialize having run.
        Assert.Equal(expected, GraphicManager.DetectRunningDevice());
    }

    [Theory]
    [InlineData(TargetDeviceType.Quest1, 101, 2)]
    [InlineData(TargetDeviceType.OtherAndroidVr, 102, 2)]
    [InlineData(TargetDeviceType.Quest2, 401, 4)]
    [InlineData(TargetDeviceType.OculusVR, 501, 8)]
    [InlineData(TargetDeviceType.OtherVr, 502, 1)]
    public void Initialize_applies_the_record_of_the_detected_kind(TargetDeviceType kind, int ceiling, int msaa)
    {
        // The MSAA values expected above are those EveryKind gives each kind; the shader ceilings
        // are not in the records and come from the manager.
        using var bed = new GraphicsTestBed(DeviceOf(kind));
        bed.Graphics.SetGlobalColor("_StaticOverDrawColor", Color.Red);
        var changes = new List<bool>();
        // Subscribing to the reactive property delivers its current value at once, which is why
        // the expected list starts with false. The single true after it shows that one Initialize
        // signals one change.
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(GraphicManager.IsInitialized, changes.Add);

        bed.Initialize();

        Assert.Equal(kind, GraphicManager.CurrentTargetDeviceType);
        Assert.Equal(kind, GraphicManager.CurrentGraphicSetting!.DeviceType);
        Assert.Equal(ceiling, bed.Graphics.MaximumShaderLod);
        Assert.Equal(msaa, bed.Graphics.MsaaSamples);
        Assert.Equal(Color.Clear, bed.Graphics.GetGlobalColor(GraphicManager.StaticOverWriteColorPropertyID));
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void Before_initialization_there_is_no_device_and_no_record()
    {
        using var bed = new GraphicsTestBed();

        Assert.Equal(TargetDeviceType.Undefined, GraphicManager.CurrentTargetDeviceType);
        Assert.Null(GraphicManager.CurrentGraphicSetting);
        Assert.False(GraphicManager.IsInitialized.CurrentValue);
    }

    [Fact]
    public void A_second_initialize_changes_nothing_and_subscribes_nothing()
    {
        using var bed = new GraphicsTestBed(GraphicsTestBed.Quest2);
        bed.Initialize();
        var first = GraphicManager.CurrentGraphicSetting;
        var counted = new CountingReceiver();

        // The second database asks for MSAA 8 where the first gave 4, so a repeated application
        // would show in the settings. The counting receivers would reveal any new subscription,
        // which would make later messages run their handlers twice.
        GraphicManager.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.Quest2, msaa: 8)), [counted, counted, counted]);

        Assert.Same(first, GraphicManager.CurrentGraphicSetting);
        Assert.Equal(4, bed.Graphics.MsaaSamples);
        Assert.Equal(0, counted.Subscriptions);
    }

    [Fact]
    public void A_device_without_a_record_gets_the_default_record_and_a_warning()
    {
        using var bed = new GraphicsTestBed();

        // The default bed is a desktop, detected as OtherVr, and the database knows Quest2 alone,
        // so the lookup finds nothing.
        bed.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.Quest2)));

        var setting = GraphicManager.CurrentGraphicSetting!;
        Assert.Equal(TargetDeviceType.OtherVr, setting.DeviceType);
        // The character distance is compared with CreateDefault so that the fallback is known to
        // be the default record and not the Quest2 one relabelled.
        Assert.Equal(GraphicSettingByDeviceType.CreateDefault(TargetDeviceType.OtherVr).CharacterLodDistance, setting.CharacterLodDistance);
        Assert.Equal(setting.MsaaLevel, bed.Graphics.MsaaSamples);
        Assert.Contains(bed.Log, e => e.Type == LogType.Warning && e.Message.Contains("no record for OtherVr", StringComparison.Ordinal));
        // A missing record is no failure: initialization still completes, so components waiting
        // for it go on.
        Assert.True(GraphicManager.IsInitialized.CurrentValue);
    }

    [Fact]
    public void On_a_first_generation_headset_each_main_scene_message_raises_the_ceiling_and_foveates()
    {
        using var bed = new GraphicsTestBed(GraphicsTestBed.Quest1);
        // Support has to be switched on by hand, since the level stays at 0 without it.
        bed.Graphics.FixedFoveatedRenderingSupported = true;
        bed.Initialize();
        Assert.Equal(101, bed.Graphics.MaximumShaderLod);
        Assert.Equal(0, bed.Graphics.FixedFoveatedRenderingLevel);

        for (var broker = 0; broker < 3; broker++)
        {
            // Lowering the ceiling before each message makes each broker prove that it raises it;
            // otherwise the first message's 401 would satisfy the later rounds.
            bed.Graphics.MaximumShaderLod = 0;
            bed.PublishMainSceneMessage(broker);
            Assert.Equal(401, bed.Graphics.MaximumShaderLod);
        }

        // Level 3 is the foveation of the Quest1 record in EveryKind. It was still 0 after
        // Initialize, so on this headset the level waits for a scene message.
        Assert.Equal(3, bed.Graphics.FixedFoveatedRenderingLevel);
    }

    [Fact]
    public void Without_foveation_support_or_off_the_headset_display_the_level_is_left_alone()
    {
        // First condition: the right headset, whose record asks for level 3, but no support in the
        // graphics.
        using var headset = new GraphicsTestBed(GraphicsTestBed.Quest1);
        headset.Initialize();
        headset.PublishMainSceneMessage();
        Assert.Equal(0, headset.Graphics.FixedFoveatedRenderingLevel);

        using var desktop = new GraphicsTestBed();
        desktop.Graphics.FixedFoveatedRenderingSupported = true;
        // Second condition: support is present and the record asks for level 4, but the display is
        // not the headset's. The non-zero request makes the 0 below meaningful.
        desktop.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.OtherVr, ffr: 4)));
        desktop.PublishMainSceneMessage();
        Assert.Equal(0, desktop.Graphics.FixedFoveatedRenderingLevel);
    }

    [Fact]
    public void The_public_initialize_follows_the_game_s_scene_router()
    {
        using var bed = new GraphicsTestBed(GraphicsTestBed.Quest1);
        // This overload takes no receivers, so the bed's own brokers are not involved and the
        // message must go through the router of GameMaster.
        GraphicManager.Initialize(GraphicsTestBed.EveryKind());
        Assert.Equal(101, bed.Graphics.MaximumShaderLod);

        bed.Host.Await(GameMaster.Instance.SceneRouter.MainScenePreLoadMessageBroker.PublishAsync(TinyUnit.Default));

        Assert.Equal(401, bed.Graphics.MaximumShaderLod);
    }

    [Fact]
    public void An_override_is_in_force_until_reverted_and_the_revert_applies_the_saved_record_again()
    {
        using var bed = new GraphicsTestBed(GraphicsTestBed.Quest2);
        bed.Graphics.FixedFoveatedRenderingSupported = true;
        bed.Initialize();
        var device = GraphicManager.CurrentGraphicSetting;
        // Both values differ from the Quest2 record in force, which has foveation 2 and MSAA 4.
        var overrider = GraphicsTestBed.Record(TargetDeviceType.Quest2, ffr: 4, msaa: 8);

        GraphicManager.OverrideSetting(overrider);
        Assert.Same(overrider, GraphicManager.CurrentGraphicSetting);
        Assert.Equal(4, bed.Graphics.FixedFoveatedRenderingLevel);
        // An override changes the foveation at once but leaves the multisampling as Initialize set
        // it: 4, not the 8 asked for.
        Assert.Equal(4, bed.Graphics.MsaaSamples);

        GraphicManager.RevertOverrideSetting();
        Assert.Same(device, GraphicManager.CurrentGraphicSetting);
        // Restoring the record is not enough; its level must be applied again, taking the graphics
        // from 4 back to 2.
        Assert.Equal(2, bed.Graphics.FixedFoveatedRenderingLevel);
    }

    [Fact]
    public void The_record_in_force_gives_the_frame_its_bloom_and_shadows_and_an_override_changes_them_at_once()
    {
        using var bed = new GraphicsTestBed();
        bed.Host.Run(() =>
        {
            // A frame needs a camera to be drawn and a light casting shadows to have a shadow map,
            // so without these two the map size would say nothing about the record.
            new GameObject("camera").AddComponent<Camera>();
            new GameObject("sun").AddComponent<Light>().Shadows = LightShadows.Soft;
        });
        bed.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.OtherVr, bloom: false, shadows: ShadowQuality.Low)));
        bed.Host.Step();
        // Low shadow quality gives a map of 1024. With quality Off, further down, the frame has no
        // shadow at all and the size reads as null.
        Assert.Equal((false, 1024), (bed.Host.LastFrame.Bloom, bed.Host.LastFrame.Shadow?.MapSize));

        GraphicManager.OverrideSetting(GraphicsTestBed.Record(TargetDeviceType.OtherVr, bloom: true, shadows: ShadowQuality.Off));
        bed.Host.Step();
        Assert.Equal((true, null), (bed.Host.LastFrame.Bloom, bed.Host.LastFrame.Shadow?.MapSize));

        GraphicManager.RevertOverrideSetting();
        // Read from the settings without another step, so the revert itself must write them.
        Assert.Equal((false, ShadowQuality.Low), (bed.Graphics.Bloom, bed.Graphics.ShadowQuality));
    }

    [Fact]
    public void One_record_is_saved_and_a_revert_with_nothing_saved_keeps_the_device_s_record()
    {
        using var bed = new GraphicsTestBed();
        bed.Initialize();
        var device = GraphicManager.CurrentGraphicSetting;
        // With no override made there is nothing to restore, and the call must not clear the
        // record in force.
        GraphicManager.RevertOverrideSetting();
        Assert.Same(device, GraphicManager.CurrentGraphicSetting);

        var a = GraphicsTestBed.Record(TargetDeviceType.OtherVr, ffr: 1);
        var b = GraphicsTestBed.Record(TargetDeviceType.OtherVr, ffr: 2);
        GraphicManager.OverrideSetting(a);
        // There is one place for a saved record, not a stack. Overriding with a saves the device's
        // record, and overriding with b then saves a in its place, so the revert yields a.
        GraphicManager.OverrideSetting(b);
        GraphicManager.RevertOverrideSetting();
        Assert.Same(a, GraphicManager.CurrentGraphicSetting);
    }

    [Fact]
    public void An_override_the_pipeline_cannot_take_is_refused_before_anything_changes()
    {
        using var bed = new GraphicsTestBed();
        bed.Initialize();
        var device = GraphicManager.CurrentGraphicSetting;

        // An MSAA level of 3 is refused with the same wording as in a loaded file. The check has
        // to come before the swap, or the bad record would stay in force after the exception.
        var error = Assert.Throws<ArgumentException>(() => GraphicManager.OverrideSetting(GraphicsTestBed.Record(TargetDeviceType.OtherVr, msaa: 3)));

        Assert.Contains("msaaLevel 3", error.Message, StringComparison.Ordinal);
        Assert.Same(device, GraphicManager.CurrentGraphicSetting);
    }

    [Fact]
    public void An_overrider_component_holds_its_record_for_its_lifetime()
    {
        using var bed = new GraphicsTestBed();
        bed.Initialize();
        var device = GraphicManager.CurrentGraphicSetting;
        var record = GraphicsTestBed.Record(TargetDeviceType.OtherVr, ffr: 1);
        var go = new Platform.Engine.GameObject("Overrider");
        // Awake is held back until the record is assigned; otherwise the component would wake
        // inside AddComponent with no record to put in force.
        using (bed.Host.Engine.Objects.SuspendAwake())
        {
            go.AddComponent<GraphicSettingOverrider>().OverriderSetting = record;
        }

        Assert.Same(record, GraphicManager.CurrentGraphicSetting);
        Platform.Engine.EngineObject.Destroy(go);
        // The destroy takes effect during a step, and the component's end is what reverts the
        // override.
        bed.Host.Step();
        Assert.Same(device, GraphicManager.CurrentGraphicSetting);
    }

    /// <summary>
    /// Equal kinds give false, so callers asking "at least" must not use this comparison as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(TargetDeviceType.Quest2, TargetDeviceType.Quest1, true)]
    [InlineData(TargetDeviceType.Quest2, TargetDeviceType.Quest2, false)]
    [InlineData(TargetDeviceType.Quest1, TargetDeviceType.Quest2, false)]
    [InlineData(TargetDeviceType.OculusVR, TargetDeviceType.Quest2, true)]
    public void IsHigherThan_is_strictly_by_value(TargetDeviceType self, TargetDeviceType other, bool expected)
        => Assert.Equal(expected, self.IsHigherThan(other));

    /// <summary>
    /// Gives a device that detection maps back to the kind asked for. 4100 lies between the numbers
    /// 4096 and 4102, which the detection cases show as OculusVR; OtherVr takes the last arm.
    /// </summary>
    private static GraphicsDevice DeviceOf(TargetDeviceType kind) => kind switch
    {
        TargetDeviceType.Quest1 => GraphicsTestBed.Quest1,
        TargetDeviceType.Quest2 => GraphicsTestBed.Quest2,
        TargetDeviceType.OculusVR => new GraphicsDevice(GraphicManagerState.OculusDisplayName, 4100, false),
        TargetDeviceType.OtherAndroidVr => new GraphicsDevice(string.Empty, 0, true),
        _ => GraphicsDevice.Desktop,
    };

    /// <summary>
    /// Counts subscriptions and drops the callback, so it never delivers a message. The empty
    /// disposable lets a caller dispose the subscription without effect.
    /// </summary>
    private sealed class CountingReceiver : ITaskMessageReceiver
    {
        public int Subscriptions { get; private set; }

        public IDisposable Subscribe<T>(Func<T, ValueTask> asyncMessageReceiver)
        {
            Subscriptions++;
            return R3.Disposable.Empty;
        }
    }
}
