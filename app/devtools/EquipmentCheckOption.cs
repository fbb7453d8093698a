using System.Globalization;

namespace App.DevTools;

/// <summary>The developer's "--equipment-check [SHIELD_ID]" option, which opens the equipment check view with one shield raised.</summary>
public static class EquipmentCheckOption
{
    public const string Flag = "--equipment-check";

    /// <summary>Takes the option (and the shield id after it, when that is a number) out of <paramref name="args"/>.</summary>
    /// <param name="enabled">Whether the option was given.</param>
    /// <param name="shieldId">The shield asked for; null for the view's own choice.</param>
    public static bool TryTake(string[] args, out string[] rest, out bool enabled, out int? shieldId, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>(args.Length);
        enabled = false;
        shieldId = null;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? value = null;
            if (string.Equals(args[i], Flag, StringComparison.Ordinal))
            {
                if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    value = args[++i];
                }
            }
            else if (args[i] is { } arg && arg.StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                value = arg[(Flag.Length + 1)..];
            }
            else
            {
                kept.Add(args[i]);
                continue;
            }

            if (enabled)
            {
                error = $"{Flag} is given twice";
                rest = args;
                return false;
            }

            enabled = true;
            if (value is not null)
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
                {
                    error = $"{Flag} takes a shield's equipment id (a number above 0), not \"{value}\"";
                    enabled = false;
                    rest = args;
                    return false;
                }

                shieldId = id;
            }
        }

        rest = [.. kept];
        return true;
    }
}
