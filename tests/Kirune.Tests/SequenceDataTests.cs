/*
 * Checks sequences, multi-language texts, talkers and animation data on objects built in memory.
 * xUnit creates the class anew for each test, so the rig field gives every test its own host,
 * which Dispose takes down. Work that touches engine state goes through the rig's Host.Run, and
 * Host.Step lets a frame pass where an effect needs one.
 */
using Platform.Engine;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;

namespace Kirune.Tests;

public sealed class SequenceDataTests : IDisposable
{
    private readonly KiruneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_label_table_holds_the_first_label_of_a_name_and_nothing_inside_groups()
    {
        var trail = new List<string>();
        var sequence = _rig.Sequence(
            new Mark(trail, "a"),
            new Label("Intro"),
            new CommandGroup(false, false, [new Label("Hidden")]),
            new Label("Twice"),
            new Mark(trail, "b"),
            new Label("Twice"));

        // The label lookups below come after this call; GetIndexBy reads what the preparation has
        // gathered.
        sequence.PreparationForPlay();

        // Indices count every command, not just labels: the mark is 0, Intro 1, the group 2 and
        // the first Twice 3, which wins over the one at 5. Hidden lies inside the group and is not
        // found, the match is case-sensitive, and a null name gives -1 rather than an exception.
        Assert.Equal((1, 3, -1, -1, -1), (sequence.GetIndexBy("Intro"), sequence.GetIndexBy("Twice"), sequence.GetIndexBy("Hidden"), sequence.GetIndexBy("intro"), sequence.GetIndexBy(null)));
        Assert.Equal(-1, _rig.Sequence(new Mark(trail, "a")).GetIndexBy("Intro"));
    }

    [Fact]
    public void A_list_with_an_empty_command_or_a_section_inside_a_section_is_refused()
    {
        var sequence = _rig.Sequence();

        // The check runs in the setter, so the assignment itself must throw; the message counts
        // commands from zero.
        var empty = Assert.Throws<ArgumentException>(() => sequence.CommandList = [new Label("a"), null!]);
        var nested = Assert.Throws<ArgumentException>(() => sequence.CommandList =
            [new StartParallelCommandsSection(), new Label("a"), new StartParallelCommandsSection(), new EndParallelCommandsSection()]);
        // Two sections in a row are allowed because the first is closed before the second starts,
        // and the last one may stay open to the end of the list.
        sequence.CommandList = [new StartParallelCommandsSection(), new EndParallelCommandsSection(), new StartParallelCommandsSection()];

        Assert.StartsWith("command 1 is empty", empty.Message, StringComparison.Ordinal);
        Assert.StartsWith("command 2 starts a parallel section inside the one command 0 started", nested.Message, StringComparison.Ordinal);
        Assert.Equal(3, sequence.CommandList.Count);
        Assert.Throws<ArgumentException>(() => new CommandGroup(false, false, [null!]));
    }

    [Fact]
    public void Appending_a_command_makes_the_list_one_longer()
    {
        var sequence = _rig.Sequence(new Label("a"));

        sequence.AppendCommand(new Label("b"));
        sequence.PreparationForPlay();

        Assert.Equal(1, sequence.GetIndexBy("b"));
    }

    [Theory]
    [InlineData(0, "ja")]
    [InlineData(2, "zh")]
    [InlineData(-1, null)]
    [InlineData(3, null)]
    public void A_text_is_read_by_language_id_and_none_outside_the_stored_languages(int languageId, string? expected)
    {
        var text = new KiruneMultiLanguageTextData("ja", "en", "zh");

        // Writes outside ids 0 to 2 are dropped without growing the store or throwing, so reading
        // -1 or 3 afterwards still gives null and the count stays 3.
        text.SetTextBy(-1, "x");
        text.SetTextBy(3, "x");

        Assert.Equal(expected, text.GetTextBy(languageId));
        Assert.Equal(3, text.TextsCount);
    }

    [Fact]
    public void Resizing_only_grows_and_says_so()
    {
        var lines = new List<string>();
        _rig.Host.Engine.Console.MessageLogged += e => lines.Add(e.Message);
        var text = new KiruneMultiLanguageTextData("ja", "en", "zh");

        // A size of 2 is below the three stored texts, so nothing is cut and nothing logged; only
        // the growth to 8 logs a line, and its new slots read as null.
        _rig.Host.Run(() => text.ResizeTextsSize(2));
        _rig.Host.Run(() => text.ResizeTextsSize(8));

        Assert.Equal(["resized 8"], lines);
        Assert.Equal(["ja", "en", "zh", null, null, null, null, null], Enumerable.Range(0, 8).Select(text.GetTextBy));
        Assert.Equal(string.Empty, new KiruneMultiLanguageTextData().DefaultText);
        Assert.Equal(string.Empty, new KiruneMultiLanguageTextData([null]).DefaultText);
    }

    [Fact]
    public void The_dictionary_gives_the_first_id_of_a_language_and_minus_one_for_an_unlisted_one()
    {
        var dictionary = new KiruneLanguageDictionary(0, ["Japanese", "English", "Japanese"]);

        // Japanese stands at 0 and 2 and the lower id is returned. Names match by exact case, and
        // null counts as unlisted.
        Assert.Equal((0, 1, -1, -1), (dictionary.GetLanguageIdBy("Japanese"), dictionary.GetLanguageIdBy("English"), dictionary.GetLanguageIdBy("english"), dictionary.GetLanguageIdBy(null)));
    }

    [Fact]
    public void A_talker_gives_its_icon_by_index_and_its_name_in_language_zero()
    {
        var talker = new KiruneTalkerData(new KiruneMultiLanguageTextData("ノリヴァ", "Noriva"), iconSprites: ["icons/smile", "icons/frown"]);

        // Two icons make 0 and 1 the valid indices; 2 and -1 give null instead of throwing.
        Assert.Equal(("ノリヴァ", "icons/frown", null, null), (talker.DefaultNameText, talker.GetIconSpriteBy(1), talker.GetIconSpriteBy(2), talker.GetIconSpriteBy(-1)));
        Assert.Null(new KiruneTalkerData(new KiruneMultiLanguageTextData("a")).GetIconSpriteBy(0));
    }

    [Theory]
    [InlineData(StandardAnimationType.None, false)]
    [InlineData(StandardAnimationType.Shake, false)]
    [InlineData(StandardAnimationType.Custom, true)]
    public void Only_the_custom_type_is_a_custom_animation(StandardAnimationType type, bool custom)
        => Assert.Equal(custom, new KiruneScenarioAnimationData(AnimationTarget.Text, type, 3).IsCustomAnimation);

    [Fact]
    public void Every_command_of_a_sequence_goes_with_the_sequence_s_object()
    {
        var sequence = _rig.Sequence(new Label("a"));

        // The flag is read only after a further frame, so the test does not depend on destruction
        // finishing inside the call.
        _rig.Host.Run(() => EngineObject.Destroy(sequence.GameObject));
        _rig.Host.Step();

        Assert.True(sequence.IsDestroyed);
    }
}
