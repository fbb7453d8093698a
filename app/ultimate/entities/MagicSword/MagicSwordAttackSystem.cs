using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities.Entities.MagicSword;

/// <summary>
/// The strikes of one blade: what enters its hit box is noted, once per entry, and struck at the end of the attack
/// interval it entered in. A character is struck once per strike however many of its hit volumes entered; a target
/// gone by then is passed over. It ends when disposed or when the hit box's object is destroyed.
/// </summary>
public sealed class MagicSwordAttackSystem : IDisposable
{
    private readonly Collider _hitBoxCollider;
    private readonly ParameterEffect[] _parameterEffects;
    private readonly CancellationTokenSource _cancellationTokenSource;
    private readonly CompositeDisposable _disposables = new();
    private readonly Dictionary<int, Collider> _hitTargets = new();
    private readonly List<Collider> _striking = new();
    private readonly HashSet<Guid> _struck = new();
    private readonly Lock _hitTargetModifyLock = new();
    private readonly Subject<TinyUnit> _hitSubject = new();
    private bool _isDisposed;

    public MagicSwordAttackSystem(Collider hitBoxCollider, IAttacker? ownerAttacker, ParameterEffect[] parameterEffects, float intervalTime)
    {
        ArgumentNullException.ThrowIfNull(hitBoxCollider);
        ArgumentNullException.ThrowIfNull(parameterEffects);
        _hitBoxCollider = hitBoxCollider;
        OwnAttacker = ownerAttacker;
        _parameterEffects = parameterEffects;
        _cancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(hitBoxCollider.DestroyCancellationToken);
        RegisterHitTargetStoreEvent();
        InvokeAttackBladeTaskBy(intervalTime, _cancellationTokenSource.Token).Forget();
    }

    public IAttacker? OwnAttacker { get; }

    /// <summary>Once after each strike of a damageable target.</summary>
    public Observable<TinyUnit> OnHit => _hitSubject;

    /// <summary>The colliders noted since the last strike.</summary>
    public int PendingTargetCount
    {
        get
        {
            lock (_hitTargetModifyLock)
            {
                return _hitTargets.Count;
            }
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _disposables.Dispose();
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _hitSubject.Dispose();
    }

    // The blade ignores its own side, its side's equipment and items.
    private void RegisterHitTargetStoreEvent()
    {
        var mask = OwnAttacker is { } attacker
            ? LayerNumber.BuildLayerMaskIgnoreForMagicWith(attacker.LayerNumber, attacker.EquipmentLayerNumber, LayerNumber.Item)
            : LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Item);
        _hitBoxCollider.OnTriggerEnterAsObservable()
            .Where(mask, static (other, m) => other.IsAlive() && LayerNumber.CompareLayer(m, other.GameObject.Layer))
            .Subscribe(this, static (other, system) =>
            {
                lock (system._hitTargetModifyLock)
                {
                    system._hitTargets.TryAdd(other.InstanceId, other);
                }
            })
            .AddTo(_disposables);
    }

    private async ValueTask InvokeAttackBladeTaskBy(float intervalTimeSecond, CancellationToken cancellationToken)
    {
        var progress = 0f;
        var time = _hitBoxCollider.Engine.Time;
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            progress += time.DeltaTime;
            if (progress < intervalTimeSecond)
            {
                continue;
            }

            StrikeAll();
            progress = 0f;
        }
    }

    private void StrikeAll()
    {
        lock (_hitTargetModifyLock)
        {
            _striking.AddRange(_hitTargets.Values);
            _hitTargets.Clear();
        }

        _struck.Clear();
        foreach (var target in _striking)
        {
            TryAttackTo(target);
        }

        _striking.Clear();
    }

    private void TryAttackTo(Collider hitTarget)
    {
        if (!StrikeTargets.IsPresent(hitTarget) || hitTarget.GetComponent<IMagicHittable>() is not { } hittable || !_struck.Add(hittable.HittableId))
        {
            return;
        }

        var position = hitTarget.Transform.Position;
        if (hittable is IDamageablePoint point)
        {
            ApplyDamageTo(point, position);
            _hitSubject.OnNext(TinyUnit.Default);
        }

        // Scene objects that answer magic hits answer the blade too.
        hittable.OnHit(null);
    }

    private void ApplyDamageTo(IDamageablePoint target, System.Numerics.Vector3 damagedPosition)
    {
        if (OwnAttacker is not { } attacker)
        {
            return;
        }

        LentHitDamage.HandTo(target, Damage.SharingEffects(attacker, _parameterEffects, Damage.GetDefaultOnHitCueInfo()), damagedPosition, DamageEffectType.Default);
    }
}
