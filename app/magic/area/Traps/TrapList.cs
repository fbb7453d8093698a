using Platform.Engine;

namespace App.Magics.Entities.BaseTrapMagics;

/// <summary>
/// The traps one emitter has placed, oldest first: at most <see cref="MaxTrapNum"/>; setting one more kills the oldest
/// before the new one is counted.
/// </summary>
public sealed class TrapList
{
    public const int MaxTrapNum = 3;

    private readonly BaseTrap?[] _items = new BaseTrap?[MaxTrapNum];
    private readonly Lock _lockObject = new();

    public int TrapCount { get; private set; }

    /// <summary>The traps counted now, oldest first.</summary>
    public BaseTrap[] ToArray()
    {
        lock (_lockObject)
        {
            return [.. _items.Take(TrapCount).Select(static t => t!)];
        }
    }

    /// <summary>Counts <paramref name="trap"/> as the newest; with the list full, the oldest is taken off and killed first.</summary>
    public void Enqueue(BaseTrap trap)
    {
        ArgumentNullException.ThrowIfNull(trap);
        lock (_lockObject)
        {
            if (TrapCount >= MaxTrapNum)
            {
                Dequeue().Kill();
            }

            _items[TrapCount] = trap;
            TrapCount++;
        }
    }

    /// <summary>Takes the oldest off the list.</summary>
    /// <exception cref="InvalidOperationException">The list is empty.</exception>
    public BaseTrap Dequeue()
    {
        lock (_lockObject)
        {
            if (TrapCount == 0)
            {
                throw new InvalidOperationException("The trap list is empty.");
            }

            var oldest = _items[0]!;
            RemoveAndPackAt(0);
            TrapCount--;
            return oldest;
        }
    }

    /// <summary>Takes <paramref name="trap"/> off the list; a trap not on it changes nothing.</summary>
    public void Delete(BaseTrap trap)
    {
        lock (_lockObject)
        {
            for (var i = 0; i < TrapCount; i++)
            {
                if (ReferenceEquals(_items[i], trap))
                {
                    RemoveAndPackAt(i);
                    TrapCount--;
                    return;
                }
            }
        }
    }

    /// <summary>Moves every entry after <paramref name="startIndex"/> one place forward and clears the last; the caller lowers the count.</summary>
    public void RemoveAndPackAt(int startIndex)
    {
        lock (_lockObject)
        {
            for (var i = startIndex; i < TrapCount - 1; i++)
            {
                _items[i] = _items[i + 1];
            }

            if (TrapCount > 0)
            {
                _items[TrapCount - 1] = null;
            }
        }
    }
}
