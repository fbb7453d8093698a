/*
 * Checks scene route data from both sides. The authored routes are loaded against the game's full
 * scene registry, and their load requests are built in a real host to see that each scene they
 * name is registered. Bad data goes through ScratchLoader, which writes one JSON text to a
 * temporary content folder and reads it against a registry of two scenes. Errors of shape are
 * expected as AssetFormatException and errors of value as SceneRouteDataException, both naming the
 * asset.
 */
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Startup;

/// <summary>The authored routes load against the game's scenes, and bad route data fails with an error naming the asset and the value.</summary>
public sealed class RouteContentTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Only a unique path at this point. ScratchLoader creates the folder when a test needs it,
    /// which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorlen-routes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    [Fact]
    public void Every_authored_route_loads_and_every_bound_id_names_one()
    {
        var loader = new SceneRouteLoader(new AssetDatabase(ContentRoot), GameSceneRegistry());
        // Sorted so that files and the routes loaded from them stay in step for the comparison of
        // names below.
        var files = Directory.GetFiles(Path.Combine(ContentRoot, "routes"), "*.json").Select(f => "routes/" + Path.GetFileNameWithoutExtension(f)).Order().ToArray();

        var routes = files.Select(loader.Load).ToArray();

        Assert.Equal(files.Select(f => f["routes/".Length..]), routes.Select(r => r.Name));
        // Goes one way: each bound id must have its file, while a route file without an id is
        // allowed.
        Assert.All(SceneRouteIds.Addresses.Values, address => Assert.Contains(address, files));
        // Two ids lead to the same route, and the loader must return the same object for both, not
        // an equal copy.
        Assert.Same(loader.Load(SceneRouteIds.AddressOf(SceneRouteIds.Initial)), loader.Load(SceneRouteIds.AddressOf(SceneRouteIds.SplashScreen)));
        Assert.IsType<HirobaSceneRoute>(loader.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba)));
        // An id that is not bound is refused outright and gets no made-up address.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneRouteIds.AddressOf("Title"));
    }

    [Fact]
    public void Every_district_builds_a_request_whose_scenes_are_all_in_the_build_list()
    {
        using var host = GameHost.Create(o =>
        {
            o.ContentRoot = ContentRoot;
            GameScenes.RegisterAll(o.Scenes);
        });
        // The scene and the rig come before the first route, so the requests are built with the
        // game's master objects in place.
        host.Engine.Scenes.CreateScene("ApplicationBase");
        _ = new GameMasterRig();
        var loader = new SceneRouteLoader(host.Engine.Assets, host.Engine.Scenes.Registry);

        foreach (var id in SceneRouteIds.Addresses.Keys)
        {
            var request = loader.Load(SceneRouteIds.AddressOf(id)).BuildLoadRequest();
            SceneField?[] fields = [request.MainSceneField, request.ActiveSceneField, .. request.SubSceneFields];
            // Looks each field's build index up in the registry and compares the names, so an
            // index that points at another scene is caught. A missing main or active field fails
            // here as well.
            Assert.All(fields, f => Assert.Equal(f!.SceneName, host.Engine.Scenes.Registry.Get(f.BuildIndex).Name));
        }
    }

    /// <summary>
    /// Each row has one fault and the text the error must contain: the path to the field, then what
    /// is wrong. List positions count from 0, so the second entry, 12345, is reported as
    /// requireCueSheets[1]. A fault in a nested route carries the whole path, as in
    /// commonSceneRouteContainer.noonSceneRoute.
    /// </summary>
    public static TheoryData<string, string> BadRoutes => new()
    {
        { """{ "type": 0, "mainSceneFieldInfo": { "commonSceneField": { "scene": "Nowhere" } }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""", "at mainSceneFieldInfo.commonSceneField: no scene named 'Nowhere' is registered" },
        { """{ "type": 7, "mainSceneFieldInfo": { "commonSceneField": { "scene": "Main" } }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""", "at type: 7 is not a SceneRouteType" },
        { """{ "type": 0, "requireCueSheets": [0, 12345], "mainSceneFieldInfo": { "commonSceneField": { "scene": "Main" } }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""", "at requireCueSheets[1]: 12345 is not a CueSheet" },
        { """{ "type": 0, "bgmCue": 3, "mainSceneFieldInfo": { "commonSceneField": { "scene": "Main" } }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""", "at bgmCue: 3 is not a Cue" },
        { """{ "type": 0, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""", "at mainSceneFieldInfo: a scene slot is required here" },
        { """{ "type": 0, "mainSceneFieldInfo": { "useAddressableLoad": true }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""", "at mainSceneFieldInfo.addressableSceneField: useAddressableLoad is set" },
        { """{ "kind": "Tailor", "type": 105, "commonSceneRouteContainer": {} }""", "at type: a route of kind \"Tailor\" has no such field" },
        { """{ "kind": "Tailor", "commonSceneRouteContainer": { "noonSceneRoute": { "kind": "Hiroba" } } }""", "at commonSceneRouteContainer.noonSceneRoute.commonSceneRouteContainer: a route container is required here" },
        { """{ "kind": "Shigai" }""", "at commonSceneRouteContainer: a route container is required here" },
    };

    [Theory]
    [MemberData(nameof(BadRoutes))]
    public void Bad_route_data_names_the_asset_and_the_bad_value(string json, string expected)
    {
        var loader = ScratchLoader(json);

        var error = Assert.Throws<SceneRouteDataException>(() => loader.Load("routes/Bad"));

        // The start of the message names the asset and the expected part may stand anywhere after
        // it, so the wording between them is left free.
        Assert.StartsWith("Scene route asset 'routes/Bad' is invalid ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_misspelt_field_or_a_scene_name_in_place_of_a_number_is_a_format_error_of_the_asset()
    {
        // These two fail while the JSON is being read into the route's shape, before its values
        // are judged, hence the other exception type, which carries the address as a property.
        var misspelt = Assert.Throws<AssetFormatException>(() => ScratchLoader("""{ "tpye": 0 }""").Load("routes/Bad"));
        Assert.Equal("routes/Bad", misspelt.Address);
        Assert.Contains("tpye", misspelt.Message);

        var text = Assert.Throws<AssetFormatException>(() => ScratchLoader("""{ "type": "Town" }""").Load("routes/Bad"));
        Assert.Equal("routes/Bad", text.Address);
    }

    [Fact]
    public void An_addressable_scene_must_be_registered_under_its_address()
    {
        // The scene is found by the address "scenes/cave", under which ScratchLoader registers
        // Cave, and not by its name. This load has to come before the next ScratchLoader call,
        // which overwrites the same file.
        var loader = ScratchLoader("""{ "type": 2, "mainSceneFieldInfo": { "useAddressableLoad": true, "addressableSceneField": { "address": "scenes/cave", "addressableSceneBuildIndex": 0 } }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""");
        Assert.IsType<Melkora.AddressableSceneField>(loader.Load("routes/Bad").MainSceneFieldInfo!.AddressableSceneField);

        var missing = ScratchLoader("""{ "type": 2, "mainSceneFieldInfo": { "useAddressableLoad": true, "addressableSceneField": { "address": "scenes/nowhere" } }, "activeSceneFieldInfo": { "commonSceneField": { "scene": "Main" } } }""");
        Assert.Contains("no scene is registered with address 'scenes/nowhere'", Assert.Throws<SceneRouteDataException>(() => missing.Load("routes/Bad")).Message);
    }

    private static SceneRegistry GameSceneRegistry()
    {
        var registry = new SceneRegistry();
        GameScenes.RegisterAll(registry);
        return registry;
    }

    /// <summary>
    /// Writes the text as routes/Bad.json, replacing what an earlier call left there, and returns a
    /// loader with a new asset database and registry. The only scenes it knows are Main and Cave,
    /// so test data that should load must use these.
    /// </summary>
    private SceneRouteLoader ScratchLoader(string json)
    {
        Directory.CreateDirectory(Path.Combine(_scratch, "routes"));
        File.WriteAllText(Path.Combine(_scratch, "routes", "Bad.json"), json);
        var registry = new SceneRegistry();
        registry.Register("Main", _ => { });
        registry.Register("Cave", _ => { }, address: "scenes/cave");
        return new SceneRouteLoader(new AssetDatabase(_scratch), registry);
    }
}
