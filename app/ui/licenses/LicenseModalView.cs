using Platform.Engine;
using Platform.UI;

namespace App.UI.Licenses;

/// <summary>One owner button of the credits viewer.</summary>
public sealed class LicenseModalViewButton : Behaviour
{
    public Button? OwnButton { get; set; }

    public Text? OwnButtonText { get; set; }

    /// <summary>Shown while this owner's text is the one on the page.</summary>
    public GameObject? Highlight { get; set; }

    public void ToggleHighlight(bool isOn) => Highlight?.SetActive(isOn);

    public void ButtonHighLightToDisable() => ToggleHighlight(false);
}

/// <summary>The credits viewer: owner buttons, the page shown, a page counter and the paging buttons.</summary>
public sealed class LicenseModalView : Behaviour
{
    public LicenseModalViewButton[] SelectViewContentsButtons { get; set; } = [];

    public Text? ContentsTextArea { get; set; }

    public Text? PageCountText { get; set; }

    public Button? NextContentsPageButton { get; set; }

    public Button? PrevContentsPageButton { get; set; }

    /// <summary>The longest line the text area shows; longer lines are broken at spaces. Zero shows the lines as stored.</summary>
    public int MaxLineLength { get; set; }

    /// <summary>Shows one owner button per column, labelled with its owner; buttons beyond the columns are hidden.</summary>
    public void InitializeDisplayContents(IReadOnlyList<LicenseColumn> contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        for (var i = 0; i < SelectViewContentsButtons.Length; i++)
        {
            var button = SelectViewContentsButtons[i];
            var shown = i < contents.Count;
            button.GameObject.SetActive(shown);
            if (shown && button.OwnButtonText is { } label)
            {
                label.Content = contents[i].OwnerName;
            }
        }
    }

    public void UpdateTextContents(int selectingContentsIndex, string contents)
    {
        if (ContentsTextArea is not null)
        {
            ContentsTextArea.Content = MaxLineLength > 0 ? LineBreaker.Break(contents, MaxLineLength) : contents;
        }

        foreach (var button in SelectViewContentsButtons)
        {
            button.ButtonHighLightToDisable();
        }

        if ((uint)selectingContentsIndex < (uint)SelectViewContentsButtons.Length)
        {
            SelectViewContentsButtons[selectingContentsIndex].ToggleHighlight(true);
        }
    }

    public void UpdatePagerContents(string pageIndexText, bool canPrev, bool canNext)
    {
        if (PageCountText is not null)
        {
            PageCountText.Content = pageIndexText;
        }

        PrevContentsPageButton?.GameObject.SetActive(canPrev);
        NextContentsPageButton?.GameObject.SetActive(canNext);
    }
}

/// <summary>Breaks long lines at spaces so that no line is longer than asked (a word longer than that stays whole).</summary>
internal static class LineBreaker
{
    public static string Break(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new System.Text.StringBuilder(text.Length + 16);
        var lines = text.Split('\n');
        for (var l = 0; l < lines.Length; l++)
        {
            if (l > 0)
            {
                result.Append('\n');
            }

            var length = 0;
            foreach (var word in lines[l].Split(' '))
            {
                if (length > 0 && length + 1 + word.Length > maxLength)
                {
                    result.Append('\n');
                    length = 0;
                }
                else if (length > 0)
                {
                    result.Append(' ');
                    length++;
                }

                result.Append(word);
                length += word.Length;
            }
        }

        return result.ToString();
    }
}
