/*
 * Carries a loop and a wait request from the caller to the await, where the continuation is handed
 * to the loop. Nothing is registered until then, and the awaiter holds no completion state of its
 * own: being resumed means the wait is over, and the request's token alone tells whether it was
 * cancelled. Awaiter turns cancellation into an exception, FlagAwaiter into a returned flag.
 */
using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Tasks;

/// <summary>
/// A wait on a frame phase. A struct with no promise object: awaiting it stores the caller's continuation in the loop,
/// so a loop of frame waits allocates nothing per frame.
/// </summary>
public readonly struct FrameAwaitable
{
    private readonly PlayerLoop _loop;
    private readonly FrameWaitRequest _request;

    internal FrameAwaitable(PlayerLoop loop, in FrameWaitRequest request)
    {
        _loop = loop;
        _request = request;
    }

    public Awaiter GetAwaiter() => new(_loop, _request);

    /// <summary>Reports cancellation as <c>true</c> instead of throwing.</summary>
    public FlagAwaitable SuppressCancellationThrow() => new(_loop, _request);

    /// <summary>
    /// Gives a task for callers that need one. It comes from a pooled box once the wait suspends,
    /// so it must be awaited only once.
    /// </summary>
    public ValueTask AsValueTask() => Wrap(this);

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask Wrap(FrameAwaitable awaitable) => await awaitable;

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly PlayerLoop _loop;
        private readonly FrameWaitRequest _request;

        internal Awaiter(PlayerLoop loop, in FrameWaitRequest request)
        {
            _loop = loop;
            _request = request;
        }

        /// <summary>
        /// True only for a token cancelled beforehand: the caller then goes straight to GetResult,
        /// which throws, without entering the loop. Even a zero-length wait otherwise suspends.
        /// </summary>
        public bool IsCompleted => _request.Token.IsCancellationRequested;

        /// <summary>
        /// Reads the token at resumption, so a wait that was due still throws if its token has been
        /// cancelled by then.
        /// </summary>
        public void GetResult() => _request.Token.ThrowIfCancellationRequested();

        public void OnCompleted(Action continuation) => _loop.AddWaiter(continuation, _request);

        /// <summary>
        /// Same path as OnCompleted, with no execution context captured here; PooledTaskBox
        /// captures one itself when a method suspends.
        /// </summary>
        public void UnsafeOnCompleted(Action continuation) => _loop.AddWaiter(continuation, _request);
    }

    public readonly struct FlagAwaitable
    {
        private readonly PlayerLoop _loop;
        private readonly FrameWaitRequest _request;

        internal FlagAwaitable(PlayerLoop loop, in FrameWaitRequest request)
        {
            _loop = loop;
            _request = request;
        }

        public FlagAwaiter GetAwaiter() => new(_loop, _request);

        /// <summary>
        /// As with the plain wait, the pooled task's result can be read only once.
        /// </summary>
        public ValueTask<bool> AsValueTask() => Wrap(this);

        [AsyncMethodBuilder(typeof(PooledValueTaskBuilder<>))]
        private static async ValueTask<bool> Wrap(FlagAwaitable awaitable) => await awaitable;
    }

    public readonly struct FlagAwaiter : ICriticalNotifyCompletion
    {
        private readonly PlayerLoop _loop;
        private readonly FrameWaitRequest _request;

        internal FlagAwaiter(PlayerLoop loop, in FrameWaitRequest request)
        {
            _loop = loop;
            _request = request;
        }

        /// <summary>
        /// An already cancelled token skips the loop, and GetResult returns true at once.
        /// </summary>
        public bool IsCompleted => _request.Token.IsCancellationRequested;

        /// <summary>True when the wait ended by cancellation.</summary>
        public bool GetResult() => _request.Token.IsCancellationRequested;

        public void OnCompleted(Action continuation) => _loop.AddWaiter(continuation, _request);

        public void UnsafeOnCompleted(Action continuation) => _loop.AddWaiter(continuation, _request);
    }
}
