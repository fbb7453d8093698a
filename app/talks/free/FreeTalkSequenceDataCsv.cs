using System.Globalization;
using System.Text;
using App.Localizations;
using App.Localizations.Csv;
using Tolvane.Kirunes.Languages;

namespace App.Talks.FreeTalks;

/// <summary>A conversation's lines as the translators' rows, one per command; translations do not come back through it.</summary>
public sealed class FreeTalkSequenceDataCsv(FreeTalkSequenceData data) : ICsvDataCompatible
{
    private static readonly LocaleType[] Languages =
        [LocaleType.Japanese, LocaleType.English, LocaleType.Chinese, LocaleType.Korean, LocaleType.French, LocaleType.German, LocaleType.Spanish, LocaleType.Italian];

    private readonly FreeTalkSequenceData _data = data ?? throw new ArgumentNullException(nameof(data));

    public string GetCsvHeader() => FreeTalkSequenceCsvData.GetCsvHeader();

    /// <exception cref="InvalidOperationException">A command's line has no speaker; nothing is written.</exception>
    public string ToCsvColumn(string guidString, string fileName)
    {
        var rows = new StringBuilder();
        for (var i = 0; i < _data.Commands.Count; i++)
        {
            // A command that only moves the cast has nothing to translate.
            if (_data.Commands[i].ScenarioData is not { } line)
            {
                continue;
            }

            var talker = line.TalkerData ?? throw new InvalidOperationException($"commands_{i} of '{_data.Name}' has no speaker to export.");
            var names = Languages.Select(l => talker.NameTextData.GetTextBy(l.GetLocaleId()) ?? string.Empty).ToArray();
            var texts = Languages.Select(l => line.TextData.GetTextBy(l.GetLocaleId())).ToArray();
            var row = new FreeTalkSequenceCsvData(
                string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "commands", i),
                names[0], names[1], names[2], names[3], names[4], names[5], names[6], names[7],
                texts[0], texts[1], texts[2], texts[3], texts[4], texts[5], texts[6], texts[7]);
            if (rows.Length > 0)
            {
                rows.Append('\n');
            }

            rows.Append(row.ToCsvColumn(guidString, fileName));
        }

        return rows.ToString();
    }

    public void FromCsvColumn(string[] csvColumn)
    {
    }

    /// <summary>Puts a translated row's texts back into the command it names.</summary>
    /// <exception cref="FormatException">The row names no command of the conversation.</exception>
    public void Import(FreeTalkSequenceCsvData row)
    {
        var name = row.PropertyName ?? string.Empty;
        if (!name.StartsWith("commands_", StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan("commands_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            || index >= _data.Commands.Count)
        {
            throw new FormatException($"The row '{name}' names no command of '{_data.Name}'.");
        }

        _data.Commands[index].SetTextData(new KiruneMultiLanguageTextData([row.Jp, row.En, row.Zh, row.Ko, row.Fr, row.De, row.Es, row.It]));
    }
}
