/*
 * Starts the built game once for every row of a table of bad command lines and checks that it
 * refuses with the usage exit code, an error line and the help hint. Start launches a case as its
 * own process; Finish waits for it and gathers its exit code and both output streams. Mismatches
 * are collected and asserted together at the end, so one run of the test reports them all. The
 * cases share only a temporary folder, in which each gets a data directory name of its own.
 */
using System.Diagnostics;
using Platform.Hosting;

namespace Flows;

/// <summary>The built game started as a player starts it, with a value on its command line that names nothing it has.</summary>
public sealed class CommandLineRefusalFlowTests : IDisposable
{
    private const string HelpHint = "Run with --help for the options.";
    // The empty value's line names the three base dungeons only (DungeonEntryOption writes it without the content).
    private const string BaseDungeonIds = "Cave, Ruins, Tower, or Training for the battle training stage";
    /// <summary>
    /// Goes into the row for "Nope", which is compared whole: the ids must stand here in the order
    /// the game prints them.
    /// </summary>
    private const string DungeonIds = "Cave, Ruins, Tower, CaveDeep, CaveHollow, RuinsInverted, RuinsOvergrown, TowerSpire, TowerBelfry, Ep25, Ep26, TailorChallenge, Tutorial, or Training for the battle training stage";

    /// <summary>
    /// The test never creates the data-0, data-1 and further folders it names under here, so
    /// finding one means that the run created it before refusing.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vorlen-refused-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The command line and its one error line; a line ending in a blank is the start of the line.
    private static readonly (string[] Args, string Error)[] BadValues =
    [
        (["--dungeon", "Nope"], $"error: --dungeon takes a dungeon id ({DungeonIds}), not \"Nope\""),
        (["--dungeon", "Cave", "99"], "error: --dungeon Cave 99: Cave has areas 0 to 1"),
        (["--dungeon", "Training", "3"], "error: --dungeon Training 3: the battle training stage is one area; give no AREA"),
        (["--dungeon", ""], $"error: --dungeon takes a dungeon id ({BaseDungeonIds}) and an area index if wanted"),
        (["--equipment-check", "99999"], "error: --equipment-check takes a shield's equipment id (10, 11, 12, 13, 14, 15), not 99999"),
        (["--modal-check", "settings,setup"], "error: --modal-check takes one of "),
        (["--hud-check", "3"], "error: --hud-check takes one of battle, boss, bosses, toast, log"),
        (["--avatar-check", "Hands"], "error: --avatar-check takes no view or one of hands, low-health, turning, bottle"),
        (["--player-check", "jump"], "error: --player-check takes no view or one of walking, holoport, parry, damage"),
        (["--language", "xx"], "error: --language takes one of "),
        (["--quest", "99"], "error: --quest 99: there is no such quest with a driver; the quests are 1 to 26"),
        (["--quest", "27"], "error: --quest 27: there is no such quest with a driver; the quests are 1 to 26"),
        (["--quest", "1", "--dungeon", "Cave"], "error: --dungeon and --quest each choose what a loaded game enters; give only one"),
        (["--enemy-fight", "--sequence-check"], "error: --enemy-fight and --sequence-check each open a check scene; give only one"),
        (["--graphics-check", "--dungeon", "Cave"], "error: --graphics-check takes the loaded game to its check scene; it does not go with --dungeon, --quest, --sequence, --endless, --shop-check or --town"),
        (["--town", "Hiroba"], "error: --town takes the development game to the town; it goes with --debug"),
        (["--town", "Market"], "error: --town takes a district (Hiroba, Zevivariv, Uraroji, Shigai, Tailor) and a time of day if wanted (noon, night, midnight, rain)"),
        (["--town", "Shigai", "dusk"], "error: --town Shigai: the time of day is one of noon, night, midnight, rain, not \"dusk\""),
    ];

    [Fact]
    public void Each_bad_value_ends_the_run_with_exit_code_2_one_error_line_and_the_help_hint()
    {
        // Each case is a process of its own; they start together, so the table costs one start-up, not one a case.
        var runs = BadValues.Select((c, i) => Start([.. c.Args, "--headless", "--frames", "600", "--data-dir", Path.Combine(_folder, $"data-{i}")])).ToArray();

        var wrong = new List<string>();
        for (var i = 0; i < BadValues.Length; i++)
        {
            var (args, expected) = BadValues[i];
            var (code, output, error) = Finish(runs[i]);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // An empty argument is shown as "", since --dungeon with nothing after it would read
            // like a missing value.
            var shown = string.Join(' ', args.Select(a => a.Length == 0 ? "\"\"" : a));
            // The number of lines is tested before lines[0] and lines[1] are read, so a silent run
            // is reported and does not throw. The row for --language ends in a blank and only has
            // to begin the message; --hud-check 3 has to match to the last character. A .NET stack
            // trace line begins with "   at ", so a printed exception fails the case.
            if (code != ExitCodes.Usage
                || lines.Length != 2
                || !(expected.EndsWith(' ') ? lines[0].StartsWith(expected, StringComparison.Ordinal) : lines[0] == expected)
                || lines[1] != HelpHint
                || output.Length != 0
                || (output + error).Contains("   at ", StringComparison.Ordinal)
                || Directory.Exists(Path.Combine(_folder, $"data-{i}")))
            {
                wrong.Add($"{shown}: exit {code}, standard error [{string.Join(" | ", lines)}], standard output [{output.Trim()}]");
            }
        }

        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    private static Process Start(string[] args)
    {
        // Under a test host run by dotnet the same executable starts the game; otherwise the bare
        // name is left to be found on the path.
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VorlenQuessel.dll"));
        foreach (var arg in args)
        {
            // ArgumentList does the quoting, so the empty value after --dungeon arrives as an
            // argument of its own.
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    private static (int Code, string Output, string Error) Finish(Process process)
    {
        using (process)
        {
            // Both streams are read from before the wait: a child that fills a pipe nobody empties
            // would block and not exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                // Ending the child processes too closes the pipes they hold, which lets the two
                // reads below complete.
                process.Kill(entireProcessTree: true);
                return (-1, output.Result, "the run did not end: " + error.Result);
            }

            return (process.ExitCode, output.Result, error.Result);
        }
    }
}
