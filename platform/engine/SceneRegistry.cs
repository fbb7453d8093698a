/*
 * Keeps scene registrations in a list and two dictionaries, so that a scene can be found by build
 * index, name or address. Register does its checks before its first write, so a rejected call
 * leaves the three collections as they were. Registrations are only ever appended here, which
 * keeps each build index equal to its list position. TryGet answers a miss with false, and Get
 * builds on it but throws SceneNotFoundException instead.
 */
namespace Platform.Engine;

/// <summary>A scene the game can load: its name, its place in the build list, an optional address, and its builder.</summary>
public sealed record SceneRegistration(string Name, int BuildIndex, string? Address, Func<SceneBuilder> CreateBuilder);

/// <summary>The build list: scenes by name, build index and address.</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneRegistration> _byIndex = new();
    private readonly Dictionary<string, SceneRegistration> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneRegistration> _byAddress = new(StringComparer.Ordinal);

    public int Count => _byIndex.Count;

    public IReadOnlyList<SceneRegistration> All => _byIndex;

    /// <summary>Adds a scene at the end of the build list and returns its build index.</summary>
    public int Register(string name, Func<SceneBuilder> createBuilder, string? address = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(createBuilder);
        if (_byName.ContainsKey(name))
        {
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        }

        if (address is not null && _byAddress.ContainsKey(address))
        {
            throw new InvalidOperationException($"A scene with address '{address}' is registered already.");
        }

        // The count before the add is the new scene's position: the third scene registered gets
        // build index 2.
        var registration = new SceneRegistration(name, _byIndex.Count, address, createBuilder);
        _byIndex.Add(registration);
        _byName[name] = registration;
        if (address is not null)
        {
            _byAddress[address] = registration;
        }

        return registration.BuildIndex;
    }

    /// <summary>
    /// Each call of the stored factory wraps the same delegate in a new DelegateSceneBuilder.
    /// </summary>
    public int Register(string name, Action<SceneBuildContext> build, string? address = null)
        => Register(name, () => new DelegateSceneBuilder(build), address);

    /// <summary>
    /// Names win over addresses: if one scene is named "a" and another has address "a", the first
    /// is returned. Matching is ordinal, so case counts.
    /// </summary>
    public bool TryGet(string nameOrAddress, out SceneRegistration registration)
        => _byName.TryGetValue(nameOrAddress, out registration!) || _byAddress.TryGetValue(nameOrAddress, out registration!);

    public bool TryGet(int buildIndex, out SceneRegistration registration)
    {
        // As unsigned, -1 becomes 4294967295, so one comparison turns away both negative and too
        // large indexes.
        if ((uint)buildIndex < (uint)_byIndex.Count)
        {
            registration = _byIndex[buildIndex];
            return true;
        }

        registration = null!;
        return false;
    }

    /// <summary>
    /// The list of registered names is put together only on a miss.
    /// </summary>
    public SceneRegistration Get(string nameOrAddress)
        => TryGet(nameOrAddress, out var r) ? r : throw new SceneNotFoundException(
            $"Scene '{nameOrAddress}' is not registered (registered: {string.Join(", ", _byIndex.Select(x => x.Name))}).");

    public SceneRegistration Get(int buildIndex)
        => TryGet(buildIndex, out var r) ? r : throw new SceneNotFoundException(
            $"No scene has build index {buildIndex} (the build list has {_byIndex.Count}).");
}

public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string message)
        : base(message)
    {
    }
}

public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
