/*
 * Loads the authored content from disk and checks what code cannot guarantee about it: that files
 * parse, that ground is tagged, that lights point down and do not overexpose, and that the test
 * yard is built as expected. AddressesUnder turns the files of a folder into asset addresses, so
 * newly added content is covered without a change here, apart from the battle levels, which are
 * listed by hand. Tests that need live objects instantiate a level's root into an empty scene and
 * destroy it or the host afterwards.
 */
using System.Numerics;
using App.Systems;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;

namespace App.Tests.Startup;

/// <summary>The authored prefabs, levels and materials, read with the game's own registrations.</summary>
public sealed class PrefabContentTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own host. The yard is
    /// registered here but loaded only by the test that uses it.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new StartupServicesInstaller());
        o.Scenes.Register("Yard", () => new LevelSceneBuilder("levels/test_yard"));
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_prefab_level_and_material_file_loads_and_checks()
    {
        // Loading is the check itself: a file that cannot be read as its type makes Load throw and
        // fails the test. Each handle is released before the next file.
        var assets = _host.Engine.Assets;
        var loaded = 0;
        foreach (var address in AddressesUnder("prefabs"))
        {
            using var prefab = assets.Load<Prefab>(address);
            loaded++;
        }

        foreach (var address in AddressesUnder("levels"))
        {
            using var level = assets.Load<Level>(address);
            loaded++;
        }

        foreach (var address in AddressesUnder("materials"))
        {
            using var material = assets.Load<Material>(address);
            loaded++;
        }

        // Guards against passing on nothing, as empty folders would leave the loops without a
        // single load.
        Assert.True(loaded >= 4, $"only {loaded} files were found under {ContentRoot}");
    }

    // Line shots run along what is tagged as floor and molotov fire spreads on it, so the ground under the
    // player's start must carry the tag.
    [Theory]
    [InlineData("levels/dungeons/Cave_1")]
    [InlineData("levels/dungeons/Cave_2")]
    [InlineData("levels/dungeons/Ruins_1")]
    [InlineData("levels/dungeons/Ruins_2")]
    [InlineData("levels/dungeons/Ruins_3")]
    [InlineData("levels/dungeons/Tower_1")]
    [InlineData("levels/dungeons/Tower_2")]
    [InlineData("levels/dungeons/CaveDeep_1")]
    [InlineData("levels/dungeons/CaveHollow_2")]
    [InlineData("levels/dungeons/RuinsInverted_1")]
    [InlineData("levels/dungeons/RuinsOvergrown_3")]
    [InlineData("levels/dungeons/TowerSpire_1")]
    [InlineData("levels/dungeons/TowerBelfry_2")]
    [InlineData("levels/BattleTrainingStage")]
    public void The_ground_under_a_battle_level_s_start_is_tagged_as_floor(string address)
    {
        // The level's ground alone, without the area's managers, which need a dungeon to be entered.
        using var host = EmptySceneHost();
        Vector3 start;
        // The start position is read while the level is still held. The handle is released after
        // instantiating, and the ray below meets the copy.
        using (var level = host.Engine.Assets.Load<Level>(address))
        {
            start = level.Asset.Settings.StartPosition;
            host.Run(() => EngineObject.Instantiate(level.Asset.Root));
        }

        host.Step(2);

        // The ray begins one unit above the start, so that it does not begin inside the floor, and
        // is 5 long, so it reaches ground down to 4 units below the start.
        Assert.True(host.Engine.GetPhysics().Raycast(start + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 5f), $"nothing under the start of {address}");
        Assert.Equal(TagName.Floor, hit.Collider.GameObject.Tag);
    }

    /// <summary>A level's sun and a story set's shine from above (a positive pitch would tilt the light's forward up and
    /// light the ceilings, throwing every shadow upwards).</summary>
    [Fact]
    public void Every_level_s_and_story_set_s_sun_shines_from_above()
    {
        using var host = EmptySceneHost();
        var lights = 0;
        foreach (var address in AddressesUnder("levels").Concat(AddressesUnder("prefabs/story/sets")))
        {
            // One of the two handles is null, depending on the address, and template takes the
            // root from the other. Both are declared with using, which skips null.
            using var level = address.StartsWith("levels/", StringComparison.Ordinal) ? host.Engine.Assets.Load<Level>(address) : null;
            using var set = level is null ? host.Engine.Assets.Load<Prefab>(address) : null;
            var template = level?.Asset.Root ?? set!.Asset;
            var root = host.Run(() => EngineObject.Instantiate(template));
            // Inactive lights are included, since one that is switched on later must point the
            // right way too.
            foreach (var light in root.GetComponentsInChildren<Light>(includeInactive: true))
            {
                // A light shines along its local -Z. Pitched 30 degrees down, forward.Y is -0.5
                // and passes; the limit of -0.2 asks for about 12 degrees below the horizon.
                var forward = Vector3.Transform(-Vector3.UnitZ, light.Transform.Rotation);
                Assert.True(forward.Y < -0.2f, $"{address}: the light '{light.GameObject.Name}' shines along {forward}");
                lights++;
            }

            host.Run(() => EngineObject.Destroy(root));
            host.Step();
        }

        // A floor on the count, so that a search that finds few or no lights cannot pass as a
        // success.
        Assert.True(lights >= 40, $"only {lights} lights were found");
    }

    /// <summary>A floor in full sun takes the level's ambient light and every light's share from above; past its own
    /// colour it washes out towards white (nothing on screen goes brighter than 1), so each channel stays about 1.</summary>
    [Fact]
    public void No_level_lights_its_floor_in_full_sun_past_the_floor_s_own_colour()
    {
        using var host = EmptySceneHost();
        var defaultAmbient = new RenderSettings().AmbientColor;
        var lit = new List<string>();
        var tooBright = new List<string>();
        foreach (var address in AddressesUnder("levels"))
        {
            using var level = host.Engine.Assets.Load<Level>(address);
            var root = host.Run(() => EngineObject.Instantiate(level.Asset.Root));
            // Unlike the test of the sun's direction, this one leaves out inactive and disabled
            // lights, because they add nothing to the floor as the level starts.
            var lights = root.GetComponentsInChildren<Light>().Where(static l => l.Enabled).ToList();
            if (lights.Count > 0)
            {
                // A level that sets no ambient colour is judged with the default of
                // RenderSettings.
                var ambient = level.Asset.Settings.AmbientColor ?? defaultAmbient;
                var floor = new Vector3(ambient.R, ambient.G, ambient.B);
                foreach (var light in lights)
                {
                    // The share that falls on level ground: 1 for a light straight overhead, 0.5
                    // at 30 degrees above the horizon, and 0 for one from below, where the clamp
                    // keeps it from darkening the sum. With ambient 0.3 and a white light of
                    // intensity 1.2 at 30 degrees, a channel gets 0.3 + 1.2 * 0.5 = 0.9.
                    var fromAbove = MathF.Max(0f, -Vector3.Transform(-Vector3.UnitZ, light.Transform.Rotation).Y);
                    floor += new Vector3(light.Color.R, light.Color.G, light.Color.B) * (light.Intensity * fromAbove);
                }

                lit.Add(address);
                // The brightest channel decides, with 0.05 of leeway. Offenders are collected and
                // reported together, so one run shows the full list to correct.
                if (MathF.Max(floor.X, MathF.Max(floor.Y, floor.Z)) > 1.05f)
                {
                    tooBright.Add($"{address}: {floor.X:0.00} {floor.Y:0.00} {floor.Z:0.00}");
                }
            }

            host.Run(() => EngineObject.Destroy(root));
            host.Step();
        }

        Assert.True(lit.Count >= 40, $"only {lit.Count} lit levels were found");
        Assert.True(tooBright.Count == 0, "floors in full sun lit past their colour (red, green, blue):\n" + string.Join('\n', tooBright));
    }

    [Fact]
    public void The_test_yard_stands_its_pillars_with_the_broken_one_capless_and_lower()
    {
        // Loads the yard as a scene through its builder, unlike the tests above, which instantiate
        // a level's root by hand. That is what makes LevelSettings resolvable from the scene's
        // context further down.
        var scene = _host.LoadScene("Yard");

        var yard = Assert.Single(scene.GetRootGameObjects());
        // The broken pillar is one of the four: it keeps its collider and differs in its height
        // and its hidden cap.
        Assert.Equal(4, scene.FindAll<BoxCollider>().Count(c => c.GameObject.Name.StartsWith("Pillar", StringComparison.Ordinal)));
        Assert.All(scene.FindAll<BoxCollider>(), c => Assert.Equal(LayerNumber.Field, c.GameObject.Layer));
        var broken = yard.Transform.Find("PillarSW")!;
        Assert.False(broken.Find("Cap")!.GameObject.ActiveSelf);
        // These numbers repeat values authored in the level, so a change to the yard's file has to
        // be made here as well.
        Assert.Equal(2.4f, broken.GameObject.GetComponent<BoxCollider>()!.Size.Y);
        Assert.Equal(0.3f, yard.Transform.Find("OrbEast/Glow")!.GameObject.GetComponent<Light>()!.Intensity);
        Assert.Equal(0.15f, yard.Transform.Find("OrbWest/Glow")!.GameObject.GetComponent<Light>()!.Intensity);
        Assert.Equal(1.7f, scene.Context!.Resolve<LevelSettings>().Navigation!.AgentHeight);
    }

    // A host with the game's start-up services and an empty scene loaded, to instantiate content into.
    private static GameHost EmptySceneHost()
    {
        // The caller owns the host and must dispose it. The scene is loaded before the host is
        // handed over, so objects can be instantiated at once.
        var host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Empty", _ => { });
        });
        host.LoadScene("Empty");
        return host;
    }

    /// <summary>
    /// Turns a path into an address relative to the content root, with forward slashes and no
    /// extension: levels/dungeons/Cave_1.json becomes "levels/dungeons/Cave_1". Ordinal sorting
    /// gives the same order on each machine, and a missing folder throws.
    /// </summary>
    private static IEnumerable<string> AddressesUnder(string folder)
        => Directory.EnumerateFiles(Path.Combine(ContentRoot, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentRoot, f).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length])
            .Order(StringComparer.Ordinal);
}
