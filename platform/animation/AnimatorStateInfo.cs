namespace Platform.Animation;

/// <summary>What a layer of an animator plays: a state, how far into it, and how long it is.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float time, float speedMultiplier)
    {
        State = state;
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.NameHash;
        Length = state.Length;
        NormalizedTime = time / state.Length;
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        Loop = state.Loop;
    }

    /// <summary>The state, or null when the layer plays nothing (no controller).</summary>
    public AnimatorState? State { get; }

    /// <summary>The hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>The hash of the state's name.</summary>
    public int ShortNameHash { get; }

    /// <summary>The same as <see cref="FullPathHash"/>.</summary>
    public int NameHash => FullPathHash;

    /// <summary>Plays through so far: the whole part counts the loops, and a state that does not loop goes on past 1 while it holds its end.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play through.</summary>
    public float Length { get; }

    public float Speed { get; }

    /// <summary>The state's speed parameter's value, or 1 when it has none.</summary>
    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = Animator.StringToHash(name);
        return State is not null && (hash == ShortNameHash || hash == FullPathHash);
    }

    public override string ToString() => State is null ? "no state" : $"{State.Layer.Name}.{State.Name} at {NormalizedTime:F3}";
}
