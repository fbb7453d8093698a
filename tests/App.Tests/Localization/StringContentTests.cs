/*
 * Walks the JSON files under the content's localization folder and checks them as a body of text.
 * StringFiles turns each file into its asset address, and AssetTypes says how that address is
 * loaded; the two sets must match. Beside the typed load, the raw JSON is searched by the
 * recursive EmptyTexts and Texts, which take an object holding all eight language keys as one
 * translated text. The two tests that go through the files gather their findings in a list and
 * fail at the end, so one run can report many faults in the content.
 */
using System.Text;
using System.Text.Json;
using App.CommonGameEvents;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Systems.TextData;
using Platform.Assets;
using Platform.Rendering;

namespace App.Tests.Localization;

/// <summary>Every authored text loads as its type, has all eight languages, and is covered by the font of its language.</summary>
public sealed class StringContentTests
{
    /// <summary>
    /// These are the JSON keys of a translated text. They stand in the order of the LocaleType
    /// values, because the font test finds a language's key by its enum number.
    /// </summary>
    private static readonly string[] Languages = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    // Each asset under content/localization and the type it is read as; a new asset is added here.
    private static readonly Dictionary<string, Func<AssetDatabase, string, object>> AssetTypes = new(StringComparer.Ordinal)
    {
        ["localization/ui/UILocalizeStringDataBase"] = (a, address) => UILocalizeStringDataBaseLoader.Load(a, address),
        ["localization/ui/RestartModalUILocalizeStringData"] = Load<RestartModalUILocalizeStringData>,
        ["localization/ui/SelectableOptionsLocalizeStringData"] = Load<SelectableOptionsLocalizeStringData>,
        ["localization/ui/CommonUnitsLocalizeStringData"] = Load<CommonUnitsLocalizeStringData>,
        ["localization/ui/LicenseLocalizeStringData"] = Load<LicenseLocalizeStringData>,
        ["localization/ui/EnhanceEquipmentLocalizeStringData"] = Load<EnhanceEquipmentLocalizeStringData>,
        ["localization/ui/RewardLocalizeStringData"] = Load<RewardLocalizeStringData>,
        ["localization/ui/EndlessDungeonLocalizeStringData"] = Load<EndlessDungeonLocalizeStringData>,
        ["localization/ui/GameEventMessages"] = Load<GameEventMessages>,
        ["localization/ui/ShopLocalizeStringData"] = Load<ShopLocalizeStringData>,
        ["localization/ui/QuestBoardLocalizeStringData"] = Load<QuestBoardLocalizeStringData>,
        ["localization/title/TitleTexts"] = Load<LocalizeStringCollection>,
        ["localization/title/LanguageNames"] = Load<TextTable>,
        ["localization/options/SettingsModalTexts"] = Load<LocalizeStringCollection>,
        ["localization/town/TownTexts"] = Load<LocalizeStringCollection>,
        ["localization/quests/StoryEndQuestTexts"] = Load<LocalizeStringCollection>,
        ["localization/devtools/HudCheckTexts"] = Load<LocalizeStringCollection>,
        ["localization/dungeons/AreaTitles"] = Load<LocalizeStringCollection>,
        ["localization/dungeons/ExitDungeonTexts"] = Load<LocalizeStringCollection>,
        ["localization/dungeons/ExitTrainingStageTexts"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/TutorialOneSlides"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/TutorialTwoAreaOneSlides"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/TutorialTwoAreaTwoSlides"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/TutorialTwoAreaThreeSlides"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/TutorialThreeAreaSlides"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/CameraTutorialPages"] = Load<LocalizeStringCollection>,
        ["localization/tutorials/EnhanceTutorialPages"] = Load<LocalizeStringCollection>,
        ["localization/endless/PeriodAttentionTexts"] = Load<LocalizeStringCollection>,
        ["localization/endless/LobbyTexts"] = Load<LocalizeStringCollection>,
        ["localization/endless/ResultTexts"] = Load<LocalizeStringCollection>,
        ["localization/endless/StandbyTexts"] = Load<LocalizeStringCollection>,
        ["localization/camera/WallInsideWarning"] = Load<TextTable>,
        ["localization/menus/MenuDialogTexts"] = Load<LocalizeStringCollection>,
        ["localization/shops/ShopViewTexts"] = Load<LocalizeStringCollection>,
        ["localization/menus/PauseMenuTexts"] = Load<LocalizeStringCollection>,
        ["localization/devtools/ModalCheckSamples"] = (a, _) => App.DevTools.ModalCheckSamples.Load(a),
    };

    [Fact]
    public void Every_string_asset_loads_as_its_type_with_all_eight_languages_written()
    {
        var assets = ContentAssets.Create();
        var problems = new List<string>();
        foreach (var (address, file) in StringFiles())
        {
            // A file without an entry is reported and left out of the remaining checks, so a new
            // asset cannot slip in untested.
            if (!AssetTypes.TryGetValue(address, out var load))
            {
                problems.Add($"{address}: no type is known for it; add it to this test");
                continue;
            }

            // A load that fails in one of the listed ways becomes a line of the report and the
            // loop goes on; any other exception ends the test at once.
            try
            {
                Assert.NotNull(load(assets, address));
            }
            catch (Exception e) when (e is AssetFormatException or AssetNotFoundException or ArgumentException)
            {
                problems.Add($"{address}: {e.Message}");
            }

            // Reads the file again as plain JSON, because the loaded object does not show where in
            // the file an empty text stands.
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var (path, language) in EmptyTexts(document.RootElement, "$"))
            {
                problems.Add($"{address}: {path} has no {language} text");
            }
        }

        // Comes before the comparison of addresses, so that a failure prints the gathered report
        // first.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        // Once the report is empty, each file has an entry in AssetTypes. What this still catches
        // is the reverse: an entry whose file has been renamed or removed.
        Assert.Equal(AssetTypes.Keys.Order(StringComparer.Ordinal), StringFiles().Select(f => f.Address).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_font_of_each_language_covers_every_character_of_its_texts()
    {
        using var handle = ContentAssets.Create().Load<FontCatalog>(FontCatalog.Address);
        var catalog = handle.Asset;
        var problems = new List<string>();
        foreach (var language in Enum.GetValues<LocaleType>())
        {
            // The catalog is asked by locale identifier, for example zh-Hans for Chinese, and the
            // request it returns tells both the font's address and the characters it covers.
            var request = catalog.RequestFor(language.GetLocale().Identifier);
            // The address carries no extension, so the file on disk is looked up with .ttf added.
            if (!File.Exists(Path.Combine(ContentAssets.Root, request.FontAddress + ".ttf")))
            {
                problems.Add($"{language}: no font file {request.FontAddress}.ttf");
            }

            // Goes through the texts by rune, so a character outside the basic plane counts as one
            // code point and not as two halves. Control characters such as line feeds have no
            // glyph and are skipped. The language names are taken in all eight languages for each
            // font, because the list of languages shows them together whichever one is current.
            var uncovered = StringFiles()
                .SelectMany(f => Texts(JsonDocument.Parse(File.ReadAllText(f.File)).RootElement, Languages[(int)language], f.Address.EndsWith("LanguageNames", StringComparison.Ordinal)))
                .SelectMany(t => t.EnumerateRunes())
                .Where(r => !Rune.IsControl(r) && !request.Contains(r.Value))
                .Select(r => r.ToString())
                .Distinct()
                .ToList();
            // Each missing character is listed once, however many texts use it.
            if (uncovered.Count > 0)
            {
                problems.Add($"{language}: {string.Join(" ", uncovered)} (rebuild the fonts with tools/fonts/build_fonts.py)");
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_language_names_shown_in_every_language_are_the_locales_own_names()
    {
        using var names = ContentAssets.Create().Load<TextTable>("localization/title/LanguageNames");

        // Compares the names pair by pair, so the available locales must stand in the order of the
        // LocaleType values as well as carry the same spelling.
        Assert.Equal(
            LocalizationSettings.AvailableLocales.Select(l => l.LocaleName),
            Enum.GetValues<LocaleType>().Select(names.Asset.StringTable.GetLocaleString));
    }

    /// <summary>
    /// Gives the generic load the shape that AssetTypes stores. The handle is released on return,
    /// so the result only serves to show that the asset could be read as T; the caller does no more
    /// than test it for null.
    /// </summary>
    private static object Load<T>(AssetDatabase assets, string address)
        where T : class
    {
        using var handle = assets.Load<T>(address);
        return handle.Asset;
    }

    /// <summary>
    /// Lists each JSON file with its asset address, which is the path below the content root
    /// without its extension. For example, ui/ShopLocalizeStringData.json gives
    /// localization/ui/ShopLocalizeStringData.
    /// </summary>
    private static IEnumerable<(string Address, string File)> StringFiles()
    {
        var root = Path.Combine(ContentAssets.Root, "localization");
        // The platform's directory separator becomes a slash, so that addresses match the keys of
        // AssetTypes on Windows too.
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => ("localization/" + Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace(Path.DirectorySeparatorChar, '/'), f));
    }

    /// <summary>
    /// Tells a translated text from other JSON by its keys: all eight must be present, while extra
    /// ones do no harm. The kind is tested first because TryGetProperty throws on anything but an
    /// object.
    /// </summary>
    private static bool IsTable(JsonElement element)
        => element.ValueKind == JsonValueKind.Object && Languages.All(l => element.TryGetProperty(l, out _));

    /// <summary>
    /// Searches the JSON depth first and returns the place and language of each text that is
    /// missing, blank or not a string. The path grows on the way down, so a hit reads like
    /// $.pages[2].
    /// </summary>
    private static IEnumerable<(string Path, string Language)> EmptyTexts(JsonElement element, string path)
    {
        if (IsTable(element))
        {
            foreach (var language in Languages)
            {
                var text = element.GetProperty(language);
                // The kind is tested before GetString, which would throw on a number or an object;
                // a JSON null counts as missing.
                if (text.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(text.GetString()))
                {
                    yield return (path, language);
                }
            }

            // A table is a leaf of the search, so its own strings are not walked again as
            // children.
            yield break;
        }

        // Strings, numbers, booleans and nulls outside a table have no children and end the search
        // here without a finding.
        var children = element.ValueKind switch
        {
            JsonValueKind.Object => element.EnumerateObject().Select(p => (p.Value, $"{path}.{p.Name}")),
            JsonValueKind.Array => element.EnumerateArray().Select((v, i) => (v, $"{path}[{i}]")),
            _ => [],
        };
        foreach (var (child, childPath) in children)
        {
            foreach (var empty in EmptyTexts(child, childPath))
            {
                yield return empty;
            }
        }
    }

    // The texts a language shows: its own text of every table, and every other text (licences, language names) in any language.
    private static IEnumerable<string> Texts(JsonElement element, string language, bool shownInEveryLanguage)
    {
        // With shownInEveryLanguage set, a table is not cut down to one language: it falls through
        // to the object case below, which returns all its strings.
        if (IsTable(element) && !shownInEveryLanguage)
        {
            yield return element.GetProperty(language).GetString() ?? string.Empty;
            yield break;
        }

        // Numbers, booleans and nulls match no case and so add no text.
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                yield return element.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var text in element.EnumerateObject().SelectMany(p => Texts(p.Value, language, shownInEveryLanguage)))
                {
                    yield return text;
                }

                break;
            case JsonValueKind.Array:
                foreach (var text in element.EnumerateArray().SelectMany(v => Texts(v, language, shownInEveryLanguage)))
                {
                    yield return text;
                }

                break;
        }
    }
}
