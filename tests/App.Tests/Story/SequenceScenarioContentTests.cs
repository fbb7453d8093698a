/*
 * Cross-checks three folders by file name: scenario tables, sequence routes and talkers. The test
 * goes through the story tables one by one, loading each as an asset and then reading its raw JSON
 * for the talker address and the texts, and afterwards looks from the other side for routes
 * without a table. Findings are collected as strings and reported together at the end.
 */
using System.Text.Json;
using App.Tests.Localization;
using Tolvane.Kirunes.Assets;
using Tolvane.Kirunes.Scenarios;

namespace App.Tests.Story;

/// <summary>
/// The story's scenario tables: each belongs to a sequence route of the same name, loads, is spoken by the known
/// talkers and holds four to six lines written in the eight languages; every sequence route has its table.
/// </summary>
public sealed class SequenceScenarioContentTests
{
    /// <summary>Sequence routes still without lines: the camera tutorial waits for the photo camera.</summary>
    private static readonly string[] Unwritten = ["Ep4_CameraTutorial", "Ep4_PostCameraTutorial"];

    private static readonly string Kirune = Path.Combine(ContentAssets.Root, "kirune");
    private static readonly string Routes = Path.Combine(ContentAssets.Root, "routes", "sequences");

    [Fact]
    public void Every_story_scenario_belongs_to_a_route_loads_with_known_talkers_and_has_four_to_six_lines_in_eight_languages()
    {
        var assets = ContentAssets.Create();
        KiruneAssets.Register(assets);
        // Talkers are held as addresses, kirune/talkers/ plus the file name, because talkerData
        // refers to them in that form.
        var talkers = Directory.EnumerateFiles(Path.Combine(Kirune, "talkers"), "*.json").Select(static f => "kirune/talkers/" + Path.GetFileNameWithoutExtension(f)).ToHashSet();
        var problems = new List<string>();
        var scenarios = StoryScenarios().ToList();
        foreach (var name in scenarios)
        {
            if (!File.Exists(Path.Combine(Routes, name + ".json")))
            {
                problems.Add($"{name}: no sequence route routes/sequences/{name}");
            }

            using var table = assets.Load<KiruneScenarioTable>("kirune/scenarios/" + name);
            // Four, five and six lines pass; 3 or 7 is reported.
            if (table.Asset.DataList.Count is < 4 or > 6)
            {
                problems.Add($"{name}: {table.Asset.DataList.Count} lines");
            }

            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Kirune, "scenarios", name + ".json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var i = 0;
            foreach (var line in file.RootElement.GetProperty("dataList").EnumerateArray())
            {
                // talkerData is optional: a line without it is accepted, and only a named talker
                // has to exist.
                if (line.TryGetProperty("talkerData", out var talker) && !talkers.Contains(talker.GetString()!))
                {
                    problems.Add($"{name}[{i}]: the talker {talker.GetString()} is none of {string.Join(", ", talkers)}");
                }

                // A JSON null turns into a null string and is counted as empty; a number or an
                // object would throw.
                var texts = line.GetProperty("textData").EnumerateArray().Select(static t => t.GetString()).ToList();
                if (texts.Count != 8 || texts.Any(string.IsNullOrWhiteSpace))
                {
                    problems.Add($"{name}[{i}]: {texts.Count} texts, {texts.Count(string.IsNullOrWhiteSpace)} empty");
                }

                i++;
            }
        }

        // A new route fails here until it has a table of the same name or is listed in Unwritten.
        var unwritten = Directory.EnumerateFiles(Routes, "*.json").Select(static f => Path.GetFileNameWithoutExtension(f))
            .Except(scenarios)
            .Except(Unwritten);
        problems.AddRange(unwritten.Select(static r => $"{r}: the sequence route has no scenario"));

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        // One known table must be among those found, so that a run over empty folders cannot pass.
        Assert.Contains("Ep1_2", scenarios);
    }

    // Every table but the library's sample is a story sequence's.
    private static IEnumerable<string> StoryScenarios()
        => Directory.EnumerateFiles(Path.Combine(Kirune, "scenarios"), "*.json").Select(static f => Path.GetFileNameWithoutExtension(f)).Where(static n => n != "kirune_sample");
}
