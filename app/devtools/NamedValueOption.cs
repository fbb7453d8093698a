namespace App.DevTools;

/// <summary>
/// How an option of one name takes its value: "--flag NAME", at most once, the name the next argument unless that is
/// another option. The option then checks the name against its own list, so a value never becomes a path or a command.
/// </summary>
public static class NamedValueOption
{
    /// <summary>
    /// Takes "<paramref name="flag"/> NAME" out of <paramref name="args"/>; the name is null without the flag. False
    /// with the reason <paramref name="missing"/> gives when the name is missing, or a reason when the flag is given twice; a name that
    /// <paramref name="check"/> refuses fails with the reason it gives.
    /// </summary>
    public static bool TryTake(string[] args, string flag, Func<string> missing, Func<string, string?> check, out string[] rest, out string? name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(missing);
        ArgumentNullException.ThrowIfNull(check);
        var kept = new List<string>(args.Length);
        rest = args;
        name = null;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (!string.Equals(args[i], flag, StringComparison.Ordinal))
            {
                kept.Add(args[i]);
                continue;
            }

            if (name is not null)
            {
                return Refuse($"{flag} is given twice", out name, out error);
            }

            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return Refuse(missing(), out name, out error);
            }

            var given = args[++i];
            if (check(given) is { } refused)
            {
                return Refuse(refused, out name, out error);
            }

            name = given;
        }

        rest = [.. kept];
        return true;
    }

    private static bool Refuse(string reason, out string? name, out string? error)
    {
        name = null;
        error = reason;
        return false;
    }
}
