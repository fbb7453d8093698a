using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace App.Utilities;

/// <summary>
/// Completes when every added task has, or at once with the first failure or cancellation among them;
/// the tasks still running then go on unobserved. Promises are pooled per thread: one goes back once its result has
/// been read and every task it followed has ended, so a publish that waits for running receivers allocates nothing.
/// </summary>
internal sealed class WhenAllPromise : IValueTaskSource
{
    private const int MaxPooled = 32;

    [ThreadStatic]
    private static Stack<WhenAllPromise>? _pool;

    private readonly object _gate = new();
    private short _version;

    // One for the walk that is still adding, plus one per task still running.
    private int _pending;
    private bool _isCompleted;
    private bool _isRead;
    private ExceptionDispatchInfo? _failure;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private SynchronizationContext? _context;
    private ExecutionContext? _executionContext;

    private WhenAllPromise()
    {
    }

    public static WhenAllPromise Rent()
    {
        var promise = _pool is { Count: > 0 } pool ? pool.Pop() : new WhenAllPromise();
        promise._pending = 1;
        return promise;
    }

    /// <summary>Adds the task of <paramref name="receiver"/>, which follows it with its own kept waiter.</summary>
    public void Add(ValueTask task, ReceiverSlot receiver)
    {
        Interlocked.Increment(ref _pending);
        if (task.IsCompleted)
        {
            OnTaskCompleted(task);
            return;
        }

        receiver.RentWait().Start(this, task);
    }

    /// <summary>Ends the adding; the task completes once the added ones have.</summary>
    public ValueTask Arm()
    {
        var version = _version;
        Decrement();
        return new ValueTask(this, version);
    }

    public void OnTaskCompleted(ValueTask task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Complete(ExceptionDispatchInfo.Capture(e));
        }

        Decrement();
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        lock (_gate)
        {
            Check(token);
            if (!_isCompleted)
            {
                return ValueTaskSourceStatus.Pending;
            }

            return _failure is null ? ValueTaskSourceStatus.Succeeded
                : _failure.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled
                : ValueTaskSourceStatus.Faulted;
        }
    }

    public void GetResult(short token)
    {
        ExceptionDispatchInfo? failure;
        lock (_gate)
        {
            Check(token);
            if (!_isCompleted)
            {
                throw new InvalidOperationException("The publish has not completed yet.");
            }

            failure = _failure;
            _isRead = true;
        }

        TryRecycle();
        failure?.Throw();
    }

    // Continuations run where the promise completes when that is the context they were awaited on (a waiting publisher
    // on the main thread resumes in the same step), as a task's would; elsewhere they are posted to that context.
    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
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
                _executionContext = flow;
            }
        }

        if (runNow)
        {
            Invoke(continuation, state, context, flow);
        }
    }

    private void Check(short token)
    {
        if (token != _version)
        {
            throw new InvalidOperationException("A publish's task was awaited after its result had been read.");
        }
    }

    private void Decrement()
    {
        if (Interlocked.Decrement(ref _pending) == 0)
        {
            Complete(null);
            TryRecycle();
        }
    }

    // The first outcome stands; later failures of receivers still running go unobserved.
    private void Complete(ExceptionDispatchInfo? failure)
    {
        Action<object?>? continuation;
        object? state;
        SynchronizationContext? context;
        ExecutionContext? flow;
        lock (_gate)
        {
            if (_isCompleted)
            {
                return;
            }

            _isCompleted = true;
            _failure = failure;
            continuation = _continuation;
            state = _continuationState;
            context = _context;
            flow = _executionContext;
            _continuation = null;
            _continuationState = null;
            _context = null;
            _executionContext = null;
        }

        if (continuation is not null)
        {
            Invoke(continuation, state, context, flow);
        }
    }

    private static void Invoke(Action<object?> continuation, object? state, SynchronizationContext? context, ExecutionContext? flow)
    {
        if (context is not null && !ReferenceEquals(context, SynchronizationContext.Current))
        {
            context.Post(static s => ((Action)s!)(), (Action)(() => Run(continuation, state, flow)));
            return;
        }

        Run(continuation, state, flow);
    }

    private static void Run(Action<object?> continuation, object? state, ExecutionContext? flow)
    {
        if (flow is null)
        {
            continuation(state);
        }
        else
        {
            ExecutionContext.Run(flow, static s => { var (c, st) = ((Action<object?>, object?))s!; c(st); }, (continuation, state));
        }
    }

    // Back to the pool once its result has been read and no task it followed can still report to it.
    private void TryRecycle()
    {
        lock (_gate)
        {
            if (!_isRead || Volatile.Read(ref _pending) != 0)
            {
                return;
            }

            _version++;
            _isCompleted = false;
            _isRead = false;
            _failure = null;
        }

        var pool = _pool ??= new Stack<WhenAllPromise>();
        if (pool.Count < MaxPooled)
        {
            pool.Push(this);
        }
    }
}
