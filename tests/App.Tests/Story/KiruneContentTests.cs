/*
 * Checks the scenario content on disk from two sides. One test loads the talker and scenario
 * tables and the language names as assets and compares them with LocaleType; the other parses the
 * raw JSON, walks it recursively for text arrays and asks the font catalogue whether each
 * character can be drawn. Both rest on one rule: a text's position in its array is the numeric
 * value of its LocaleType. The second test gathers its problems and reports them together.
 */
using System.Text;
using System.Text.Json;
using App.Localizations;
using App.Tests.Localization;
using Platform.Rendering;
using Tolvane.Kirunes.Assets;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;

namespace App.Tests.Story;

/// <summary>The scenario files: every one loads, every text is written in the eight languages and drawn by their fonts.</summary>
public sealed class KiruneContentTests
{
    private static readonly string Root = Path.Combine(ContentAssets.Root, "kirune");

    [Fact]
    public void Every_talker_table_and_the_language_names_load_in_the_game_s_language_order()
    {
        var assets = ContentAssets.Create();
        // The kirune asset types are registered before the first of them is loaded; the font test
        // loads only a FontCatalog and goes without.
        KiruneAssets.Register(assets);
        var loaded = 0;
        foreach (var address in Addresses("talkers"))
        {
            using var talker = assets.Load<KiruneTalkerData>(address);
            Assert.Equal(8, talker.Asset.NameTextData.TextsCount);
            loaded++;
        }

        foreach (var address in Addresses("scenarios"))
        {
            using var table = assets.Load<KiruneScenarioTable>(address);
            Assert.All(table.Asset.DataList, l => Assert.Equal(8, l.TextData.TextsCount));
            loaded++;
        }

        using var languages = assets.Load<KiruneLanguageDictionary>("kirune/languages");

        // Empty folders would let both loops pass without checking anything, so a minimum number
        // of loaded files is demanded.
        Assert.True(loaded >= 3, $"only {loaded} files under {Root}");
        // Enum.GetNames lists the names by value, so this pins their order and not just their
        // presence.
        Assert.Equal(Enum.GetNames<LocaleType>(), languages.Asset.Languages);
        Assert.Equal((int)LocaleType.Japanese, languages.Asset.DefaultLanguageId);
    }

    [Fact]
    public void Every_text_is_written_in_the_eight_languages_and_drawn_by_their_fonts()
    {
        using var handle = ContentAssets.Create().Load<FontCatalog>(FontCatalog.Address);
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var (path, texts) in Texts(document.RootElement, Path.GetRelativePath(Root, file)))
            {
                // A wrong count stops here, because indexing by language below needs all eight
                // entries.
                if (texts.Count != 8 || texts.Any(string.IsNullOrWhiteSpace))
                {
                    problems.Add($"{path}: {texts.Count} texts, {texts.Count(string.IsNullOrWhiteSpace)} empty");
                    continue;
                }

                foreach (var language in Enum.GetValues<LocaleType>())
                {
                    var request = handle.Asset.RequestFor(language.GetLocale().Identifier);
                    // Runes rather than chars keep a surrogate pair together as one code point;
                    // control characters such as line breaks need no glyph and are passed over.
                    var missing = texts[(int)language]!.EnumerateRunes().Where(r => !Rune.IsControl(r) && !request.Contains(r.Value)).Select(static r => r.ToString()).Distinct().ToList();
                    if (missing.Count > 0)
                    {
                        problems.Add($"{path} ({language}): {string.Join(" ", missing)} (rebuild the fonts with tools/fonts/build_fonts.py)");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// Turns each file directly in the folder into its address, so talkers/x.json becomes
    /// kirune/talkers/x; subfolders are not searched.
    /// </summary>
    private static IEnumerable<string> Addresses(string folder)
        => Directory.EnumerateFiles(Path.Combine(Root, folder), "*.json").Select(f => $"kirune/{folder}/{Path.GetFileNameWithoutExtension(f)}");

    /// <summary>
    /// Yields each text array with a path for the report, such as
    /// scenarios/x.json.dataList[0].textData.
    /// </summary>
    private static IEnumerable<(string Path, List<string?> Texts)> Texts(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                var at = $"{path}.{property.Name}";
                if (property.Name is "textData" or "nameTextData" && property.Value.ValueKind == JsonValueKind.Array)
                {
                    // An entry that is not a string becomes null and so counts as empty instead of
                    // throwing.
                    yield return (at, [.. property.Value.EnumerateArray().Select(static t => t.ValueKind == JsonValueKind.String ? t.GetString() : null)]);
                }
                else
                {
                    foreach (var found in Texts(property.Value, at))
                    {
                        yield return found;
                    }
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                foreach (var found in Texts(item, $"{path}[{i++}]"))
                {
                    yield return found;
                }
            }
        }
    }
}
