namespace Tolvane.Kirunes;

/// <summary>A scenario text in several languages, indexed by language id.</summary>
public sealed class KiruneMultiLanguageTextData
{
    private readonly string?[] _orderByLanguageTexts;

    public KiruneMultiLanguageTextData(params string?[] orderByLanguageTexts)
    {
        ArgumentNullException.ThrowIfNull(orderByLanguageTexts);
        _orderByLanguageTexts = orderByLanguageTexts;
    }

    /// <summary>The text stored for <paramref name="languageId"/>; none for an id outside the stored languages.</summary>
    public string? GetTextBy(int languageId)
        => (uint)languageId < (uint)_orderByLanguageTexts.Length ? _orderByLanguageTexts[languageId] : null;
}
