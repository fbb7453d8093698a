/*
 * Measures what a frame costs when components resume from an await instead of an update method.
 * The scenario fills a scene and steps it; the benchmark class builds one scenario per parameter
 * value and times its Frame.
 */
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;

namespace Bench.Engine;

/// <summary>A steady scene: every component loops on <c>await Frame.Next</c>, counting frames.</summary>
public sealed class AwaitingComponentsScenario : IFrameScenario
{
    private readonly GameHost _host;

    public AwaitingComponentsScenario(int count)
    {
        _host = GameHost.Create();
        _host.Engine.Scenes.CreateScene("bench");
        for (var i = 0; i < count; i++)
        {
            new GameObject("c" + i).AddComponent<FrameCounter>();
        }

        // Gets the start-up frames over before Frame is first called; a count of 0 leaves just the
        // empty host's cost.
        _host.Step(2);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();

    private sealed class FrameCounter : Behaviour
    {
        private int _frames;

        protected override void Start() => Loop().Forget();

        private async ValueTask Loop()
        {
            var ct = DestroyCancellationToken;
            // The full name is needed because plain Frame would bind to the enclosing class's
            // method. Cancellation comes back as true, not as an exception, so the loop ends
            // quietly when the component is destroyed.
            while (!await Platform.Tasks.Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                _frames++;
            }
        }
    }
}

[MemoryDiagnoser]
public class AwaitingComponentsBenchmark
{
    private AwaitingComponentsScenario? _scenario;

    [Params(200)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup() => _scenario = new AwaitingComponentsScenario(Components);

    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(Description = "one frame")]
    public void OneFrame() => _scenario!.Frame();
}
