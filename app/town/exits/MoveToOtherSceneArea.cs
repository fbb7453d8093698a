using App.Dungeons;
using App.Players;
using App.Players.Gazes;
using App.Stages;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.UI.Attentions;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Towns;

/// <summary>
/// A way out of a district: a place on the ground where A walks her on (or, with <see cref="UseGazePoint"/>, a door she
/// looks at and asks), with its floating marker. Whether it exists is decided once, when the scene is set up; a closed
/// one hides its marker and image plane for the life of the scene. It leaves by the town's leave protocol, so at most
/// one move ever starts, and none while the scene is starting or a quest paper is being confirmed.
/// </summary>
public class MoveToOtherSceneArea : Behaviour, IPlayerGazeTarget
{
    public const float FadeOutSecond = 1.0f;

    private readonly CompositeDisposable _subscriptions = new();
    private ReactiveProperty<bool> _isGazingByPlayer = new(false);
    private TownSceneManager? _sceneManager;
    private IDungeonBlinder? _blinder;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public TownPlayerManager? PlayerManager { get; set; }

    /// <summary>The address of the route this exit takes; the district exits replace it with their district's.</summary>
    public string? SceneRouteAddress { get; set; }

    public AttentionViewer? AttentionViewer { get; set; }

    public GameObject? ImagePlane { get; set; }

    public bool UseGazePoint { get; set; }

    /// <summary>The route this exit takes, once injected.</summary>
    public SceneRoute? SceneRoute { get; protected set; }

    /// <summary>True once the exit decided it exists.</summary>
    public bool IsRegistered { get; private set; }

    public bool IsGazingByPlayer => _isGazingByPlayer.Value;

    [Inject]
    public void Contract(TownSceneManager sceneManager, SystemGameInputEventProvider inputEventProvider, IDungeonBlinder blinder, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(routes);
        _sceneManager = sceneManager;
        _blinder = blinder;
        var address = RouteAddress ?? SceneRouteAddress ?? throw new InvalidOperationException($"The exit '{GameObject.Name}' names no route.");
        SceneRoute = routes.Load(address);
        if (!IsActive())
        {
            ImagePlane?.SetActive(false);
            AttentionViewer?.GameObject.SetActive(false);
            return;
        }

        RegisterEvents(inputEventProvider);
    }

    /// <summary>Whether the exit exists in this scene; the district exits ask the town's situation.</summary>
    public virtual bool IsActive() => true;

    public void Ask()
    {
        if (UseGazePoint)
        {
            MoveToOtherScene().Forget();
        }
    }

    public void UpdateIsGazingStatusTo(bool value)
    {
        if (UseGazePoint)
        {
            _isGazingByPlayer.Value = value;
        }
    }

    /// <summary>The leave protocol: nothing when a move was asked already or moves are forbidden; else black, out of play, and the route.</summary>
    public async ValueTask MoveToOtherScene()
    {
        var sceneManager = _sceneManager!;
        if (sceneManager.IsRequestedMoveScene.CurrentValue || !sceneManager.IsAllowMoveToOtherScene)
        {
            return;
        }

        sceneManager.OnRequestMoveScene();
        await _blinder!.ShowBlack(FadeOutSecond, CancellationToken.None);
        PlayerManager?.ChangePlayerStateTo(PlayerState.NotPlayable);
        sceneManager.MoveToOtherSceneRouteWithUnloadScenes(SceneRoute!);
    }

    /// <summary>The route address of a district exit; none for an exit that names its own.</summary>
    protected virtual string? RouteAddress => null;

    protected static TownSituationManager? Town => GameMaster.Instance.TownSituationManagerOrNone;

    protected override void OnCloned(Component original) => _isGazingByPlayer = new ReactiveProperty<bool>(false);

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _isGazingByPlayer.Dispose();
    }

    private void RegisterEvents(SystemGameInputEventProvider inputEventProvider)
    {
        IsRegistered = true;
        if (UseGazePoint)
        {
            _isGazingByPlayer.Subscribe(this, static (gazing, exit) => exit.Mark(gazing)).AddTo(_subscriptions);
        }
        else
        {
            var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The exit '{GameObject.Name}' has no area detector.");
            detector.IsInPlayer.Subscribe(this, static (inside, exit) => exit.Mark(inside)).AddTo(_subscriptions);

            // Only a press that begins while she stands inside counts: holding A while walking in does nothing.
            inputEventProvider.OkInput.Pairwise().Where(static p => p.Current && !p.Previous)
                .Subscribe((Self: this, Detector: detector), static (_, s) =>
                {
                    if (s.Detector.IsInPlayer.CurrentValue)
                    {
                        s.Self.MoveToOtherScene().Forget();
                    }
                }).AddTo(_subscriptions);
        }

        AttentionViewer?.Show();
    }

    private void Mark(bool highlighted)
    {
        if (AttentionViewer is not { IsDestroyed: false } marker)
        {
            return;
        }

        if (highlighted)
        {
            marker.Highlight();
        }
        else
        {
            marker.UnHighlight();
        }
    }
}

/// <summary>
/// The way to the square. The square is always reachable: a district can open before Zevivariv (Uraroji or Shigai opened
/// by a story step), and without this exit she could not come back from it.
/// </summary>
public sealed class MoveToHirobaSceneArea : MoveToOtherSceneArea
{
    protected override string? RouteAddress => SceneRouteIds.AddressOf(SceneRouteIds.Hiroba);
}

public sealed class MoveToZevivarivSceneArea : MoveToOtherSceneArea
{
    public override bool IsActive() => Town?.CanMoveToZevivariv() ?? false;

    protected override string? RouteAddress => SceneRouteIds.AddressOf(SceneRouteIds.Zevivariv);
}

public sealed class MoveToUrarojiSceneArea : MoveToOtherSceneArea
{
    public override bool IsActive() => Town?.CanMoveToUraroji() ?? false;

    protected override string? RouteAddress => SceneRouteIds.AddressOf(SceneRouteIds.Uraroji);
}

public sealed class MoveToShigaiSceneArea : MoveToOtherSceneArea
{
    public override bool IsActive() => Town?.CanMoveToShigai() ?? false;

    protected override string? RouteAddress => SceneRouteIds.AddressOf(SceneRouteIds.Shigai);
}

/// <summary>The tailor's door: there while the tailor's shop is open, or, with <see cref="Invert"/>, while it is not.</summary>
public sealed class MoveToTailorSceneArea : MoveToOtherSceneArea
{
    public bool Invert { get; set; }

    public override bool IsActive() => GameMaster.Instance.CommonGameEventMaster.TailorGameEventManager.CurrentProgress.IsActiveShop ^ Invert;

    protected override string? RouteAddress => SceneRouteIds.AddressOf(SceneRouteIds.Tailor);
}
