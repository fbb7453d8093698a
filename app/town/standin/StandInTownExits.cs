using App.Dungeons;
using App.Players;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Towns;

/// <summary>One way out of a district: its button, the route it takes, whether it is open, and the attention request that points at it.</summary>
public sealed record StandInTownExit(Button Button, Func<SceneRoute> Route, Func<TownSituationManager, bool> IsOpen, TownAttentionRequestType PointedBy, GameObject? Marker);

/// <summary>
/// The district's ways out until the town's exits are built: a button per open district, each leaving as the town does
/// (one move only, none while moves are forbidden, black, out of play, then the route). It stands in for the attention
/// displays too: the exit that the town's attention request points at wears a marker.
/// </summary>
public sealed class StandInTownExits : Behaviour
{
    public const float FadeOutSecond = 1.0f;

    private TownSceneManager? _sceneManager;
    private IDungeonBlinder? _blinder;
    private readonly CompositeDisposable _subscriptions = new();

    public TownPlayerManager? TownPlayerManager { get; set; }

    public IReadOnlyList<StandInTownExit> Exits { get; set; } = [];

    /// <summary>Where the first open exit's button sits in its panel, and the step to the next; closed ones take no place.</summary>
    public float FirstButtonY { get; set; } = 115f;

    public float ButtonSpacing { get; set; } = 72f;

    /// <summary>The exit that was taken, none before.</summary>
    public StandInTownExit? Taken { get; private set; }

    [Inject]
    public void Contract(TownSceneManager sceneManager, IDungeonBlinder blinder)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(blinder);
        _sceneManager = sceneManager;
        _blinder = blinder;
    }

    protected override void Start()
    {
        var town = GameMaster.Instance.TownSituationManagerOrNone;
        var y = FirstButtonY;
        foreach (var exit in Exits)
        {
            var isOpen = town is not null && exit.IsOpen(town);
            exit.Button.GameObject.SetActive(isOpen);
            if (isOpen && exit.Button.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, y);
                y -= ButtonSpacing;
            }

            exit.Marker?.SetActive(false);
            exit.Button.OnClick.Subscribe((Self: this, Exit: exit), static (_, s) => s.Self.Leave(s.Exit).Forget()).AddTo(_subscriptions);
        }

        town?.AttentionManager.OnRequest.Subscribe(this, static (request, self) => self.Point(request)).AddTo(_subscriptions);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    private void Point(TownAttentionRequestType request)
    {
        foreach (var exit in Exits)
        {
            exit.Marker?.SetActive(request != TownAttentionRequestType.None && exit.PointedBy == request);
        }
    }

    private async ValueTask Leave(StandInTownExit exit)
    {
        var sceneManager = _sceneManager!;
        if (TownPlayerManager is not { IsInitialized: true } player || !sceneManager.CanMoveScene)
        {
            return;
        }

        Taken = exit;
        sceneManager.OnRequestMoveScene();
        await _blinder!.ShowBlack(FadeOutSecond, CancellationToken.None);
        player.ChangePlayerStateTo(PlayerState.NotPlayable);
        sceneManager.MoveToOtherSceneRouteWithUnloadScenes(exit.Route());
    }
}
