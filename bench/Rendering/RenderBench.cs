using System.Diagnostics;
using Platform.Engine;
using Platform.Rendering;

namespace Bench.Rendering;

/// <summary>
/// Frame costs of the desktop renderer under a real window (xvfb-run), each against a bare Raylib loop drawing the
/// same things with the same GPU programs, in the same run and window, measured in alternating rounds.
/// </summary>
public static class RenderBench
{
    /// <param name="quick">Fewer and shorter rounds: a look at the figures, not a measurement.</param>
    /// <param name="only">Runs only the cases whose name holds it ("cubes", "engine", "yard"); null for all.</param>
    public static void RunAll(TextWriter output, bool quick = false, string? only = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var plan = quick ? new Plan(2, 10, 20) : new Plan(12, 15, 30);
        output.WriteLine($"Render benches, window 1280x720, uncapped; medians of {plan.Rounds} alternating rounds of {plan.TimedFrames} frames after {plan.WarmupFrames} warm-up frames each.");
        var cases = new (string Name, Action<TextWriter, Plan> Run)[] { ("cubes", Cubes), ("engine", EngineSide), ("yard", LitYard) };
        foreach (var (name, run) in cases)
        {
            if (only is null || name.Contains(only, StringComparison.OrdinalIgnoreCase))
            {
                run(output, plan);
            }
        }
    }

    /// <summary>5,000 identical cubes in view and behind the camera, against an empty scene and bare instanced Raylib.</summary>
    private static void Cubes(TextWriter output, Plan plan)
    {
        var cubes = BenchScenes.Cubes();
        var scenes = new SceneRegistry();
        scenes.Register("empty", c => BenchScenes.Build(c, [], shadows: false));
        scenes.Register("behind", c => BenchScenes.Build(c, cubes, shadows: false, facingAway: true));
        scenes.Register("in view", c => BenchScenes.Build(c, cubes, shadows: false));
        var graphics = new GraphicsSettings { ShadowQuality = ShadowQuality.Off, Bloom = false };
        using var engine = new WindowedEngine(graphics, scenes, ["empty", "behind", "in view"]);
        engine.Show("in view");
        using var bare = new BareRaylibLoop(cubes, engine.Engine.Rendering.LastFrame, graphics.ShadowDistance);
        var figures = Measure(plan, engine, ["empty", "behind", "in view"], bare);
        output.WriteLine($"5,000 identical cubes (no shadows, no bloom){Load()}:");
        Print(output, figures);
        var (inView, bareLoop) = (figures["in view"], figures["bare"]);
        output.WriteLine($"  in view / bare instanced Raylib: {inView.Median / bareLoop.Median:F2}x wall ({Median(Ratios(inView.Wall, bareLoop.Wall)):F2}x round by round), {inView.CpuMedian / bareLoop.CpuMedian:F2}x processor ({Median(Ratios(inView.Cpu, bareLoop.Cpu)):F2}x round by round) (goal 1.2x)");
        var (empty, behind) = (figures["empty"], figures["behind"]);
        output.WriteLine($"  behind the camera costs {Share(behind.Median, inView.Median, empty.Median):F1} % wall ({Median(Shares(behind.Wall, inView.Wall, empty.Wall)):F1} % round by round), {Share(behind.CpuMedian, inView.CpuMedian, empty.CpuMedian):F1} % processor ({Median(Shares(behind.Cpu, inView.Cpu, empty.Cpu)):F1} % round by round) of drawing them in view (each over the empty scene; goal 5 % wall)");
    }

    /// <summary>
    /// The same scenes on the headless backend, in one engine, in alternating rounds: the engine's own share of a frame
    /// (collection, culling, batching), without the rasteriser that a busy machine makes noisy.
    /// </summary>
    private static void EngineSide(TextWriter output, Plan plan)
    {
        var cubes = BenchScenes.Cubes();
        var yard = BenchScenes.Yard();
        var names = new[] { "empty", "behind", "in view", "yard" };
        using var host = Platform.Hosting.GameHost.Create(o =>
        {
            o.Scenes.Register("empty", c => BenchScenes.Build(c, [], shadows: false));
            o.Scenes.Register("behind", c => BenchScenes.Build(c, cubes, shadows: false, facingAway: true));
            o.Scenes.Register("in view", c => BenchScenes.Build(c, cubes, shadows: false));
            o.Scenes.Register("yard", c => BenchScenes.Build(c, yard, shadows: true));
        });

        // As the yard's window has them; the cubes' sun throws no shadow and nothing of theirs glows.
        host.Engine.Rendering.Graphics.ShadowQuality = ShadowQuality.Medium;
        host.Engine.Rendering.Graphics.Bloom = true;
        var scenes = new SceneSwitch(host.Engine, names, () => host.Step());
        var times = names.ToDictionary(n => n, _ => new List<double>());
        for (var round = 0; round < plan.Rounds; round++)
        {
            foreach (var name in round % 2 == 0 ? names : names.Reverse())
            {
                scenes.Show(name);
                times[name].Add(Time(plan with { TimedFrames = plan.TimedFrames * 10 }, () => host.Step()).Milliseconds);
            }
        }

        output.WriteLine($"The same scenes, the engine's share alone (headless: collection, culling, batching){Load()}:");
        foreach (var (name, ms) in times)
        {
            output.WriteLine($"  {name,-8} {Median(ms),7:F3} ms/frame");
        }

        var behind = Median(times["behind"].Zip(times["empty"], static (b, e) => b - e).ToList());
        var inView = Median(times["in view"].Zip(times["empty"], static (v, e) => v - e).ToList());
        output.WriteLine($"  5,000 cubes behind the camera cost {behind:F3} ms ({1e6 * behind / cubes.Length:F0} ns a cube), in view {inView:F3} ms ({1e6 * inView / cubes.Length:F0} ns a cube), over the empty scene round by round");
    }

    /// <summary>2,000 lit primitives on a floor, with soft shadows and bloom, against the bare loop with the same passes.</summary>
    private static void LitYard(TextWriter output, Plan plan)
    {
        var yard = BenchScenes.Yard();
        var scenes = new SceneRegistry();
        scenes.Register("yard", c => BenchScenes.Build(c, yard, shadows: true));
        var graphics = new GraphicsSettings { ShadowQuality = ShadowQuality.Medium, Bloom = true };
        using var engine = new WindowedEngine(graphics, scenes, ["yard"]);
        engine.Show("yard");
        using var bare = new BareRaylibLoop(yard, engine.Engine.Rendering.LastFrame, graphics.ShadowDistance);
        var figures = Measure(plan, engine, ["yard"], bare);
        output.WriteLine($"2,000 lit primitives, medium soft shadows (2048 map) and bloom{Load()}:");
        Print(output, figures);
        var (drawn, bareLoop) = (figures["yard"], figures["bare"]);
        output.WriteLine($"  engine / bare Raylib: {drawn.Median / bareLoop.Median:F2}x wall ({Median(Ratios(drawn.Wall, bareLoop.Wall)):F2}x round by round), {drawn.CpuMedian / bareLoop.CpuMedian:F2}x processor ({Median(Ratios(drawn.Cpu, bareLoop.Cpu)):F2}x round by round) (goal 1.3x)");
    }

    // The bare loop is one more scene of the round; every other round goes through them backwards, so that no scene
    // always comes first after a switch, and neighbours in the order stay neighbours for the round-by-round ratios.
    private static Dictionary<string, Figure> Measure(Plan plan, WindowedEngine engine, string[] scenes, BareRaylibLoop bare)
    {
        var order = scenes.Append(Bare).ToArray();
        var times = order.ToDictionary(s => s, _ => new List<double>());
        var cpu = order.ToDictionary(s => s, _ => new List<double>());
        var bytes = order.ToDictionary(s => s, _ => new List<double>());
        for (var round = 0; round < plan.Rounds; round++)
        {
            foreach (var scene in round % 2 == 0 ? order : order.Reverse())
            {
                Action frame = bare.Frame;
                if (scene != Bare)
                {
                    engine.Show(scene);
                    frame = engine.Frame;
                }

                var (ms, cpuMs, allocated) = Time(plan, frame);
                times[scene].Add(ms);
                cpu[scene].Add(cpuMs);
                bytes[scene].Add(allocated);
            }
        }

        return order.ToDictionary(s => s, s => new Figure(times[s], cpu[s], s == Bare ? double.NaN : Median(bytes[s])));
    }

    private const string Bare = "bare";

    // The load of the machine over the last minute, which the other developers' builds and tests make.
    private static string Load()
    {
        try
        {
            return $", load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}";
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static List<double> Ratios(List<double> over, List<double> under) => over.Zip(under, static (o, u) => o / u).ToList();

    // What a scene costs over a baseline, as a share of what another costs over it.
    private static double Share(double part, double whole, double baseline) => 100.0 * (part - baseline) / (whole - baseline);

    private static List<double> Shares(List<double> part, List<double> whole, List<double> baseline)
        => part.Select((p, i) => Share(p, whole[i], baseline[i])).ToList();

    // Wall time, and the processor time of the whole process (the software rasteriser's threads included), which a
    // busy machine disturbs less.
    private static (double Milliseconds, double CpuMilliseconds, double Bytes) Time(Plan plan, Action frame)
    {
        for (var i = 0; i < plan.WarmupFrames; i++)
        {
            frame();
        }

        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < plan.TimedFrames; i++)
        {
            frame();
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        process.Refresh();
        var cpuTime = process.TotalProcessorTime - cpuBefore;
        return (elapsed.TotalMilliseconds / plan.TimedFrames, cpuTime.TotalMilliseconds / plan.TimedFrames, (double)allocated / plan.TimedFrames);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Print(TextWriter output, Dictionary<string, Figure> figures)
    {
        foreach (var (name, figure) in figures)
        {
            var allocated = double.IsNaN(figure.Bytes) ? string.Empty : $", {figure.Bytes:F0} B/frame";
            output.WriteLine($"  {name,-8} {figure.Median,7:F2} ms/frame ({figure.CpuMedian,7:F2} ms processor){allocated}");
        }
    }

    /// <param name="Wall">Milliseconds a frame, one figure a round; <paramref name="Cpu"/> the same in processor time.</param>
    private sealed record Figure(List<double> Wall, List<double> Cpu, double Bytes)
    {
        public double Median => RenderBench.Median(Wall);

        public double CpuMedian => RenderBench.Median(Cpu);
    }

    private readonly record struct Plan(int Rounds, int WarmupFrames, int TimedFrames);
}
