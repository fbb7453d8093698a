/*
 * Shows a load as text and as a bar, with direct setters in place of a subscription. The text, bar
 * and canvas group are each optional, and a missing one is skipped.
 */
using System.Globalization;
using App.Localizations;
using Platform.Engine;
using Platform.UI;

namespace App.Systems.Boot.Splash;

/// <summary>A stand-alone progress view with a count text and a bar; the splash sequence does not drive it.</summary>
public sealed class ShaderLoadProgressView : Behaviour
{
    public CanvasGroup? OwnCanvasGroup { get; set; }

    public Text? ProgressNumText { get; set; }

    public Image? ProgressBar { get; set; }

    /// <summary>
    /// Switches the opacity at once, without a fade; the returned task is already complete.
    /// </summary>
    public ValueTask Show()
    {
        SetAlpha(1f);
        return ValueTask.CompletedTask;
    }

    public ValueTask Hide()
    {
        SetAlpha(0f);
        return ValueTask.CompletedTask;
    }

    public void UpdateContents(int current, int max)
    {
        if (ProgressNumText is not null)
        {
            ProgressNumText.Content = "Loading ..." + LocaleNumbers.Whole(current) + "/" + LocaleNumbers.Whole(max);
        }

        if (ProgressBar is not null)
        {
            // The cast keeps the fraction: 3 of 4 gives 0.75, where integer division would give 0.
            // A total of zero shows an empty bar.
            ProgressBar.FillAmount = max == 0 ? 0f : (float)current / max;
        }
    }

    public void Complete()
    {
        if (ProgressNumText is not null)
        {
            ProgressNumText.Content = "Load Complete";
        }

        if (ProgressBar is not null)
        {
            ProgressBar.FillAmount = 1f;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (OwnCanvasGroup is not null)
        {
            OwnCanvasGroup.Alpha = alpha;
        }
    }
}
