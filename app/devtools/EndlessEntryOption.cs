namespace App.DevTools;

/// <summary>
/// The developer's "--endless [STAGE]" option: the game boots as usual, and the first game loaded at the title (a new
/// game, a continued one, or the debug flavour's restored one) goes to the Endless Dungeon's lobby, where a run starts;
/// with a STAGE it opens that stage scene directly, which enters a run of its own there.
/// </summary>
public static class EndlessEntryOption
{
    public const string Flag = "--endless";

    /// <summary>Takes the option and its stage out of <paramref name="args"/>.</summary>
    /// <param name="stages">The stages that may be named.</param>
    /// <param name="request">The request; null when the option is not given.</param>
    public static bool TryTake(string[] args, IReadOnlyList<string> stages, out string[] rest, out DeveloperEndlessRequest? request, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stages);
        var kept = new List<string>(args.Length);
        rest = args;
        request = null;
        error = null;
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

            string? stage = null;
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                stage = args[++i];
                if (!stages.Contains(stage, StringComparer.Ordinal))
                {
                    error = $"{Flag} {stage}: there is no such stage; the stages are {string.Join(", ", stages)}";
                    return false;
                }
            }

            request = new DeveloperEndlessRequest(stage);
        }

        rest = [.. kept];
        return true;
    }
}

/// <summary>
/// A developer's run, to the lobby or straight to a stage, or a developer's scene of the mode opened by its route. The
/// way there and the run's start are each taken once, so that ending the run does not start another.
/// </summary>
public sealed class DeveloperEndlessRequest(string? stage = null, string? routeAddress = null)
{
    private bool _isRouted;
    private bool _isStarted;

    /// <summary>The stage to open directly; none for the lobby.</summary>
    public string? Stage { get; } = stage;

    /// <summary>The route of a developer's scene to open in place of the lobby; none for a run.</summary>
    public string? RouteAddress { get; } = routeAddress;

    public bool TryRouteToLobby() => !_isRouted && (_isRouted = true);

    /// <summary>Taken by the lobby, which opens its counter; a request for a stage starts its run there, not from the lobby.</summary>
    public bool TryStartRun() => Stage is null && RouteAddress is null && !_isStarted && (_isStarted = true);
}

/// <summary>The developer's "--leaderboard-check" option: the leaderboard check scene, once a game is loaded at the title.</summary>
public static class LeaderboardCheckOption
{
    public const string Flag = "--leaderboard-check";

    /// <summary>Takes the option out of <paramref name="args"/>; the request is null when it is not given.</summary>
    public static bool TryTake(string[] args, out string[] rest, out DeveloperEndlessRequest? request, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var count = args.Count(a => string.Equals(a, Flag, StringComparison.Ordinal));
        rest = [.. args.Where(a => !string.Equals(a, Flag, StringComparison.Ordinal))];
        request = count == 0 ? null : new DeveloperEndlessRequest(routeAddress: Tests.LeaderboardCheckScene.RouteAddress);
        error = count > 1 ? $"{Flag} is given twice" : null;
        return count <= 1;
    }
}
