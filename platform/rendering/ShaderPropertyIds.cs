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
    private static int _last;

    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _last));
    }
}
