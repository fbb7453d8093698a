/*
 * Cross-checks authored JSON: levels and routes are read as raw nodes, talks and documents through
 * their loaders. SceneChapters takes from the route files which scenes are offered in which
 * chapters; the main test then walks each scene's tree, rebuilds the cast of its places from the
 * prefabs and asks the databases for a match in each of those chapters. Findings gather in a list,
 * so one run reports them together. The other tests cover the chapter ranges of the documents and
 * the translators' csv, exported and imported against the same content root.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using App.Talks.FreeDocuments;
using App.Talks.FreeTalks;
using App.Tests.Localization;

namespace App.Tests.Talks;

/// <summary>
/// The authored free-talk scenes against the talks and documents: every place's cast exists, and in every chapter
/// its district offers the scene each place has a talk of its own and each kiosk a text of each kind it shows.
/// </summary>
public sealed class FreeTalkContentTests
{
    /// <summary>
    /// The content files may hold comments and trailing commas, which the default parser options
    /// reject.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void Every_place_has_an_existing_cast_and_a_talk_and_every_kiosk_a_text_in_each_chapter_its_scene_shows()
    {
        var assets = ContentAssets.Create();
        FreeTalkAssets.Register(assets);
        using var talks = assets.Load<FreeTalkSequenceDatabase>(FreeTalkAssets.DatabaseAddress);
        var documents = FreeDocumentAssets.Load(assets);
        var problems = new List<string>();
        foreach (var (scene, chapters) in SceneChapters())
        {
            var root = Read(Path.Combine(ContentAssets.Root, "levels", "town", scene + ".json"))["root"]!;
            // Places are looked for among the direct children of the scene root only; a place
            // nested deeper would not be checked.
            foreach (var place in Children(root).Where(static c => Component(c, "FreeTalkSequencePlayer") is not null))
            {
                // The cast keeps the order of the models under the place. That order matters,
                // because a talk matches its required cast in sequence.
                var cast = new List<FreeTalkCharacterType>();
                foreach (var model in Children(place).Where(static c => c["prefab"]?.GetValue<string>().StartsWith("prefabs/talks/cast/", StringComparison.Ordinal) == true))
                {
                    var address = model["prefab"]!.GetValue<string>();
                    var file = Path.Combine(ContentAssets.Root, address + ".json");
                    if (!File.Exists(file))
                    {
                        problems.Add($"{scene}/{place["name"]}: no cast prefab {address}");
                        // The missing model is left out of the cast, so the same place may also be
                        // reported below as having no talk.
                        continue;
                    }

                    // The FreeTalkCharacter must sit on exactly one direct child of the prefab's
                    // root node; Single throws on none or several, ending the test instead of
                    // adding a problem.
                    var talker = Children(Read(file)).Select(static m => Component(m, "FreeTalkCharacter")).Single(static c => c is not null)!;
                    cast.Add(Enum.Parse<FreeTalkCharacterType>(talker["characterType"]!.GetValue<string>()));
                }

                // Asks whether some talk fits, chapter by chapter, for this place alone. Two
                // places with the same cast can both pass on one shared talk.
                problems.AddRange(chapters.Where(ch => !talks.Asset.DataList.Any(t => t.IsMatchCondition([cast], ch)))
                    .Select(ch => $"{scene}/{place["name"]} ({string.Join(", ", cast)}): no talk in chapter {ch}"));
            }

            // Kiosks may sit at any depth, hence Descendants here and not Children. A kind used by
            // several kiosks is checked once for each.
            foreach (var kind in Descendants(root).Select(static o => Component(o, "FreeDocumentAssigner")).OfType<JsonNode>().Select(static c => Enum.Parse<FreeDocumentType>(c["documentType"]!.GetValue<string>())))
            {
                problems.AddRange(chapters.Where(ch => !documents.DataList.Any(d => d.Type == kind && d.IsMatchCondition(ch)))
                    .Select(ch => $"{scene}: no {kind} in chapter {ch}"));
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void Every_document_kind_has_one_text_for_each_chapter_band()
    {
        var documents = FreeDocumentAssets.Load(ContentAssets.Create());
        foreach (var kind in Enum.GetValues<FreeDocumentType>())
        {
            // Assert.Single fails both on a gap and on an overlap, so the bands of a kind must
            // cover chapters 0 to 26 without sharing one.
            for (var chapter = 0; chapter <= 26; chapter++)
            {
                Assert.Single(documents.DataList, d => d.Type == kind && d.IsMatchCondition(chapter));
            }
        }
    }

    [Fact]
    public void The_translators_csv_comes_back_unchanged_puts_a_translation_in_and_refuses_a_row_outside_the_talks()
    {
        var csv = FreeTalkTranslationCsv.Export(ContentAssets.Root);
        var files = FreeTalkTranslationCsv.Import(ContentAssets.Root, csv, "talks.csv");
        // Import returns file paths with their new contents, so an untouched export must reproduce
        // each returned file character for character.
        Assert.All(files, static f => Assert.Equal(File.ReadAllText(f.Key), f.Value));

        var lines = csv.Split('\n');
        var row = lines[1].Replace("The master says to measure three times.", "Measure thrice, says the master.", StringComparison.Ordinal);
        var changed = FreeTalkTranslationCsv.Import(ContentAssets.Root, lines[0] + "\n" + row + "\n", "talks.csv");
        // The csv holds one row, so a single file may come back: talks without a row are not
        // rewritten.
        Assert.Contains("Measure thrice, says the master.", Assert.Single(changed).Value, StringComparison.Ordinal);

        // A row whose path climbs out of the talks directory must be refused, even if it names
        // existing content, so that an import cannot rewrite other files.
        var outside = lines[0] + "\n" + lines[1].Replace("talks/free/bench_measure", "talks/../quests/QuestDatabase", StringComparison.Ordinal) + "\n";
        Assert.Throws<FormatException>(() => FreeTalkTranslationCsv.Import(ContentAssets.Root, outside, "talks.csv"));
        // Here the talk is valid but has no command 40, and the import must throw rather than add
        // or skip a line.
        var noLine = lines[0] + "\n" + lines[1].Replace("commands_0", "commands_40", StringComparison.Ordinal) + "\n";
        Assert.Throws<FormatException>(() => FreeTalkTranslationCsv.Import(ContentAssets.Root, noLine, "talks.csv"));
    }

    // The free-talk scenes the district routes name, each with the chapters it is offered in.
    private static IEnumerable<(string Scene, int[] Chapters)> SceneChapters()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ContentAssets.Root, "routes"), "*.json"))
        {
            if (Read(file)["freeTalkDeviceSceneFields"] is not JsonArray fields)
            {
                // Routes without free-talk scenes contribute nothing.
                continue;
            }

            foreach (var field in fields)
            {
                var scene = field!["deviceSceneFieldInfo"]!["commonSceneField"]!["scene"]!.GetValue<string>();
                var limited = field["hasChapterTermLimits"]!.GetValue<bool>();
                var terms = limited ? field["chapterTerms"]!.AsArray() : [];
                // Without term limits a scene counts for chapters 0 to 26. With them a chapter
                // needs one matching term: enabled terms 2 to 3 and 5 with no end give 2, 3 and 5
                // to 26, and an empty list gives no chapters, so the scene is then not checked for
                // matches.
                yield return (scene, [.. Enumerable.Range(0, 27).Where(ch => !limited || terms.Any(t => In(t!, ch)))]);
            }
        }
    }

    /// <summary>
    /// Both bounds are inclusive, a disabled term matches nothing, and the end index counts only
    /// when isUseEndChapterIndex is set.
    /// </summary>
    private static bool In(JsonNode term, int chapter)
        => term["isEnabled"]!.GetValue<bool>() && chapter >= term["startChapterIndex"]!.GetValue<int>()
            && (!term["isUseEndChapterIndex"]!.GetValue<bool>() || chapter <= term["endChapterIndex"]!.GetValue<int>());

    private static JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient)!;

    private static IEnumerable<JsonNode> Children(JsonNode node) => node["children"] is JsonArray children ? children.OfType<JsonNode>() : [];

    /// <summary>
    /// Yields each node before its own children and leaves out the starting node itself.
    /// </summary>
    private static IEnumerable<JsonNode> Descendants(JsonNode node) => Children(node).SelectMany(static c => Descendants(c).Prepend(c));

    /// <summary>
    /// Returns the first component of the type, or null when the node has no components array or
    /// none of that type.
    /// </summary>
    private static JsonNode? Component(JsonNode node, string type)
        => node["components"] is JsonArray components ? components.OfType<JsonNode>().FirstOrDefault(c => c["type"]?.GetValue<string>() == type) : null;
}
