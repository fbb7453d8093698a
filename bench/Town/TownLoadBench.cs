using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SaveData;
using App.Towns;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace Bench.Town;

/// <summary>
/// The road a returning player takes, in fresh processes so each run pays its JIT: the game booted headless to the
/// title's root menu, Continue clicked with the mouse, slot 0 (a saved game in chapter 3) chosen, the square loaded
/// and two seconds of it shown. Every frame's own cost is timed, so the fixed waits (logos, fades) and the reads the
/// game leaves to other threads are not counted;
/// the figure is the worst frame of each part, which should stay under 100 ms. With --published the same runs are made
/// with a ready-to-run publish of this bench beside the plain build.
/// </summary>
public static partial class TownLoadBench
{
    public const string Command = "town-load";
    public const string RunCommand = "town-load-run";
    private const string ResultPrefix = "TOWNLOAD ";
    private const int SavedChapter = 3;
    private const int MaxFrames = 30_000;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var runs = 5;
        var at = args.ToList().IndexOf("--runs");
        if (at >= 0 && (at + 1 >= args.Count || !int.TryParse(args[at + 1], out runs) || runs < 1))
        {
            output.WriteLine("error: --runs needs a whole number of runs");
            return 2;
        }

        // --exe runs another build of this bench (a publish kept from an earlier run, another branch's) in place of this one.
        var exeAt = args.ToList().IndexOf("--exe");
        if (exeAt >= 0 && exeAt + 1 >= args.Count)
        {
            output.WriteLine("error: --exe needs the path of a bench executable");
            return 2;
        }

        var builds = new List<(string Name, string? Exe)> { exeAt >= 0 ? (args[exeAt + 1], args[exeAt + 1]) : ("this build", null) };
        if (args.Contains("--published"))
        {
            if (Boot.PublishedBench.Publish(output) is not { } published)
            {
                return 1;
            }

            builds.Add(("ready-to-run publish", published));
        }

        var device = SavedGameDevice();
        try
        {
            output.WriteLine($"Boot to the title, then Continue into chapter {SavedChapter}'s square and two seconds there; headless, each frame's own cost, "
                + $"median of {runs} fresh processes, the builds taking turns in each round; load average at the start {LoadAverage()}.");
            var results = builds.Select(_ => new List<TownLoadResult>()).ToArray();
            for (var i = 0; i < runs; i++)
            {
                for (var b = 0; b < builds.Count; b++)
                {
                    if (RunChild(builds[b].Exe, device, output) is not { } result)
                    {
                        return 1;
                    }

                    results[b].Add(result);
                }
            }

            for (var b = 0; b < builds.Count; b++)
            {
                var r = results[b];
                var worstBoot = r.Max(static x => x.WorstBootFrameMs);
                var worstTown = r.Max(static x => x.WorstTownFrameMs);
                var over = Median(r.Select(static x => x.WorstBootFrameMs)) > 100 || Median(r.Select(static x => x.WorstTownFrameMs)) > 100;
                output.WriteLine($"{builds[b].Name}: boot to the title's root menu: worst frame {Median(r.Select(static x => x.WorstBootFrameMs)):F0} ms (worst run {worstBoot:F0} ms), "
                    + $"frames over 100 ms {Median(r.Select(static x => (double)x.BootFramesOver100Ms)):F0}; "
                    + $"the square's load: worst frame {Median(r.Select(static x => x.WorstTownFrameMs)):F0} ms (worst run {worstTown:F0} ms), "
                    + $"frames over 100 ms {Median(r.Select(static x => (double)x.TownFramesOver100Ms)):F0}, {Median(r.Select(static x => (double)x.TownFrames)):F0} frames. "
                    + $"Worst run's frames over 50 ms: boot {string.Join(' ', r.MaxBy(static x => x.WorstBootFrameMs)!.BootLongFrames)}; town {string.Join(' ', r.MaxBy(static x => x.WorstTownFrameMs)!.TownLongFrames)}. "
                    + $"Each run's five longest, index:ms: boot {string.Join(" | ", r.Select(static x => string.Join(' ', x.BootTopFrames)))}; town {string.Join(" | ", r.Select(static x => string.Join(' ', x.TownTopFrames)))}");
                output.WriteLine($"{builds[b].Name}: {(over ? "goal missed: the median run has a frame over 100 ms" : "goal met: no frame over 100 ms in the median run")}");
            }

            output.WriteLine($"load average at the end {LoadAverage()}");

            return 0;
        }
        finally
        {
            Directory.Delete(device, recursive: true);
        }
    }

    /// <summary>One timed run in this process on a copy of <paramref name="device"/>; prints one result line.</summary>
    public static int RunOnce(string device, TextWriter output)
    {
        var data = Directory.CreateTempSubdirectory("vorlen-bench-town-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(device))
            {
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
            }

            using var host = Host(data);
            var boot = new List<double>();
            Step(host, boot, () => Find<TitleUIManager>(host) is { RootUIContainer.ActiveInHierarchy: true });
            var title = Find<TitleUIManager>(host)!;
            Click(host, title.ContinueGameButton!);
            Step(host, [], () => title.SaveDataListViewManager!.SaveDataViews[0].Button.GameObject.ActiveInHierarchy);
            Click(host, title.SaveDataListViewManager!.SaveDataViews[0].Button);
            var town = new List<double>();
            // The square announces the chapter's openings first; she reads each on with Enter, as a player would.
            Step(host, town, () => Find<TownPlayerManager>(host) is { IsInitialized: true }, readOn: true);

            // Two seconds more: the fade-in, the chapter's announcements coming up, the townspeople starting.
            var shownFrom = town.Count;
            Step(host, town, () => town.Count >= shownFrom + 144);
            if (host.Run(() => GameMaster.Instance.CurrentChapterIndex) != SavedChapter)
            {
                output.WriteLine($"error: the continue went to chapter {host.Run(() => GameMaster.Instance.CurrentChapterIndex)}, not {SavedChapter}");
                return 1;
            }

            // The first frame builds the engine and loads the entry scene before anything is shown: not a frame a player sees.
            var shown = boot.Skip(1).ToArray();
            var result = new TownLoadResult
            {
                WorstBootFrameMs = shown.DefaultIfEmpty().Max(),
                BootFramesOver100Ms = shown.Count(static f => f > 100),
                BootLongFrames = LongFrames(shown),
                WorstTownFrameMs = town.DefaultIfEmpty().Max(),
                TownFramesOver100Ms = town.Count(static f => f > 100),
                TownFrames = town.Count,
                TownLongFrames = LongFrames(town),
                BootTopFrames = TopFrames(shown),
                TownTopFrames = TopFrames(town),
            };
            output.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, TownLoadJsonContext.Default.TownLoadResult));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A device past its first-run set-up whose slot 0 holds a new game moved on to the chapter, as a player's would be.
    private static string SavedGameDevice()
    {
        var data = Title.PastSetUpDevice.Create();
        using (var host = Host(data))
        {
            host.StepUntil(() => host.Run(() => Find<TitleUIManager>(host) is { RootUIContainer.ActiveInHierarchy: true }), MaxFrames);
            host.Await(host.Run(() =>
            {
                var saves = host.Engine.Scenes.LoadedScenes.Single(static s => s.Name == CommonApplicationBaseScene.Name).Context!.Resolve<SaveManager>();
                saves.SetCurrentGameSaveDataIndex(0);
                return saves.SaveNewGameToCurrentGameSaveData(GameDifficulty.Normal);
            }));
            host.Step(3);
        }

        var file = Path.Combine(data, SaveFileStore.DefaultFile);
        File.WriteAllText(file, ChapterIndex().Replace(File.ReadAllText(file), $"${{1}}{SavedChapter}", 1));
        return data;
    }

    private static GameHost Host(string data) => TownRoad.Boot(data);

    // Steps until the condition holds, timing each frame's own work.
    private static void Step(GameHost host, List<double> frames, Func<bool> done, bool readOn = false)
    {
        var clock = new Stopwatch();
        for (var i = 0; !host.Run(done); i++)
        {
            if (readOn && i % 43 == 42)
            {
                TownRoad.ReadOn(host);
            }

            if (i > MaxFrames)
            {
                var scenes = host.Run(() => string.Join("+", host.Engine.Scenes.LoadedScenes.Select(static s => s.Name)));
                throw new TimeoutException($"The bench's road did not go on within {MaxFrames} frames: chapter {host.Run(() => GameMaster.Instance.CurrentChapterIndex)}, scenes {scenes}.");
            }

            // The headless host waits for the reads on other threads, as from a fast disk, before each frame and at its
            // end; the game goes on drawing while they run, so that wait is not the frame's.
            host.Engine.Background.WaitIdle(TimeSpan.FromMinutes(1));
            var waited = host.Engine.Background.Waited;
            clock.Restart();
            host.Step();
            frames.Add((clock.Elapsed - (host.Engine.Background.Waited - waited)).TotalMilliseconds);
        }
    }

    // The mouse on the middle of the button, a pause longer than a double click, then a click, as a player makes it.
    private static void Click(GameHost host, Component target)
    {
        var screen = host.Run(() =>
        {
            var canvas = target.GetComponentInParent<Canvas>()!;
            var rect = target.GetComponent<RectTransform>()!.GetCanvasRect();
            return host.Engine.Rendering.MainCamera!.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        });
        host.Input.MoveMouse(screen.X, screen.Y);
        host.Step();
        host.StepSeconds(host.Engine.GetUISystem().Mouse.DoublePressSeconds);
        host.Input.Click();
        host.Step(3);
    }

    private static T? Find<T>(GameHost host)
        where T : Component
        => host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault();

    // The machine is shared: its load says how far the figures can be trusted.
    private static string LoadAverage()
        => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string[] TopFrames(IReadOnlyList<double> frames)
        => [.. frames.Select(static (f, i) => (f, i)).OrderByDescending(static p => p.f).Take(5).Select(static p => $"{p.i}:{p.f:F0}")];

    private static string[] LongFrames(IReadOnlyList<double> frames)
        => [.. frames.Select(static (f, i) => (f, i)).Where(static p => p.f > 50).Select(static p => $"{p.i}:{p.f:F0}")];

    private static TownLoadResult? RunChild(string? exe, string device, TextWriter output)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.FileName = exe ?? Environment.ProcessPath!;
        if (exe is null && Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(TownLoadBench).Assembly.Location);
        }

        start.ArgumentList.Add(RunCommand);
        start.ArgumentList.Add(device);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n');
        process.WaitForExit();
        var line = lines.FirstOrDefault(static l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            output.WriteLine($"error: a town-load run failed (exit code {process.ExitCode}):");
            output.WriteLine(string.Join('\n', lines.TakeLast(20)));
            output.WriteLine(errors.Result);
            return null;
        }

        return JsonSerializer.Deserialize(line[ResultPrefix.Length..], TownLoadJsonContext.Default.TownLoadResult);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"(""chapterIndex""\s*:\s*)0")]
    private static partial Regex ChapterIndex();
}

/// <summary>One run's frames in milliseconds.</summary>
public sealed record TownLoadResult
{
    public double WorstBootFrameMs { get; init; }

    public int BootFramesOver100Ms { get; init; }

    public string[] BootLongFrames { get; init; } = [];

    public double WorstTownFrameMs { get; init; }

    public int TownFramesOver100Ms { get; init; }

    public int TownFrames { get; init; }

    public string[] TownLongFrames { get; init; } = [];

    /// <summary>The five longest frames of each part, as "index:ms".</summary>
    public string[] BootTopFrames { get; init; } = [];

    public string[] TownTopFrames { get; init; } = [];
}

[System.Text.Json.Serialization.JsonSerializable(typeof(TownLoadResult))]
internal sealed partial class TownLoadJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
