using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Dungeons.StageParts.Gimmicks;

/// <summary>
/// A floor or volume that hurts the player's body while she stays in it: one hit volume per tick, then a cool-down of
/// game time shared by the whole area. Sits on the object of its own trigger collider, whose stay events it hears.
/// </summary>
public sealed class GimmickDamageArea : Behaviour, ITriggerStayHandler
{
    private readonly Lock _deliveryLock = new();
    private StageAttacker? _stageAttacker;
    private bool _isDamageApplicable = true;
    private float _damageIntervalSecond = 2f;

    public Collider? OwnCollider { get; set; }

    public float DamageIntervalSecond
    {
        get => _damageIntervalSecond;
        set => _damageIntervalSecond = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The interval is above 0 s.");
    }

    /// <summary>The health one tick takes.</summary>
    public int HealthDamage { get; set; } = 10;

    public bool IsDamageApplicable => _isDamageApplicable;

    protected override void Awake()
    {
        var own = OwnCollider ?? throw new InvalidOperationException($"The damage area on '{GameObject.Name}' has no collider.");
        if (!ReferenceEquals(own.GameObject, GameObject))
        {
            throw new InvalidOperationException($"The damage area on '{GameObject.Name}' hears the stays of its own object's collider, not of '{own.GameObject.Name}'.");
        }

        _stageAttacker = new StageAttacker(GameObject.Layer, null);
    }

    public void OnTriggerStay(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        lock (_deliveryLock)
        {
            if (!_isDamageApplicable || other.GameObject.Layer != LayerNumber.Player || other.GameObject.GetComponent<DamageablePoint>() is not { } point)
            {
                return;
            }

            // Marked before the tick starts, so a second volume in the same physics step waits its turn.
            _isDamageApplicable = false;
            OnHit(point).Forget();
        }
    }

    /// <summary>One tick: hurts <paramref name="damageablePoint"/>, then holds the area for the interval.</summary>
    public async ValueTask OnHit(DamageablePoint damageablePoint)
    {
        ArgumentNullException.ThrowIfNull(damageablePoint);
        _isDamageApplicable = false;
        ApplyDamageTo(damageablePoint);
        if (await Frame.Delay(_damageIntervalSecond, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        _isDamageApplicable = true;
    }

    public void ApplyDamageTo(DamageablePoint damageablePoint)
    {
        ArgumentNullException.ThrowIfNull(damageablePoint);
        var attacker = _stageAttacker ??= new StageAttacker(GameObject.Layer, null);
        var damage = new Damage(attacker, [ParameterEffect.OneShotHealthDamageEffect(HealthDamage)], Damage.GetDefaultOnHitCueInfo(), null);
        damageablePoint.WaitApplyDamage(damage, damageablePoint.Transform.Position, DamageEffectType.Default).Forget();
    }
}
