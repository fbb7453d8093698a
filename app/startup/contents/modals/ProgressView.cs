using System.Globalization;
using App.Localizations;
using Platform.Engine;
using Platform.UI;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>A bar with the percentage written twice (the text and its backing).</summary>
public sealed class ProgressView : Behaviour
{
    public Image? ProgressBar { get; set; }

    public Text? ProgressBackText { get; set; }

    public Text? ProgressText { get; set; }

    public void Show()
    {
        SetFill(0f);
        SetTexts(string.Empty);
    }

    public void Hide() => SetFill(0f);

    /// <summary>Fills the bar to <paramref name="progress"/> (0 to 1) and writes it as a whole percentage.</summary>
    public void UpdateProgress(float progress)
    {
        SetFill(progress);
        SetTexts(LocaleNumbers.Format("{0:0}%", progress * 100f));
    }

    private void SetFill(float fill)
    {
        if (ProgressBar is not null)
        {
            ProgressBar.FillAmount = fill;
        }
    }

    private void SetTexts(string text)
    {
        if (ProgressBackText is not null)
        {
            ProgressBackText.Content = text;
        }

        if (ProgressText is not null)
        {
            ProgressText.Content = text;
        }
    }
}
