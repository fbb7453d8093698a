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
    public static void RunAll(TextWriter output, bool quick = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        var plan = quick ? new Plan(2, 10, 20) : new Plan(12, 15, 30);
        output.WriteLine($"Render benches, window 1280x720, uncapped; medians of {plan.Rounds} alternating rounds of {plan.TimedFrames} frames after {plan.WarmupFrames} warm-up frames each.");
        Cubes(output, plan);
        CubesEngineSide(output, plan);
        LitYard(output, plan);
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
        var empty = figures["empty"].Median;
        var drawnCost = figures["in view"].Median - empty;
        output.WriteLine("5,000 identical cubes (no shadows, no bloom):");
        Print(output, figures);
        var emptyCpu = figures["empty"].CpuMedian;
        output.WriteLine($"  in view / bare instanced Raylib: {figures["in view"].Median / figures["bare"].Median:F2}x wall ({figures["bare"].PairedRatio:F2}x round by round), {figures["in view"].CpuMedian / figures["bare"].CpuMedian:F2}x processor (goal 1.2x)");
        output.WriteLine($"  behind the camera costs {100.0 * (figures["behind"].Median - empty) / drawnCost:F1} % wall, {100.0 * (figures["behind"].CpuMedian - emptyCpu) / (figures["in view"].CpuMedian - emptyCpu):F1} % processor of drawing them (over the empty scene; goal < 5 %)");
    }

    /// <summary>
    /// The same cubes on the headless backend: the engine's own share of a frame (collection, culling, batching),
    /// without the rasteriser that a busy machine makes noisy.
    /// </summary>
    private static void CubesEngineSide(TextWriter output, Plan plan)
    {
        var cubes = BenchScenes.Cubes();
        var figures = new Dictionary<string, double>();
        foreach (var (name, props, away) in new[] { ("empty", Array.Empty<Prop>(), false), ("behind", cubes, true), ("in view", cubes, false) })
        {
            using var host = Platform.Hosting.GameHost.Create(o => o.Scenes.Register("cubes", c => BenchScenes.Build(c, props, shadows: false, facingAway: away)));
            host.LoadScene("cubes");
            var times = new List<double>();
            for (var round = 0; round < plan.Rounds; round++)
            {
                times.Add(Time(plan, () => host.Step()).Milliseconds);
            }

            figures[name] = Median(times);
        }

        output.WriteLine("5,000 identical cubes, the engine's share alone (headless: collection, culling, batching):");
        foreach (var (name, ms) in figures)
        {
            output.WriteLine($"  {name,-8} {ms,7:F3} ms/frame");
        }

        output.WriteLine($"  culling 5,000 cubes behind the camera costs {figures["behind"] - figures["empty"]:F3} ms, drawing them in view {figures["in view"] - figures["empty"]:F3} ms of the engine's time");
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
        output.WriteLine("2,000 lit primitives, medium soft shadows (2048 map) and bloom:");
        Print(output, figures);
        output.WriteLine($"  engine / bare Raylib: {figures["yard"].Median / figures["bare"].Median:F2}x wall ({figures["bare"].PairedRatio:F2}x round by round), {figures["yard"].CpuMedian / figures["bare"].CpuMedian:F2}x processor (goal 1.3x)");
    }

    private static Dictionary<string, Figure> Measure(Plan plan, WindowedEngine engine, string[] scenes, BareRaylibLoop bare)
    {
        var times = scenes.Append("bare").ToDictionary(s => s, _ => new List<double>());
        var cpu = scenes.Append("bare").ToDictionary(s => s, _ => new List<double>());
        var bytes = scenes.ToDictionary(s => s, _ => new List<double>());
        for (var round = 0; round < plan.Rounds; round++)
        {
            foreach (var scene in scenes)
            {
                engine.Show(scene);
                var (ms, cpuMs, allocated) = Time(plan, engine.Frame);
                times[scene].Add(ms);
                cpu[scene].Add(cpuMs);
                bytes[scene].Add(allocated);
            }

            var (bareMs, bareCpu, _) = Time(plan, bare.Frame);
            times["bare"].Add(bareMs);
            cpu["bare"].Add(bareCpu);
        }

        // Each round's last scene was timed just before the bare loop: their ratio, round by round, shrugs off the
        // machine's load changing between rounds.
        var paired = times[scenes[^1]].Zip(times["bare"], static (engine, bare) => engine / bare).ToList();
        return times.ToDictionary(t => t.Key, t => new Figure(Median(t.Value), Median(cpu[t.Key]), bytes.TryGetValue(t.Key, out var b) ? Median(b) : double.NaN, Median(paired)));
    }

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

    /// <param name="PairedRatio">The median over the rounds of the last scene's time over the bare loop's.</param>
    private readonly record struct Figure(double Median, double CpuMedian, double Bytes, double PairedRatio);

    private readonly record struct Plan(int Rounds, int WarmupFrames, int TimedFrames);
}
