namespace App.DevTools;

/// <summary>What the avatar check sets up by itself, for a screenshot: nothing (play it), or one of four views.</summary>
public enum AvatarCheckShot
{
    None = 0,

    /// <summary>Looking at both hands: the gauntlet with its cartridges, the shield mount, two finger poses.</summary>
    Hands = 1,

    /// <summary>The damage overlay at very low health.</summary>
    LowHealth = 2,

    /// <summary>Turning by stick, with the movement vignette.</summary>
    Turning = 3,

    /// <summary>The bottle from the table held in the right hand.</summary>
    Bottle = 4,
}

/// <summary>The developer's "--avatar-check [VIEW]" option, which opens the avatar check ground.</summary>
public static class AvatarCheckOption
{
    public const string Flag = "--avatar-check";

    public static readonly IReadOnlyDictionary<string, AvatarCheckShot> Views = new Dictionary<string, AvatarCheckShot>(StringComparer.Ordinal)
    {
        ["hands"] = AvatarCheckShot.Hands,
        ["low-health"] = AvatarCheckShot.LowHealth,
        ["turning"] = AvatarCheckShot.Turning,
        ["bottle"] = AvatarCheckShot.Bottle,
    };

    /// <summary>Takes the option and its view, if one follows, out of <paramref name="args"/>.</summary>
    /// <param name="shot">The view asked for; null when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out AvatarCheckShot? shot, out string? error)
        => StartSceneViewOption.TryTake(args, Flag, Views, AvatarCheckShot.None, out rest, out shot, out error);
}
