using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Platform.Tasks;

/// <summary>
/// Builds an <c>async ValueTask</c> method on a state machine box kept in a pool per method, so a method that waits
/// makes nothing once its pool holds as many as are out at once. It behaves as the default builder does: a method that
/// ends without waiting returns a finished task, a failure before the first wait a task built the default way, and a
/// caller that waits on the task resumes where the method finishes when that is the synchronization context it waited
/// on (posted to that context otherwise). Unlike a task, the result may be read only once: a method whose callers await
/// its task exactly once, as an <c>await</c> or <c>Forget</c> does, may use it.
/// </summary>
public struct PooledValueTaskBuilder
{
    private PooledTaskBox<VoidResult>? _box;
    private Task? _syncTask;

    public static PooledValueTaskBuilder Create() => default;

    public readonly ValueTask Task => _box is { } box ? new ValueTask(box, box.Version) : _syncTask is { } task ? new ValueTask(task) : default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
        => AsyncTaskMethodBuilder.Create().Start(ref stateMachine);

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult()
    {
        if (_box is { } box)
        {
            box.SetResult(default);
        }
    }

    public void SetException(Exception exception)
    {
        if (_box is { } box)
        {
            box.SetException(exception);
            return;
        }

        var failed = AsyncTaskMethodBuilder.Create();
        failed.SetException(exception);
        _syncTask = failed.Task;
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine
        => awaiter.OnCompleted(PooledTaskBox<VoidResult>.Suspend(ref _box, ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine
        => awaiter.UnsafeOnCompleted(PooledTaskBox<VoidResult>.Suspend(ref _box, ref stateMachine));
}

/// <summary>The builder of <see cref="PooledValueTaskBuilder"/> for methods that return a value.</summary>
public struct PooledValueTaskBuilder<TResult>
{
    private PooledTaskBox<TResult>? _box;
    private Task<TResult>? _syncTask;
    private TResult _result;

    public static PooledValueTaskBuilder<TResult> Create() => default;

    public readonly ValueTask<TResult> Task => _box is { } box ? new ValueTask<TResult>(box, box.Version)
        : _syncTask is { } task ? new ValueTask<TResult>(task) : new ValueTask<TResult>(_result);

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
        => AsyncTaskMethodBuilder.Create().Start(ref stateMachine);

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult(TResult result)
    {
        if (_box is { } box)
        {
            box.SetResult(result);
            return;
        }

        _result = result;
    }

    public void SetException(Exception exception)
    {
        if (_box is { } box)
        {
            box.SetException(exception);
            return;
        }

        var failed = AsyncTaskMethodBuilder<TResult>.Create();
        failed.SetException(exception);
        _syncTask = failed.Task;
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine
        => awaiter.OnCompleted(PooledTaskBox<TResult>.Suspend(ref _box, ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine
        => awaiter.UnsafeOnCompleted(PooledTaskBox<TResult>.Suspend(ref _box, ref stateMachine));
}

/// <summary>The result of a method that returns none.</summary>
public readonly struct VoidResult;

/// <summary>A method's pending task: its result or failure, and the one continuation waiting for it.</summary>
public abstract class PooledTaskBox<TResult> : IValueTaskSource, IValueTaskSource<TResult>
{
    private readonly object _gate = new();
    private short _version;
    private bool _isCompleted;
    private TResult? _result;
    private ExceptionDispatchInfo? _failure;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private SynchronizationContext? _context;
    private ExecutionContext? _flow;

    private protected PooledTaskBox()
    {
    }

    internal short Version => _version;

    // The box that the suspending method's state machine now lives in; made or taken from the pool at its first wait.
    internal static Action Suspend<TStateMachine>(ref PooledTaskBox<TResult>? box, ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (box is not StateMachineBox<TStateMachine> typed)
        {
            typed = StateMachineBox<TStateMachine>.Rent();

            // The builder inside the state machine must know its box before the state machine is copied into it.
            box = typed;
            typed.StateMachine = stateMachine;
        }

        typed.Context = ExecutionContext.Capture();
        return typed.MoveNextAction;
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        lock (_gate)
        {
            Check(token);
            return !_isCompleted ? ValueTaskSourceStatus.Pending
                : _failure is null ? ValueTaskSourceStatus.Succeeded
                : _failure.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled
                : ValueTaskSourceStatus.Faulted;
        }
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    public TResult GetResult(short token)
    {
        TResult result;
        ExceptionDispatchInfo? failure;
        lock (_gate)
        {
            Check(token);
            if (!_isCompleted)
            {
                throw new InvalidOperationException("The task has not completed yet.");
            }

            result = _result!;
            failure = _failure;
            _version++;
            _isCompleted = false;
            _result = default;
            _failure = null;
        }

        Recycle();
        failure?.Throw();
        return result;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // The plain base context schedules nothing of its own, and a task treats it as none.
        var context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
        if (context is not null && context.GetType() == typeof(SynchronizationContext))
        {
            context = null;
        }

        var flow = (flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0 ? ExecutionContext.Capture() : null;
        bool runNow;
        lock (_gate)
        {
            Check(token);
            runNow = _isCompleted;
            if (!runNow)
            {
                _continuation = continuation;
                _continuationState = state;
                _context = context;
                _flow = flow;
            }
        }

        if (runNow)
        {
            Invoke(continuation, state, context, flow);
        }
    }

    internal void SetResult(TResult result) => Complete(result, null);

    internal void SetException(Exception exception) => Complete(default, ExceptionDispatchInfo.Capture(exception));

    private protected abstract void Recycle();

    // Nothing of the box is touched after the continuation runs: it may have read the result and sent the box back.
    private void Complete(TResult? result, ExceptionDispatchInfo? failure)
    {
        Action<object?>? continuation;
        object? state;
        SynchronizationContext? context;
        ExecutionContext? flow;
        lock (_gate)
        {
            _result = result;
            _failure = failure;
            _isCompleted = true;
            continuation = _continuation;
            state = _continuationState;
            context = _context;
            flow = _flow;
            _continuation = null;
            _continuationState = null;
            _context = null;
            _flow = null;
        }

        if (continuation is not null)
        {
            Invoke(continuation, state, context, flow);
        }
    }

    private void Check(short token)
    {
        if (token != _version)
        {
            throw new InvalidOperationException("A pooled task was awaited again after its result had been read.");
        }
    }

    // As a task's continuation: at once where the task completes when that is the context it was awaited on.
    private static void Invoke(Action<object?> continuation, object? state, SynchronizationContext? context, ExecutionContext? flow)
    {
        if (context is not null && !ReferenceEquals(context, SynchronizationContext.Current))
        {
            context.Post(static s =>
            {
                var (c, st, f) = ((Action<object?>, object?, ExecutionContext?))s!;
                Run(c, st, f);
            }, (continuation, state, flow));
            return;
        }

        Run(continuation, state, flow);
    }

    private static void Run(Action<object?> continuation, object? state, ExecutionContext? flow)
    {
        if (flow is null)
        {
            continuation(state);
            return;
        }

        ExecutionContext.Run(flow, static s =>
        {
            var (c, st) = ((Action<object?>, object?))s!;
            c(st);
        }, (continuation, state));
    }

    private sealed class StateMachineBox<TStateMachine> : PooledTaskBox<TResult>
        where TStateMachine : IAsyncStateMachine
    {
        private const int MaxPooled = 64;

        [ThreadStatic]
        private static Stack<StateMachineBox<TStateMachine>>? _pool;

        // Boxes made on this thread so far: with the pool empty, about as many are out at once.
        [ThreadStatic]
        private static int _made;

        private static readonly ContextCallback RunInContext = static s => ((StateMachineBox<TStateMachine>)s!).StateMachine!.MoveNext();

        private StateMachineBox() => MoveNextAction = MoveNext;

        public TStateMachine? StateMachine;

        public ExecutionContext? Context;

        public Action MoveNextAction { get; }

        // Runs of one method that overlap tend to come in bursts (a fight's casts, a volley's pieces).
        private const int FirstAhead = 8;

        // A new high of the method's runs waiting at once makes as many again ahead (at least a burst's worth once two
        // overlap, and up to the pool's bound), so that a count creeping up in a long fight finds its next boxes in
        // the pool instead of making one at each new high. A method that never overlaps itself keeps one box.
        public static StateMachineBox<TStateMachine> Rent()
        {
            var pool = _pool ??= new Stack<StateMachineBox<TStateMachine>>();
            if (pool.Count > 0)
            {
                return pool.Pop();
            }

            var ahead = _made == 0 ? 0 : Math.Min(Math.Max(_made, FirstAhead), MaxPooled);
            for (var i = 0; i < ahead; i++)
            {
                pool.Push(new StateMachineBox<TStateMachine>());
            }

            // Room for every box made to come back, so that a return never grows the pool.
            _made += ahead + 1;
            pool.EnsureCapacity(Math.Min(_made, MaxPooled));
            return new StateMachineBox<TStateMachine>();
        }

        private protected override void Recycle()
        {
            StateMachine = default;
            Context = null;
            var pool = _pool ??= new Stack<StateMachineBox<TStateMachine>>();
            if (pool.Count < MaxPooled)
            {
                pool.Push(this);
            }
        }

        private void MoveNext()
        {
            var context = Context;
            if (context is null)
            {
                StateMachine!.MoveNext();
            }
            else
            {
                ExecutionContext.Run(context, RunInContext, this);
            }
        }
    }
}
