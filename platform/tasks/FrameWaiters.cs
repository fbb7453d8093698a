using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Tasks;

internal enum FrameWaitKind : byte
{
    /// <summary>The next run of the phase, in this frame when the phase is still ahead.</summary>
    Yield,
    /// <summary>The phase in a later frame.</summary>
    NextFrame,
    /// <summary>A number of runs of the phase, each in a later frame.</summary>
    Frames,
    /// <summary>Scaled or unscaled seconds, counted from the frame after the call.</summary>
    Seconds,
}

/// <summary>
/// The continuations waiting on one frame phase. Entries are structs in one list, so a steady frame of waits allocates nothing;
/// cancellation is noticed when the phase runs, not by a token registration.
/// </summary>
internal sealed class FrameWaiters
{
    private struct Entry
    {
        public Action Continuation;
        public CancellationToken Token;
        public long RegisteredFrame;
        public int RegisteredPass;
        public FrameWaitKind Kind;
        public bool Unscaled;
        public int FramesLeft;
        public double SecondsElapsed;
        public double Seconds;
    }

    private readonly Action<Exception> _onError;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private int _pass;

    // How many waits of the running pass have been kept so far, moved down to the front.
    private int _kept;

    public FrameWaiters(Action<Exception> onError) => _onError = onError;

    public int Count => _count;

    public void Add(Action continuation, in FrameWaitRequest request, long frame)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        ref var e = ref _entries[_count++];
        e.Continuation = continuation;
        e.Token = request.Token;
        e.RegisteredFrame = frame;
        e.RegisteredPass = _pass;
        e.Kind = request.Kind;
        e.Unscaled = request.Unscaled;
        e.FramesLeft = request.Frames;
        e.Seconds = request.Seconds;
        e.SecondsElapsed = 0;
    }

    /// <summary>
    /// Runs the phase: resumes every entry that is due or cancelled. Entries added while it runs wait for the next run.
    /// <paramref name="advance"/> is false when the phase is only swept for cancellations (a frame without fixed steps).
    /// </summary>
    public void Run(ITime time, bool advance)
    {
        var frame = time.FrameCount;
        var passAtStart = _pass++;
        var end = _count;
        var read = 0;
        _kept = 0;
        while ((read = KeepUntilDue(read, end, time, advance, frame, passAtStart)) < end)
        {
            ref var e = ref _entries[read];
            var continuation = e.Continuation;
            e = default;
            try
            {
                continuation();
            }
            catch (Exception ex)
            {
                _onError(ex);
            }

            read++;
        }

        // Entries appended by the continuations above sit after 'end'; move them down behind the survivors.
        var write = _kept;
        var added = _count - end;
        if (added > 0)
        {
            Array.Copy(_entries, end, _entries, write, added);
            Array.Clear(_entries, write + added, end - write);
        }

        _count = write + added;
    }

    // The walk over the waits that stay, with no handler in it, so its counters stay in registers: each is moved down
    // behind those kept before it, until one is due or cancelled (its place is returned) or the run's end.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int KeepUntilDue(int read, int end, ITime time, bool advance, long frame, int pass)
    {
        var write = _kept;
        for (; read < end; read++)
        {
            ref var e = ref _entries[read];
            if (e.Token.IsCancellationRequested || (advance && IsDue(ref e, time, frame, pass)))
            {
                break;
            }

            if (write != read)
            {
                _entries[write] = e;
                e = default;
            }

            write++;
        }

        _kept = write;
        return read;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    private static bool IsDue(ref Entry e, ITime time, long frame, int pass)
    {
        switch (e.Kind)
        {
            case FrameWaitKind.Yield:
                return e.RegisteredPass <= pass;
            case FrameWaitKind.NextFrame:
                return e.RegisteredFrame < frame;
            case FrameWaitKind.Frames:
                if (e.RegisteredFrame >= frame)
                {
                    return e.FramesLeft <= 0;
                }

                e.FramesLeft--;
                return e.FramesLeft <= 0;
            case FrameWaitKind.Seconds:
                if (e.RegisteredFrame >= frame)
                {
                    // The frame of the call does not count, so a zero delay completes at the next frame.
                    return false;
                }

                e.SecondsElapsed += e.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
                return e.SecondsElapsed + 1e-9 >= e.Seconds;
            default:
                return true;
        }
    }
}

internal readonly struct FrameWaitRequest
{
    public readonly FramePhase Phase;
    public readonly FrameWaitKind Kind;
    public readonly CancellationToken Token;
    public readonly int Frames;
    public readonly double Seconds;
    public readonly bool Unscaled;

    public FrameWaitRequest(FramePhase phase, FrameWaitKind kind, CancellationToken token, int frames = 0, double seconds = 0, bool unscaled = false)
    {
        Phase = phase;
        Kind = kind;
        Token = token;
        Frames = frames;
        Seconds = seconds;
        Unscaled = unscaled;
    }
}
