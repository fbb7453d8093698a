using System.Numerics;
using App.Magics.Reticles;
using App.Players.Avatars.Hands;
using App.Systems.Inputs.Vibrations;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics;

/// <summary>
/// One point of a body that magics are placed at and leave from. For the player it turns the reaction requests of the
/// magic it carries into controller vibration, hand animation and a push of the hand; it serves one magic at a time.
/// It also measures the velocity of the body's root, which thrown magics inherit.
/// </summary>
public sealed class MagicMuzzle : Behaviour, IPrefabComponent<MagicMuzzle>
{
    private BaseReactionPlayer? _reactionPlayer;
    private VibrationTarget _vibrationTarget;
    private Transform? _generateToTransform;
    private Transform? _emitByTransform;
    private Transform? _avatarRootTransform;
    private MagicReticleManager? _reticleManager;
    private IControllerVibrator? _controllerVibrator;
    private IPlayerHandAnimatorFacade? _playerHandAnimatorFacade;
    private bool _canVibrate;
    private bool _canReaction;
    private CancellationTokenSource? _chargeVibrationCts;
    private CompositeDisposable _disposables = new();
    private Vector3 _lastRootPosition;

    public BaseReactionPlayer? ReactionPlayer
    {
        get => _reactionPlayer;
        set => _reactionPlayer = value;
    }

    public VibrationTarget VibrationTarget
    {
        get => _vibrationTarget;
        set => _vibrationTarget = value;
    }

    /// <summary>Where a new magic is placed and parented; the muzzle itself when none is set.</summary>
    public Transform GenerateToTransform
    {
        get => _generateToTransform.IsAlive() ? _generateToTransform : Transform;
        set => _generateToTransform = value;
    }

    /// <summary>Where an emitted magic leaves from; the muzzle itself when none is set.</summary>
    public Transform EmitByTransform
    {
        get => _emitByTransform.IsAlive() ? _emitByTransform : Transform;
        set => _emitByTransform = value;
    }

    public Transform? AvatarRootTransform
    {
        get => _avatarRootTransform;
        set => _avatarRootTransform = value;
    }

    public MagicReticleManager? ReticleManager
    {
        get => _reticleManager;
        set => _reticleManager = value;
    }

    /// <summary>The measured velocity of the body's root, m/s.</summary>
    public Vector3 AvatarRootVelocity { get; set; }

    public bool CanVibrate => _canVibrate;

    public bool CanReaction => _canReaction;

    public static void DescribePrefabFields(PrefabFields<MagicMuzzle> fields) => fields
        .Reference<BaseReactionPlayer>("reactionPlayer", static (c, v) => c._reactionPlayer = v)
        .Enum<VibrationTarget>("vibrationTarget", static (c, v) => c._vibrationTarget = v)
        .Reference<Transform>("generateToTransform", static (c, v) => c._generateToTransform = v)
        .Reference<Transform>("emitByTransform", static (c, v) => c._emitByTransform = v)
        .Reference<Transform>("avatarRootTransform", static (c, v) => c._avatarRootTransform = v)
        .Reference<MagicReticleManager>("reticleManager", static (c, v) => c._reticleManager = v);

    /// <summary>A copy of the template on the generate-to transform, parented to it.</summary>
    public TMagic GenerateMagicInstance<TMagic>(MagicTemplate<TMagic> magicPrefab)
        where TMagic : BaseMagic
    {
        ArgumentNullException.ThrowIfNull(magicPrefab);
        return magicPrefab.Instantiate(GenerateToTransform);
    }

    /// <summary>As <see cref="GenerateMagicInstance{TMagic}(MagicTemplate{TMagic})"/>, taking a magic that has ended from <paramref name="pool"/> when one waits there.</summary>
    public TMagic GenerateMagicInstance<TMagic>(MagicInstancePool<TMagic> pool)
        where TMagic : BaseMagic
    {
        ArgumentNullException.ThrowIfNull(pool);
        return pool.Rent(GenerateToTransform);
    }

    public void MoveToEmitTransform(Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        var from = EmitByTransform;
        targetTransform.SetPositionAndRotation(from.Position, from.Rotation);
    }

    /// <summary>Listens to the magic's reaction requests, dropping the previous magic's (and its held vibration).</summary>
    public void SetReactionEventBy(BaseMagic magic)
    {
        ArgumentNullException.ThrowIfNull(magic);
        _chargeVibrationCts?.Cancel();
        _disposables.Clear();
        if (!_canReaction && !_canVibrate)
        {
            return;
        }

        var lifetime = magic.DestroyCancellationToken;
        magic.OnRequestChargeReaction.Subscribe(this, static (request, muzzle) => muzzle.OnRequestChargeReaction(request)).RegisterTo(lifetime).AddTo(_disposables);
        magic.OnRequestCancelChargeReaction.Subscribe(this, static (_, muzzle) => muzzle.OnRequestCancelChargeReaction()).RegisterTo(lifetime).AddTo(_disposables);
        magic.OnRequestEmitReaction.Subscribe(this, static (request, muzzle) => muzzle.OnRequestEmitReaction(request)).RegisterTo(lifetime).AddTo(_disposables);
    }

    public void SetControllerVibrator(IControllerVibrator? controllerVibrator)
    {
        _controllerVibrator = controllerVibrator;
        _canVibrate = controllerVibrator is not null && _vibrationTarget != VibrationTarget.None;
    }

    public void UpdateGauntletAnimator(IPlayerHandAnimatorFacade? playerHandAnimatorFacade) => _playerHandAnimatorFacade = playerHandAnimatorFacade;

    public void InitializeReticleManager(Transform? cameraTransform) => _reticleManager?.Initialize(cameraTransform);

    /// <summary>Holds the request's vibration and asks the right hand for its pose in the request's colour.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The animation type is none of the three (after the vibration started).</exception>
    public void OnRequestChargeReaction(MagicChargeReactionRequest request)
    {
        if (_canVibrate)
        {
            _chargeVibrationCts?.Cancel();
            _chargeVibrationCts?.Dispose();
            _chargeVibrationCts = new CancellationTokenSource();
            _controllerVibrator!.InvokeSustainVibration(request.SustainVibrationProperty, _chargeVibrationCts.Token, _vibrationTarget);
        }

        if (_canReaction && _playerHandAnimatorFacade is { } facade)
        {
            var pattern = request.AnimationType switch
            {
                RequestAnimationType.Charge => HandAnimationPattern.ChargeMagic,
                RequestAnimationType.Throw => HandAnimationPattern.ThrowMagic,
                RequestAnimationType.Point => HandAnimationPattern.PointMagic,
                _ => throw new ArgumentOutOfRangeException(nameof(request), request.AnimationType, "A charge reaction asks for the charge, throw or point pose."),
            };
            facade.RequestPlayAnimation(pattern, ArmSide.Right, request.ToColor, withLock: true);
        }
    }

    public void OnRequestCancelChargeReaction()
    {
        if (_canVibrate)
        {
            _chargeVibrationCts?.Cancel();
        }

        if (_playerHandAnimatorFacade is { } facade)
        {
            facade.ClearAnimation(ArmSide.Right);
            facade.UnLockArmAnimation(ArmSide.Right);
        }
    }

    public void OnRequestEmitReaction(MagicEmitReactionRequest request)
    {
        if (_canVibrate)
        {
            _chargeVibrationCts?.Cancel();
            _controllerVibrator!.WaitCompleteVibration(request.VibrationProperty, CancellationToken.None, _vibrationTarget).Forget();
        }

        if (_canReaction)
        {
            _playerHandAnimatorFacade?.UnLockArmAnimation(ArmSide.Right);
            _reactionPlayer!.AddForceToMuzzle(request.Velocity);
        }
    }

    protected override void Awake()
    {
        _canReaction = _reactionPlayer.IsAlive();
        if (_avatarRootTransform.IsAlive())
        {
            _lastRootPosition = _avatarRootTransform.Position;
        }
    }

    protected override void Update()
    {
        if (!_avatarRootTransform.IsAlive())
        {
            return;
        }

        var position = _avatarRootTransform.Position;
        var delta = Time.DeltaTime;
        AvatarRootVelocity = delta > 0f ? (position - _lastRootPosition) / delta : Vector3.Zero;
        _lastRootPosition = position;
    }

    protected override void OnCloned(Component original)
    {
        _disposables = new CompositeDisposable();
        _chargeVibrationCts = null;
    }

    protected override void OnDestroy()
    {
        _chargeVibrationCts?.Cancel();
        _chargeVibrationCts?.Dispose();
        _disposables.Dispose();
    }
}
