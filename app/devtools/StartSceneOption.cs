namespace App.DevTools;

/// <summary>How the developer's start-scene options take their value: "--flag VALUE" or "--flag=VALUE", at most once.</summary>
internal static class StartSceneOption
{
    /// <summary>
    /// Takes every "<paramref name="flag"/> VALUE" out of <paramref name="args"/>. False with a reason when the flag is
    /// given twice or its value is missing or refused by <paramref name="parse"/>.
    /// </summary>
    /// <param name="value">The parsed value; default when the flag is not given.</param>
    public static bool TryTake<T>(string[] args, string flag, TryParse<T> parse, string expected, out string[] rest, out T? value, out string? error)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>(args.Length);
        value = null;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? text;
            if (string.Equals(args[i], flag, StringComparison.Ordinal))
            {
                text = i + 1 < args.Length ? args[++i] : null;
            }
            else if (args[i] is { } arg && arg.StartsWith(flag + "=", StringComparison.Ordinal))
            {
                text = arg[(flag.Length + 1)..];
            }
            else
            {
                kept.Add(args[i]);
                continue;
            }

            if (value is not null)
            {
                return Refuse($"{flag} is given twice", args, out rest, out value, out error);
            }

            if (text is null || !parse(text, out var parsed))
            {
                return Refuse($"{flag} takes {expected}", args, out rest, out value, out error);
            }

            value = parsed;
        }

        rest = [.. kept];
        return true;
    }

    public delegate bool TryParse<T>(string text, out T value);

    /// <summary>
    /// One value of <typeparamref name="T"/> by its whole name, in any case. Numbers, lists ("a,b") and spaces around the
    /// name are no names: the enum's own parser would read them as some other value.
    /// </summary>
    public static bool TryParseName<T>(string text, out T value)
        where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }

    private static bool Refuse<T>(string reason, string[] args, out string[] rest, out T? value, out string? error)
        where T : struct
    {
        rest = args;
        value = null;
        error = reason;
        return false;
    }
}
