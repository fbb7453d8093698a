using App.Localizations;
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
