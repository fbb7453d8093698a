using CsvHelper;

namespace App.Localizations.Csv;

/// <summary>
/// The translators' files: one header line, then the rows of each asset, lines ending in a line feed. Reading undoes the
/// quoting, so a text keeps its commas, quotes and line breaks.
/// </summary>
public static class TranslationCsvFile
{
    // The header is read as a row of its own, so it can be checked exactly.
    private static readonly CsvReaderOptions ReaderOptions = new()
    {
        Mode = CsvMode.Rfc4180,
        Separator = ',',
        HasHeader = false,
        MalformedData = CsvMalformedDataHandling.Throw,
        TrackLineNumbers = true,
    };

    /// <summary>Writes <paramref name="header"/> and each asset's rows (as <see cref="ICsvDataCompatible.ToCsvColumn"/> gives them).</summary>
    public static void Write(TextWriter writer, string header, IEnumerable<string> assetRows)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentException.ThrowIfNullOrEmpty(header);
        ArgumentNullException.ThrowIfNull(assetRows);
        writer.Write(header);
        writer.Write('\n');
        foreach (var rows in assetRows)
        {
            if (string.IsNullOrEmpty(rows))
            {
                continue;
            }

            writer.Write(rows);
            writer.Write('\n');
        }
    }

    /// <summary>Reads the rows of a file whose first line must be <paramref name="expectedHeader"/>. Blank lines are skipped.</summary>
    /// <param name="source">Names the file in error messages.</param>
    /// <exception cref="FormatException">The header differs, or a row's quoting is broken; the message gives the line.</exception>
    public static IReadOnlyList<string[]> Read(TextReader reader, string expectedHeader, string source)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentException.ThrowIfNullOrEmpty(expectedHeader);
        using var csv = CsvReader.Create(reader, ReaderOptions, leaveOpen: true);
        var rows = new List<string[]>();
        try
        {
            if (!csv.Read())
            {
                throw new FormatException($"{source} is empty; it should begin with the header \"{expectedHeader}\".");
            }

            var header = string.Join(',', csv.Current.ToArray());
            if (!string.Equals(header, expectedHeader, StringComparison.Ordinal))
            {
                throw new FormatException($"{source} begins with the header \"{header}\"; this format's header is \"{expectedHeader}\".");
            }

            while (csv.Read())
            {
                rows.Add(csv.Current.ToArray());
            }
        }
        catch (CsvFormatException e)
        {
            throw new FormatException($"{source} cannot be read at line {e.LineNumber}: {FirstLine(e.Message)}", e);
        }

        return rows;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
