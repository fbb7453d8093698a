namespace App.DevTools;

/// <summary>
/// The developer's "--dungeon ID [AREA]" option: the game boots as usual, and the first game loaded at the title (a new
/// game, a continued one, or the debug flavour's restored one) enters dungeon ID at area AREA (0 unless given) in place
/// of its chapter's scene.
/// </summary>
public static class DungeonEntryOption
{
    public const string Flag = "--dungeon";

    /// <summary>
    /// Takes the option and its id and area out of <paramref name="args"/>. Whether the dungeon and its area exist is
    /// checked against the data afterwards (<see cref="DeveloperOptionContent"/>).
    /// </summary>
    /// <param name="request">What was asked; null when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out DeveloperDungeonRequest? request, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>(args.Length);
        request = null;
        error = null;
        rest = args;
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

            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{Flag} takes a dungeon id (Cave, Ruins, Tower, or Training for the battle training stage) and an area index if wanted";
                return false;
            }

            var id = args[++i];
            var area = 0;
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                if (!int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out area))
                {
                    error = $"{Flag} {id}: the area is a whole number from 0, not \"{args[i]}\"";
                    return false;
                }
            }

            request = new DeveloperDungeonRequest(id, area);
        }

        rest = [.. kept];
        return true;
    }
}

/// <summary>
/// The dungeon a developer asked to enter; taken once, so that leaving it does not enter it again. The dungeon check
/// scene asks it for the quest its entry counts in, which the entrance hands it.
/// </summary>
public sealed class DeveloperDungeonRequest(string dungeonId, int areaIndex) : App.Scenes.CheckDungeon.ICheckDungeonQuest
{
    private bool _isTaken;

    /// <summary>Makes the quest of each entry; none enters with no quest.</summary>
    internal Func<(App.Quests.BaseQuestManager Quest, App.Systems.SceneRoutes.SceneRoute? PostRetireRoute)>? Entries { get; set; }

    public (App.Quests.BaseQuestManager Quest, App.Systems.SceneRoutes.SceneRoute? PostRetireRoute)? NewEntry() => Entries?.Invoke();

    public string DungeonId { get; } = dungeonId ?? throw new ArgumentNullException(nameof(dungeonId));

    public int AreaIndex { get; } = areaIndex;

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
