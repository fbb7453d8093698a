using App.Localizations;
using Platform.UI;
using R3;

namespace App.Systems.Options.Views;

/// <summary>
/// A volume slider wired to its option: every value the slider reports (its current one at once, then each change)
/// goes to the setter as a whole number, and the label then shows the stored volume as plain digits. The title's sound
/// page and the in-game sound page both bind their sliders so.
/// </summary>
public static class VolumeSliderBinding
{
    public static IDisposable Bind(Slider slider, Text? label, Func<int> read, Action<int> write)
    {
        ArgumentNullException.ThrowIfNull(slider);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        return slider.Value.Subscribe(value =>
        {
            write((int)value);
            Show(label, read());
        });
    }

    /// <summary>Shows <paramref name="volume"/> as plain digits, such as 100.</summary>
    public static void Show(Text? label, int volume)
    {
        if (label is not null)
        {
            label.Content = LocaleNumbers.Whole(volume);
        }
    }
}
