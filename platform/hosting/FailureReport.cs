using Platform.Engine;

namespace Platform.Hosting;

/// <summary>What stopped the game, as the error screen and standard error show it.</summary>
public sealed record FailureReport(string What, string Advice, bool CanRetry, Exception Exception)
{
    /// <summary>Said when the failure explains nothing a player can mend.</summary>
    public const string FaultAdvice = "This is a fault of the game; the crash report tells what happened.";

    /// <summary>Said of broken or missing content files.</summary>
    public const string ReinstallAdvice = "The game's files are damaged or incomplete: reinstall the game.";

    public string? CrashReportPath { get; init; }

    public string? LogFilePath { get; init; }

    /// <summary>The one line of a run without a window: what failed, then what to do.</summary>
    public string OneLine => $"{What} {Advice}";

    /// <summary>Whether an exception that reached the engine unhandled stops the game: a failure a player can act on, or a scene that could not load.</summary>
    public static bool IsFatal(Exception exception) => Explained(exception) is not null || Find<SceneLoadException>(exception) is not null;

    public static FailureReport From(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Explained(exception) is { } explained)
        {
            return new FailureReport(Sentence(((Exception)explained).Message), explained.Advice, explained.CanRetry, exception);
        }

        var what = Find<SceneLoadException>(exception)?.Message ?? $"{exception.GetType().Name}: {exception.Message}";
        return new FailureReport(Sentence(what), FaultAdvice, false, exception);
    }

    private static IExplainedFailure? Explained(Exception exception) => Find<IExplainedFailure>(exception);

    // The outermost match, looking through wrappers and aggregates.
    private static T? Find<T>(Exception exception)
        where T : class
    {
        var queue = new Queue<Exception>([exception]);
        for (var seen = 0; queue.Count > 0 && seen < 32; seen++)
        {
            var current = queue.Dequeue();
            if (current is T found)
            {
                return found;
            }

            if (current is AggregateException aggregate)
            {
                foreach (var inner in aggregate.InnerExceptions)
                {
                    queue.Enqueue(inner);
                }
            }
            else if (current.InnerException is { } inner)
            {
                queue.Enqueue(inner);
            }
        }

        return null;
    }

    // One sentence on one line, ending in a full stop.
    private static string Sentence(string text)
    {
        var line = string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.EndsWith('.') ? line : line + ".";
    }
}
