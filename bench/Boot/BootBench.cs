using System.Diagnostics;
using System.Text.Json;

namespace Bench.Boot;

/// <summary>
/// Boots the real game in fresh processes (<see cref="BootRun"/>), so every run pays the whole start-up with its JIT,
/// and reports the medians. By default the headless backend is held to the window's 60 fps cap, so the fixed waits
/// (logos, splash, fades) pass in real time as in play without the cost of drawing; with --window it is the real window
/// (under Xvfb). The boot beyond the waits is the time to the first frame plus every frame's overrun of its 1/60 s budget.
/// </summary>
public static class BootBench
{
    public const string Command = "boot";

    // Runtime settings a project file can set, tried one at a time through their environment variables.
    private static readonly (string Name, string[] Environment)[] Settings =
    [
        ("defaults", []),
        ("TieredPGO off", ["DOTNET_TieredPGO=0"]),
        ("quick JIT for loops off", ["DOTNET_TC_QuickJitForLoops=0"]),
        ("tiered compilation off", ["DOTNET_TieredCompilation=0"]),
        ("ready-to-run code of the framework unused", ["DOTNET_ReadyToRun=0"]),
    ];

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var windowed = args.Contains("--window");
        var runs = 5;
        var at = IndexOf(args, "--runs");
        if (at >= 0 && (at + 1 >= args.Count || !int.TryParse(args[at + 1], out runs) || runs < 1))
        {
            output.WriteLine("error: --runs needs a whole number of runs");
            return 2;
        }

        // Each --exe is a build of its own (another branch's publish, say); they take turns with the rest in each round.
        var exes = Enumerable.Range(0, Math.Max(0, args.Count - 1)).Where(i => args[i] == "--exe").Select(i => args[i + 1]).ToList();
        var exe = exes.Count > 0 ? exes[0] : null;
        var builds = exes.Count == 0 ? [("this build", null)] : exes.Select(x => (Name: x, Exe: (string?)x)).ToList();
        if (args.Contains("--published"))
        {
            if (PublishedBench.Publish(output) is not { } published)
            {
                return 1;
            }

            builds.Add(("ready-to-run publish", published));
        }

        var settings = args.Contains("--settings") ? Settings : Settings[..1];
        var variants = builds.SelectMany(b => settings.Select(s => (Name: builds.Count > 1 ? $"{b.Name}, {s.Name}" : s.Name, b.Exe, s.Environment))).ToArray();
        output.WriteLine($"Boot to the title's root menu in real time, {(windowed ? "in the window" : "headless")} at the 60 fps cap, "
            + $"median of {runs} fresh processes{(exes.Count == 1 ? $" of {exe}" : string.Empty)}"
            + $"{(variants.Length > 1 ? ", the variants taking turns in each round so a changing machine load falls on all alike" : string.Empty)}; "
            + "times from the process start.");
        var results = variants.Select(_ => new List<BootResult>()).ToArray();
        for (var i = 0; i < runs; i++)
        {
            for (var v = 0; v < variants.Length; v++)
            {
                if (RunChild(variants[v].Exe, windowed, variants[v].Environment, output) is not { } result)
                {
                    return 1;
                }

                results[v].Add(result);
            }
        }

        for (var v = 0; v < variants.Length; v++)
        {
            output.WriteLine(Describe(variants[v].Name, windowed, results[v]));
        }

        return 0;
    }

    private static string Describe(string name, bool windowed, List<BootResult> results)
    {
        var beyond = Median(results.Select(r => r.FirstFrameMs + r.OverBudgetMs));
        var worst = results.MaxBy(r => r.LongestFrameMs)!;
        return $"{name}: boot beyond the waits {beyond:F0} ms (first frame at {Median(results.Select(r => r.FirstFrameMs)):F0} ms, "
            + $"frames over budget by {Median(results.Select(r => r.OverBudgetMs)):F0} ms); title at {Median(results.Select(r => r.TitleMs)):F0} ms; "
            + $"after the {(windowed ? "window" : "backend")} opened: longest frame {Median(results.Select(r => r.LongestFrameMs)):F0} ms, "
            + $"frames over 100 ms {Median(results.Select(r => (double)r.FramesOver100Ms)):F0}; "
            + $"JIT {Median(results.Select(r => (double)r.MethodsJitted)):F0} methods in {Median(results.Select(r => r.JitMs)):F0} ms. "
            + $"Worst run's frames over 50 ms: {string.Join(' ', worst.LongFrames)}; loads: {string.Join(' ', worst.SceneLoads)}";
    }

    private static BootResult? RunChild(string? exe, bool windowed, string[] environment, TextWriter output)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (exe is not null)
        {
            start.FileName = exe;
        }
        else
        {
            start.FileName = Environment.ProcessPath!;
            if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            {
                start.ArgumentList.Add(typeof(BootBench).Assembly.Location);
            }
        }

        start.ArgumentList.Add(BootRun.Command);
        if (windowed)
        {
            start.ArgumentList.Add("--window");
        }

        foreach (var pair in environment)
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            start.Environment[pair[..equals]] = pair[(equals + 1)..];
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n');
        process.WaitForExit();
        var line = lines.FirstOrDefault(l => l.StartsWith(BootRun.ResultPrefix, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            output.WriteLine($"error: a boot run failed (exit code {process.ExitCode}):");
            output.WriteLine(string.Join('\n', lines.TakeLast(20)));
            output.WriteLine(errors.Result);
            return null;
        }

        return JsonSerializer.Deserialize(line[BootRun.ResultPrefix.Length..], BootJsonContext.Default.BootResult);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
