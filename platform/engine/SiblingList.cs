using System.Collections;

namespace Platform.Engine;

/// <summary>An item that is in at most one sibling list at a time and keeps its place there.</summary>
internal interface ISiblingSlot
{
    /// <summary>The item's slot in the list that holds it; -1 when none does.</summary>
    int SiblingSlot { get; set; }
}

/// <summary>
/// Siblings in order: a scene's roots or a transform's children. Each item keeps its own slot, so adding, finding and
/// removing take constant time however many siblings there are. A removal leaves a hole; holes are closed up, order kept,
/// before the list is next read by position, or once they outnumber the items.
/// </summary>
internal sealed class SiblingList<T> : IReadOnlyList<T>
    where T : class, ISiblingSlot
{
    private const int MinimumHolesToClose = 16;

    private T?[] _items;
    private int _end;
    private int _holes;

    // Adds, removals and moves; an enumeration fails once it changes, as a List's would.
    private int _version;

    // Closing holes moves items but changes neither what is in the list nor its order, so enumerations carry on over it.
    private int _closings;

    public SiblingList(int capacity = 0) => _items = capacity == 0 ? [] : new T?[capacity];

    public int Count => _end - _holes;

    public T this[int index]
    {
        get
        {
            CloseHoles();
            if ((uint)index >= (uint)_end)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_end} siblings.");
            }

            return _items[index]!;
        }
    }

    /// <summary>The items in order, with no holes; good until the list next changes.</summary>
    internal ReadOnlySpan<T?> Items
    {
        get
        {
            CloseHoles();

            // Made as a read-only span, which needs no check of the array's element type: code shared by every list of
            // a reference type would look the type up on each call, and would not be inlined into a transform's walks.
            return new ReadOnlySpan<T?>(_items, 0, _end);
        }
    }

    public bool Contains(T item)
    {
        var slot = item.SiblingSlot;
        return (uint)slot < (uint)_end && ReferenceEquals(_items[slot], item);
    }

    public void Add(T item)
    {
        if (_end == _items.Length)
        {
            Grow();
        }

        item.SiblingSlot = _end;
        _items[_end++] = item;
        _version++;
    }

    public bool Remove(T item)
    {
        if (!Contains(item))
        {
            return false;
        }

        var slot = item.SiblingSlot;
        _items[slot] = null;
        item.SiblingSlot = -1;
        _version++;
        if (slot == _end - 1)
        {
            // The last one (a stack-like use, a scene emptied from its end) leaves no hole behind.
            _end--;
            while (_end > 0 && _items[_end - 1] is null)
            {
                _end--;
                _holes--;
            }
        }
        else
        {
            _holes++;
            if (_holes >= MinimumHolesToClose && _holes > Count)
            {
                CloseHoles();
            }
        }

        return true;
    }

    /// <summary>The item's position among its siblings; -1 when it is not in the list.</summary>
    public int IndexOf(T item)
    {
        if (!Contains(item))
        {
            return -1;
        }

        CloseHoles();
        return item.SiblingSlot;
    }

    /// <summary>Moves an item of the list to <paramref name="index"/> (clamped); the others keep their order.</summary>
    public void Move(T item, int index)
    {
        if (!Contains(item))
        {
            return;
        }

        CloseHoles();
        var from = item.SiblingSlot;
        var to = Math.Clamp(index, 0, _end - 1);
        if (from == to)
        {
            return;
        }

        if (from < to)
        {
            Array.Copy(_items, from + 1, _items, from, to - from);
            Renumber(from, to);
        }
        else
        {
            Array.Copy(_items, to, _items, to + 1, from - to);
            Renumber(to + 1, from + 1);
        }

        _items[to] = item;
        item.SiblingSlot = to;
        _version++;
    }

    /// <summary>Takes out every item that matches, in one pass; the rest keep their order.</summary>
    public void RemoveAll(Func<T, bool> match)
    {
        Compact(match);
        _version++;
    }

    public T[] ToArray()
    {
        if (Count == 0)
        {
            return [];
        }

        var array = new T[Count];
        var n = 0;
        for (var i = 0; i < _end; i++)
        {
            if (_items[i] is { } item)
            {
                array[n++] = item;
            }
        }

        return array;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        Compact(null);
        _closings++;
    }

    // Moves the items left over the holes (and over those that match), order kept, and renumbers them.
    private void Compact(Func<T, bool>? remove)
    {
        var write = 0;
        for (var read = 0; read < _end; read++)
        {
            if (_items[read] is not { } item)
            {
                continue;
            }

            if (remove is not null && remove(item))
            {
                item.SiblingSlot = -1;
                continue;
            }

            item.SiblingSlot = write;
            _items[write++] = item;
        }

        Array.Clear(_items, write, _end - write);
        _end = write;
        _holes = 0;
    }

    private void Renumber(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            _items[i]!.SiblingSlot = i;
        }
    }

    private void Grow()
    {
        // Closing up only pays when it frees a good share of the array; one hole at a time would cost a pass per add.
        // A quarter is enough: a scene's roots, where pooled copies come and go, would otherwise double their array
        // while a third of it is holes.
        if (_holes > 0 && _holes * 4 >= _end)
        {
            CloseHoles();
            return;
        }

        Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
    }

    public struct Enumerator : IEnumerator<T>
    {
        private readonly SiblingList<T> _list;
        private readonly int _version;
        private int _closings;
        private int _next;
        private T? _current;

        internal Enumerator(SiblingList<T> list)
        {
            _list = list;
            _version = list._version;
            _closings = list._closings;
            _next = 0;
            _current = null;
        }

        public readonly T Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var list = _list;
            if (list._version != _version)
            {
                throw new InvalidOperationException("The siblings were changed while they were walked.");
            }

            if (list._closings != _closings)
            {
                // Holes were closed under the walk: carry on after the current item at its new slot.
                _closings = list._closings;
                _next = _current is null ? 0 : _current.SiblingSlot + 1;
            }

            while (_next < list._end)
            {
                var item = list._items[_next++];
                if (item is not null)
                {
                    _current = item;
                    return true;
                }
            }

            _current = null;
            return false;
        }

        public void Reset()
        {
            _next = 0;
            _current = null;
            _closings = _list._closings;
        }

        public readonly void Dispose()
        {
        }
    }
}
