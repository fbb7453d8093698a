/*
 * Feeds argument arrays to the check scene option parser and looks at its four results: success,
 * the remaining arguments, the request and the error. A line with no check flag succeeds with a
 * null request, while two flags fail with a message. The last test covers the chapter database,
 * whose constructor refuses unusable lists by throwing.
 */
using App.DevTools;
using App.Scenes.CheckSequence.Installers;

namespace App.Tests.DevTools;

/// <summary>The check scenes' flags and the sequence check's chapter list: taken once, refused with one line.</summary>
public sealed class CheckSceneOptionTests
{
    [Theory]
    [InlineData("--sequence-check", "routes/devtools/CheckSequence")]
    [InlineData("--frames 3 --enemy-fight --headless", "routes/devtools/CheckBattleFight")]
    [InlineData("--enemy-boss-fight", "routes/devtools/CheckBattleBosses")]
    [InlineData("--graphics-check --debug", "routes/devtools/CheckGraphicCave")]
    public void A_check_flag_is_taken_with_its_route_and_the_rest_is_left(string line, string route)
    {
        Assert.True(CheckSceneOption.TryTake(line.Split(' '), out var rest, out var request, out var error));

        Assert.Null(error);
        Assert.Equal(route, request!.RouteAddress);
        Assert.DoesNotContain(request.Flag, rest);
        // Only the flag itself goes: "--frames 3 --enemy-fight --headless" has four words and
        // leaves three, so the 3 stays with its option.
        Assert.Equal(line.Split(' ').Length - 1, rest.Length);
        // A request can be taken once; the second attempt gets false, so a caller cannot open the
        // scene twice from the same request.
        Assert.True(request.TryTake());
        Assert.False(request.TryTake());
    }

    /// <summary>
    /// The same flag twice and two different flags are told apart by their messages, compared here
    /// in full.
    /// </summary>
    [Theory]
    [InlineData("--enemy-fight --enemy-fight", "--enemy-fight is given twice")]
    [InlineData("--enemy-fight --graphics-check", "--enemy-fight and --graphics-check each open a check scene; give only one")]
    public void Two_checks_are_refused(string line, string message)
    {
        Assert.False(CheckSceneOption.TryTake(line.Split(' '), out _, out var request, out var error));

        Assert.Null(request);
        Assert.Equal(message, error);
    }

    [Fact]
    public void Without_a_check_flag_nothing_is_taken()
    {
        // True here means "no error", so callers must test the request for null to learn whether a
        // check was asked for.
        Assert.True(CheckSceneOption.TryTake(["--debug"], out var rest, out var request, out _));
        Assert.Null(request);
        Assert.Equal(["--debug"], rest);
    }

    [Fact]
    public void A_chapter_list_that_is_empty_or_begins_with_an_empty_entry_is_refused_but_a_later_empty_entry_is_kept()
    {
        var chapter = new Chapter("Chapter 1", [new Episode("Ep1_1", null, null)]);

        Assert.Contains("empty", Assert.Throws<ArgumentException>(() => new ChapterDatabase([])).Message, StringComparison.Ordinal);
        // Only the first position is checked for null: the same two entries in the other order are
        // accepted, and the null still counts in Chapters.
        Assert.Contains("begins with an empty entry", Assert.Throws<ArgumentException>(() => new ChapterDatabase([null, chapter])).Message, StringComparison.Ordinal);
        Assert.Equal(2, new ChapterDatabase([chapter, null]).Chapters.Count);
    }
}
