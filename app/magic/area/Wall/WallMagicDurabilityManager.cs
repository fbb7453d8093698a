using App.Characters.Parameters;
using App.Damages;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Magics.Entities.WallMagics;

/// <summary>
/// How much more the wall takes: every hit on its hit volume (which refuses its caster's side) changes the durability
/// by the hit's health sum. At 0 or less the wall is dead; the first time it falls to a fifth of its greatest, it alerts.
/// </summary>
public sealed class WallMagicDurabilityManager : Behaviour, IPrefabComponent<WallMagicDurabilityManager>
{
    /// <summary>The share of the greatest durability at or below which the wall alerts, once.</summary>
    public const float AlertDurabilityRate = 0.2f;

    private ForOtherAttackersDamageablePoint? _damageablePoint;
    private float _maxDurability;
    private float _durability;
    private bool _isAlert;
    private bool _isDead;
    private Subject<TinyUnit> _deadSubject = new();
    private Subject<TinyUnit> _alertSubject = new();
    private Lock _damageLock = new();
    private IDisposable? _damagedSubscription;

    public ForOtherAttackersDamageablePoint? DamageablePoint
    {
        get => _damageablePoint;
        set => _damageablePoint = value;
    }

    public float Durability => _durability;

    public float MaxDurability => _maxDurability;

    public Observable<TinyUnit> OnDead => _deadSubject;

    public Observable<TinyUnit> OnAlert => _alertSubject;

    public static void DescribePrefabFields(PrefabFields<WallMagicDurabilityManager> fields) => fields
        .Reference<ForOtherAttackersDamageablePoint>("damageablePoint", static (c, v) => c._damageablePoint = v);

    /// <summary>Full at <paramref name="maxDurability"/>; hits by attackers on <paramref name="layerNumber"/> (the caster's) do not reach it.</summary>
    public void Initialize(float maxDurability, int layerNumber)
    {
        _maxDurability = maxDurability;
        _durability = maxDurability;
        _isAlert = false;
        _isDead = false;
        _damageablePoint?.SetLayerNumber(layerNumber);
        RegisterDamagedEvent();
    }

    /// <summary>Hears the hit volume's hits, one at a time, until the wall is dead.</summary>
    public void RegisterDamagedEvent()
    {
        _damagedSubscription?.Dispose();
        _damagedSubscription = _damageablePoint?.OnDamaged.TakeUntil(_deadSubject)
            .Subscribe(this, static (hit, manager) => manager.OnDamaged(hit.Damage))
            .RegisterTo(DestroyCancellationToken);
    }

    protected override void OnCloned(Component original)
    {
        _deadSubject = new Subject<TinyUnit>();
        _alertSubject = new Subject<TinyUnit>();
        _damageLock = new Lock();
        _damagedSubscription = null;
        _isDead = false;
        _isAlert = false;
    }

    protected override void OnDestroy()
    {
        _damagedSubscription?.Dispose();
        _deadSubject.Dispose();
        _alertSubject.Dispose();
    }

    private void OnDamaged(Damage damage)
    {
        lock (_damageLock)
        {
            if (_isDead)
            {
                return;
            }

            // A positive sum heals, past the greatest too.
            _durability += damage.ParameterEffects.GetHealthDamageSum();
            if (_durability <= 0f)
            {
                _isDead = true;
                _deadSubject.OnNext(TinyUnit.Default);
                return;
            }

            if (_durability <= _maxDurability * AlertDurabilityRate && !_isAlert)
            {
                _isAlert = true;
                _alertSubject.OnNext(TinyUnit.Default);
            }
        }
    }
}
