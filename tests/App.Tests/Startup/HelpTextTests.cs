/*
 * Checks the help text that Program.HelpText returns for its layout, option by option. One test
 * gathers the fixed flags, the developer scenes' flags and the check options' flags, finds the
 * line of each and matches it against a generated regex, then holds the whole text to 100 columns.
 */
using System.Text.RegularExpressions;
using App.DevTools;

namespace App.Tests.Startup;

public sealed partial class HelpTextTests
{
    [Fact]
    public void Every_option_of_the_help_is_followed_by_a_space_and_never_runs_into_what_it_does()
    {
        var help = Program.HelpText();
        var flags = new[] { "--headless", "--frames", "--screenshot", "--screenshot-every", "--fixed-delta", "--data-dir", "--debug", "--uncapped", "--shots-only", "--seed", "--help" }
            .Concat(DeveloperScenes.All.Select(d => d.Flag))
            .Concat([LanguageCheckOption.Flag, ModalCheckOption.Flag, EquipmentCheckOption.Flag, HudCheckOption.Flag, DungeonEntryOption.Flag, QuestEntryOption.Flag, PressScriptOption.Flag, AvatarCheckOption.Flag, PlayerCheckOption.Flag]);
        var lines = help.Split(Environment.NewLine);

        foreach (var flag in flags)
        {
            // The space after the flag keeps "--screenshot" from also matching the
            // "--screenshot-every" line. Single fails both for a flag with no line and for one
            // listed twice.
            var line = Assert.Single(lines, l => l.StartsWith("  " + flag + " ", StringComparison.Ordinal) || l == "  " + flag);
            Assert.Matches(OptionThenMeaning(), line);
        }

        Assert.All(lines, l => Assert.True(l.Length <= 100, $"'{l}' is wider than a terminal."));
    }

    // An option, its value names in capitals (optional ones in brackets), then two spaces or more before the meaning (or the meaning on the next line).
    [GeneratedRegex(@"^  --[a-z-]+( \[?[A-Z]+(\|[A-Z]+)*\]?)*(\s{2,}\S.*)?$")]
    private static partial Regex OptionThenMeaning();
}
