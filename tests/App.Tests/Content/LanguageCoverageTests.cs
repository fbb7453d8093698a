/*
 * Walks the JSON files under the content root and collects a message for each text that is written
 * in some of the eight languages but not in others. Check recurses through a parsed document, adds
 * its findings to a list the caller owns, and returns how many texts it recognised. The content
 * test runs it over the files and asserts on both results, while the theory feeds it small samples
 * to pin down the message for each form of text.
 */
using System.Text.Json;
using App.Tests.Localization;

namespace App.Tests.Content;

/// <summary>
/// Every player-facing text in content is written in all eight languages: the texts keyed by language name, and the
/// scenario and talker texts listed by language id. The test lists each text that lacks one, by file and place.
/// </summary>
public sealed class LanguageCoverageTests
{
    /// <summary>
    /// The order matters: a text array holds its languages by position, so entry 4 is read as
    /// French.
    /// </summary>
    private static readonly string[] Languages = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    // Developer check content, not the player's: the Kirune sample keeps one line without Korean to show the fallback.
    private static readonly HashSet<string> DeveloperOnly = new(StringComparer.Ordinal) { "kirune/scenarios/kirune_sample.json" };

    /// <summary>
    /// The parser's defaults reject comments and trailing commas, so a file using either would
    /// throw instead of being checked.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void No_player_facing_text_in_content_lacks_one_of_the_eight_languages()
    {
        var lacking = new List<string>();
        var texts = 0;
        // Ordinal order keeps the failure list the same from one machine to the next.
        foreach (var file in Directory.EnumerateFiles(ContentAssets.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes let the address match the DeveloperOnly entry on Windows too.
            var address = Path.GetRelativePath(ContentAssets.Root, file).Replace('\\', '/');
            if (DeveloperOnly.Contains(address))
            {
                continue;
            }

            using var document = JsonDocument.Parse(File.ReadAllText(file), Options);
            texts += Check(address, "$", null, document.RootElement, lacking);
        }

        // Without this floor, a walk that recognised nothing would leave the list empty and pass.
        Assert.True(texts > 1000, $"only {texts} texts were found: the walk missed their forms");
        Assert.True(lacking.Count == 0, $"{lacking.Count} texts lack a language:\n" + string.Join("\n", lacking));
    }

    [Theory]
    [InlineData("""{ "title": { "japanese": "あ", "english": "A" } }""", "$.title lacks chinese, korean, french, german, spanish, italian")]
    [InlineData("""{ "t": { "japanese": "あ", "english": "A", "chinese": "啊", "korean": "아", "french": "A", "german": " ", "spanish": "A", "italian": "A" } }""", "$.t lacks german")]
    [InlineData("""{ "lines": [ { "textData": [ "あ", "A" ] } ] }""", "$.lines[0].textData has 2 of 8 languages")]
    [InlineData("""{ "nameTextData": [ "あ", "A", "啊", "아", "", "A", "A", "A" ] }""", "$.nameTextData lacks french")]
    public void A_text_lacking_a_language_is_listed_with_its_place_and_the_languages_it_lacks(string json, string expected)
    {
        var lacking = new List<string>();
        using var document = JsonDocument.Parse(json, Options);
        Check("sample", "$", null, document.RootElement, lacking);
        Assert.Equal(["sample: " + expected], lacking);
    }

    // Returns how many texts it saw; a text written in no language at all is an unused field, not a missing translation.
    private static int Check(string address, string path, string? key, JsonElement element, List<string> lacking)
    {
        var seen = 0;
        if (element.ValueKind == JsonValueKind.Object)
        {
            // One language name among the properties is enough to treat the object as a text.
            if (Languages.Any(l => element.TryGetProperty(l, out _)))
            {
                seen++;
                // A language counts as missing when its property is absent, is not a string, or is
                // blank, like the " " for German in the samples.
                var missing = Languages.Where(l => !element.TryGetProperty(l, out var t) || t.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(t.GetString())).ToArray();
                // Eight missing means the text is unused and none means it is complete; neither is
                // reported, though both count as seen.
                if (missing.Length is > 0 and < 8)
                {
                    lacking.Add($"{address}: {path} lacks {string.Join(", ", missing)}");
                }
            }

            foreach (var property in element.EnumerateObject())
            {
                seen += Check(address, path + "." + property.Name, property.Name, property.Value, lacking);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array && key is not null && key.EndsWith("extData", StringComparison.Ordinal))
        {
            // The suffix leaves out the first letter so that textData and nameTextData both match.
            seen++;
            var lines = element.EnumerateArray().Select(static t => t.ValueKind == JsonValueKind.String ? t.GetString() : null).ToArray();
            // The length is judged first, because the check below pairs entries with languages by
            // index. An array of the wrong length is reported even if its entries are blank.
            if (lines.Length != Languages.Length)
            {
                lacking.Add($"{address}: {path} has {lines.Length} of {Languages.Length} languages");
            }
            else if (lines.Count(string.IsNullOrWhiteSpace) is > 0 and < 8)
            {
                lacking.Add($"{address}: {path} lacks {string.Join(", ", Languages.Where((_, i) => string.IsNullOrWhiteSpace(lines[i])))}");
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                seen += Check(address, $"{path}[{i++}]", key, item, lacking);
            }
        }

        return seen;
    }
}
