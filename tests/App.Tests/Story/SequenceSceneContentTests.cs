/*
 * Reads routes, scenario tables and scene files as plain JSON and compares them by route name,
 * without running a scene. The first test starts from each route that has a table, opens the scene
 * of the same name and follows its root's children to the set, the sequence commands and the
 * player's cue sheets. The second looks only at the tables, chapter by chapter. Both collect what
 * is wrong and fail once, at the end.
 */
using System.Text.Json;
using App.Sequences;
using App.Systems.Audio;
using App.Tests.Localization;

namespace App.Tests.Story;

/// <summary>
/// The story's sequence scenes: every sequence route with lines has a scene that plays exactly that table, line by
/// line, in one of the sets, with the episode's music and an effect, holding its voice and effect sheets while it plays.
/// </summary>
public sealed class SequenceSceneContentTests
{
    private static readonly string Routes = Path.Combine(ContentAssets.Root, "routes", "sequences");
    private static readonly string Scenarios = Path.Combine(ContentAssets.Root, "kirune", "scenarios");
    private static readonly string Scenes = Path.Combine(ContentAssets.Root, "levels", "story", "sequences");

    [Fact]
    public void Every_sequence_route_with_lines_has_a_scene_that_plays_each_line_with_music_an_effect_and_its_sheets()
    {
        var problems = new List<string>();
        var routes = Directory.EnumerateFiles(Routes, "*.json").Select(static f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        // A route without a table is passed over here; SequenceScenarioContentTests decides which
        // routes may lack one.
        foreach (var route in routes.Where(static r => File.Exists(Path.Combine(Scenarios, r + ".json"))))
        {
            var scene = Path.Combine(Scenes, route + ".json");
            if (!File.Exists(scene))
            {
                problems.Add($"{route}: no scene {SequenceScenes.LevelAddressOf(route)}");
                continue;
            }

            var lines = Read(Path.Combine(Scenarios, route + ".json")).RootElement.GetProperty("dataList").GetArrayLength();
            using var level = Read(scene);
            var root = level.RootElement.GetProperty("root");
            var children = root.GetProperty("children").EnumerateArray().ToList();
            // At most one child may carry a prefab: none gives null and is reported below, two
            // make SingleOrDefault throw.
            var set = children.Select(static c => c.TryGetProperty("prefab", out var p) ? p.GetString() : null).OfType<string>().SingleOrDefault();
            if (set is null || !set.StartsWith("prefabs/story/sets/", StringComparison.Ordinal))
            {
                problems.Add($"{route}: its scene places no set");
            }

            // Only sequences on direct children of the root are seen, with their commands joined
            // in child order.
            var commands = children.SelectMany(static c => Components(c, "KiruneSequence")).SelectMany(static s => s.GetProperty("commandList").EnumerateArray()).ToList();
            var played = commands.Where(static c => Kind(c) == "PlayScenario").Select(static c => (c.GetProperty("scenarioTable").GetString() ?? string.Empty, c.GetProperty("scenarioIndex").GetInt32())).ToList();
            // For a table of four lines the expected pairs run from index 0 to 3, so a missing,
            // repeated, swapped or foreign line is reported.
            if (!played.SequenceEqual(Enumerable.Range(0, lines).Select(i => ("kirune/scenarios/" + route, i))))
            {
                problems.Add($"{route}: the scene plays {played.Count} lines of its table's {lines}, or not in order");
            }

            if (!commands.Any(static c => Kind(c) == "PlayKexoBGM") || !commands.Any(static c => Kind(c) == "PlayKexoSe"))
            {
                problems.Add($"{route}: no music or no effect of the game's own");
            }

            // With no player manager, SingleOrDefault returns a default JsonElement, whose kind is
            // Undefined; the list of sheets is then empty and the check below reports it.
            var player = children.SelectMany(static c => Components(c, "KirunePlayerManager")).SingleOrDefault();
            var sheets = player.ValueKind == JsonValueKind.Undefined ? [] : player.GetProperty("requireCueSheets").EnumerateArray().Select(static s => Enum.Parse<CueSheet>(s.GetString()!)).ToList();
            // For route Ep1_2 the voice sheet would be Ep1_2_JP. It is demanded only if CueSheet
            // has such a member, whereas an effect sheet, with a name ending in _SE, is demanded
            // regardless.
            var voice = Enum.TryParse<CueSheet>(route + "_JP", out var v) ? v : (CueSheet?)null;
            if ((voice is { } sheet && !sheets.Contains(sheet)) || !sheets.Any(static s => s.ToString().EndsWith("_SE", StringComparison.Ordinal)))
            {
                problems.Add($"{route}: its scene holds [{string.Join(", ", sheets)}], not its voice sheet and an effect sheet");
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_chapter_names_the_player_in_a_line_of_its_sequences_in_every_language()
    {
        var missing = new List<int>();
        for (var chapter = 1; chapter <= 26; chapter++)
        {
            // The underscore keeps chapter 1 from matching the Ep10_ files. A line counts only if
            // each of its texts holds the placeholder, so one language lacking it rules the line
            // out.
            var named = Directory.EnumerateFiles(Scenarios, $"Ep{chapter}_*.json")
                .SelectMany(static f => Read(f).RootElement.GetProperty("dataList").EnumerateArray().ToList())
                .Any(static line => line.GetProperty("textData").EnumerateArray().All(static t => t.GetString()?.Contains("${p_name}", StringComparison.Ordinal) == true));
            if (!named)
            {
                missing.Add(chapter);
            }
        }

        Assert.True(missing.Count == 0, "no line names the player in chapters " + string.Join(", ", missing));
    }

    /// <summary>
    /// Elements are readable only until their document is disposed, so a caller that disposes it
    /// must be done with them first.
    /// </summary>
    private static JsonDocument Read(string path)
        => JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    private static string? Kind(JsonElement command) => command.GetProperty("kind").GetString();

    /// <summary>
    /// A node without a components list yields nothing rather than throwing.
    /// </summary>
    private static IEnumerable<JsonElement> Components(JsonElement node, string type)
        => node.TryGetProperty("components", out var components)
            ? components.EnumerateArray().Where(c => c.GetProperty("type").GetString() == type)
            : [];
}
