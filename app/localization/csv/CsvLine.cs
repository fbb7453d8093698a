using System.Globalization;
using CsvHelper;

namespace App.Localizations.Csv;

/// <summary>
/// Writes one row of the exchange formats. A text is always quoted unless it is empty; an identifier (GUID, file name,
/// field or property name, speaker name) is quoted only when it holds a comma, a quote or a line break, so a plain
/// one stays exactly as it is.
/// </summary>
internal sealed class CsvLine : IDisposable
{
    internal static readonly CsvWriterOptions WriterOptions = new()
    {
        Mode = CsvMode.Rfc4180,
        Separator = ',',
        NewLine = "\n",
        Quoting = CsvQuoting.WhenNeeded,
        Injection = CsvInjection.None,
        ValidateFieldCount = false,
    };

    private readonly StringWriter _text = new(CultureInfo.InvariantCulture);
    private readonly CsvWriter _writer;

    private CsvLine() => _writer = CsvWriter.Create(_text, WriterOptions, leaveOpen: true);

    /// <summary>The line of the GUID, the file name and the fields that <paramref name="fields"/> adds, without a line end.</summary>
    public static string Of(string? guid, string? fileName, Action<CsvLine> fields)
    {
        using var line = new CsvLine();
        line.Identifier(guid).Identifier(fileName);
        fields(line);
        line._writer.Flush();
        return line._text.ToString();
    }

    public CsvLine Identifier(string? value)
    {
        _writer.WriteField(value ?? string.Empty);
        return this;
    }

    public CsvLine Text(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            _writer.WriteField(string.Empty);
        }
        else
        {
            _writer.WriteField(value, CsvQuoting.Always);
        }

        return this;
    }

    public void Dispose()
    {
        _writer.Dispose();
        _text.Dispose();
    }
}
