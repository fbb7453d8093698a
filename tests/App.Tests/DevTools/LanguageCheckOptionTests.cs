/*
 * Checks that the language option is taken out of the arguments in both its forms, "--language en"
 * and "--language=en", with the other arguments kept in order. Bad input has to give false, a null
 * language and a reason. Both theories split their lines with the same helper.
 */
using App.DevTools;
using App.Localizations;

namespace App.Tests.DevTools;

public sealed class LanguageCheckOptionTests
{
    /// <summary>
    /// Tags such as "fr" and "zh-Hans" are accepted, and so is the language's name, "German".
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 2", null, "--headless --frames 2")]
    [InlineData("--language en --headless", LocaleType.English, "--headless")]
    [InlineData("--headless --language=fr --frames 2", LocaleType.French, "--headless --frames 2")]
    [InlineData("--language=zh-Hans", LocaleType.Chinese, "")]
    [InlineData("--language German", LocaleType.German, "")]
    public void The_option_is_taken_out_in_either_form(string line, LocaleType? expected, string rest)
    {
        Assert.True(LanguageCheckOption.TryTake(Split(line), out var left, out var language, out var error));

        Assert.Null(error);
        Assert.Equal(expected, language);
        Assert.Equal(Split(rest), left);
    }

    [Theory]
    [InlineData("--language", "--language takes one of")]
    [InlineData("--language=", "--language takes one of")]
    [InlineData("--language xx --headless", "--language takes one of")]
    [InlineData("--language en --language=fr", "--language is given twice")]
    public void A_missing_unknown_or_repeated_language_is_refused(string line, string reason)
    {
        Assert.False(LanguageCheckOption.TryTake(Split(line), out _, out var language, out var error));

        // Even when a valid "en" came first, a repeated option leaves no language behind.
        Assert.Null(language);
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Empty entries are dropped so that an empty rest becomes an empty array; a plain split of ""
    /// would give one empty string and the comparison would fail.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
