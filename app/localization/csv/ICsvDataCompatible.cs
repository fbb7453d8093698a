namespace App.Localizations.Csv;

/// <summary>An authored asset whose texts go out to translators as CSV rows and can come back.</summary>
public interface ICsvDataCompatible
{
    /// <summary>The asset's rows, separated by line feeds, with no line end after the last.</summary>
    string ToCsvColumn(string guidString, string fileName);

    /// <summary>The header line of the asset's row format.</summary>
    string GetCsvHeader();

    /// <summary>Applies one parsed row (quoting already undone), column 0 being the GUID.</summary>
    void FromCsvColumn(string[] csvColumn);
}
