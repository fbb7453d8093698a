namespace App.DevTools;

/// <summary>What the player check ground sets up by itself, for a screenshot: nothing (play it), or one of four views.</summary>
public enum PlayerCheckShot
{
    None = 0,

    /// <summary>Walking toward the wall with the movement vignette.</summary>
    Walking = 1,

    /// <summary>The holoport arc aimed at the floor.</summary>
    Holoport = 2,

    /// <summary>In battle, the shield raised, parrying a bolt.</summary>
    Parry = 3,

    /// <summary>In battle, low on health after the post's hits: the damage overlay.</summary>
    Damage = 4,
}

/// <summary>The developer's "--player-check [VIEW]" option, which opens the player check ground.</summary>
public static class PlayerCheckOption
{
    public const string Flag = "--player-check";

    public static readonly IReadOnlyDictionary<string, PlayerCheckShot> Views = new Dictionary<string, PlayerCheckShot>(StringComparer.Ordinal)
    {
        ["walking"] = PlayerCheckShot.Walking,
        ["holoport"] = PlayerCheckShot.Holoport,
        ["parry"] = PlayerCheckShot.Parry,
        ["damage"] = PlayerCheckShot.Damage,
    };

    /// <summary>Takes the option and its view, if one follows, out of <paramref name="args"/>.</summary>
    /// <param name="shot">The view asked for; null when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out PlayerCheckShot? shot, out string? error)
        => StartSceneViewOption.TryTake(args, Flag, Views, PlayerCheckShot.None, out rest, out shot, out error);
}
