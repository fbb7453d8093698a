namespace App.DevTools;

/// <summary>
/// The developer's "--sequence ROUTE" option: the game boots as usual, and once the title's game has reached its
/// chapter's town it plays the sequence route ROUTE (a file of <c>routes/sequences/</c>) and comes back to the town.
/// </summary>
public static class SequenceEntryOption
{
    public const string Flag = "--sequence";
    public const string RouteFolder = "routes/sequences/";

    /// <summary>Takes the option and its route out of <paramref name="args"/>, checking the route against <paramref name="contentRoot"/>.</summary>
    /// <param name="request">What was asked; null when the option is not given.</param>
    public static bool TryTake(string[] args, string contentRoot, out string[] rest, out DeveloperSequenceRequest? request, out string? error)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var taken = NamedValueOption.TryTake(args, Flag, () => $"{Flag} takes the name of a sequence route ({Describe(Routes(contentRoot))})",
            name => Routes(contentRoot) is var routes && routes.Contains(name, StringComparer.Ordinal) ? null : $"{Flag} {name}: there is no such sequence route; the routes are {Describe(routes)}",
            out rest, out var route, out error);
        request = route is null ? null : new DeveloperSequenceRequest(route);
        return taken;
    }

    /// <summary>The names of the sequence routes in the content, sorted.</summary>
    public static IReadOnlyList<string> Routes(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "routes", "sequences");
        try
        {
            var names = Directory.GetFiles(folder, "*.json").Select(static f => Path.GetFileNameWithoutExtension(f)).ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string Describe(IReadOnlyList<string> routes)
        => routes.Count == 0 ? "none can be read from the content" : string.Join(", ", routes);
}

/// <summary>The sequence a developer asked to play; taken once, so that coming back to the town does not play it again.</summary>
public sealed class DeveloperSequenceRequest(string routeName)
{
    private bool _isTaken;

    public string RouteName { get; } = routeName;

    /// <summary>The language the sequence plays in; none keeps the game's.</summary>
    public App.Localizations.LocaleType? Language { get; set; }

    /// <summary>The route's address.</summary>
    public string Address => SequenceEntryOption.RouteFolder + RouteName;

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
