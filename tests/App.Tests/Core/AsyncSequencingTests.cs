/*
 * Covers the helpers that chain tasks, wait with a time limit, wait on observables, tie a
 * cancellation source to an object's life, and fade a canvas group. Tests start the work through
 * the host, step frames of 0.1 s, and look at what has finished and how. A recurring question is
 * whether a cancellation is swallowed or raised: the sequencer turns it into a true result, while
 * the delay, the observable wait and the fade throw.
 */
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;
using R3;

namespace App.Tests.Core;

public sealed class AsyncSequencingTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);

    public AsyncSequencingTests() => _host.Engine.Scenes.CreateScene("Test");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_cancelled_first_task_ends_the_sequence_with_true_without_awaiting_the_rest()
    {
        // Never completed, so a sequence that went on to await it could not finish within the five
        // frames.
        var never = new TaskCompletionSource();
        var cancelled = new ValueTask(Task.FromCanceled(new CancellationToken(canceled: true)));

        var result = _host.Await(UniTaskSequencer.ExecuteWithSuppressCancellationThrow(cancelled, new ValueTask(never.Task)), maxFrames: 5);

        Assert.True(result);
    }

    [Fact]
    public void A_sequence_of_completing_tasks_gives_false_only_after_the_last()
    {
        var finished = new List<long>();
        // The three waits start as the arguments are evaluated, so they run side by side and
        // finish in frames 1, 2 and 4, not in argument order.
        var sequence = _host.Run(() => UniTaskSequencer.ExecuteWithSuppressCancellationThrow(
            Wait(1), Wait(4), Wait(2)).AsTask());

        // After three frames the four-frame wait is still pending, which holds back the sequence
        // although the other two are done.
        _host.Step(3);
        Assert.False(sequence.IsCompleted);
        Assert.False(_host.Await(sequence));
        Assert.Equal([1L, 2L, 4L], finished);

        async ValueTask Wait(int frames)
        {
            await Frame.DelayFrames(frames);
            finished.Add(_host.FrameCount);
        }
    }

    [Fact]
    public void Other_failures_pass_through_the_sequence_and_stop_it()
    {
        var never = new TaskCompletionSource();
        var failing = new ValueTask(Task.FromException(new InvalidOperationException("bad step")));

        // The failure reaches the caller as its own type, and the pending second task shows that
        // the sequence stopped there.
        var error = Assert.Throws<InvalidOperationException>(() =>
            _host.Await(UniTaskSequencer.ExecuteWithSuppressCancellationThrow(failing, new ValueTask(never.Task), default), maxFrames: 5));
        Assert.Equal("bad step", error.Message);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_safety_delay_without_a_time_waits_for_its_token_and_raises_the_cancellation(float seconds)
    {
        using var cts = new CancellationTokenSource();
        var delay = _host.Run(() => UniTaskUtils.SafetyDelay<int>(cts.Token, seconds).AsTask());

        // Zero or a negative time sets no limit: 100 frames are 10 s of game time and the delay is
        // still waiting.
        _host.Step(100);
        Assert.False(delay.IsCompleted);
        cts.Cancel();
        Assert.Throws<TaskCanceledException>(() => _host.Await(delay));
    }

    [Fact]
    public void A_safety_delay_counts_scaled_game_time_and_gives_the_default()
    {
        // At half speed a frame counts 0.05 s, so 0.5 s takes 10 frames.
        _host.Engine.Time.TimeScale = 0.5f;
        var start = _host.FrameCount;
        var delay = _host.Run(() => UniTaskUtils.SafetyDelay<string>(CancellationToken.None, 0.5f).AsTask());

        Assert.Null(_host.Await(delay));
        Assert.Equal(10, _host.FrameCount - start);
    }

    [Fact]
    public void Waiting_for_a_first_value_or_for_completion_drops_the_value()
    {
        var subject = new Subject<int>();
        var first = _host.Run(() => subject.ToNoneResultUniTask(useFirstValue: true, CancellationToken.None).AsTask());
        var last = _host.Run(() => subject.ToNoneResultUniTask(useFirstValue: false, CancellationToken.None).AsTask());

        // A value satisfies only the wait for the first one; the other goes on until the source
        // completes.
        subject.OnNext(1);
        _host.Step();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(last.IsCompleted);
        subject.OnCompleted();
        _host.Await(last);
    }

    [Fact]
    public void An_observable_that_completes_empty_fails_and_its_errors_pass_on()
    {
        // With no value to take, both modes fail with InvalidOperationException, while a source's
        // own error arrives unchanged.
        var empty = _host.Run(() => Observable.Empty<bool>().ToNoneResultUniTask(true, CancellationToken.None).AsTask());
        var emptyLast = _host.Run(() => Observable.Empty<bool>().ToNoneResultUniTask(false, CancellationToken.None).AsTask());
        var failing = _host.Run(() => Observable.Throw<bool>(new FormatException("bad")).ToNoneResultUniTask(true, CancellationToken.None).AsTask());

        Assert.Throws<InvalidOperationException>(() => _host.Await(empty));
        Assert.Throws<InvalidOperationException>(() => _host.Await(emptyLast));
        Assert.Equal("bad", Assert.Throws<FormatException>(() => _host.Await(failing)).Message);
    }

    [Fact]
    public void Cancelling_the_wait_for_a_value_raises_and_ends_the_subscription()
    {
        var ended = false;
        // The source never emits or ends, so only the cancellation can finish the wait, and the
        // dispose callback shows that the subscription was released with it.
        var source = Observable.Never<TinyUnit>().Do(onDispose: () => ended = true);
        using var cts = new CancellationTokenSource();
        var wait = _host.Run(() => source.ToNoneResultUniTask(true, cts.Token).AsTask());

        cts.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => _host.Await(wait));
        Assert.True(ended);
    }

    [Fact]
    public void A_source_bound_to_a_destroyed_object_is_cancelled_at_once()
    {
        var go = new GameObject("Gone");
        var component = go.AddComponent<Marker>();
        // Immediate destruction means the object is already gone when the sources are bound; they
        // must be cancelled without a frame being stepped.
        EngineObject.DestroyImmediate(go);
        using var byComponent = new CancellationTokenSource();
        using var byObject = new CancellationTokenSource();

        byComponent.CancelWith(component);
        byObject.CancelWith(go);
        ((CancellationTokenSource?)null).CancelWith(component);

        Assert.True(byComponent.IsCancellationRequested);
        Assert.True(byObject.IsCancellationRequested);
    }

    [Fact]
    public void Destroying_the_bound_object_cancels_a_live_source_and_leaves_one_already_cancelled_alone()
    {
        var failures = new List<Exception>();
        // Collects exceptions that escape into the engine. Cancelling a disposed source throws, so
        // a binding that still touched the finished source would show up here.
        _host.Engine.UnobservedException += failures.Add;
        var go = new GameObject("Owner");
        var component = go.AddComponent<Marker>();
        using var live = new CancellationTokenSource();
        // Has no using, because the test disposes it by hand while it is still bound.
        var done = new CancellationTokenSource();
        live.CancelWith(component);
        done.CancelWith(go);
        done.Cancel();
        done.Dispose();

        // A frame with the object alive shows that binding alone does not cancel.
        _host.Step();
        Assert.False(live.IsCancellationRequested);
        EngineObject.Destroy(go);
        _host.Step();

        Assert.True(live.IsCancellationRequested);
        Assert.Empty(failures);
    }

    [Fact]
    public void Fading_a_group_runs_each_update_to_the_end_value()
    {
        var group = new GameObject("Panel").AddComponent<Platform.UI.CanvasGroup>();
        var alphas = new List<float>();
        // Samples after the frame's updates. A fade of 0.5 s takes five frames of 0.1 s, so the
        // first sample is already 0.2 and not the start value.
        using var probe = _host.Engine.Loop.AddSystem(FramePhase.LateUpdate, 0, "probe", () => alphas.Add(group.Alpha));

        _host.Await(() => group.FadeAsync<LinearEasing>(0f, 1f, 0.5f, CancellationToken.None));

        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], alphas.Select(a => MathF.Round(a, 3)));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_cancelled_fade_keeps_the_alpha_of_its_last_frame_and_raises()
    {
        var group = new GameObject("Panel").AddComponent<Platform.UI.CanvasGroup>();
        using var cts = new CancellationTokenSource();
        var fade = _host.Run(() => group.FadeAsync<LinearEasing>(1f, 0f, 0.5f, cts.Token).AsTask());

        // Two of five frames have passed: 1 - 0.2 / 0.5 = 0.6, and the cancellation neither
        // finishes nor resets the fade.
        _host.Step(2);
        cts.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => _host.Await(fade));
        Assert.Equal(0.6f, group.Alpha, 0.001f);
    }

    /// <summary>
    /// An empty component, needed only to bind a source to a component rather than to its object.
    /// </summary>
    private sealed class Marker : Behaviour;
}
