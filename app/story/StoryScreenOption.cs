using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Stories;

/// <summary>
/// The developer's "--story-screen ROUTE" option: once the title opens, the game goes to one of the story's screens
/// (a video sequence, a cinematic, the thank-you screen or the end roll), for a look or a screenshot.
/// </summary>
public static class StoryScreenOption
{
    public const string Flag = "--story-screen";

    /// <summary>The routes the option opens.</summary>
    public static IReadOnlyList<string> Routes { get; } =
        [.. Scenes.Sequence.VideoPlayers.VideoSequenceScenes.All.Select(static v => v.Name), Scenes.ThankYou.GameManagers.ThankYouScene.Name, Scenes.EndRoll.EndRollScene.Name,
            .. Scenes.Cinema.CinematicScenes.All.Select(static c => "cinematics/" + c)];

    public static string Names => string.Join(", ", Routes);

    /// <summary>Takes the option and its route out of <paramref name="args"/>; <paramref name="request"/> is null without it.</summary>
    public static bool TryTake(string[] args, out string[] rest, out StoryScreenRequest? request, out string? error)
    {
        var taken = App.DevTools.NamedValueOption.TryTake(args, Flag, static () => $"{Flag} needs a route: {Names}",
            static name => Routes.Contains(name, StringComparer.Ordinal) ? null : $"{Flag} {name}: there is no such story screen; they are {Names}", out rest, out var route, out error);
        request = route is null ? null : new StoryScreenRequest(route);
        return taken;
    }
}

/// <summary>A developer's visit to one story screen, taken once.</summary>
public sealed class StoryScreenRequest(string routeName)
{
    private bool _taken;

    public string RouteName { get; } = routeName;

    /// <summary>The language the screen shows in, from "--language"; the player's own without it.</summary>
    public App.Localizations.LocaleType? Language { get; set; }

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

/// <summary>Routes to the screen of "--story-screen" when the title first opens. Lives in the application base.</summary>
public sealed class StoryScreenEntrance : Behaviour
{
    private StoryScreenRequest? _request;
    private SceneRouteLoader? _routes;
    private IDisposable? _subscription;

    [Inject]
    public void Contract([InjectOptional] StoryScreenRequest? request, SceneRouteLoader routes)
    {
        _request = request;
        _routes = routes;
    }

    protected override void Start()
    {
        if (_request is null)
        {
            return;
        }

        _subscription = GameMaster.Instance.SceneRouter.MainScenePostLoadMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            var router = GameMaster.Instance.SceneRouter;
            if (router.CurrentSceneRoute?.Name == Scenes.Title.TitleScene.Name && _request is { } request && request.TryTake())
            {
                Engine.Console.Log($"[Story] {StoryScreenOption.Flag} {request.RouteName}: it opens.");
                if (request.Language is { } language)
                {
                    GameMaster.Instance.ChangeLocaleTo(language);
                }

                router.RouteTo(_routes!.Load("routes/" + request.RouteName), shouldReloadIfSameRoute: true).Forget();
            }

            return ValueTask.CompletedTask;
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
