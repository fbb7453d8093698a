using App.Attackers;
using App.Characters.Parameters;
using App.Enchants;
using App.Items.ConsumableItems.Effects;
using App.Players.Avatars;
using App.Stories.Animations;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Items.ConsumableItems.Entities.Injectors;

/// <summary>What an injector acts on when it touches it: the avatar's arm.</summary>
public interface IInjectorApplicable
{
    void Apply(Injector injector);
}

/// <summary>
/// An injector: stuck into the avatar's arm while held, it grants its status effect once, rides on the arm while its
/// inject animation plays, then may be pulled out for 2 s before it fades away. Pulled out, it is an empty syringe that
/// shatters on impact. While parameter effects are blocked the touch does nothing.
/// </summary>
public sealed class Injector : BaseConsumableItem, IPrefabComponent<Injector>
{
    public const float WaitVanishTime = 2.0f;

    private static readonly int WaterInjectAnimationTrigger = Animator.StringToHash("WaterInjectTrigger");
    private static readonly int FadeOutAnimationTrigger = Animator.StringToHash("FadeOutTrigger");

    private string? _enchantAddress;
    private BaseEnchantMasterData? _enchantMasterData;
    private AwaitableAnimator? _awaitableAnimator;
    private FollowableObject? _followableObject;
    private ItemEffectController? _effectController;
    private AudioSource? _criAtomSource;
    private CancellationTokenSource _waitInjectAndVanishCts = new();
    private CompositeDisposable _disposables = new();
    private Lock _consumeLock = new();
    private IAttacker? _latestOwnerAttacker;
    private AudioBank? _itemsAcb;

    /// <summary>What the injector grants: the attacker of the hand that held it last and its status effect.</summary>
    public Enchant Enchant { get; set; }

    public BaseEnchantMasterData? EnchantMasterData
    {
        get => _enchantMasterData;
        set => _enchantMasterData = value;
    }

    public static void DescribePrefabFields(PrefabFields<Injector> fields) => DescribeConsumableFields(fields)
        .String("enchantMasterData", static (c, v) => c._enchantAddress = v)
        .Reference<AwaitableAnimator>("awaitableAnimator", static (c, v) => c._awaitableAnimator = v)
        .Reference<FollowableObject>("followableObject", static (c, v) => c._followableObject = v)
        .Reference<ItemEffectController>("effectController", static (c, v) => c._effectController = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v);

    public bool IsIgnoreLayerForHit(int layer) => ItemBreakage.IsIgnoreLayerForHit(_latestOwnerAttacker, layer);

    /// <summary>Shatters on <paramref name="hitObject"/>: lets go of the hand, hurts a damageable point by 1, breaks and is gone.</summary>
    public void Crash(GameObject hitObject)
    {
        ItemBreakage.Shatter(this, hitObject, _latestOwnerAttacker, _effectController, effectStaysWithItem: false, _criAtomSource, _itemsAcb);
        if (!IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>After the injection: the inject animation, then the grace period and the fade.</summary>
    public async ValueTask WaitInjectAndVanish(CancellationToken cancellationToken)
    {
        await WaitCompleteInjectAnimation(cancellationToken);
        await WaitVanish(cancellationToken);
    }

    public async ValueTask WaitCompleteInjectAnimation(CancellationToken cancellationToken)
    {
        await WaitCompleteAnimation(WaterInjectAnimationTrigger, cancellationToken);
        if (!cancellationToken.IsCancellationRequested && !IsDestroyed)
        {
            GrabbableObject.UpdateCanGrabStatus(true);
        }
    }

    /// <summary>2 s to be pulled out; then it can no longer be grabbed, fades and is gone. A cancellation ends it quietly.</summary>
    public async ValueTask WaitVanish(CancellationToken cancellationToken)
    {
        if (await Frame.Delay(WaitVanishTime, cancellationToken).SuppressCancellationThrow() || IsDestroyed)
        {
            return;
        }

        GrabbableObject.UpdateCanGrabStatus(false);
        await WaitCompleteAnimation(FadeOutAnimationTrigger, cancellationToken);
        if (!IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    public ValueTask WaitCompleteAnimation(int triggerHash, CancellationToken cancellationToken)
        => _awaitableAnimator.IsAlive() ? _awaitableAnimator.WaitPlayAnimationByTrigger(triggerHash, cancellationToken) : ValueTask.CompletedTask;

    protected override void Awake()
    {
        base.Awake();
        if (_enchantMasterData is null && !string.IsNullOrEmpty(_enchantAddress))
        {
            _enchantMasterData = BaseEnchantMasterData.Load(Engine.Assets, _enchantAddress);
        }
    }

    protected override void Start() => _itemsAcb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Items);

    protected override void OnGrab()
    {
        var grabber = GrabbableObject.CurrentGrabbedBy;
        _latestOwnerAttacker = grabber?.OwnerAttacker;
        if (_latestOwnerAttacker is { } attacker && _enchantMasterData is { } data)
        {
            Enchant = new Enchant(attacker, data);
        }

        if (IsConsumed && GrabbableObject.CanGrab)
        {
            PullOut();
        }
        else if (!IsReturned && !IsConsumed)
        {
            ArmInjection();
        }
    }

    protected override void OnUnGrab()
    {
    }

    protected override void OnDestroy()
    {
        _waitInjectAndVanishCts.Cancel();
        _waitInjectAndVanishCts.Dispose();
        _disposables.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _waitInjectAndVanishCts = new CancellationTokenSource();
        _disposables = new CompositeDisposable();
        _consumeLock = new Lock();
    }

    private void ArmInjection()
    {
        if (GrabbableObject.OwnCollider is not { } collider)
        {
            return;
        }

        collider.OnTriggerEnterAsObservable()
            .Select(static other => other.IsAlive() ? (Target: other.GetComponent<IInjectorApplicable>(), Collider: other) : (null, other))
            .Where(this, static (pair, self) => pair.Target is not null && !self.IsReturned && !self.IsConsumed)
            .Take(1)
            .Subscribe(this, static (pair, self) => self.InjectInto(pair.Target!, pair.Collider))
            .AddTo(_disposables);
    }

    private void InjectInto(IInjectorApplicable applicable, Collider collider)
    {
        lock (_consumeLock)
        {
            if (GlobalParameterEffectBlocker.IsBlocking || IsConsumed || IsReturned)
            {
                return;
            }

            Consume();
            applicable.Apply(this);
            _criAtomSource?.PlayBy(_itemsAcb, kexo.Items.Items.buff);
            GrabbableObject.UpdateCanGrabStatus(false);
            _followableObject?.FollowParent(collider.Transform);
            WaitInjectAndVanish(_waitInjectAndVanishCts.Token).Forget();
        }
    }

    private void PullOut()
    {
        _followableObject?.UnFollowParent();
        _waitInjectAndVanishCts.Cancel();
        GrabbableObject.UpdateUseGravityStatus(true);
        _disposables.Clear();
        if (GrabbableObject.OwnCollider is { } collider)
        {
            ItemBreakage.Arm(collider, IsIgnoreLayerForHit, Crash).AddTo(_disposables);
        }
    }
}
