/*
 * Checks that the modal check's option is taken from the arguments in its spaced and "=" forms,
 * leaving the others in order. A line without it succeeds with a null view; bad input gives false,
 * a null view and a reason that starts as expected.
 */
using App.DevTools;

namespace App.Tests.DevTools;

public sealed class ModalCheckOptionTests
{
    /// <summary>
    /// Case is ignored, so "pausedungeon" finds the two-word view PauseDungeon.
    /// </summary>
    [Theory]
    [InlineData("--headless", null, "--headless")]
    [InlineData("--modal-check confirm --frames 2", ModalCheckView.Confirm, "--frames 2")]
    [InlineData("--modal-check=Settings", ModalCheckView.Settings, "")]
    [InlineData("--headless --modal-check text", ModalCheckView.Text, "--headless")]
    [InlineData("--modal-check pausedungeon", ModalCheckView.PauseDungeon, "")]
    public void The_option_is_taken_out_in_either_form(string line, ModalCheckView? expected, string rest)
    {
        Assert.True(ModalCheckOption.TryTake(Split(line), out var left, out var view, out var error));

        Assert.Null(error);
        Assert.Equal(expected, view);
        Assert.Equal(Split(rest), left);
    }

    /// <summary>
    /// A near miss such as "paused" and a bare number are refused like a missing value, while a
    /// second valid option has its own reason.
    /// </summary>
    [Theory]
    [InlineData("--modal-check", "--modal-check takes one of confirm, settings, setup, sound, save, text")]
    [InlineData("--modal-check paused", "--modal-check takes one of")]
    [InlineData("--modal-check 1", "--modal-check takes one of")]
    [InlineData("--modal-check save --modal-check=text", "--modal-check is given twice")]
    public void A_missing_unknown_or_repeated_view_is_refused(string line, string reason)
    {
        Assert.False(ModalCheckOption.TryTake(Split(line), out _, out var view, out var error));

        Assert.Null(view);
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Dropping empty entries turns an empty rest into an empty array, which equals having no
    /// arguments left.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
