/*
 * Runs scene fields against a real engine host instead of fakes. The constructor registers 40
 * scenes, 38 fillers followed by a plain and an addressable one, and collects console messages in
 * a list. Tests then load, activate and unload through SceneFieldEngine, the field itself or a
 * router, and compare the engine's scene list, the registry keys or the collected log. The
 * remaining tests cover how a device slot chooses between its common, headset and addressable
 * fields.
 */
using App.Graphics;
using App.Systems.SceneRoutes;
using Melkora;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;

namespace App.Tests.Startup;

/// <summary>Scene fields on the real engine: additive loads by build index and by address, activation, and registry keys.</summary>
public sealed class SceneFieldEngineTests : IDisposable
{
    private readonly GameHost _host;
    private readonly List<string> _log = new();

    public SceneFieldEngineTests()
    {
        _host = GameHost.Create(o =>
        {
            // The fillers give the build list a known size and put Filler5 at build index 5, which
            // the plain field in the shared-index test relies on.
            for (var i = 0; i < 38; i++)
            {
                o.Scenes.Register("Filler" + i, _ => { });
            }

            o.Scenes.Register("Plain", _ => { });
            o.Scenes.Register("Delivered", _ => { }, address: "scenes/delivered");
        });
        _host.Engine.Console.MessageLogged += e => _log.Add(e.Message);
    }

    public void Dispose() => _host.Dispose();

    private SceneManager Scenes => _host.Engine.Scenes;

    [Fact]
    public void Addressable_keys_start_above_the_build_list_and_stay_fixed()
    {
        Assert.Equal(40, Scenes.SceneCountInBuildSettings);
        // The key is 100 plus the 40 scenes in the build list plus the field's own index: index 0
        // gives 140 and index 3 gives 143.
        Assert.Equal(140, Addressable(0).GetAddressableSceneIndex());
        Assert.Equal(143, Addressable(3).GetAddressableSceneIndex());
        // A negative index means no scene and is passed through as -1; adding the offset would
        // turn it into 139, which looks like a usable key.
        Assert.Equal(-1, Addressable(-1).GetAddressableSceneIndex());

        Scenes.Registry.Register("Late", _ => { });
        // The build list has grown since the first key was asked for, yet a newly made field still
        // gets 143. Keys that moved would no longer match entries already in a router's registry.
        Assert.Equal(143, Addressable(3).GetAddressableSceneIndex());
    }

    [Fact]
    public void A_plain_field_and_an_addressable_field_with_the_same_index_are_registered_apart()
    {
        // No services are bound here, since pushing sub-scenes works without them.
        var router = new SceneRouter(EngineSceneFieldOperations.Instance, _ => { });
        var plain = new SceneField(5, "Filler5");
        var addressable = Addressable(5);

        _host.Await(router.PushSubScene(plain));
        _host.Await(router.PushSubScene(addressable));

        // The plain field uses its build index 5 as key and the addressable one 140 + 5 = 145, so
        // the second push is not mistaken for a repeat of the first.
        Assert.Equal([5, 145], router.SubSceneFields.Keys.Order());
        Assert.NotNull(Scenes.GetSceneByName("Filler5"));
        Assert.NotNull(Scenes.GetSceneByName("Delivered"));
    }

    [Fact]
    public void Loads_are_additive_and_activation_finds_the_loaded_scene()
    {
        var plain = new SceneField(Scenes.Registry.Get("Plain").BuildIndex, "Plain");
        // Another scene is loaded first, so that there is an active scene which an additive load
        // could wrongly replace.
        _host.LoadScene("Filler0");

        _host.Await(SceneFieldEngine.LoadSceneBy(plain));
        Assert.Equal(["Filler0", "Plain"], Scenes.LoadedScenes.Select(s => s.Name));
        // Loading does not move the active scene; that takes the separate activation call below.
        Assert.Equal("Filler0", Scenes.ActiveScene?.Name);

        Assert.True(SceneFieldEngine.SetActiveSceneBy(plain));
        Assert.Equal("Plain", Scenes.ActiveScene?.Name);

        _host.Await(SceneFieldEngine.UnloadSceneBy(plain));
        Assert.Equal(["Filler0"], Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void No_field_loads_and_unloads_nothing_and_cannot_be_activated()
    {
        // Completion is checked without stepping the host, so a null field has to finish
        // synchronously.
        Assert.True(SceneFieldEngine.LoadSceneBy(null).IsCompletedSuccessfully);
        Assert.True(SceneFieldEngine.UnloadSceneBy(null).IsCompletedSuccessfully);
        Assert.False(SceneFieldEngine.SetActiveSceneBy(null));
        Assert.False(SceneFieldEngine.SetActiveSceneBy(new SceneField(-1)));
        Assert.Empty(Scenes.LoadedScenes);
    }

    [Fact]
    public void An_addressable_scene_loaded_twice_may_release_its_handle_only_at_the_last_unload()
    {
        var field = Addressable(0);

        _host.Await(field.LoadSceneAsync(LoadSceneMode.Additive));
        _host.Await(field.LoadSceneAsync(LoadSceneMode.Additive));
        // Both loads go through one field object, whose count rises to 2 and tells the unloads
        // when the handle may go.
        Assert.Equal(2, field.UsingCount);
        Assert.True(field.SetActiveScene());
        Assert.Equal("Delivered", Scenes.ActiveScene?.Name);

        _host.Await(field.UnLoadSceneAsync());
        _host.Await(field.UnLoadSceneAsync());

        // The first unload lowers the count from 2 to 1 and logs False, the second reaches 0 and
        // logs True. The prefix filter keeps other console messages out of the comparison.
        Assert.Equal(["[SceneFieldEngine] CanReleaseFalse", "[SceneFieldEngine] CanReleaseTrue"], _log.Where(m => m.StartsWith("[SceneFieldEngine]")));
        Assert.Equal(0, field.UsingCount);
    }

    /// <summary>
    /// The headset's own scene wins first, even over addressable loading, but only with the
    /// detailed flag on and a field for that headset. Quest2 has none here and gets Common. With no
    /// device given, the detailed flag has no effect and the addressable flag decides.
    /// </summary>
    [Theory]
    [InlineData(false, false, TargetDeviceType.Quest1, "Common")]
    [InlineData(true, false, TargetDeviceType.Quest1, "Quest1")]
    [InlineData(true, false, TargetDeviceType.Quest2, "Common")]
    [InlineData(false, true, TargetDeviceType.Quest1, "scenes/delivered")]
    [InlineData(true, true, TargetDeviceType.Quest1, "Quest1")]
    [InlineData(true, true, null, "scenes/delivered")]
    public void A_device_slot_picks_its_scene_by_headset_and_delivery(bool detailed, bool addressable, TargetDeviceType? device, string expected)
    {
        var info = new DeviceSceneFieldInfo
        {
            IsUseDetailedSceneField = detailed,
            UseAddressableLoad = addressable,
            CommonSceneField = new SceneField(1, "Common"),
            Quest1SceneField = new SceneField(2, "Quest1"),
            AddressableSceneField = Addressable(0),
        };

        Assert.Equal(expected, info.GetSceneFieldBy(device)?.SceneName);
    }

    [Fact]
    public void An_addressable_slot_without_an_addressable_scene_has_no_scene()
    {
        var info = new DeviceSceneFieldInfo { UseAddressableLoad = true, CommonSceneField = new SceneField(1, "Common") };

        // The common scene is filled in but is not used as a fallback once addressable loading is
        // chosen.
        Assert.Null(info.GetSceneFieldBy(TargetDeviceType.Quest2));
        // The flag alone is not enough: the slot counts as addressable only when it also holds an
        // addressable field, as the next line shows.
        Assert.False(info.IsAddressable);
        Assert.True(new DeviceSceneFieldInfo { UseAddressableLoad = true, AddressableSceneField = Addressable(0) }.IsAddressable);
    }

    /// <summary>
    /// The address must equal the one registered in the constructor. Fields made here differ only
    /// in their index, and so in their registry key.
    /// </summary>
    private static AddressableSceneField Addressable(int index) => new(new AssetReferenceScene("scenes/delivered"), index);
}
