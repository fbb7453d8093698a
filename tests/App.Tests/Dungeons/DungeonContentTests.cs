/*
 * Checks the dungeon master data in three ways: the real content loads and points to registered
 * scenes, broken files fail with a message that names the fault, and the command line option
 * yields a request for one dungeon. The broken cases build a small content folder in a temporary
 * directory, with the real routes copied in and the list or dungeon under test written beside
 * them. The database reads its list when it is constructed and a dungeon when Load asks for it, so
 * the two kinds of fault show at different moments.
 */
using App.DevTools;
using App.Dungeons;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;

namespace App.Tests.Dungeons;

/// <summary>The dungeons' master data as authored, its checks, and the developer's option that enters one.</summary>
public sealed class DungeonContentTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// One folder per test case, since xUnit constructs the class anew for each; Dispose removes it
    /// with its contents.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("vorlen-dungeons-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void Every_listed_dungeon_loads_with_one_to_three_dungeon_areas_each_a_registered_scene()
    {
        var scenes = Registry();
        var dungeons = new DungeonDatabase(new AssetDatabase(ContentRoot), new SceneRouteLoader(new AssetDatabase(ContentRoot), scenes));

        // Order counts in this comparison, so a new dungeon must be added here in the same place
        // as in the list.
        Assert.Equal(["Cave", "Ruins", "Tower", "CaveDeep", "CaveHollow", "RuinsInverted", "RuinsOvergrown", "TowerSpire", "TowerBelfry", "Ep25", "Ep26", "TailorChallenge", "Tutorial"], dungeons.Ids);
        foreach (var id in dungeons.Ids)
        {
            var dungeon = dungeons.Load(id);
            // A second Load must return the same object, not an equal copy.
            Assert.Same(dungeon, dungeons.Load(id));
            Assert.InRange(dungeon.AreaSceneRoutes.Count, 1, 3);
            Assert.All(dungeon.AreaSceneRoutes, route => Assert.Equal(SceneRouteType.Dungeon, route.Type));
            // The route's name is first turned into a scene name, and it is that name the registry
            // must know.
            Assert.All(dungeon.AreaSceneRoutes, route => Assert.True(scenes.TryGet(DungeonScenes.SceneNameOf(route.Name), out _)));
        }

        // The message for an unknown id offers the known ones, in list order.
        Assert.Contains("Cave, Ruins, Tower, CaveDeep", Assert.Throws<ArgumentException>(() => dungeons.Load("Swamp")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the third case the first route exists, so the index in 'areaSceneRoutes[1]' proves that
    /// the message points at the faulty entry. A field such as "bossArea" is refused, not skipped.
    /// </summary>
    [Theory]
    [InlineData("""{ "areaSceneRoutes": [] }""", "field 'areaSceneRoutes': a dungeon has one area or more")]
    [InlineData("""{ "areaSceneRoutes": [ "" ] }""", "field 'areaSceneRoutes': an area names no route")]
    [InlineData("""{ "areaSceneRoutes": [ "routes/dungeons/Cave_1", "routes/dungeons/Nowhere" ] }""", "field 'areaSceneRoutes[1]'")]
    [InlineData("""{ "areaSceneRoutes": [ "routes/dungeons/Cave_1" ], "requireCueSheets": [ "Gimick" ] }""", "requireCueSheets")]
    [InlineData("""{ "areaSceneRoutes": [ "routes/dungeons/Cave_1" ], "bossArea": 1 }""", "bossArea")]
    public void A_broken_dungeon_file_fails_naming_its_file_and_field(string json, string expected)
    {
        // The list is valid and names "Broken", so the failure comes from the dungeon file itself.
        var assets = ScratchContent("""{ "dungeons": [ "Broken" ] }""", json);

        var error = Record.Exception(() => new DungeonDatabase(assets, new SceneRouteLoader(assets, Registry())).Load("Broken"));

        Assert.NotNull(error);
        Assert.Contains("dungeons/Broken", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "dungeons": [] }""", "names no dungeon")]
    [InlineData("""{ "dungeons": [ "Cave", "Cave" ] }""", "listed twice")]
    [InlineData("""{ "dungeons": [ "a/b" ] }""", "is not a dungeon id")]
    public void A_broken_dungeon_list_fails_at_once(string json, string expected)
    {
        // No dungeon file is written: the constructor must throw on the list before any dungeon is
        // asked for.
        var assets = ScratchContent(json, null);

        var error = Assert.Throws<AssetFormatException>(() => new DungeonDatabase(assets, new SceneRouteLoader(assets, Registry())));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null error means the parse succeeds. The first row has no dungeon option, which is a
    /// success without a request, and its arguments stay as they were. With "--dungeon Ruins 2
    /// --frames 3" the first three words are taken and "--frames 3" is left.
    /// </summary>
    [Theory]
    [InlineData("--frames 3", null, 0, "--frames 3", null)]
    [InlineData("--dungeon Cave", "Cave", 0, "", null)]
    [InlineData("--dungeon Ruins 2 --frames 3", "Ruins", 2, "--frames 3", null)]
    [InlineData("--dungeon", null, 0, null, "takes a dungeon id")]
    [InlineData("--dungeon --frames", null, 0, null, "takes a dungeon id")]
    [InlineData("--dungeon Cave x", null, 0, null, "a whole number")]
    [InlineData("--dungeon Cave -1", null, 0, null, "a whole number")]
    [InlineData("--dungeon Cave --dungeon Tower", null, 0, null, "twice")]
    public void The_dungeon_option_takes_an_id_and_an_optional_area(string line, string? id, int area, string? rest, string? error)
    {
        var ok = DungeonEntryOption.TryTake(line.Split(' '), out var left, out var request, out var message);

        Assert.Equal(error is null, ok);
        Assert.Equal(id, request?.DungeonId);
        if (error is null)
        {
            // Without a request the area falls back to 0, which lets the row without the option
            // share this check.
            Assert.Equal(area, request?.AreaIndex ?? 0);
            Assert.Equal(rest, string.Join(' ', left));
        }
        else
        {
            Assert.Contains(error, message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_developer_request_is_taken_once()
    {
        var request = new DeveloperDungeonRequest("Cave", 0);

        // The array is filled from left to right, so the first entry is the first take.
        Assert.Equal([true, false], new[] { request.TryTake(), request.TryTake() });
    }

    private static SceneRegistry Registry()
    {
        var registry = new SceneRegistry();
        GameScenes.RegisterAll(registry);
        return registry;
    }

    // A content folder with the real routes and the given dungeon list and broken dungeon.
    private AssetDatabase ScratchContent(string list, string? broken)
    {
        Directory.CreateDirectory(Path.Combine(_scratch, "dungeons"));
        // The dungeon files refer to routes by address, so without these copies even a valid area
        // would fail to load.
        CopyFolder(Path.Combine(ContentRoot, "routes"), Path.Combine(_scratch, "routes"));
        File.WriteAllText(Path.Combine(_scratch, "dungeons", "Dungeons.json"), list);
        if (broken is not null)
        {
            File.WriteAllText(Path.Combine(_scratch, "dungeons", "Broken.json"), broken);
        }

        return new AssetDatabase(_scratch);
    }

    /// <summary>
    /// Copies the JSON files with their subfolders, so "dungeons/Cave_1.json" under the source
    /// lands at the same relative path under the target and its address still holds.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the target's folder must exist first. It also
            // throws on an existing file, so the target has to start empty.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
