/*
 * Checks the step tables of the title's two state enums and the text of the height labels. Next
 * and Prev are functions of the state alone, so each row gives a state with both of its
 * neighbours. Values that the tables do not know must throw, not fall back to some page.
 */
using App.Scenes.Title.UI;

namespace App.Tests.Title;

public sealed class TitleStateTests
{
    /// <summary>
    /// Going back does not mirror going forwards: Confirm follows Posture, yet its Prev is
    /// Language. Exit leads to itself in both directions.
    /// </summary>
    [Theory]
    [InlineData(InitialSetUpViewState.Language, InitialSetUpViewState.Posture, InitialSetUpViewState.Language)]
    [InlineData(InitialSetUpViewState.Posture, InitialSetUpViewState.Confirm, InitialSetUpViewState.Language)]
    [InlineData(InitialSetUpViewState.Confirm, InitialSetUpViewState.Exit, InitialSetUpViewState.Language)]
    [InlineData(InitialSetUpViewState.Exit, InitialSetUpViewState.Exit, InitialSetUpViewState.Exit)]
    public void The_set_up_goes_forwards_step_by_step_and_back_always_to_the_language(InitialSetUpViewState state, InitialSetUpViewState next, InitialSetUpViewState prev)
        => Assert.Equal((next, prev), (state.Next(), state.Prev()));

    /// <summary>
    /// Forwards the ring runs Control, Posture, Sound, Language and back to Control, and Prev
    /// undoes each of these steps. Root and Exit lie outside it and stay where they are.
    /// </summary>
    [Theory]
    [InlineData(TitleOptionViewState.Root, TitleOptionViewState.Root, TitleOptionViewState.Root)]
    [InlineData(TitleOptionViewState.Control, TitleOptionViewState.Posture, TitleOptionViewState.Language)]
    [InlineData(TitleOptionViewState.Posture, TitleOptionViewState.Sound, TitleOptionViewState.Control)]
    [InlineData(TitleOptionViewState.Sound, TitleOptionViewState.Language, TitleOptionViewState.Posture)]
    [InlineData(TitleOptionViewState.Language, TitleOptionViewState.Control, TitleOptionViewState.Sound)]
    [InlineData(TitleOptionViewState.Exit, TitleOptionViewState.Exit, TitleOptionViewState.Exit)]
    public void The_option_pages_form_a_ring_both_ways(TitleOptionViewState state, TitleOptionViewState next, TitleOptionViewState prev)
        => Assert.Equal((next, prev), (state.Next(), state.Prev()));

    [Fact]
    public void States_outside_the_tables_are_refused_by_name()
    {
        // The casts make numbers that the tables have no entry for; checking ParamName shows that
        // the state itself was refused.
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => ((InitialSetUpViewState)4).Next()).ParamName);
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => ((InitialSetUpViewState)(-1)).Prev()).ParamName);
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => ((TitleOptionViewState)5).Next()).ParamName);
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => ((TitleOptionViewState)5).Prev()).ParamName);
    }

    /// <summary>
    /// The feet are the centimetres times 0.0328, rounded to two places: 172 gives 5.6416, shown as
    /// 5.64, and 160 gives 5.248, shown as 5.25.
    /// </summary>
    [Theory]
    [InlineData(175, "175cm", "5.74ft")]
    [InlineData(172, "172cm", "5.64ft")]
    [InlineData(160, "160cm", "5.25ft")]
    public void The_height_labels_read_centimetres_and_feet_with_the_point_of_an_english_game_on_a_german_machine(int height, string centimetres, string feet)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        using var game = new App.Tests.Localization.LocaleHost { Locale = App.Localizations.LocaleType.English };
        try
        {
            // German writes a decimal comma, so a label that followed the machine's culture would
            // read 5,74ft and fail.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(centimetres, HeightLabels.Centimetres(height));
            Assert.Equal(feet, HeightLabels.Feet(height * 0.0328f));
        }
        finally
        {
            // Restored even when an assertion fails, since the culture would otherwise stay German
            // for later code on this thread.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
