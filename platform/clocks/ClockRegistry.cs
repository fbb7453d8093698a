using Platform.Engine;

namespace Platform.Clocks;

/// <summary>The time keeper of one engine: its global clocks by key.</summary>
public sealed class ClockRegistry
{
    private readonly ITime _time;
    private readonly Dictionary<string, GlobalClock> _clocks = new(StringComparer.Ordinal);

    public ClockRegistry(ITime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
    }

    public ITime Time => _time;

    public IReadOnlyCollection<GlobalClock> Clocks => _clocks.Values;

    /// <summary>Adds a global clock, below the clock named <paramref name="parentKey"/> when one is given.</summary>
    public GlobalClock Add(string key, string? parentKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_clocks.ContainsKey(key))
        {
            throw new ArgumentException($"A global clock \"{key}\" already exists.", nameof(key));
        }

        var parent = parentKey is null ? null : Get(parentKey);
        var clock = new GlobalClock(this, _time, key);
        clock.SetParent(parent);
        _clocks.Add(key, clock);
        return clock;
    }

    /// <summary>The clock under <paramref name="key"/>; a key the keeper does not hold throws.</summary>
    public GlobalClock Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _clocks.TryGetValue(key, out var clock)
            ? clock
            : throw new ClockNotFoundException(key);
    }

    public bool TryGet(string key, out GlobalClock clock)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _clocks.TryGetValue(key, out clock!);
    }

    public bool Contains(string key) => key is not null && _clocks.ContainsKey(key);
}

public sealed class ClockNotFoundException : KeyNotFoundException
{
    public ClockNotFoundException(string key)
        : base($"The time keeper holds no global clock \"{key}\".")
    {
        Key = key;
    }

    public string Key { get; }
}
