/*
 * Keeps the newest items up to a limit, with one lock shared by writes and snapshots so that no
 * caller sees the surplus item Enqueue holds briefly.
 */
using System.Collections.Concurrent;

namespace App.Utilities;

/// <summary>A first-in-first-out queue that keeps at most <see cref="Limit"/> items, dropping the oldest.</summary>
public sealed class FixedSizedQueue<T>
{
    private readonly ConcurrentQueue<T> _internalQueue = new();
    private readonly object _lockObject = new();

    public FixedSizedQueue(int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        Limit = limit;
    }

    public int Limit { get; }

    public void Enqueue(T item)
    {
        lock (_lockObject)
        {
            _internalQueue.Enqueue(item);
            // With Limit 3 and 1, 2, 3 held, adding 4 drops 1 and leaves 2, 3, 4; with Limit 0 the
            // new item itself is dropped.
            while (_internalQueue.Count > Limit && _internalQueue.TryDequeue(out _))
            {
            }
        }
    }

    public void Clear()
    {
        lock (_lockObject)
        {
            while (_internalQueue.TryDequeue(out _))
            {
            }
        }
    }

    /// <summary>The items, oldest first.</summary>
    public T[] ToArray()
    {
        lock (_lockObject)
        {
            return _internalQueue.ToArray();
        }
    }
}
