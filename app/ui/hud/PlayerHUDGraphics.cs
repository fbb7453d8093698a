using App.Localizations;
using Platform.Rendering;
using Platform.UI;

namespace App.UI.HUD;

/// <summary>What the HUD's components do to their parts: dim, light, show, fill and write numbers.</summary>
internal static class PlayerHUDGraphics
{
    /// <summary>A dimmed part: white at a fifth of full alpha.</summary>
    public static readonly Color DimmedColor = new(1f, 1f, 1f, 0.2f);

    public static readonly Color FullColor = new(1f, 1f, 1f, 1f);

    // Plain whole numbers read the same in every language, so the texts of the small ones are kept.
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(static i => LocaleNumbers.Whole(i, LocaleType.English)).ToArray();

    public static void Dim(Graphic? graphic, bool dimmed)
    {
        if (graphic is not null)
        {
            graphic.Color = dimmed ? DimmedColor : FullColor;
        }
    }

    public static void Show(Graphic? graphic, bool shown)
    {
        if (graphic is not null)
        {
            graphic.Enabled = shown;
        }
    }

    public static void Fill(Image? image, float amount)
    {
        if (image is not null)
        {
            image.FillAmount = amount;
        }
    }

    /// <summary>The picture at <paramref name="address"/>, or none for an empty address.</summary>
    public static void SetPicture(Image? image, string? address)
    {
        if (image is not null)
        {
            image.Texture = string.IsNullOrEmpty(address) ? null : address;
        }
    }

    public static void Write(Text? text, int number)
    {
        if (text is not null)
        {
            text.Content = Digits(number);
        }
    }

    /// <summary>The number in decimal digits; the small counts the HUD shows most are made once.</summary>
    public static string Digits(int number) => (uint)number < (uint)SmallNumbers.Length ? SmallNumbers[number] : LocaleNumbers.Whole(number);

    /// <summary>"count/max" in decimal digits, made as one string.</summary>
    public static string CountOfMax(int count, int max)
        => string.Create(LocaleNumbers.Current, $"{count}/{max}");

}
