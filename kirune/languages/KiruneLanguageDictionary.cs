namespace Tolvane.Kirunes.Languages;

/// <summary>The names of the language ids: a language's id is its place in <see cref="Languages"/>.</summary>
public sealed class KiruneLanguageDictionary
{
    public KiruneLanguageDictionary(int defaultLanguageId, IReadOnlyList<string> languages)
    {
        ArgumentNullException.ThrowIfNull(languages);
        DefaultLanguageId = defaultLanguageId;
        Languages = languages;
    }

    /// <summary>The id used when none is chosen.</summary>
    public int DefaultLanguageId { get; }

    public IReadOnlyList<string> Languages { get; }

    /// <summary>The id of the first language of that name (compared ordinally), or -1.</summary>
    public int GetLanguageIdBy(string? languageName)
    {
        for (var i = 0; i < Languages.Count; i++)
        {
            if (string.Equals(Languages[i], languageName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
