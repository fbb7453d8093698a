/*
 * Pins how a text finds its entry by game language and how eight new texts are merged into an
 * existing set. The entries differ from each other, so a mix-up of two languages shows as a wrong
 * string.
 */
using App.Localizations;
using App.Stories;
using Tolvane.Kirunes.Languages;

namespace App.Tests.Story;

public sealed class KiruneTextDataExtensionTests
{
    [Theory]
    [InlineData(LocaleType.Japanese, "ja")]
    [InlineData(LocaleType.English, "en")]
    [InlineData(LocaleType.Chinese, "zh")]
    [InlineData(LocaleType.Korean, "ko")]
    [InlineData(LocaleType.French, "fr")]
    [InlineData(LocaleType.German, "de")]
    [InlineData(LocaleType.Spanish, "es")]
    [InlineData(LocaleType.Italian, "it")]
    public void A_text_is_read_in_each_game_language(LocaleType language, string expected)
        => Assert.Equal(expected, new KiruneMultiLanguageTextData("ja", "en", "zh", "ko", "fr", "de", "es", "it").GetTextByLocale(language));

    [Fact]
    public void A_language_the_text_lacks_gives_none_and_one_outside_the_eight_is_refused()
    {
        // Only entries 0 and 1 exist: Italian, entry 7, is a valid language without a text and
        // gives null, while 8 lies outside the languages and throws.
        var text = new KiruneMultiLanguageTextData("ja", "en");

        Assert.Null(text.GetTextByLocale(LocaleType.Italian));
        Assert.Throws<ArgumentOutOfRangeException>(() => text.GetTextByLocale((LocaleType)8));
    }

    [Fact]
    public void Updating_grows_a_short_text_to_eight_and_keeps_the_rest_of_a_long_one()
    {
        var shortText = new KiruneMultiLanguageTextData("a", "b").BuildUpdatedLocaleData("ja", "en", "zh", "ko", "fr", "de", "es", "it");
        // Ten entries, old0 to old9: the first eight are replaced, and old8 and old9 stay behind
        // them.
        var longText = new KiruneMultiLanguageTextData([.. Enumerable.Range(0, 10).Select(static i => "old" + i)]).BuildUpdatedLocaleData("ja", "en", "zh", "ko", "fr", "de", "es", "it");

        Assert.Equal(["ja", "en", "zh", "ko", "fr", "de", "es", "it"], Enumerable.Range(0, shortText.TextsCount).Select(shortText.GetTextBy));
        Assert.Equal(["ja", "en", "zh", "ko", "fr", "de", "es", "it", "old8", "old9"], Enumerable.Range(0, longText.TextsCount).Select(longText.GetTextBy));
    }
}
