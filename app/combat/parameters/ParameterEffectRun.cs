using App.Utilities.Tasks;
using Platform.Tasks;

namespace App.Characters.Parameters;

/// <summary>
/// One run of an effect against a character, as a reusable awaitable: the runs of a thousand hits in one frame wait on
/// the frame loop at once, so each is an object of this pool rather than an async method's box (whose cache holds only a
/// few). A run returns to the pool when its result is read, or at its end when it runs as part of a group.
/// </summary>
internal sealed class ParameterEffectRun : PooledValueTaskSource
{
    private static readonly Stack<ParameterEffectRun> Pool = new();
    private static readonly Lock PoolLock = new();

    private readonly Action _moveNext;
    private ParameterEffect _effect;
    private IParameterManager? _target;
    private CancellationToken _token;
    private OnUpdateParameter? _onUpdateParameter;
    private CancellationTokenSource? _resultSource;
    private CancellationTokenSource? _ownedSource;
    private ParameterEffectRunGroup? _group;
    private FrameAwaitable.FlagAwaiter _wait;
    private Step _step;

    private ParameterEffectRun() => _moveNext = MoveNext;

    private enum Step
    {
        Check,
        Apply,
        Wait,
        Waited,
    }

    /// <summary>Starts a run; an apply-first run makes its first change before this returns.</summary>
    /// <param name="resultSource">Whose cancellation the run yields at its end, if any.</param>
    /// <param name="ownedSource">A source the run disposes at its end, if any.</param>
    /// <param name="group">The group the run reports its end to instead of completing itself, if any.</param>
    public static ParameterEffectRun Start(in ParameterEffect effect, IParameterManager target, CancellationToken token, OnUpdateParameter? onUpdateParameter, CancellationTokenSource? resultSource, CancellationTokenSource? ownedSource, ParameterEffectRunGroup? group)
    {
        ParameterEffectRun run;
        lock (PoolLock)
        {
            run = Pool.TryPop(out var pooled) ? pooled : new ParameterEffectRun();
        }

        run._effect = effect;
        run._target = target;
        run._token = token;
        run._onUpdateParameter = onUpdateParameter;
        run._resultSource = resultSource;
        run._ownedSource = ownedSource;
        run._group = group;
        run._step = Step.Check;
        run.MoveNext();
        return run;
    }

    private void MoveNext()
    {
        try
        {
            while (true)
            {
                switch (_step)
                {
                    case Step.Check:
                        if (!(_effect.IsPermanent || _effect.CurrentCount < _effect.Count))
                        {
                            Finish(null);
                            return;
                        }

                        _step = _effect.IsEffectOnAfterWaitDuration ? Step.Wait : Step.Apply;
                        break;
                    case Step.Apply:
                        _effect.ApplyOnceTo(_target!, _onUpdateParameter);

                        // A wait-first run ends at once after its last application.
                        _step = _effect.IsEffectOnAfterWaitDuration ? Step.Check : Step.Wait;
                        break;
                    case Step.Wait:
                        _wait = Frame.Delay(_effect.DurationSecond, false, FramePhase.Update, _token).SuppressCancellationThrow().GetAwaiter();
                        _step = Step.Waited;
                        if (!_wait.IsCompleted)
                        {
                            _wait.UnsafeOnCompleted(_moveNext);
                            return;
                        }

                        break;
                    case Step.Waited:
                        if (_wait.GetResult())
                        {
                            Finish(null);
                            return;
                        }

                        _step = _effect.IsEffectOnAfterWaitDuration ? Step.Apply : Step.Check;
                        break;
                }
            }
        }
        catch (Exception e)
        {
            Finish(e);
        }
    }

    private void Finish(Exception? failure)
    {
        if (failure is null)
        {
            try
            {
                _effect.ResetAppliedBy(_target!);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }

        var cancelled = _resultSource?.IsCancellationRequested ?? false;
        _ownedSource?.Dispose();
        var group = _group;
        if (group is not null)
        {
            ReturnToPool();
            group.OnRunEnded(failure);
        }
        else
        {
            Complete(cancelled, failure);
        }
    }

    protected override void ReturnToPool()
    {
        ResetCore();
        _effect = default;
        _target = null;
        _token = default;
        _onUpdateParameter = null;
        _resultSource = null;
        _ownedSource = null;
        _group = null;
        _wait = default;
        lock (PoolLock)
        {
            Pool.Push(this);
        }
    }
}

/// <summary>Several runs started together, awaited as one: it completes when the last has ended, with the first failure.</summary>
internal sealed class ParameterEffectRunGroup : PooledValueTaskSource
{
    private static readonly Stack<ParameterEffectRunGroup> Pool = new();
    private static readonly Lock PoolLock = new();

    private int _pending;
    private Exception? _failure;
    private CancellationTokenSource? _resultSource;
    private CancellationTokenSource? _ownedSource;

    /// <summary>Starts every effect's run in array order.</summary>
    public static ParameterEffectRunGroup Start(ParameterEffect[] effects, IParameterManager target, CancellationToken token, OnUpdateParameter? onUpdateParameter, CancellationTokenSource? resultSource, CancellationTokenSource? ownedSource)
    {
        ParameterEffectRunGroup group;
        lock (PoolLock)
        {
            group = Pool.TryPop(out var pooled) ? pooled : new ParameterEffectRunGroup();
        }

        group._resultSource = resultSource;
        group._ownedSource = ownedSource;
        group._pending = effects.Length + 1;
        foreach (var effect in effects)
        {
            ParameterEffectRun.Start(effect, target, token, onUpdateParameter, null, null, group);
        }

        // The extra count keeps runs that end at once from completing the group before every run has started.
        group.OnRunEnded(null);
        return group;
    }

    public void OnRunEnded(Exception? failure)
    {
        if (failure is not null)
        {
            _failure ??= failure;
        }

        if (--_pending > 0)
        {
            return;
        }

        var cancelled = _resultSource?.IsCancellationRequested ?? false;
        _ownedSource?.Dispose();
        Complete(cancelled, _failure);
    }

    protected override void ReturnToPool()
    {
        ResetCore();
        _failure = null;
        _resultSource = null;
        _ownedSource = null;
        lock (PoolLock)
        {
            Pool.Push(this);
        }
    }
}
