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

    private readonly RunListKind _kind;
    private readonly List<Behaviour?> _items = new(64);

    // The first hole: the behaviours before it keep their places when the list is closed up.
    private int _firstHole = NoHole;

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
    }

    public void Run(Action<Exception, Behaviour> onError)
    {
        var end = _items.Count;
        for (var i = 0; i < end; i++)
        {
            var b = _items[i];
            if (b is null)
            {
                continue;
            }

            try
            {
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
            catch (Exception e)
            {
                onError(e, b);
            }
        }

        Compact();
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
