using System.Collections.Concurrent;

namespace Platform.Rendering;

/// <summary>
/// The engine's ids of shader property names: every distinct name gets its own int, the same for the whole process.
/// Materials may be addressed by id instead of by name.
/// </summary>
public static class ShaderPropertyIds
{
    // A process-wide intern table, as names are shared by every material of every engine.
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _last;

    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out var id))
        {
            return id;
        }

        // Two threads may race for a new name: the one whose id lands in the table wins, and both return it.
        id = Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _last));
        Names.TryAdd(id, name);
        return id;
    }

    /// <summary>The name that <paramref name="id"/> was given for; an id never given is a programming error.</summary>
    public static string NameOf(int id)
        => Names.TryGetValue(id, out var name) ? name : throw new ArgumentOutOfRangeException(nameof(id), id, "No shader property has this id.");
}
