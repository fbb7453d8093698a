using App.Localizations;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace App.Items.ConsumableItems.Pages;

/// <summary>
/// The text of a book or a paper, a page at a time: each page is authored in the eight languages and shown in the
/// current one when it is turned to. Pages count from 1.
/// </summary>
public sealed class ItemPageText : Behaviour, IPrefabComponent<ItemPageText>
{
    private LocalizeLargeStringTable[] _pages = [];
    private Text? _text;
    private Text? _pageNumberText;
    private int _pageToDisplay = 1;

    public static void DescribePrefabFields(PrefabFields<ItemPageText> fields) => fields
        .Reference<Text>("text", static (c, v) => c._text = v)
        .Reference<Text>("pageNumberText", static (c, v) => c._pageNumberText = v)
        .Data("pages", ItemPrefabJsonContext.Default.LocalizeLargeStringTableArray, static (c, v) => c._pages = v);

    /// <summary>The page shown, from 1 to <see cref="PageCount"/>; a page outside them shows the nearest.</summary>
    public int PageToDisplay
    {
        get => _pageToDisplay;
        set
        {
            _pageToDisplay = Math.Clamp(value, 1, Math.Max(1, PageCount));
            Show();
        }
    }

    /// <summary>How many pages the text has (at least one, an empty text being one empty page).</summary>
    public int PageCount => Math.Max(1, _pages.Length);

    /// <summary>The text the current language shows on <paramref name="page"/> (from 1).</summary>
    public string PageText(int page) => page >= 1 && page <= _pages.Length ? _pages[page - 1].GetCurrentLocaleString() ?? string.Empty : string.Empty;

    /// <summary>Sets what a template made in code has instead of prefab fields.</summary>
    public void Configure(Text? text, IReadOnlyList<LocalizeLargeStringTable> pages, Text? pageNumberText = null)
    {
        ArgumentNullException.ThrowIfNull(pages);
        _text = text;
        _pages = [.. pages];
        _pageNumberText = pageNumberText;
    }

    /// <summary>Lays the shown page out again, as the current language has it.</summary>
    public void ForceRefresh() => Show();

    protected override void Start() => Show();

    private void Show()
    {
        if (_text is { } text)
        {
            text.Content = PageText(_pageToDisplay);
        }

        if (_pageNumberText is { } number)
        {
            number.Content = PageCount > 1 ? $"{_pageToDisplay}/{PageCount}" : string.Empty;
        }
    }
}
