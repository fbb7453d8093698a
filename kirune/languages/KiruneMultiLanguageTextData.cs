using Platform.Engine;

namespace Tolvane.Kirunes.Languages;

/// <summary>A scenario text in several languages, indexed by language id.</summary>
public sealed class KiruneMultiLanguageTextData
{
    private string?[] _orderByLanguageTexts;

    public KiruneMultiLanguageTextData(params string?[] orderByLanguageTexts)
    {
        ArgumentNullException.ThrowIfNull(orderByLanguageTexts);
        _orderByLanguageTexts = orderByLanguageTexts;
    }

    /// <summary>The text of language 0; the empty text when there is none at all.</summary>
    public string DefaultText => _orderByLanguageTexts.Length > 0 ? _orderByLanguageTexts[0] ?? string.Empty : string.Empty;

    public int TextsCount => _orderByLanguageTexts.Length;

    /// <summary>The text stored for <paramref name="languageId"/>; none for an id outside the stored languages.</summary>
    public string? GetTextBy(int languageId)
        => (uint)languageId < (uint)_orderByLanguageTexts.Length ? _orderByLanguageTexts[languageId] : null;

    /// <summary>Stores the text of <paramref name="languageId"/>; an id outside the stored languages changes nothing.</summary>
    public void SetTextBy(int languageId, string? newText)
    {
        if ((uint)languageId < (uint)_orderByLanguageTexts.Length)
        {
            _orderByLanguageTexts[languageId] = newText;
        }
    }

    /// <summary>Grows the texts to <paramref name="size"/> languages, the new ones empty; never shrinks.</summary>
    public void ResizeTextsSize(int size)
    {
        if (_orderByLanguageTexts.Length >= size)
        {
            return;
        }

        var grown = new string?[size];
        Array.Copy(_orderByLanguageTexts, grown, _orderByLanguageTexts.Length);
        _orderByLanguageTexts = grown;
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.Log($"resized {size}");
        }
    }
}
