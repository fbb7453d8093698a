using System.Numerics;
using App.Players;
using App.Players.Tutorials;
using App.Systems.Inputs;
using App.Stages;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.Tweening;
using R3;

namespace App.Scenes.TutorialInDungeon.GameManagers;

/// <summary>
/// An area of an in-dungeon tutorial: open at first, its script starts once when the player steps into its start zone,
/// the fence rises behind her, the script's numbered actions run one after another with a short pause between, and the
/// fence drops again when the last has run or the area goes.
/// </summary>
public abstract class BaseTutorialInDungeonAreaSequenceManager : Behaviour
{
    /// <summary>The pause between two actions, in frames (0.42 s at 60 fps).</summary>
    public const int PauseFramesBetweenActions = 25;

    public const float FenceMoveSeconds = 1f;

    /// <summary>Where the fence rests, below the floor, while the area is open.</summary>
    public static readonly Vector3 LoweredFencePosition = new(0f, -1.6f, 0f);

    private readonly Subject<TinyUnit> _onReadySubject = new();
    private CancellationTokenSource? _fenceAnimationCts;
    private IDisposable? _startSubscription;
    private bool _isStarted;

    public PlayerIsInAreaDetector? StartArea { get; set; }

    public GameObject? AreaFence { get; set; }

    public GameObject? AreaFenceCollider { get; set; }

    public int CurrentProgress { get; protected set; }

    public bool WillFinishSequence { get; protected set; }

    /// <summary>Whether the script has run to its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Once, when the area has been set up.</summary>
    public Observable<TinyUnit> OnReadySubject => _onReadySubject;

    protected PlayerTutorialManager? PlayerTutorialManager { get; private set; }

    protected PlayerCore? PlayerCore { get; private set; }

    protected ReadOnlyReactiveProperty<bool>? OkInput { get; private set; }

    [Inject]
    public void Contract(PlayerTutorialManager playerTutorialManager, DungeonGameInputEventProvider dungeonGameInputEventProvider, PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        PlayerCore = playerCore;
        Initialize(playerTutorialManager, dungeonGameInputEventProvider.OkInput);
    }

    /// <summary>Starts the area over the steps and the OK input given; tests start it so, without a player.</summary>
    public void Initialize(PlayerTutorialManager playerTutorialManager, ReadOnlyReactiveProperty<bool> okInput)
    {
        ArgumentNullException.ThrowIfNull(playerTutorialManager);
        ArgumentNullException.ThrowIfNull(okInput);
        PlayerTutorialManager = playerTutorialManager;
        OkInput = okInput;
        var start = StartArea ?? throw new InvalidOperationException($"The tutorial area '{GameObject.Name}' has no start zone.");

        // The area opens before it listens: a player already inside starts the script at once, and its fence must stay up.
        HideAreaFence();
        _startSubscription = start.IsInPlayer.Where(static inside => inside).Take(1)
            .Subscribe(this, static (_, area) => area.StartTutorialSequence().Forget());
        OnInitialized();
    }

    /// <summary>The area's set-up; subclasses add their own after the base's ready signal.</summary>
    protected virtual void OnInitialized()
    {
        _onReadySubject.OnNext(TinyUnit.Default);
        _onReadySubject.OnCompleted();
    }

    /// <summary>Runs action <see cref="CurrentProgress"/>; true when it was cancelled.</summary>
    protected abstract ValueTask<bool> WaitNextAction(CancellationToken ct);

    /// <summary>The first OK that is down, the one held at the call included; true when cancelled instead.</summary>
    protected async ValueTask<bool> WaitOkButtonDown(CancellationToken ct)
    {
        var ok = OkInput ?? throw new InvalidOperationException($"The tutorial area '{GameObject.Name}' was not started.");
        var (cancelled, _) = await ok.Where(static held => held).FirstAsync(ct).SuppressCancellationThrow();
        return cancelled;
    }

    /// <summary>Awaits step <paramref name="step"/>; true when cancelled.</summary>
    protected async ValueTask<bool> WaitStep(int step, CancellationToken ct)
        => await PlayerTutorialManager!.GetProgressTask(step, ct).SuppressCancellationThrow();

    /// <summary>The last action: the script ends after it and its slides fade out.</summary>
    protected void Finish(App.UI.Modals.SlideShow? slideShow)
    {
        WillFinishSequence = true;
        slideShow?.Hide().Forget();
    }

    public void ShowAreaFence()
    {
        var ct = RestartFence();
        AreaFenceCollider?.SetActive(true);
        AreaFence?.SetActive(true);
        MoveFence(Vector3.Zero, ct).Forget();
    }

    public void HideAreaFence()
    {
        var ct = RestartFence();
        LowerFence(ct).Forget();
    }

    public async ValueTask StartTutorialSequence()
    {
        if (_isStarted)
        {
            return;
        }

        _isStarted = true;
        var token = DestroyCancellationToken;
        ShowAreaFence();
        try
        {
            while (!await WaitNextAction(token) && !WillFinishSequence)
            {
                CurrentProgress++;
                if (await Frame.DelayFrames(PauseFramesBetweenActions, FramePhase.Update, token).SuppressCancellationThrow())
                {
                    return;
                }
            }

            IsFinished = WillFinishSequence;
        }
        finally
        {
            if (!IsDestroyed)
            {
                HideAreaFence();
            }
        }
    }

    protected override void OnDestroy()
    {
        _startSubscription?.Dispose();
        _fenceAnimationCts?.Cancel();
        _fenceAnimationCts?.Dispose();
        _fenceAnimationCts = null;
        _onReadySubject.Dispose();
    }

    private CancellationToken RestartFence()
    {
        _fenceAnimationCts?.Cancel();
        _fenceAnimationCts?.Dispose();
        _fenceAnimationCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _fenceAnimationCts.Token;
    }

    // True when a newer movement (or the area's end) cut it short.
    private async ValueTask<bool> MoveFence(Vector3 to, CancellationToken ct)
    {
        if (AreaFence is not { } fence)
        {
            return ct.IsCancellationRequested;
        }

        var transform = fence.Transform;
        return await Tween.Vector3(transform.LocalPosition, to, FenceMoveSeconds, v => transform.LocalPosition = v, cancellationToken: ct).SuppressCancellationThrow();
    }

    // A lowering cut short by a raise leaves the fence on: the raise has switched it on for the script.
    private async ValueTask LowerFence(CancellationToken ct)
    {
        if (await MoveFence(LoweredFencePosition, ct) || IsDestroyed)
        {
            return;
        }

        AreaFenceCollider?.SetActive(false);
        AreaFence?.SetActive(false);
    }
}
