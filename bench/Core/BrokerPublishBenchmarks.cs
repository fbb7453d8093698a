using System.Threading.Tasks.Sources;
using App.Utilities;
using BenchmarkDotNet.Attributes;
using R3;

namespace Bench.Core;

/// <summary>
/// One publish of an empty message to N receivers: all finishing at once, or all still running when the publish returns;
/// against R3's <c>Subject.OnNext</c> to as many observers (the baseline).
/// </summary>
[MemoryDiagnoser]
public class BrokerPublishBenchmarks
{
    private readonly Subject<TinyUnit> _subject = new();
    private TaskMessageBroker _broker = null!;
    private TaskMessageBroker _pendingBroker = null!;
    private Pending[] _pending = null!;

    [Params(1, 10, 100)]
    public int Receivers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _broker = new TaskMessageBroker();
        _pendingBroker = new TaskMessageBroker();
        _pending = new Pending[Receivers];
        for (var i = 0; i < Receivers; i++)
        {
            _broker.Subscribe<TinyUnit>(static _ => default);
            _subject.Subscribe(static _ => { });
            var pending = _pending[i] = new Pending();
            _pendingBroker.Subscribe<TinyUnit>(_ => pending.Start());
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _broker.Dispose();
        _pendingBroker.Dispose();
        _subject.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void R3_subject_on_next() => _subject.OnNext(TinyUnit.Default);

    [Benchmark]
    public void Publish_completed_receivers() => _broker.PublishAsync(TinyUnit.Default).GetAwaiter().GetResult();

    [Benchmark]
    public void Publish_pending_receivers()
    {
        var publish = _pendingBroker.PublishAsync(TinyUnit.Default);
        foreach (var pending in _pending)
        {
            pending.Finish();
        }

        publish.GetAwaiter().GetResult();
    }

    /// <summary>A reusable receiver task that is still running when the publish returns, so the bench itself allocates nothing.</summary>
    private sealed class Pending : IValueTaskSource
    {
        private ManualResetValueTaskSourceCore<bool> _core;

        public ValueTask Start()
        {
            _core.Reset();
            return new ValueTask(this, _core.Version);
        }

        public void Finish() => _core.SetResult(true);

        public void GetResult(short token) => _core.GetResult(token);

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
            => _core.OnCompleted(continuation, state, token, flags);
    }
}
