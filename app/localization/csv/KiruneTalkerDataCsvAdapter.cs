/*
 * Builds a single CsvData row from a speaker's name, looked up in eight languages by locale id,
 * and lets that row do the quoting and the column order.
 */
using Tolvane.Kirunes;
using Tolvane.Kirunes.Talkers;

namespace App.Localizations.Csv;

/// <summary>Exports a speaker's name as a text row. Translations are not imported through it.</summary>
public sealed class KiruneTalkerDataCsvAdapter : ICsvDataCompatible
{
    private readonly KiruneTalkerData _talkerData;

    public KiruneTalkerDataCsvAdapter(KiruneTalkerData talkerData)
    {
        ArgumentNullException.ThrowIfNull(talkerData);
        _talkerData = talkerData;
    }

    public string GetCsvHeader() => CsvData.GetCsvHeader();

    public string ToCsvColumn(string guidString, string fileName)
    {
        var names = _talkerData.NameTextData;
        return new CsvData(
            Name(LocaleType.Japanese), Name(LocaleType.English), Name(LocaleType.Chinese), Name(LocaleType.Korean),
            Name(LocaleType.French), Name(LocaleType.German), Name(LocaleType.Spanish), Name(LocaleType.Italian))
            .ToCsvColumn(guidString, fileName);

        // A name that comes back null is passed on as it is; CsvLine.Text later writes it as an
        // empty field, so the columns after it keep their places.
        string? Name(LocaleType language) => names.GetTextBy(language.GetLocaleId());
    }

    public void FromCsvColumn(string[] csvColumn)
    {
    }
}
