using System.Globalization;
using System.Text;

namespace Platform.Logging;

/// <summary>How loud a native library's message is.</summary>
public enum NativeLogLevel
{
    Detail,
    Warning,
    Error,
}

/// <summary>
/// The messages of the native libraries under the window and the sound into the game's console. Detail, and every word
/// about the sound device (a machine without one plays silently, and the game says so once in its own words), go to the
/// log file only; other warnings and errors reach the console, one line each. The native callbacks are process-wide, so
/// this is too: what comes before a console is given waits for it.
/// </summary>
public static class NativeLog
{
    /// <summary>The sound system of Linux, whose errors name the missing card in several lines.</summary>
    public const string SoundSystem = "ALSA";

    private const int MaxWaiting = 256;
    private static readonly Lock Gate = new();
    private static readonly Queue<(LogType Type, string Text)> Waiting = new();
    private static EngineConsole? _console;

    /// <summary>Sends native messages to <paramref name="console"/> from now on, those that waited first.</summary>
    public static void RouteTo(EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        (LogType Type, string Text)[] waiting;
        lock (Gate)
        {
            _console = console;
            waiting = [.. Waiting];
            Waiting.Clear();
        }

        foreach (var (type, text) in waiting)
        {
            Write(console, type, text);
        }
    }

    /// <summary>One message of the library <paramref name="source"/>; safe from any thread.</summary>
    public static void Write(string source, NativeLogLevel level, string text)
    {
        var type = Classify(source, level, text);
        var line = $"[{source}] {text.TrimEnd()}";
        EngineConsole? console;
        lock (Gate)
        {
            console = _console;
            if (console is null)
            {
                if (Waiting.Count == MaxWaiting)
                {
                    Waiting.Dequeue();
                }

                Waiting.Enqueue((type, line));
                return;
            }
        }

        Write(console, type, line);
    }

    /// <summary>Where a native message goes: the console's level, or the log file only (<see cref="LogType.Debug"/>).</summary>
    public static LogType Classify(string source, NativeLogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (level == NativeLogLevel.Detail || string.Equals(source, SoundSystem, StringComparison.Ordinal)
            || text.StartsWith("AUDIO:", StringComparison.Ordinal))
        {
            return LogType.Debug;
        }

        return level == NativeLogLevel.Error ? LogType.Error : LogType.Warning;
    }

    /// <summary>
    /// A C format string filled from the integer and pointer arguments a native caller passed: <paramref name="nextArgument"/>
    /// gives them in order and none once they run out, when the rest of the format is kept as it stands; <paramref name="readString"/>
    /// reads the text a pointer points at. Floating-point conversions travel apart from the integers and are shown as "?".
    /// </summary>
    public static string FormatC(string format, Func<long?> nextArgument, Func<long, string?> readString)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(nextArgument);
        ArgumentNullException.ThrowIfNull(readString);
        var text = new StringBuilder(format.Length + 32);
        for (var i = 0; i < format.Length; i++)
        {
            var c = format[i];
            if (c != '%')
            {
                text.Append(c);
                continue;
            }

            var start = i;
            i++;
            if (i < format.Length && format[i] == '%')
            {
                text.Append('%');
                continue;
            }

            // Flags, width, precision and length; a '*' takes its number from the arguments.
            while (i < format.Length && "-+ #0123456789.*hlLqjzt".Contains(format[i], StringComparison.Ordinal))
            {
                if (format[i] == '*' && nextArgument() is null)
                {
                    return text.Append(format, start, format.Length - start).ToString();
                }

                i++;
            }

            if (i >= format.Length)
            {
                return text.Append(format, start, format.Length - start).ToString();
            }

            var conversion = format[i];
            if ("fFeEgGaA".Contains(conversion, StringComparison.Ordinal))
            {
                text.Append('?');
                continue;
            }

            if (nextArgument() is not { } value)
            {
                return text.Append(format, start, format.Length - start).ToString();
            }

            switch (conversion)
            {
                case 's':
                    text.Append(value == 0 ? "(null)" : readString(value));
                    break;
                case 'd':
                case 'i':
                    text.Append(LengthOf(format, start, i) == 'l' ? value : (int)value);
                    break;
                case 'u':
                    text.Append(LengthOf(format, start, i) == 'l' ? (ulong)value : (uint)value);
                    break;
                case 'x':
                case 'X':
                    var hex = LengthOf(format, start, i) == 'l' ? value.ToString(conversion == 'x' ? "x" : "X", CultureInfo.InvariantCulture)
                        : ((uint)value).ToString(conversion == 'x' ? "x" : "X", CultureInfo.InvariantCulture);
                    text.Append(hex);
                    break;
                case 'c':
                    text.Append((char)(byte)value);
                    break;
                case 'p':
                    text.Append("0x").Append(value.ToString("x", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(format, start, i - start + 1);
                    break;
            }
        }

        return text.ToString();
    }

    // 'l' for the 64-bit lengths (l, ll, z, j, t), else none.
    private static char LengthOf(string format, int start, int conversion)
    {
        for (var i = start + 1; i < conversion; i++)
        {
            if (format[i] is 'l' or 'z' or 'j' or 't' or 'q')
            {
                return 'l';
            }
        }

        return '\0';
    }

    private static void Write(EngineConsole console, LogType type, string line)
    {
        switch (type)
        {
            case LogType.Debug:
                console.LogDebug(line);
                break;
            case LogType.Error:
                console.LogError(line);
                break;
            default:
                console.LogWarning(line);
                break;
        }
    }
}
