/*
 * Reads the authored level JSON from the content folder beside the test binaries and checks it
 * without starting the engine. Level parses a file, Objects walks its object tree, and Components
 * and Type pull out the component entries that the tests count and compare. Prefabs are not
 * expanded, so a component counts here just when the level file itself lists it. References to
 * routes and shop prefabs are checked by looking for the file they name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace App.Tests.Towns;

/// <summary>The districts as authored: each one's machinery is there, its exits lead to routes that exist, and every time of day has its light.</summary>
public sealed class TownContentTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Exit components whose target is fixed by their type. An exit of another type must name its
    /// target in its own sceneRoute field.
    /// </summary>
    private static readonly Dictionary<string, string> ExitRoutes = new()
    {
        ["MoveToHirobaSceneArea"] = "routes/Hiroba",
        ["MoveToZevivarivSceneArea"] = "routes/Zevivariv",
        ["MoveToUrarojiSceneArea"] = "routes/Uraroji",
        ["MoveToShigaiSceneArea"] = "routes/Shigai",
        ["MoveToTailorSceneArea"] = "routes/Tailor",
    };

    public static TheoryData<string> Districts => new() { "Hiroba", "Zevivariv", "Zevivariv_Closed", "Uraroji", "Shigai", "Tailor" };

    [Theory]
    [MemberData(nameof(Districts))]
    public void A_district_has_its_player_manager_townspeople_and_exits_to_routes_that_exist(string district)
    {
        var components = Components(Level(district)).ToList();
        // Exactly one is required: a second player manager fails as surely as none.
        Assert.Single(components, static c => Type(c) == "TownPlayerManager");
        var exits = components.Where(static c => Type(c).StartsWith("MoveTo", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(exits);
        foreach (var exit in exits)
        {
            // The table wins over the field. An exit with neither yields a null route, and the
            // file check below then fails for it.
            var route = ExitRoutes.TryGetValue(Type(exit), out var known) ? known : (string?)exit["sceneRoute"];
            Assert.True(File.Exists(Path.Combine(Content, route + ".json")), $"{district}: the exit {Type(exit)} leads to {route}, which does not exist.");
        }

        // Townspeople are recognised by prefab path, and both the generic and the story prefixes
        // count towards the three.
        Assert.True(Objects(Level(district)).Count(static o => (string?)o["prefab"] is { } p && (p.StartsWith("prefabs/town/townsperson", StringComparison.Ordinal) || p.StartsWith("prefabs/story/", StringComparison.Ordinal))) >= 3, $"{district} has fewer than three townspeople.");
    }

    // A counter that is never told the district's player manager waits for her for good: every shop placed is told at each counter.
    [Theory]
    [InlineData("Zevivariv", "prefabs/shops/general_store", "Counter")]
    [InlineData("Zevivariv", "prefabs/shops/collaboration_shop", "Counter")]
    [InlineData("Uraroji", "prefabs/shops/drink_stand", "Counter")]
    [InlineData("Tailor", "prefabs/shops/tailor", "ShopCounter,FittingCounter")]
    public void A_district_places_its_shops_with_their_counters_told_the_player_manager(string district, string prefab, string counters)
    {
        var shop = Assert.Single(Objects(Level(district)), o => (string?)o["prefab"] == prefab);
        Assert.True(File.Exists(Path.Combine(Content, prefab + ".json")), $"{prefab} does not exist.");
        // Overrides address objects inside the shop by path. This keeps the paths whose
        // townPlayerManager is set to "PlayerManager".
        var told = shop["overrides"]!.AsArray().Where(static o => (string?)o!["townPlayerManager"] == "PlayerManager").Select(static o => (string?)o!["path"]).ToHashSet();
        // Assert.Subset takes the superset first, so further told paths are fine but a missing
        // counter fails. The tailor needs both ShopCounter and FittingCounter.
        Assert.Subset(told, counters.Split(',').Select(static c => (string?)c).ToHashSet());
    }

    [Theory]
    [InlineData("Town_Noon")]
    [InlineData("Town_Night")]
    [InlineData("Town_MidNight")]
    [InlineData("Town_Rainy")]
    public void Every_time_of_day_lights_the_town_with_a_sun_sky_fog_and_lamps(string time)
    {
        var level = Level(time);
        var settings = level["settings"]!;
        foreach (var key in new[] { "ambientColor", "fogColor", "fogDensity", "skyTopColor", "skyHorizonColor", "skyBottomColor" })
        {
            Assert.NotNull(settings[key]);
        }

        var components = Components(level).ToList();
        Assert.Contains(components, static c => Type(c) == "Light");
        Assert.Equal(3, components.Count(static c => Type(c) == "TownLampEmission"));
        // Compares both ways: the rainy level must have a particle system and the other three must
        // not.
        Assert.Equal(time == "Town_Rainy", components.Any(static c => Type(c) == "ParticleSystem"));
    }

    [Fact]
    public void The_square_carries_the_board_the_gate_the_endless_counter_the_receptionist_and_its_posters()
    {
        var components = Components(Level("Hiroba")).Select(Type).ToHashSet();
        // The components found are the superset here, so the square may carry more than these six
        // types.
        Assert.Subset(components, new HashSet<string> { "DungeonGate", "EndlessDungeonCounter", "HirobaUketsukeSanController", "RandomPosterAssigner", "TownAttentionDisplay", "IsInQuestBlocker" });
        Assert.Contains(Objects(Level("Hiroba")), static o => (string?)o["name"] == "QuestBoard");
    }

    /// <summary>
    /// Comments and trailing commas are allowed because strict JSON parsing would throw on them.
    /// </summary>
    private static JsonNode Level(string name)
        => JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", "town", name + ".json")), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

    /// <summary>
    /// Walks the tree depth first with an explicit stack, the root included, and yields lazily. The
    /// last child comes out first, so callers must not rely on authored order. An object without
    /// children simply adds nothing.
    /// </summary>
    private static IEnumerable<JsonNode> Objects(JsonNode level)
    {
        var stack = new Stack<JsonNode>([level["root"]!]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            foreach (var child in node["children"]?.AsArray() ?? [])
            {
                stack.Push(child!);
            }
        }
    }

    /// <summary>
    /// Objects without a components array contribute none, so callers need no null check.
    /// </summary>
    private static IEnumerable<JsonNode> Components(JsonNode level)
        => Objects(level).SelectMany(static o => o["components"]?.AsArray().Select(static c => c!) ?? []);

    /// <summary>
    /// A component without a type gives an empty string, which matches no name or prefix in the
    /// tests.
    /// </summary>
    private static string Type(JsonNode component) => (string?)component["type"] ?? string.Empty;
}
