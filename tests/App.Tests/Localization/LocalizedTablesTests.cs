/*
 * Pins down how a table of eight texts picks one by language, and how LocaleType maps to ids,
 * locales and system cultures. The small and the large table are checked side by side, since
 * ToLarge must carry the texts over unchanged. Tests that read the current language set it on the
 * LocaleHost, while those that name a language pass it directly. Throughout, the number behind a
 * LocaleType doubles as an index: into Texts, into the constructor arguments and into the list of
 * locales.
 */
using System.Globalization;
using App.Localizations;

namespace App.Tests.Localization;

public sealed class LocalizedTablesTests : IDisposable
{
    /// <summary>
    /// Must stay in the order of the LocaleType values, because the tests read it with the enum's
    /// number as the index.
    /// </summary>
    private static readonly string[] Texts = ["日本語", "English", "中文", "한국어", "Français", "Deutsch", "Español", "Italiano"];

    private readonly LocaleHost _game = new();

    /// <summary>
    /// Taken from the enum itself, so a language added there is tested too, and fails until Texts
    /// has an entry for it.
    /// </summary>
    public static TheoryData<LocaleType> Languages => [.. Enum.GetValues<LocaleType>()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Both_tables_give_the_text_of_the_current_language(LocaleType language)
    {
        _game.Locale = language;

        Assert.Equal(Texts[(int)language], Short().GetCurrentLocaleString());
        Assert.Equal(Texts[(int)language], Short().ToLarge().GetCurrentLocaleString());
        Assert.Equal(Texts[(int)language], Short().GetLocaleString(language));
    }

    /// <summary>
    /// Nothing sets a language before the first lookup, so it shows the state of a freshly created
    /// game. The same table object is then asked again, which proves that it keeps no text from the
    /// earlier answer.
    /// </summary>
    [Fact]
    public void Japanese_is_in_force_until_a_language_is_applied_and_a_change_shows_at_the_next_lookup()
    {
        var table = Short();
        Assert.Equal("日本語", table.GetCurrentLocaleString());

        _game.Locale = LocaleType.Korean;

        Assert.Equal("한국어", table.GetCurrentLocaleString());
    }

    /// <summary>
    /// The other seven texts are filled in, so a fallback to any of them would show up here.
    /// </summary>
    [Fact]
    public void An_empty_or_missing_text_is_returned_as_it_is_without_falling_back()
    {
        _game.Locale = LocaleType.Italian;

        Assert.Equal(string.Empty, new LocalizeStringTable("日本語", "English", "中文", "한국어", "Fr", "De", "Es", string.Empty).GetCurrentLocaleString());
        Assert.Null(new LocalizeLargeStringTable("日本語", "English", "中文", "한국어", "Fr", "De", "Es", null).GetCurrentLocaleString());
    }

    [Fact]
    public void A_current_locale_outside_the_eight_fails_without_naming_a_parameter()
    {
        _game.Locale = (LocaleType)8;

        // ParamName is null because the bad value comes from the game's state and not from an
        // argument of the call; GetLocaleString, which is handed the language, does name its
        // parameter.
        Assert.Null(Assert.Throws<ArgumentOutOfRangeException>(() => Short().GetCurrentLocaleString()).ParamName);
        Assert.Null(Assert.Throws<ArgumentOutOfRangeException>(() => Short().ToLarge().GetCurrentLocaleString()).ParamName);
    }

    [Fact]
    public void Format_puts_each_languages_argument_into_the_same_languages_template()
    {
        // The German template has no placeholder, so its result is the template alone and the
        // German argument is dropped without an error.
        var template = new LocalizeLargeStringTable("{0}を入手", "Got {0}", "获得{0}", "{0} 획득", "{0} obtenu", "Erhalten", "{0} conseguido", "{0} ottenuto");
        var outfit = new LocalizeLargeStringTable("制服", "uniform", "制服", "교복", "uniforme", "Uniform", "uniforme", "divisa");

        var formatted = LocalizeLargeStringTable.Format(template, outfit);

        Assert.Equal(
            ["制服を入手", "Got uniform", "获得制服", "교복 획득", "uniforme obtenu", "Erhalten", "uniforme conseguido", "divisa ottenuto"],
            Enum.GetValues<LocaleType>().Select(formatted.GetLocaleString));
    }

    [Fact]
    public void Format_reports_a_template_that_is_not_one_of_one_argument_naming_its_language()
    {
        // The sixth text, index 5, is the German one. It asks for argument 1 while only argument 0
        // is supplied, so formatting that language alone fails.
        var template = new LocalizeLargeStringTable("{0}", "{0}", "{0}", "{0}", "{0}", "{1}", "{0}", "{0}");

        var error = Assert.Throws<FormatException>(() => LocalizeLargeStringTable.Format(template, template));

        Assert.Contains("German", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void IsEqual_compares_every_language_ordinally_telling_missing_from_empty()
    {
        var table = Short().ToLarge();

        Assert.True(table.IsEqual(table.CreateCopy()));
        // Differs from the table in letter case only, and in the last language only, so a
        // comparison that ignored case or stopped early would return true.
        Assert.False(table.IsEqual(new LocalizeLargeStringTable("日本語", "English", "中文", "한국어", "Français", "Deutsch", "Español", "ITALIANO")));
        // Seven missing texts match on both sides; the last pair is null against empty, which must
        // count as a difference.
        Assert.False(new LocalizeLargeStringTable(null, null, null, null, null, null, null, null)
            .IsEqual(new LocalizeLargeStringTable(null, null, null, null, null, null, null, string.Empty)));
        Assert.Equal("日本語", table.GetDefaultString);
    }

    /// <summary>
    /// French, Chinese, Korean and German cultures give English although the game has those
    /// languages: only Japanese is recognised, with or without a region.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", LocaleType.Japanese)]
    [InlineData("ja", LocaleType.Japanese)]
    [InlineData("en-US", LocaleType.English)]
    [InlineData("fr-FR", LocaleType.English)]
    [InlineData("zh-CN", LocaleType.English)]
    [InlineData("ko-KR", LocaleType.English)]
    [InlineData("de-DE", LocaleType.English)]
    public void The_system_language_gives_Japanese_or_else_English(string culture, LocaleType expected)
        => Assert.Equal(expected, LocaleTypeExtension.GetLocaleTypeBy(new CultureInfo(culture)));

    [Fact]
    public void Each_language_has_its_id_and_the_packages_locale_at_that_index()
    {
        // The ids follow the declaration order without gaps, which the lookups by index rely on.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], Enum.GetValues<LocaleType>().Select(l => l.GetLocaleId()));
        Assert.Equal(["ja", "en", "zh-Hans", "ko", "fr", "de", "es", "it"], Enum.GetValues<LocaleType>().Select(l => l.GetLocale().Identifier));
    }

    /// <summary>
    /// The values lie one step below and one step above the valid range of 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void A_value_outside_the_eight_languages_has_no_id_and_no_locale(int value)
    {
        var type = (LocaleType)value;

        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => type.GetLocaleId()).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => type.GetLocale()).ParamName);
        Assert.Equal("localeType", Assert.Throws<ArgumentOutOfRangeException>(() => Short().GetLocaleString(type)).ParamName);
    }

    /// <summary>
    /// Italian has index 7 and the list holds only indexes 0 and 1, so the lookup must throw rather
    /// than pick another locale.
    /// </summary>
    [Fact]
    public void A_locale_list_shorter_than_the_language_is_an_error()
        => Assert.Throws<ArgumentOutOfRangeException>(() => LocaleType.Italian.GetLocale([new Locale("ja", "日本語"), new Locale("en", "English")]));

    public void Dispose() => _game.Dispose();

    private static LocalizeStringTable Short() => new(Texts[0], Texts[1], Texts[2], Texts[3], Texts[4], Texts[5], Texts[6], Texts[7]);
}
