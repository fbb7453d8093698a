/*
 * Checks how the quest option is parsed out of a command line, by calling QuestEntryOption.TryTake
 * directly and by running Program.Main with it. The direct tests split one string on spaces into
 * arguments and compare the request, the leftover arguments or the error. The last test goes
 * through the whole entry point and judges it by exit code and by the data folder.
 */
using App;
using App.DevTools;
using App.Tests.Localization;
using Platform.Hosting;

namespace App.Tests.DevTools;

/// <summary>"--quest N [STEP]": taken out of the command line, checked against the quests that have a driver, refused with one line.</summary>
public sealed class QuestEntryOptionTests
{
    /// <summary>
    /// The last number counts the arguments left over: "--frames 3 --quest 24 --headless" has five,
    /// the flag and id go, three stay. Without a step the progress is 0.
    /// </summary>
    [Theory]
    [InlineData("--quest 1", 1, 0, 0)]
    [InlineData("--frames 3 --quest 24 --headless", 24, 0, 3)]
    [InlineData("--quest 3 1 --headless", 3, 1, 1)]
    [InlineData("--quest 12 2", 12, 2, 0)]
    public void A_quest_with_a_driver_is_taken_with_its_id_and_step_and_the_rest_is_left(string line, int id, int step, int left)
    {
        Assert.True(QuestEntryOption.TryTake(line.Split(' '), ContentAssets.Root, out var rest, out var request, out var error));

        Assert.Null(error);
        Assert.Equal(id, request!.QuestId);
        Assert.Equal(step, request.InitialProgress);
        Assert.Equal(left, rest.Length);
        Assert.DoesNotContain(QuestEntryOption.Flag, rest);
        // A request is good for one entry: the first take uses it up.
        Assert.True(request.TryTake());
        Assert.False(request.TryTake());
    }

    /// <summary>
    /// "-3" is read as an id and refused as unknown, while "--headless" after the flag counts as no
    /// id at all.
    /// </summary>
    [Theory]
    [InlineData("--quest", "--quest takes the id of a quest with a driver (1 to 26)")]
    [InlineData("--quest --headless", "--quest takes the id of a quest with a driver (1 to 26)")]
    [InlineData("--quest 27", "--quest 27: there is no such quest with a driver; the quests are 1 to 26")]
    [InlineData("--quest 0", "--quest 0: there is no such quest")]
    [InlineData("--quest -3", "--quest -3: there is no such quest")]
    [InlineData("--quest x", "--quest x: there is no such quest")]
    [InlineData("--quest 2 --quest 3", "--quest is given twice")]
    [InlineData("--quest 2 first", "--quest 2: the step is a whole number from 0, not \"first\"")]
    [InlineData("--quest 2 -1", "--quest 2: the step is a whole number from 0")]
    public void A_missing_or_unknown_quest_is_refused_before_anything_runs(string line, string message)
    {
        Assert.False(QuestEntryOption.TryTake(line.Split(' '), ContentAssets.Root, out _, out var request, out var error));

        Assert.Null(request);
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Quest 1 is valid by itself, so the second case is refused for the dungeon option beside it.
    /// </summary>
    [Theory]
    [InlineData("--quest 99")]
    [InlineData("--quest 1 --dungeon Cave")]
    public void The_game_refuses_them_with_the_usage_exit_code_and_writes_nothing(string line)
    {
        // The name is new on each run, so a folder found afterwards can have come from this run
        // alone.
        var data = Path.Combine(Path.GetTempPath(), "vorlen-quest-option-" + Guid.NewGuid().ToString("N"));

        Assert.Equal(ExitCodes.Usage, Program.Main(["--headless", "--frames", "1", "--data-dir", data, .. line.Split(' ')]));
        Assert.False(Directory.Exists(data));
    }
}
