/*
 * Turns "--town" on the command line into a one-time journey from the title to a district.
 * TownEntryOption checks the arguments and yields a DeveloperTownRequest, which
 * DeveloperTownEntrance receives by injection, or null when there is none. The entrance listens
 * for main scene loads and acts at the debug title, where taking the request marks it as used. It
 * then restores the saved game, sets the time or chapter, may put a quest on offer, and routes to
 * the district, in that order.
 */
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Towns;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>The district and time of day "--town" asked for; taken once.</summary>
public sealed class DeveloperTownRequest(string routeId, string time)
{
    public string RouteId { get; } = routeId;

    /// <summary>noon, night, midnight or rain.</summary>
    public string Time { get; } = time;

    private bool _taken;

    /// <summary>
    /// True for the first caller and false from then on, so coming back to the title later does not
    /// start the journey again.
    /// </summary>
    public bool TryTake()
    {
        if (_taken)
        {
            return false;
        }

        _taken = true;
        return true;
    }
}

/// <summary>"--town DISTRICT [TIME]": a loaded game goes to a district at a time of day, to look at it.</summary>
public static class TownEntryOption
{
    public const string Flag = "--town";

    public static readonly string[] Districts = [SceneRouteIds.Hiroba, SceneRouteIds.Zevivariv, SceneRouteIds.Uraroji, SceneRouteIds.Shigai, SceneRouteIds.Tailor];

    public static readonly string[] Times = ["noon", "night", "midnight", "rain"];

    /// <summary>
    /// Walks the arguments once, copying what is not its own to rest. True with a null request
    /// means the flag was absent; false means error is set, request is null and rest is still the
    /// whole args array. For example, "--town", a listed district, "night", "--x" gives that
    /// district at night and leaves "--x".
    /// </summary>
    public static bool TryTake(string[] args, out string[] rest, out DeveloperTownRequest? request, out string? error)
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

            if (i + 1 >= args.Length || Array.IndexOf(Districts, args[i + 1]) < 0)
            {
                error = $"{Flag} takes a district ({string.Join(", ", Districts)}) and a time of day if wanted ({string.Join(", ", Times)})";
                return false;
            }

            var district = args[++i];
            var time = "noon";
            // The time is optional: at the end of the arguments, or before another "--" option, it
            // stays noon. Any other word here is read as the time and refused if it is not in
            // Times, so plain arguments cannot directly follow the district.
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                time = args[++i];
                if (Array.IndexOf(Times, time) < 0)
                {
                    error = $"{Flag} {district}: the time of day is one of {string.Join(", ", Times)}, not \"{time}\"";
                    return false;
                }
            }

            request = new DeveloperTownRequest(district, time);
        }

        rest = [.. kept];
        return true;
    }
}

/// <summary>
/// Takes the development game to the district of "--town" once the title (debug flavour) is reached: the time of day is
/// set first, midnight and rain by the chapters that bring them.
/// </summary>
public sealed class DeveloperTownEntrance : Behaviour
{
    private DeveloperTownRequest? _request;
    private SceneRouteLoader? _routes;
    private App.Dungeons.IDungeonSceneRouter? _router;
    private RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private App.Players.Quests.IPlayerQuestManager? _offers;
    private App.Quests.IQuestOrderManager? _orders;
    private App.Quests.QuestDatabase? _quests;
    private IDisposable? _subscription;

    [Inject]
    public void Contract([InjectOptional] DeveloperTownRequest? request, SceneRouteLoader routes, App.Dungeons.IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor,
        [InjectOptional] App.Players.Quests.IPlayerQuestManager? offers = null, [InjectOptional] App.Quests.IQuestOrderManager? orders = null, [InjectOptional] App.Quests.QuestDatabase? quests = null)
    {
        _offers = offers;
        _orders = orders;
        _quests = quests;
        _request = request;
        _routes = routes;
        _router = router;
        _restoreExecutor = restoreExecutor;
    }

    protected override void Start()
    {
        // Without a request nothing is subscribed, so _subscription stays null and OnDestroy has
        // nothing to dispose.
        if (_request is null)
        {
            return;
        }

        _subscription = GameMaster.Instance.SceneRouter.MainScenePostLoadMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            OnRouteLoaded();
            return ValueTask.CompletedTask;
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    private void OnRouteLoaded()
    {
        var game = GameMaster.Instance;
        var route = game.SceneRouter.CurrentSceneRoute;
        var atTitle = route?.Name == Scenes.Title.TitleScene.Name && game.GameEnvironment == GameEnvironment.Debug;
        // The order of the tests matters: TryTake comes last, so scenes loaded before the title do
        // not use the request up.
        if (!atTitle || _request is not { } request || !request.TryTake())
        {
            return;
        }

        // The journey is not awaited, so the load handler completes without waiting for the
        // restore or the next route.
        Go(request).Forget();
    }

    private async ValueTask Go(DeveloperTownRequest request)
    {
        // Restoring comes first so that the chapter and time set below apply to the restored game.
        await _restoreExecutor!.Execute();
        var game = GameMaster.Instance;
        if (request.Time is "midnight" or "rain")
        {
            game.CurrentChapterIndex = request.Time == "midnight" ? TownSituationSolver.MidNightChapterIndex : 25;
            TownSituationManager.OnChangeChapter(isResume: false);
        }
        else
        {
            game.TownSituationManagerOrNone?.SetTimeSlotForce(request.Time == "night" ? TownTimeSlot.Night : TownTimeSlot.Noon);
        }

        // The development game offers nothing of its own; its board shows the chapter's quest, so the papers can be seen.
        if (_offers is { OrderableQuestMasterData: null } offers && _orders is { IsInQuestProgress: false } && _quests?.GetItemById(game.CurrentChapterIndex) is { } quest)
        {
            offers.SetOrderableQuestMasterData(quest);
        }

        Engine.Console.Log($"[Town] --town {request.RouteId} {request.Time}");
        await _router!.RouteTo(_routes!.Load(SceneRouteIds.AddressOf(request.RouteId)), shouldReloadIfSameRoute: true);
    }
}
