using System.Numerics;
using App.Damages;
using App.Magics;
using App.Utilities;
using Platform.Animation;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Dungeons.StageParts.Flags.Tutorials;

/// <summary>A tutorial target was hit: the <see cref="Index"/> its broker was given.</summary>
public readonly struct ScarecrowHitEventMessage
{
    public ScarecrowHitEventMessage(int index) => Index = index;

    public int Index { get; }
}

/// <summary>A target to shoot at: any magic or damage that reaches it fires it once, and its animator plays the hit.</summary>
public sealed class TriggerByHitMagic : Behaviour, IDamageablePoint
{
    private static readonly int IsActiveId = Animator.StringToHash("isActive");

    private readonly Subject<TinyUnit> _onHitMagic = new();

    public Animator? TriggerAnimator { get; set; }

    /// <summary>One value per hit.</summary>
    public Observable<TinyUnit> OnHitMagic => _onHitMagic;

    public Guid HittableId { get; set; } = Guid.NewGuid();

    public void OnHit(BaseMagic? magic) => Fire();

    public bool CanHit(int attackerLayerNumber) => true;

    /// <summary>Fires the target; the damage itself is not counted.</summary>
    public ValueTask WaitApplyDamage(Damage damage, Vector3 damagedPosition, DamageEffectType effectType, CancellationToken externalCancellationToken = default)
    {
        Fire();
        return ValueTask.CompletedTask;
    }

    protected override void OnCloned(Component original) => HittableId = Guid.NewGuid();

    protected override void OnDestroy() => _onHitMagic.Dispose();

    private void Fire()
    {
        _onHitMagic.OnNext(TinyUnit.Default);
        TriggerAnimator?.SetTrigger(IsActiveId);
    }
}

/// <summary>Tells the whole game, on the global broker, each time its target is hit, with the target's index.</summary>
public sealed class TriggerMessageBroker : Behaviour
{
    private IDisposable? _subscription;

    public TriggerByHitMagic? TriggerByHitMagic { get; set; }

    public int PublishIndex { get; set; }

    public void Publish() => TaskMessageBroker.Default.PublishAsync(new ScarecrowHitEventMessage(PublishIndex)).Forget();

    protected override void Start()
        => _subscription = (TriggerByHitMagic ?? GetComponent<TriggerByHitMagic>())?.OnHitMagic.Subscribe(this, static (_, broker) => broker.Publish());

    protected override void OnDestroy() => _subscription?.Dispose();

    protected override void OnCloned(Component original) => _subscription = null;
}
