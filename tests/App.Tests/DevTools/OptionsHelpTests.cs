using System.Text.RegularExpressions;
using Platform.Hosting;

namespace App.Tests.DevTools;

/// <summary>The README's table of options and the game's --help list the same options with the same syntax.</summary>
[Collection(ConsoleOutputCollection.Name)]
public sealed partial class OptionsHelpTests
{
    [Fact]
    public void The_readme_and_help_give_every_option_with_the_same_arguments()
    {
        var readme = ReadmeOptions();
        var help = HelpOptions(out var helpText);

        Assert.Equal(readme.Keys.Order(StringComparer.Ordinal), help.Keys.Order(StringComparer.Ordinal));
        Assert.All(readme, option => Assert.Equal(option.Value, help[option.Key]));

        // Where the list names an option that takes a value, it names the value too ("with --language TAG").
        foreach (var (flag, syntax) in help.Where(static o => o.Value.Contains(' ', StringComparison.Ordinal)))
        {
            foreach (Match mention in Regex.Matches(helpText, Regex.Escape(flag) + @"(?![\w-])"))
            {
                var after = helpText[mention.Index..];
                var value = flag + " " + syntax.Split(' ')[1].Trim('[', ']');
                Assert.True(after.StartsWith(value, StringComparison.Ordinal) || after.StartsWith(syntax, StringComparison.Ordinal),
                    $"--help names {flag} without its value: \"{after[..Math.Min(40, after.Length)]}\"");
            }
        }
    }

    // Flag → the whole syntax, e.g. "--dungeon" → "--dungeon ID [AREA]".
    private static Dictionary<string, string> ReadmeOptions()
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Path.Combine(RepositoryRoot(), "README.md")))
        {
            if (ReadmeRow().Match(line) is { Success: true } row)
            {
                Assert.True(options.TryAdd(row.Groups["flag"].Value, row.Groups["syntax"].Value), $"the README lists {row.Groups["flag"].Value} twice");
            }
        }

        return options;
    }

    private static Dictionary<string, string> HelpOptions(out string text)
    {
        var output = new StringWriter();
        var original = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(ExitCodes.Ok, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetOut(original);
        }

        text = output.ToString();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            if (HelpRow().Match(line.TrimEnd('\r')) is { Success: true } row)
            {
                Assert.True(options.TryAdd(row.Groups["flag"].Value, row.Groups["syntax"].Value.TrimEnd()), $"--help lists {row.Groups["flag"].Value} twice");
            }
        }

        return options;
    }

    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Vorlen.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException($"No repository above {AppContext.BaseDirectory}.");
    }

    [GeneratedRegex(@"^\| `(?<syntax>(?<flag>--[a-z-]+)(?: [^`]*)?)` \|")]
    private static partial Regex ReadmeRow();

    // The option column: the flag and its argument words (upper case, optional ones in brackets), then the meaning, or
    // the end of the line when the option is too long for its column and the meaning starts below it.
    [GeneratedRegex(@"^  (?<syntax>(?<flag>--[a-z-]+)(?: (?:\[[A-Z]+\]|[A-Z]+))*)(?: |$)")]
    private static partial Regex HelpRow();
}

/// <summary>Tests that read what the game writes to the console run alone, so that nothing else writes into it meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleOutputCollection
{
    public const string Name = "Console output";
}
