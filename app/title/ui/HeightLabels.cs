using App.Localizations;
using App.Systems.Options;

namespace App.Scenes.Title.UI;

/// <summary>The posture pages' height labels: "175cm" and "5.74ft", with the decimal mark of the game's language ("5,74ft" in German).</summary>
public static class HeightLabels
{
    public static string Centimetres(int height) => string.Create(LocaleNumbers.Current, $"{height}cm");

    public static string Feet(float feet) => string.Create(LocaleNumbers.Current, $"{feet:F2}ft");

    public static void Show(SettingsManager settings, Platform.UI.Text? centimetres, Platform.UI.Text? feet)
    {
        if (centimetres is not null)
        {
            centimetres.Content = Centimetres(settings.PlayerHeight);
        }

        if (feet is not null)
        {
            feet.Content = Feet(settings.PlayerFeet);
        }
    }
}
