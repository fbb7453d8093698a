using App.Dungeons;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// The check scenes opened by a plain flag: the game boots as usual, and the first game loaded at the title (at once
/// with --debug) is taken to the check's route.
/// </summary>
public static class CheckSceneOption
{
    public const string SequenceFlag = "--sequence-check";
    public const string GraphicsFlag = "--graphics-check";
    public const string FightFlag = "--enemy-fight";
    public const string BossFightFlag = "--enemy-boss-fight";

    public const string RouteFolder = "routes/devtools/";

    /// <summary>Each flag with the route it opens and its line of --help, in the order --help lists them.</summary>
    public static IReadOnlyList<(string Flag, string Route, string Help)> Checks { get; } =
    [
        (SequenceFlag, RouteFolder + "CheckSequence", "open the sequence check once a game is loaded at the title (with --debug at once): the story's episodes chapter by chapter as buttons, each played and then back on the same page; the player's height, sitting or standing, hair and outfit beside them; with --language TAG, in that language"),
        (FightFlag, RouteFolder + "CheckBattleFight", "open the battle check's fight floor once a game is loaded at the title (with --debug at once): she fights six kinds of enemy in battle; after a defeat Escape or button One (gamepad south) stands her up where she fell"),
        (BossFightFlag, RouteFolder + "CheckBattleBosses", "open the battle check's bosses' floor in the same way: six bosses casting their magic at her"),
        (GraphicsFlag, RouteFolder + "CheckGraphicCave", "open the graphics check once a game is loaded at the title (with --debug at once): a cave hall, a town square and the title's set in turn, the menu button going on to the next"),
    ];

    /// <summary>Takes the check flags out of <paramref name="args"/>; more than one, or one twice, is an error.</summary>
    public static bool TryTake(string[] args, out string[] rest, out DeveloperCheckRequest? request, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        request = null;
        error = null;
        rest = args;
        var kept = new List<string>(args.Length);
        foreach (var arg in args)
        {
            var check = Checks.FirstOrDefault(c => string.Equals(c.Flag, arg, StringComparison.Ordinal));
            if (check.Flag is null)
            {
                kept.Add(arg);
                continue;
            }

            if (request is not null)
            {
                error = request.Flag == check.Flag ? $"{check.Flag} is given twice" : $"{request.Flag} and {check.Flag} each open a check scene; give only one";
                request = null;
                return false;
            }

            request = new DeveloperCheckRequest(check.Flag, check.Route);
        }

        rest = [.. kept];
        return true;
    }
}

/// <summary>The check scene a developer asked for; taken once, so that a later visit to the town does not open it again.</summary>
public sealed class DeveloperCheckRequest(string flag, string routeAddress)
{
    private bool _isTaken;

    public string Flag { get; } = flag ?? throw new ArgumentNullException(nameof(flag));

    public string RouteAddress { get; } = routeAddress ?? throw new ArgumentNullException(nameof(routeAddress));

    /// <summary>The language the check shows its game in (--language TAG); none keeps the game's.</summary>
    public App.Localizations.LocaleType? Language { get; set; }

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

/// <summary>Takes the loaded game to the check scene of a <see cref="DeveloperCheckRequest"/>. Lives in the application base.</summary>
public sealed class DeveloperCheckEntrance : DeveloperRouteEntrance
{
    public const float FadeSecond = 1.0f;

    private DeveloperCheckRequest? _request;

    protected override float FadeSeconds => FadeSecond;

    [Inject]
    public void Contract([InjectOptional] DeveloperCheckRequest? request, SceneRouteLoader routes, IDungeonPlayer player, IDungeonBlinder blinder,
        IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(routes);
        if (request is null)
        {
            return;
        }

        _request = request;
        Bind(routes, routes.Load(request.RouteAddress), player, blinder, router, restoreExecutor);
    }

    protected override bool TryTakeRequest()
    {
        if (!_request!.TryTake())
        {
            return false;
        }

        if (_request.Language is { } language)
        {
            App.Systems.GameMaster.Instance.ChangeLocaleTo(language);
        }

        return true;
    }
}
