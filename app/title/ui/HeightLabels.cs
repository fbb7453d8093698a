using System.Globalization;
using App.Systems.Options;

namespace App.Scenes.Title.UI;

/// <summary>The posture pages' height labels: "175cm" and "5.74ft", with a point whatever the system's number format.</summary>
public static class HeightLabels
{
    public static string Centimetres(int height) => string.Create(CultureInfo.InvariantCulture, $"{height}cm");

    public static string Feet(float feet) => string.Create(CultureInfo.InvariantCulture, $"{feet:F2}ft");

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
