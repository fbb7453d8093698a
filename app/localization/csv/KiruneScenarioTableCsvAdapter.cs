/*
 * Walks the scenario table's lines in order and builds one FreeTalkSequenceCsvData row for each,
 * taking speaker names from the line's talker and texts from the line itself. Each language is
 * looked up by its locale id. The rows are joined with line feeds into one string, which
 * TranslationCsvFile.Write can take as an asset's rows.
 */
using System.Globalization;
using System.Text;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;

namespace App.Localizations.Csv;

/// <summary>Exports a scenario table's lines as free-talk line rows. Translations are not imported through it.</summary>
public sealed class KiruneScenarioTableCsvAdapter : ICsvDataCompatible
{
    private readonly KiruneScenarioTable _scenarioTable;

    public KiruneScenarioTableCsvAdapter(KiruneScenarioTable scenarioTable)
    {
        ArgumentNullException.ThrowIfNull(scenarioTable);
        _scenarioTable = scenarioTable;
    }

    public string GetCsvHeader() => FreeTalkSequenceCsvData.GetCsvHeader();

    public string ToCsvColumn(string guidString, string fileName)
    {
        var text = new StringBuilder();
        for (var i = 0; i < _scenarioTable.DataList.Count; i++)
        {
            var line = _scenarioTable.DataList[i];
            // Null when the line has no talker; Name then gives an empty string for each language.
            var names = line.TalkerData?.NameTextData;
            var texts = line.TextData;
            // The path is made from the position in the list, so the third line is DataList_2, and
            // inserting or moving a line changes the paths of those after it.
            var row = new FreeTalkSequenceCsvData(
                string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "DataList", i),
                Name(names, LocaleType.Japanese), Name(names, LocaleType.English), Name(names, LocaleType.Chinese), Name(names, LocaleType.Korean),
                Name(names, LocaleType.French), Name(names, LocaleType.German), Name(names, LocaleType.Spanish), Name(names, LocaleType.Italian),
                texts.GetTextBy(LocaleType.Japanese.GetLocaleId()), texts.GetTextBy(LocaleType.English.GetLocaleId()),
                texts.GetTextBy(LocaleType.Chinese.GetLocaleId()), texts.GetTextBy(LocaleType.Korean.GetLocaleId()),
                texts.GetTextBy(LocaleType.French.GetLocaleId()), texts.GetTextBy(LocaleType.German.GetLocaleId()),
                texts.GetTextBy(LocaleType.Spanish.GetLocaleId()), texts.GetTextBy(LocaleType.Italian.GetLocaleId()));
            text.Append(row.ToCsvColumn(guidString, fileName)).Append('\n');
        }

        // Drops the line feed after the last row. A row ends in a comma or a closing quote, so no
        // text loses a line break. An empty list gives an empty string, which
        // TranslationCsvFile.Write skips.
        return text.ToString().TrimEnd('\n');
    }

    public void FromCsvColumn(string[] csvColumn)
    {
    }

    // A line nobody speaks has empty speaker names.
    private static string Name(KiruneMultiLanguageTextData? names, LocaleType language)
        => names?.GetTextBy(language.GetLocaleId()) ?? string.Empty;
}
