namespace App.DevTools;

/// <summary>How the check grounds' "--flag [VIEW]" options take their optional view: "--flag", "--flag VIEW" or "--flag=VIEW", at most once.</summary>
internal static class StartSceneViewOption
{
    /// <summary>
    /// Takes the flag and its view, if one follows, out of <paramref name="args"/>; without a view it is
    /// <paramref name="none"/>. False with a reason when the flag is given twice or names no view.
    /// </summary>
    /// <param name="shot">The view asked for; null when the flag is not given.</param>
    public static bool TryTake<T>(string[] args, string flag, IReadOnlyDictionary<string, T> views, T none, out string[] rest, out T? shot, out string? error)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(views);
        var kept = new List<string>(args.Length);
        shot = null;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? value = null;
            if (string.Equals(args[i], flag, StringComparison.Ordinal))
            {
                // The view is optional: the next argument is one only if it names one.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
            }
            else if (args[i].StartsWith(flag + "=", StringComparison.Ordinal))
            {
                value = args[i][(flag.Length + 1)..];
            }
            else
            {
                kept.Add(args[i]);
                continue;
            }

            if (shot is not null)
            {
                return Refuse($"{flag} is given twice", args, out rest, out shot, out error);
            }

            if (value is null)
            {
                shot = none;
            }
            else if (views.TryGetValue(value, out var view))
            {
                shot = view;
            }
            else
            {
                return Refuse($"{flag} takes no view or one of {string.Join(", ", views.Keys)}", args, out rest, out shot, out error);
            }
        }

        rest = [.. kept];
        return true;
    }

    private static bool Refuse<T>(string reason, string[] args, out string[] rest, out T? shot, out string? error)
        where T : struct
    {
        rest = args;
        shot = null;
        error = reason;
        return false;
    }
}
