using System.Runtime.CompilerServices;

namespace Platform.Engine;

internal enum RunListKind
{
    Update,
    FixedUpdate,
    LateUpdate,
}

/// <summary>Behaviours that take one per-frame callback, in the order they were enabled. Removal leaves a hole filled after the run.</summary>
internal sealed class BehaviourRunList
{
    private const int NoHole = int.MaxValue;
    private const int NotRunning = -1;

    // How many behaviours are read together ahead of their calls (measured best of 8, 16 and 32 in the densest battles).
    private const int ReadAhead = 16;

    private readonly RunListKind _kind;
    private readonly List<Behaviour?> _items = new(64);

    // The first hole: the behaviours before it keep their places when the list is closed up.
    private int _firstHole = NoHole;

    // Where the run stands, and the behaviour taken out of that place while its callback ran.
    private int _at = NotRunning;
    private Behaviour? _removedAt;

    // Where the reads ahead leave what they read, so that the compiler keeps them.
    private bool _anyReadDestroyed;

    public BehaviourRunList(RunListKind kind) => _kind = kind;

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        if (GetSlot(b) >= 0)
        {
            return;
        }

        SetSlot(b, _items.Count);
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = GetSlot(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(b, -1);
        _firstHole = Math.Min(_firstHole, slot);

        // A behaviour that switches itself off and then throws is still the one the failure is told of.
        if (slot == _at)
        {
            _removedAt = b;
        }
    }

    public void Run(Action<Exception, Behaviour> onError)
    {
        var end = _items.Count;
        _at = 0;
        while (_at < end)
        {
            try
            {
                RunFrom(end);
            }
            catch (Exception e)
            {
                onError(e, _items[_at] ?? _removedAt!);
                _at++;
            }
        }

        _at = NotRunning;
        _removedAt = null;
        Compact();
    }

    // The loop holds no handler, so the callbacks the compiler inlines into it keep their values in registers; the
    // handler above learns which behaviour failed from the place kept here.
    //
    // The behaviours' objects lie all over the heap and a dense scene's no longer stay in the caches from one frame to
    // the next, so each call would first wait for its object. They are read a batch at a time ahead of their calls
    // instead, so that the batch's misses overlap; a read tells nothing, and whatever the callbacks change is read at
    // each one's own turn as before.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunFrom(int end)
    {
        var readTo = _at;
        var any = false;
        for (var i = _at; i < end; i++)
        {
            if (i + ReadAhead > readTo)
            {
                var to = Math.Min(i + (2 * ReadAhead), end);
                any |= ReadAheadOf(Math.Max(readTo, i), to);
                readTo = to;
            }

            var b = _items[i];
            if (b is null)
            {
                continue;
            }

            _at = i;
            switch (_kind)
            {
                case RunListKind.Update:
                    b.Update();
                    break;
                case RunListKind.FixedUpdate:
                    b.FixedUpdate();
                    break;
                default:
                    b.LateUpdate();
                    break;
            }
        }

        _at = end;
        _anyReadDestroyed = any;
    }

    // Apart from the loop, so that the loop stays as small as it was and the compiler inlines the same callbacks into it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ReadAheadOf(int from, int to)
    {
        var any = false;
        for (var k = from; k < to; k++)
        {
            any |= _items[k]?.IsDestroyed ?? false;
        }

        return any;
    }

    private void Compact()
    {
        if (_firstHole == NoHole)
        {
            return;
        }

        var write = _firstHole;
        for (var read = write; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }

            _items[write] = b;
            SetSlot(b, write);
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _firstHole = NoHole;
    }

    private int GetSlot(Behaviour b) => _kind switch
    {
        RunListKind.Update => b.UpdateSlot,
        RunListKind.FixedUpdate => b.FixedSlot,
        _ => b.LateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (_kind)
        {
            case RunListKind.Update:
                b.UpdateSlot = slot;
                break;
            case RunListKind.FixedUpdate:
                b.FixedSlot = slot;
                break;
            default:
                b.LateSlot = slot;
                break;
        }
    }
}
