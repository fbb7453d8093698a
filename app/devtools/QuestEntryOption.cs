using System.Globalization;
using System.Text.Json;

namespace App.DevTools;

/// <summary>
/// The developer's "--quest N [STEP]" option: the game boots as usual, and the first game loaded at the title orders
/// quest N from the quest database and starts its driver at step STEP (0 unless given), as the town's board will at 0.
/// N must be a quest with a driver.
/// </summary>
public static class QuestEntryOption
{
    public const string Flag = "--quest";

    /// <summary>Takes the option and its quest id out of <paramref name="args"/>, checking the id against the quests in <paramref name="contentRoot"/>.</summary>
    /// <param name="request">What was asked; null when the option is not given.</param>
    public static bool TryTake(string[] args, string contentRoot, out string[] rest, out DeveloperQuestRequest? request, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(contentRoot);
        request = null;
        error = null;
        rest = args;
        var kept = new List<string>(args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            if (!string.Equals(args[i], Flag, StringComparison.Ordinal))
            {
                kept.Add(args[i]);
                continue;
            }

            if (request is not null)
            {
                error = $"{Flag} is given twice";
                request = null;
                return false;
            }

            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{Flag} takes the id of a quest with a driver ({Describe(PlayableIds(contentRoot))})";
                return false;
            }

            var text = args[++i];
            var playable = PlayableIds(contentRoot);
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !playable.Contains(id))
            {
                error = $"{Flag} {text}: there is no such quest with a driver; the quests are {Describe(playable)}";
                return false;
            }

            var step = 0;
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out step))
                {
                    error = $"{Flag} {text}: the step is a whole number from 0, not \"{args[i]}\"";
                    return false;
                }
            }

            request = new DeveloperQuestRequest(id, step);
        }

        rest = [.. kept];
        return true;
    }

    /// <summary>The ids of the quests whose definition names a driver, read from the quest database file.</summary>
    public static IReadOnlyList<int> PlayableIds(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "quests", "QuestDatabase.json");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var ids = new List<int>();
            foreach (var quest in document.RootElement.GetProperty("contents").EnumerateObject())
            {
                if (int.TryParse(quest.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    && quest.Value.TryGetProperty("questManagerPrefab", out var prefab) && prefab.ValueKind == JsonValueKind.String)
                {
                    ids.Add(id);
                }
            }

            ids.Sort();
            return ids;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return [];
        }
    }

    private static string Describe(IReadOnlyList<int> ids)
        => ids.Count == 0 ? "none can be read from the content"
            : ids.Count > 1 && ids[^1] - ids[0] == ids.Count - 1 ? $"{ids[0]} to {ids[^1]}"
            : string.Join(", ", ids);
}

/// <summary>The quest a developer asked to play, and the step it starts at; taken once, so that coming back to the chapter does not order it again.</summary>
public sealed class DeveloperQuestRequest(int questId, int initialProgress = 0)
{
    private bool _isTaken;

    public int QuestId { get; } = questId;

    /// <summary>The progress step the quest starts at; the steps before it are not played.</summary>
    public int InitialProgress { get; } = initialProgress;

    public bool TryTake()
    {
        if (_isTaken)
        {
            return false;
        }

        _isTaken = true;
        return true;
    }
}
