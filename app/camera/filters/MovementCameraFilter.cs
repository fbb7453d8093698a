using Platform.Animation;
using Platform.Rendering;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The comfort vignette that narrows the view while the player moves by stick: the move vignette updater sets its goal
/// every movement update, and the easing player moves the shown strength toward it.
/// </summary>
public sealed class MovementCameraFilter : KiruneCameraOverlayFilter
{
    public const float DefaultDecay = 0.1f;

    private IDisposable? _easingSubscription;

    /// <summary>The vignette mesh's renderer.</summary>
    public MeshRenderer? TargetRenderer { get; set; }

    /// <summary>The vignette's animator, with the float "ApplyLevel".</summary>
    public Animator? TargetAnimator { get; set; }

    public float VignetteApplyFallDecay { get; set; } = DefaultDecay;

    public float VignetteApplyRiseDecay { get; set; } = DefaultDecay;

    public MoveVignetteEasingPlayer? EasingPlayer { get; private set; }

    /// <summary>Sets the strength (0..1) the vignette eases to.</summary>
    public void MoveVignetteBy(float applyLevel) => EasingPlayer?.UpdateGoalLevel(applyLevel);

    protected override void Awake()
    {
        EasingPlayer = new MoveVignetteEasingPlayer(TargetAnimator, TargetRenderer, VignetteApplyFallDecay, VignetteApplyRiseDecay, DestroyCancellationToken);
        base.Awake();
        _easingSubscription = EasingPlayer.IsEasing.Subscribe(this, static (easing, filter) =>
        {
            if (filter.ColorBlindChanger is { } changer)
            {
                changer.SetRendererActive(easing);
            }
        });
    }

    protected override void OnDestroy()
    {
        _easingSubscription?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// Eases the vignette's shown strength toward its goal once per frame: each frame closes a share of the remaining gap,
/// one share rising and another falling, so the fall is geometric and reaches exactly 0 only after a long run.
/// </summary>
public sealed class MoveVignetteEasingPlayer
{
    public const float RendererOnLevel = 0.001f;

    public static readonly int ApplyLevelAnimatorHash = Animator.StringToHash("ApplyLevel");

    private readonly Animator? _animator;
    private readonly MeshRenderer? _targetRenderer;
    private readonly float _fallFriction;
    private readonly float _riseFriction;
    private readonly ReactiveProperty<bool> _isEasing = new(false);
    private float _goalApplyLevel;

    public MoveVignetteEasingPlayer(Animator? targetAnimator, MeshRenderer? targetRenderer, float fallFriction, float riseFriction, CancellationToken cancellationToken)
    {
        _animator = targetAnimator;
        _targetRenderer = targetRenderer;
        _fallFriction = fallFriction;
        _riseFriction = riseFriction;
        CurrentApplyLevel = 0f;
        EasingLoop(cancellationToken).Forget();
    }

    /// <summary>True while the shown strength is not exactly 0.</summary>
    public ReadOnlyReactiveProperty<bool> IsEasing => _isEasing;

    public float CurrentApplyLevel { get; private set; }

    public float GoalApplyLevel => _goalApplyLevel;

    public void UpdateGoalLevel(float value) => _goalApplyLevel = value;

    /// <summary>One frame of easing.</summary>
    public void Step()
    {
        var gap = MathF.Abs(CurrentApplyLevel - _goalApplyLevel);
        CurrentApplyLevel = CurrentApplyLevel < _goalApplyLevel
            ? CurrentApplyLevel + (gap * _riseFriction)
            : CurrentApplyLevel - (gap * _fallFriction);
        _animator?.SetFloat(ApplyLevelAnimatorHash, CurrentApplyLevel);
        if (_targetRenderer is { IsDestroyed: false } renderer)
        {
            renderer.Enabled = CurrentApplyLevel > RendererOnLevel;
        }

        _isEasing.Value = CurrentApplyLevel != 0f;
    }

    private async ValueTask EasingLoop(CancellationToken cancellationToken)
    {
        try
        {
            while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                Step();
            }
        }
        finally
        {
            _isEasing.Dispose();
        }
    }
}
