/*
 * Checks how numbers read in each game language, both straight from LocaleNumbers and through the
 * screen helpers that show heights, counts and play time. The formatters take the language from
 * the running game, so a case sets it on the LocaleHost before it formats anything. The thread's
 * own culture is switched to Turkish for the length of a test, to expose a formatter that reads
 * it, and is put back in Dispose.
 */
using System.Globalization;
using App.Localizations;
using App.Scenes.Title.UI;
using App.Players.UI.ModalViews.BattleEquipments;
using App.UI.Menus.Parameters;

namespace App.Tests.Localization;

/// <summary>Numbers in the game's language: its digit groups and decimal mark, never the machine's.</summary>
public sealed class LocaleNumbersTests : IDisposable
{
    private readonly LocaleHost _game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture that was in
    /// force before the switch.
    /// </summary>
    private readonly CultureInfo _machine = CultureInfo.CurrentCulture;

    /// <summary>
    /// Turkish writes 1.234.567 and 0,5, so a formatter that used the thread's culture would fail
    /// the Japanese, English, Chinese and Korean rows.
    /// </summary>
    public LocaleNumbersTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _machine;
        _game.Dispose();
    }

    [Theory]
    [InlineData(LocaleType.Japanese, "1,234,567", "0.5", "5.74ft")]
    [InlineData(LocaleType.English, "1,234,567", "0.5", "5.74ft")]
    [InlineData(LocaleType.Chinese, "1,234,567", "0.5", "5.74ft")]
    [InlineData(LocaleType.Korean, "1,234,567", "0.5", "5.74ft")]
    [InlineData(LocaleType.French, "1\u00A0234\u00A0567", "0,5", "5,74ft")]
    [InlineData(LocaleType.German, "1.234.567", "0,5", "5,74ft")]
    [InlineData(LocaleType.Spanish, "1.234.567", "0,5", "5,74ft")]
    [InlineData(LocaleType.Italian, "1.234.567", "0,5", "5,74ft")]
    public void Each_language_groups_and_marks_decimals_in_its_own_way_and_every_screen_follows_it(LocaleType language, string grouped, string tenth, string feet)
    {
        _game.Locale = language;

        Assert.Equal(grouped, LocaleNumbers.Grouped(1234567));
        Assert.Equal(tenth, LocaleNumbers.Decimal(0.5f, "F1"));
        Assert.Equal(feet, HeightLabels.Feet(5.74f));
        Assert.Equal(grouped, PlayerParametersModalView.FormatCount(1234567));
        Assert.Equal(grouped, EnhanceTexts.StoneCount(1234567));

        // What reads the same everywhere: plain digits (kept by the HUD and the damage numbers), two digits, a percentage.
        Assert.Equal("1234567", LocaleNumbers.Whole(1234567));
        Assert.Equal("-12", LocaleNumbers.Whole(-12));
        Assert.Equal("07", LocaleNumbers.TwoDigits(7));
        // 66.6 rounds to 67. The percent sign stands outside the braces, so it is plain text and
        // does not multiply the value by 100.
        Assert.Equal("67%", LocaleNumbers.Format("{0:##0}%", 66.6f));
        // 3900 seconds are 65 minutes, which is 1 hour and 05 minutes.
        Assert.Equal("1:05", PlayerParametersModalView.FormatPlayTime(3900f));
    }

    [Fact]
    public void A_value_outside_the_eight_languages_is_refused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => LocaleNumbers.For((LocaleType)8));
}
