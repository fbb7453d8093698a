using System.Globalization;
using Platform.Input;

namespace App.DevTools;

/// <summary>
/// The developer's "--press SCRIPT" option: keys and mouse buttons held at set times, as a player at the keyboard would,
/// so that a screenshot run can play. SCRIPT is a comma-separated list of <c>AT:INPUT[+HOLD]</c>: AT and HOLD are whole
/// frames ("1500") or seconds of game time ending in s ("21.5s"); INPUT is a key by name (W, Tab, Space, LeftShift,
/// Digit1 or 1, F1 …), a mouse button (Mouse0 left, Mouse1 right, Mouse2 middle), or <c>@XxY</c>, the pointer moved to
/// window pixel (X, Y), where it stays (while the cursor is captured the move turns the view). Without a HOLD a key or
/// button is down for one frame. The option may be given more than once; its entries add up.
/// </summary>
public static class PressScriptOption
{
    public const string Flag = "--press";

    public const string Syntax = "AT:INPUT[+HOLD], comma-separated (AT and HOLD: whole frames, or seconds ending in s; INPUT: a key name, Mouse0, Mouse1, Mouse2, or @XxY to move the pointer to window pixel X, Y), e.g. \"1500:Tab,21.5s:Mouse0+2s,1600:@990x355\"";

    /// <summary>Takes every "--press SCRIPT" out of <paramref name="args"/>; false with a reason when one cannot be read.</summary>
    /// <param name="presses">The presses in the order given; empty when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out IReadOnlyList<TimedPress> presses, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>(args.Length);
        var found = new List<TimedPress>();
        rest = args;
        presses = [];
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? text;
            if (string.Equals(args[i], Flag, StringComparison.Ordinal))
            {
                text = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            }
            else if (args[i].StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                text = args[i][(Flag.Length + 1)..];
            }
            else
            {
                kept.Add(args[i]);
                continue;
            }

            if (string.IsNullOrWhiteSpace(text))
            {
                error = $"{Flag} takes {Syntax}";
                return false;
            }

            if (!TryParse(text, found, out var reason))
            {
                error = $"{Flag}: {reason}";
                return false;
            }
        }

        rest = [.. kept];
        presses = found;
        return true;
    }

    /// <summary>Reads one script into <paramref name="into"/>; false with the first entry's fault otherwise.</summary>
    public static bool TryParse(string script, List<TimedPress> into, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(into);
        reason = null;
        foreach (var raw in script.Split(','))
        {
            var entry = raw.Trim();
            var colon = entry.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                reason = $"\"{entry}\" is not AT:INPUT[+HOLD]";
                return false;
            }

            var plus = entry.IndexOf('+', colon + 1);
            var atText = entry[..colon].Trim();
            var inputText = (plus < 0 ? entry[(colon + 1)..] : entry[(colon + 1)..plus]).Trim();
            if (!TryParseTime(atText, out var at))
            {
                reason = $"\"{entry}\": the time \"{atText}\" is not a whole frame number or seconds ending in s";
                return false;
            }

            if (!TryParseInput(inputText, out var input))
            {
                reason = $"\"{entry}\": \"{inputText}\" is no key, mouse button or pointer place (a key name such as W, Tab or Digit1, Mouse0, Mouse1, Mouse2, or @XxY)";
                return false;
            }

            if (input.Pointer is not null && plus >= 0)
            {
                reason = $"\"{entry}\": a pointer move stays where it is put and takes no hold";
                return false;
            }

            var hold = RunTime.Frames(1);
            if (plus >= 0)
            {
                var holdText = entry[(plus + 1)..].Trim();
                if (!TryParseTime(holdText, out hold) || hold.Value <= 0)
                {
                    reason = $"\"{entry}\": the hold \"{holdText}\" is not a whole number of frames or seconds ending in s, above 0";
                    return false;
                }
            }

            into.Add(new TimedPress(at, input, hold));
        }

        return true;
    }

    private static bool TryParseTime(string text, out RunTime time)
    {
        time = default;
        if (text.EndsWith('s'))
        {
            if (double.TryParse(text[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds))
            {
                time = RunTime.Seconds(seconds);
                return true;
            }

            return false;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
        {
            time = RunTime.Frames(frames);
            return true;
        }

        return false;
    }

    private static bool TryParseInput(string text, out PressedInput input)
    {
        input = default;
        if (text.StartsWith('@'))
        {
            var parts = text[1..].Split('x');
            if (parts.Length == 2
                && float.TryParse(parts[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var y))
            {
                input = PressedInput.PointerTo(new System.Numerics.Vector2(x, y));
                return true;
            }

            return false;
        }

        if (text.Length == 6 && text.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase) && text[5] is >= '0' and <= '2')
        {
            input = PressedInput.Of((MouseButton)(text[5] - '0'));
            return true;
        }

        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            input = PressedInput.Of(Key.Digit0 + (text[0] - '0'));
            return true;
        }

        // Names only: a number would otherwise pass as any key's code.
        if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-' && Enum.TryParse<Key>(text, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key))
        {
            input = PressedInput.Of(key);
            return true;
        }

        return false;
    }
}
