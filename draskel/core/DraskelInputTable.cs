using System.Collections.Immutable;

namespace Draskel;

/// <summary>
/// Inputs by axis id. Reads take no lock; an addition looks again under the table's writer lock and runs the factory
/// there, so one id gets exactly one input. A factory's exception leaves nothing stored.
/// </summary>
internal sealed class DraskelInputTable<T>
    where T : class
{
    private readonly Lock _writer = new();
    private ImmutableDictionary<string, T> _items = ImmutableDictionary.Create<string, T>(StringComparer.Ordinal);

    public int Count => _items.Count;

    public T GetOrAdd(string key, Func<string, T> factory)
    {
        if (Volatile.Read(ref _items).TryGetValue(key, out var found))
        {
            return found;
        }

        lock (_writer)
        {
            if (_items.TryGetValue(key, out found))
            {
                return found;
            }

            var made = factory(key);
            Volatile.Write(ref _items, _items.Add(key, made));
            return made;
        }
    }

    public bool TryGetValue(string key, out T? value) => Volatile.Read(ref _items).TryGetValue(key, out value);
}
