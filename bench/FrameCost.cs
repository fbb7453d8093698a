using System.Diagnostics;
using System.Runtime;

namespace Bench;

/// <summary>
/// Frame-cost runs: milliseconds and bytes allocated per frame for reference scenes, measured on the main thread.
/// Each scene first runs until the JIT has settled (no method compiled, the optimising tier included, and the same
/// time per frame over two batches in a row), so the figure is that of optimised code, as BenchmarkDotNet's would be.
/// </summary>
public static class FrameCost
{
    private static readonly TimeSpan Batch = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(60);
    private const double SteadyRatio = 1.05;

    public static readonly List<(string Name, Func<IFrameScenario> Create, int Frames)> Scenarios =
    [
        ("200 components awaiting Frame.Next", () => new Engine.AwaitingComponentsScenario(200), 20_000),
        ("0 components", () => new Engine.AwaitingComponentsScenario(0), 20_000),
        ("title screen, steady", () => new Title.TitleScreenScenario(), 3_000),
        ("1,000 particles in 10 systems", () => new Effects.ParticlesScenario(), 2_000),
        ("30 agents pathing in a 50 x 50 m level", () => new Navigation.AgentsScenario(), 2_000),
        ("200 animators playing the sample beacon", () => new Engine.AnimatorScenario(200), 2_000),
        ("100 character controllers walking among 2,000 colliders", () => new Physics.CharacterScenario(100), 2_000),
        ("1,000 hits, enchant running", () => new Combat.HitPathScenario(enchantSeconds: 100_000, copyPerHit: false), 2_000),
        ("1,000 hits, enchant granted anew each frame", () => new Combat.HitPathScenario(enchantSeconds: 0, copyPerHit: false), 2_000),
        ("1,000 hits, each copying the magic's damage", () => new Combat.HitPathScenario(enchantSeconds: 100_000, copyPerHit: true), 2_000),
        ("5 hits a frame shown as bursts and numbers", () => new Combat.HitEffectsScenario(5), 2_000),
        ("30 behaviour trees of fourteen nodes", () => new BehaviourTrees.BehaviourTreeScenario(30), 2_000),
        ("200 fire charges in flight past 30 hit volumes (one physics step a frame)", () => new Magic.FireChargesScenario(), 2_000),
        ("the enemy gallery: 15 enemies animating with their trees, agents and health bars", () => new Enemies.EnemyGalleryScenario(), 2_000),
        ("30 enemies of the normal kinds hunting the player: trees, pathing, sight checks, casts", () => new Enemies.EnemyHuntScenario(30), 2_000),
        ("the avatar check ground: hands, IK, filters, turning", () => new Avatar.AvatarCheckScenario(), 2_000),
        ("the battle HUD: a boss bar taking hits", () => new UI.HudScenario(App.DevTools.HudCheckView.Boss), 2_000),
        ("the battle HUD: the shield cooling, a skill recovering, a toast", () => new UI.HudScenario(App.DevTools.HudCheckView.Battle), 2_000),
        ("the player in battle on the check ground, a bolt a second guarded by her shield", () => new Player.PlayerBattleScenario(), 3_000),
        ("a 200-character coloured line revealed a character a frame on 4 windows", () => new Story.TextRevealScenario(), 2_000),
        ("300 renderers of three slots at _MasterAlpha 0.5", () => new Story.SlotRenderersScenario(threeFadedSlots: true), 2_000),
        ("300 renderers of one opaque slot", () => new Story.SlotRenderersScenario(threeFadedSlots: false), 2_000),

        // "frames timelines" runs both: the first less the second is what the directors cost a frame.
        ("timelines: 20 directors of 8 tracks of 4 clips", () => new Timelines.DirectorsScenario(20), 3_000),
        ("timelines: the same host without directors (baseline)", () => new Timelines.DirectorsScenario(0), 3_000),
    ];

    public static void RunAll(TextWriter output, string? filter = null)
    {
        output.WriteLine($"JIT: tiered compilation {OnOff(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tiered) ? tiered : true)}, "
            + $"GC {(GCSettings.IsServerGC ? "server" : "workstation")}; each scene warms up until the JIT settles, then is measured.");
        foreach (var (name, create, frames) in Scenarios)
        {
            if (filter is not null && !name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            using var scenario = create();
            var warmup = WarmUp(scenario);
            var result = Measure(scenario, frames);
            output.WriteLine($"{name}: {result.MillisecondsPerFrame:F4} ms/frame, {result.BytesPerFrame:F1} bytes/frame over {frames} frames "
                + $"(warm-up {warmup.Frames} frames in {warmup.Elapsed.TotalSeconds:F1} s, {warmup.MethodsCompiled} methods compiled"
                + (warmup.Settled ? ", settled)" : ", NOT settled: the figure may still include unoptimised code)"));
        }
    }

    /// <summary>
    /// Runs batches of frames until a batch compiles no method and takes the same time per frame as the batch before it
    /// (within 5 %), or until the limit.
    /// </summary>
    public static (int Frames, TimeSpan Elapsed, long MethodsCompiled, bool Settled) WarmUp(IFrameScenario scenario)
    {
        var watch = Stopwatch.StartNew();
        var methodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        var frames = 0;
        var batchFrames = 16;
        var previous = double.NaN;
        while (watch.Elapsed < MaxWarmup)
        {
            var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var started = watch.Elapsed;
            for (var i = 0; i < batchFrames; i++)
            {
                scenario.Frame();
            }

            frames += batchFrames;
            var took = watch.Elapsed - started;
            var perFrame = took.TotalMilliseconds / batchFrames;
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;
            if (took < Batch)
            {
                // Batches grow until each spans long enough for the tiering's call counting and background compiles to show.
                batchFrames *= 2;
                previous = double.NaN;
                continue;
            }

            if (compiled == 0 && !double.IsNaN(previous) && Math.Max(perFrame, previous) <= Math.Min(perFrame, previous) * SteadyRatio)
            {
                return (frames, watch.Elapsed, System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart, true);
            }

            previous = compiled == 0 ? perFrame : double.NaN;
        }

        return (frames, watch.Elapsed, System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart, false);
    }

    public static (double MillisecondsPerFrame, double BytesPerFrame) Measure(IFrameScenario scenario, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            scenario.Frame();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}

public interface IFrameScenario : IDisposable
{
    void Frame();
}
