namespace Platform.Playables;

/// <summary>A handle to a script node whose behaviour is a <typeparamref name="T"/>; it converts to and from <see cref="Playable"/>.</summary>
public readonly struct ScriptPlayable<T> : IEquatable<ScriptPlayable<T>>
    where T : PlayableBehaviour
{
    private readonly Playable _playable;

    private ScriptPlayable(Playable playable) => _playable = playable;

    public static ScriptPlayable<T> Null => default;

    public bool IsValid => _playable.IsValid;

    public bool IsNull => _playable.IsNull;

    /// <summary>A script node of <paramref name="behaviour"/>, which is this node's alone: give each node a fresh one.</summary>
    public static ScriptPlayable<T> Create(PlayableGraph graph, T behaviour, int inputCount = 0)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(behaviour);
        return new ScriptPlayable<T>(graph.CreateNode(behaviour, inputCount));
    }

    public T GetBehaviour() => (T)_playable.GetBehaviour()!;

    public Playable AsPlayable() => _playable;

    /// <summary>The node as a script node of <typeparamref name="T"/>; a node of another kind throws.</summary>
    public static ScriptPlayable<T> From(Playable playable)
        => playable.IsPlayableOfType<T>()
            ? new ScriptPlayable<T>(playable)
            : throw new InvalidCastException($"{playable} is not a script playable of {typeof(T).Name}.");

    public static implicit operator Playable(ScriptPlayable<T> playable) => playable._playable;

    public bool Equals(ScriptPlayable<T> other) => _playable.Equals(other._playable);

    public override bool Equals(object? obj) => obj is ScriptPlayable<T> other && Equals(other);

    public override int GetHashCode() => _playable.GetHashCode();

    public static bool operator ==(ScriptPlayable<T> left, ScriptPlayable<T> right) => left.Equals(right);

    public static bool operator !=(ScriptPlayable<T> left, ScriptPlayable<T> right) => !left.Equals(right);

    public override string ToString() => _playable.ToString();
}
