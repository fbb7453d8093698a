namespace Platform.Assets;

/// <summary>Small text helpers for load errors: the nearest known name to a misspelt one, lists of names.</summary>
internal static class PrefabNames
{
    /// <summary>" (did you mean \"intensity\"?)" for the closest known name within two edits; empty when none is close.</summary>
    public static string DidYouMean(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            var d = Distance(wrong.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }

        return best is not null && bestDistance <= Math.Max(2, wrong.Length / 4) ? $" (did you mean \"{best}\"?)" : string.Empty;
    }

    /// <summary>" (its keys: a, b and c) (did you mean \"b\"?)": the known names after an unknown one.</summary>
    public static string Among(string label, string wrong, IEnumerable<string> known) => $" ({label}: {List(known)}){DidYouMean(wrong, known)}";

    /// <summary>"a, b and c", sorted; "none" for no names.</summary>
    public static string List(IEnumerable<string> names)
    {
        var sorted = names.Order(StringComparer.Ordinal).ToArray();
        return sorted.Length switch
        {
            0 => "none",
            1 => sorted[0],
            _ => string.Join(", ", sorted[..^1]) + " and " + sorted[^1],
        };
    }

    /// <summary>The message of a setter's refusal, without the parameter note .NET adds.</summary>
    public static string Reason(Exception e)
    {
        var message = e.Message;
        if (e is ArgumentException)
        {
            var cut = message.IndexOf(" (Parameter '", StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }

            var line = message.IndexOf('\n', StringComparison.Ordinal);
            if (line >= 0)
            {
                message = message[..line].TrimEnd();
            }
        }

        return message.TrimEnd('.');
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}
