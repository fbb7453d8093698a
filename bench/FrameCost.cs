using System.Diagnostics;

namespace Bench;

/// <summary>Frame-cost runs: milliseconds and bytes allocated per frame for reference scenes, measured on the main thread.</summary>
public static class FrameCost
{
    public static readonly List<(string Name, Func<IFrameScenario> Create)> Scenarios =
    [
        ("200 components awaiting Frame.Next", () => new Engine.AwaitingComponentsScenario(200)),
        ("0 components", () => new Engine.AwaitingComponentsScenario(0)),
        ("1,000 particles in 10 systems", () => new Effects.ParticlesScenario()),
        ("30 agents pathing in a 50 x 50 m level", () => new Navigation.AgentsScenario()),
        ("200 animators playing the sample beacon", () => new Engine.AnimatorScenario(200)),
        ("100 character controllers walking among 2,000 colliders", () => new Physics.CharacterScenario(100)),
        ("1,000 hits, enchant running", () => new Combat.HitPathScenario(enchantSeconds: 100_000, copyPerHit: false)),
        ("1,000 hits, enchant granted anew each frame", () => new Combat.HitPathScenario(enchantSeconds: 0, copyPerHit: false)),
        ("1,000 hits, each copying the magic's damage", () => new Combat.HitPathScenario(enchantSeconds: 100_000, copyPerHit: true)),
        ("5 hits a frame shown as bursts and numbers", () => new Combat.HitEffectsScenario(5)),
        ("30 behaviour trees of fourteen nodes", () => new BehaviourTrees.BehaviourTreeScenario(30)),
    ];

    public static void RunAll(TextWriter output)
    {
        foreach (var (name, create) in Scenarios)
        {
            using var scenario = create();
            var result = Measure(scenario, warmup: 200, frames: 2000);
            output.WriteLine($"{name}: {result.MillisecondsPerFrame:F4} ms/frame, {result.BytesPerFrame:F1} bytes/frame");
        }
    }

    public static (double MillisecondsPerFrame, double BytesPerFrame) Measure(IFrameScenario scenario, int warmup, int frames)
    {
        for (var i = 0; i < warmup; i++)
        {
            scenario.Frame();
        }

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
}

public interface IFrameScenario : IDisposable
{
    void Frame();
}
