using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Tasks;

namespace Platform.Tweening;

/// <summary>
/// Tweens laid out on one time line and played together, once per frame in the update phase: <see cref="Append"/>
/// puts a member after everything so far, <see cref="Join"/> starts one with the last appended, <see cref="Insert"/>
/// at a given time. <see cref="Play"/> sets the members that start at 0 at once. <see cref="Kill"/> stops it: where it
/// stands, or at its end with every remaining member and callback run (<c>complete: true</c>). Cancelling the token
/// given to <see cref="Play"/> kills it at the next update, where it stands or at its end as <c>Play</c> was told. Build it, then play it; a playing sequence takes no members.
/// </summary>
public sealed class TweenSequence
{
    private readonly List<Member> _members = new();
    private readonly bool _ignoreTimeScale;
    private float _lastAppendStart;
    private float _elapsed;
    private bool _played;
    private Action? _onComplete;
    private Action? _onKill;
    private TaskCompletionSource? _ended;

    public TweenSequence(bool ignoreTimeScale = false) => _ignoreTimeScale = ignoreTimeScale;

    /// <summary>Seconds from the start to the end of the last member.</summary>
    public float Duration { get; private set; }

    /// <summary>Played and neither complete nor killed.</summary>
    public bool IsPlaying => _played && !IsComplete && !IsKilled;

    /// <summary>Reached its end, by playing or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Ended, complete or not; a killed sequence does nothing more.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Seconds played so far.</summary>
    public float Elapsed => _elapsed;

    public TweenSequence Append(Tweener tweener)
    {
        _lastAppendStart = Duration;
        return Insert(Duration, tweener);
    }

    /// <summary>Starts <paramref name="tweener"/> together with the last appended member (at 0 when none was).</summary>
    public TweenSequence Join(Tweener tweener) => Insert(_lastAppendStart, tweener);

    public TweenSequence Insert(float atSeconds, Tweener tweener)
    {
        ArgumentNullException.ThrowIfNull(tweener);
        if (!float.IsFinite(atSeconds) || atSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "A member starts at 0 seconds or later.");
        }

        if (_played)
        {
            throw new InvalidOperationException("A sequence takes its members before it plays.");
        }

        _members.Add(new Member(tweener, atSeconds));
        Duration = Math.Max(Duration, atSeconds + tweener.Duration);
        return this;
    }

    public TweenSequence AppendInterval(float seconds) => Append(Tweener.Interval(seconds));

    public TweenSequence AppendCallback(Action callback) => Append(Tweener.Callback(callback));

    /// <summary>Called once when the sequence reaches its end (also by <c>Kill(complete: true)</c>).</summary>
    public TweenSequence OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
        return this;
    }

    /// <summary>Called once when the sequence ends for any reason, after <see cref="OnComplete"/>.</summary>
    public TweenSequence OnKill(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onKill += callback;
        return this;
    }

    /// <summary>Starts the sequence on the engine of this thread; a second call does nothing.</summary>
    public TweenSequence Play(CancellationToken cancellationToken = default, bool completeWhenCancelled = false)
    {
        if (_played)
        {
            return this;
        }

        _played = true;
        var time = EngineContext.Current.Time;
        if (cancellationToken.IsCancellationRequested)
        {
            Kill(completeWhenCancelled);
            return this;
        }

        Advance(0f);
        if (!IsKilled)
        {
            RunAsync(time, completeWhenCancelled, cancellationToken).Forget();
        }

        return this;
    }

    /// <summary>Ends the sequence: where it stands, or with <paramref name="complete"/> at its end. Ended already: nothing.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            Advance(float.PositiveInfinity);
            if (IsKilled)
            {
                return;
            }
        }

        End();
    }

    /// <summary>Completes when the sequence ends, complete or killed; at once when it has.</summary>
    public Task WaitForEnd()
    {
        if (IsKilled)
        {
            return Task.CompletedTask;
        }

        _ended ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _ended.Task;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask RunAsync(EngineTime time, bool completeWhenCancelled, CancellationToken cancellationToken)
    {
        while (!IsKilled)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                Kill(completeWhenCancelled);
                return;
            }

            if (IsKilled)
            {
                return;
            }

            var delta = _ignoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
            Advance(_elapsed + delta);
        }
    }

    // Every member whose window the new time reaches, in the order they were added: started (its start read), set, and
    // completed once it is past its end. A little slack keeps float deltas that sum to a duration from costing a frame.
    private void Advance(float to)
    {
        _elapsed = Math.Min(to, Duration);
        var reached = to + 1e-6f;
        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (m.Done || reached < m.Start)
            {
                continue;
            }

            if (!m.Begun)
            {
                m.Begun = true;
                m.Tweener.Begin();
            }

            var length = m.Tweener.Duration;
            var finished = reached >= m.Start + length;
            m.Tweener.Apply(finished || !(length > 0f) ? 1f : Math.Clamp((to - m.Start) / length, 0f, 1f));
            if (finished)
            {
                m.Done = true;
                m.Tweener.Complete();
                if (IsKilled)
                {
                    // A callback killed the sequence: it stands where that left it.
                    return;
                }
            }
        }

        if (reached >= Duration && !IsComplete)
        {
            IsComplete = true;
            _onComplete?.Invoke();
            End();
        }
    }

    private void End()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        _onKill?.Invoke();
        _ended?.TrySetResult();
    }

    private sealed class Member(Tweener tweener, float start)
    {
        public Tweener Tweener { get; } = tweener;

        public float Start { get; } = start;

        public bool Begun { get; set; }

        public bool Done { get; set; }
    }
}
