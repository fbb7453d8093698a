using App.Localizations;
using App.Localizations.Csv;
using Platform.Assets;

namespace App.Magics;

/// <summary>Checks shared by the magic and ultimate master data: every language written, and addresses that name files.</summary>
public static class LocalizedTextCheck
{
    private static readonly string[] LanguageFields = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    public static string? FindProblem(string field, LocalizeStringTable table)
        => FindProblem(field, [table.Japanese, table.English, table.Chinese, table.Korean, table.French, table.German, table.Spanish, table.Italian]);

    public static string? FindProblem(string field, LocalizeLargeStringTable table)
        => FindProblem(field, [table.Japanese, table.English, table.Chinese, table.Korean, table.French, table.German, table.Spanish, table.Italian]);

    /// <summary>The translators' row of a name and its caption, each language's pair side by side.</summary>
    public static CsvDataWithNameAndCaption ToNameAndCaptionRow(this LocalizeStringTable name, LocalizeLargeStringTable caption)
        => new(name.Japanese, caption.Japanese, name.English, caption.English, name.Chinese, caption.Chinese, name.Korean, caption.Korean,
            name.French, caption.French, name.German, caption.German, name.Spanish, caption.Spanish, name.Italian, caption.Italian);

    /// <summary>Whether the address names a file; one that may not be used (rooted, leaving the content folder) names none.</summary>
    public static bool NamesFile(AssetDatabase assets, string? address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (string.IsNullOrWhiteSpace(address))
        {
            return false;
        }

        try
        {
            return assets.Exists(address);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static string? FindProblem(string field, string?[] texts)
    {
        for (var i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(texts[i]))
            {
                return $"{field}.{LanguageFields[i]} is empty";
            }
        }

        return null;
    }
}
