/*
 * Connects Kirune's JSON files to the asset database. Register adds one reader per kind of file;
 * each reader parses the file into its record, checks what the JSON shape alone cannot, and builds
 * the runtime object. A scenario table loads its talkers through the same request, which leads
 * back to the talker reader. Bad content is reported through request.Error with the place in the
 * file.
 */
using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Rendering;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;

namespace Tolvane.Kirunes.Assets;

/// <summary>
/// Teaches an asset database to read Kirune's data files by address: talkers, scenario tables (which name their
/// talkers by address) and the language dictionary. Every text is a list of the line in each language, by language id.
/// </summary>
public static class KiruneAssets
{
    /// <summary>
    /// Used as a set of the databases already served. Its keys are held weakly, so being listed
    /// here does not keep a database alive.
    /// </summary>
    private static readonly ConditionalWeakTable<AssetDatabase, object> Registered = new();

    /// <summary>Adds the readers once per database; later calls do nothing.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var added = false;
        // The factory runs only when the database has no entry yet, so added tells a first call
        // from a repeated one.
        Registered.GetValue(assets, _ =>
        {
            added = true;
            return new object();
        });
        if (!added)
        {
            return;
        }

        assets.AddReader(ReadTalker);
        assets.AddReader(ReadScenarioTable);
        assets.AddReader(ReadLanguageDictionary);
    }

    private static KiruneTalkerData ReadTalker(AssetReadRequest request)
    {
        var file = request.ReadJson(KiruneJsonContext.Default.KiruneTalkerFile);
        Color? theme = null;
        if (file.ThemeColor is { } hex)
        {
            // FromHex knows nothing of the file, so its exception is wrapped in an error that
            // names the field and keeps the cause.
            try
            {
                theme = Color.FromHex(hex);
            }
            catch (FormatException e)
            {
                throw request.Error($"themeColor \"{hex}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
            }
        }

        return new KiruneTalkerData(Texts(request, file.NameTextData, "nameTextData"), theme, file.IconSprites);
    }

    private static KiruneLanguageDictionary ReadLanguageDictionary(AssetReadRequest request)
    {
        var file = request.ReadJson(KiruneJsonContext.Default.KiruneLanguageDictionaryFile);
        // The cast folds both ends of the range into one test: −1 becomes 4294967295 and fails
        // like an id that is too high. An empty language list fails for every id.
        if ((uint)file.DefaultLanguageId >= (uint)file.Languages.Length)
        {
            throw request.Error($"defaultLanguageId {file.DefaultLanguageId} names none of the {file.Languages.Length} languages");
        }

        return new KiruneLanguageDictionary(file.DefaultLanguageId, file.Languages);
    }

    private static KiruneScenarioTable ReadScenarioTable(AssetReadRequest request)
    {
        var file = request.ReadJson(KiruneJsonContext.Default.KiruneScenarioTableFile);
        var lines = new KiruneScenarioData[file.DataList.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = file.DataList[i] ?? throw request.Error($"dataList[{i}] is empty");
            var at = $"dataList[{i}]";
            // A line without an address has no talker and keeps null; the description passed along
            // says which line asked for it.
            var talker = line.TalkerData is { } address ? request.Load<KiruneTalkerData>(address, $"the talker of {at}") : null;
            var selections = line.Selections ?? [];
            if (line.IsSelection && selections.Length == 0)
            {
                throw request.Error($"{at} is a selection without answers");
            }

            // NaN is not below zero, so the comparison alone would let it through; IsFinite stops
            // it and infinity.
            if (!float.IsFinite(line.CharDisplayPerSecond) || line.CharDisplayPerSecond < 0f)
            {
                throw request.Error($"{at}.charDisplayPerSecond {line.CharDisplayPerSecond} is not zero or more seconds per character");
            }

            // Texts accepts [null, "Hi"], where the null keeps "Hi" at language id 1, but rejects
            // a missing or empty list. A null answer reaches it as a null list through
            // s?.TextData, so it is reported by its index, such as
            // dataList[2].selections[1].textData. Answers are converted and checked even when
            // IsSelection is false.
            lines[i] = new KiruneScenarioData(talker, Texts(request, line.TextData, $"{at}.textData"))
            {
                TalkerIconSpriteId = line.TalkerIconSpriteId,
                WindowSpriteId = line.WindowSpriteId,
                IsSelection = line.IsSelection,
                Selections = [.. selections.Select((s, n) => new KiruneScenarioSelection(Texts(request, s?.TextData, $"{at}.selections[{n}].textData")))],
                TextAnchor = line.TextAnchor,
                IsOverrideTextPlaySpeed = line.IsOverrideTextPlaySpeed,
                CharDisplayPerSecond = line.CharDisplayPerSecond,
                AnimationDataList = [.. (line.AnimationDataList ?? []).Select(static a => new KiruneScenarioAnimationData(a.Target, a.AnimationType, a.CustomAnimationId))],
            };
        }

        return new KiruneScenarioTable(lines);
    }

    // A text is at least one language; an entry may be left out only as null, never as a missing list.
    private static KiruneMultiLanguageTextData Texts(AssetReadRequest request, string?[]? texts, string at)
        => texts is { Length: > 0 } ? new KiruneMultiLanguageTextData([.. texts]) : throw request.Error($"{at} has no text in any language");
}
