using System.Runtime.InteropServices;

namespace Platform.Particles;

/// <summary>A settings part holding values a system keeps at hand for its step.</summary>
internal interface IKeptSettingsPart
{
    /// <summary>The settings this part is in, told when one of those values changes.</summary>
    ref ParticleSettingsOwners Owners { get; }
}

/// <summary>
/// The settings a part belongs to, told when a value the step keeps at hand changes, so that their systems take it
/// again (<see cref="ParticleSystemSettings.Changed"/>). A part is almost always in one settings; one handed to several
/// tells them all.
/// </summary>
internal struct ParticleSettingsOwners
{
    private FewListeners<ParticleSystemSettings> _owners;

    public void Add(ParticleSystemSettings owner) => _owners.Add(owner);

    public void Remove(ParticleSystemSettings owner) => _owners.Remove(owner);

    /// <summary>
    /// Sets a kept value; the owners hear of it only when its bits change, so a value written again each frame costs
    /// them nothing, and a zero of the other sign is a change.
    /// </summary>
    public readonly void Set<T>(ref T field, T value)
        where T : unmanaged
    {
        var changed = !MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in field)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
        field = value;
        if (changed)
        {
            Changed();
        }
    }

    public readonly void SetReference<T>(ref T field, T value)
        where T : class?
    {
        var changed = !ReferenceEquals(field, value);
        field = value;
        if (changed)
        {
            Changed();
        }
    }

    private readonly void Changed() => _owners.ForEach(static owner => owner.Changed());
}

/// <summary>Who is told of a change: almost always one, so the one needs no list.</summary>
internal struct FewListeners<T>
    where T : class
{
    private T? _first;
    private List<T>? _others;

    public void Add(T listener)
    {
        if (_first is null)
        {
            _first = listener;
        }
        else if (!ReferenceEquals(_first, listener))
        {
            _others ??= new List<T>(1);
            _others.Add(listener);
        }
    }

    public void Remove(T listener)
    {
        if (ReferenceEquals(_first, listener))
        {
            _first = null;
            if (_others is { Count: > 0 })
            {
                _first = _others[^1];
                _others.RemoveAt(_others.Count - 1);
            }
        }
        else
        {
            _others?.Remove(listener);
        }
    }

    public readonly void ForEach(Action<T> tell)
    {
        if (_first is null)
        {
            return;
        }

        tell(_first);
        if (_others is not null)
        {
            foreach (var listener in _others)
            {
                tell(listener);
            }
        }
    }
}
