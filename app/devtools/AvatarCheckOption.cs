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
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>(args.Length);
        shot = null;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? value = null;
            if (string.Equals(args[i], Flag, StringComparison.Ordinal))
            {
                // The view is optional: the next argument is one only if it names one.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
            }
            else if (args[i].StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                value = args[i][(Flag.Length + 1)..];
            }
            else
            {
                kept.Add(args[i]);
                continue;
            }

            if (shot is not null)
            {
                error = $"{Flag} is given twice";
                shot = null;
                rest = args;
                return false;
            }

            if (value is null)
            {
                shot = AvatarCheckShot.None;
            }
            else if (Views.TryGetValue(value, out var view))
            {
                shot = view;
            }
            else
            {
                error = $"{Flag} takes no view or one of {string.Join(", ", Views.Keys)}";
                rest = args;
                return false;
            }
        }

        rest = [.. kept];
        return true;
    }
}
