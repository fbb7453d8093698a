using Platform.Engine;
using R3;

namespace App.Damages;

/// <summary>
/// All hit volumes of one character: from its start they share one hittable id, so an attack that limits repeated hits
/// counts the character once however many volumes it overlaps, and their hits arrive on one stream.
/// </summary>
public sealed class DamageablePointsManager : Behaviour
{
    private Subject<(Damage Damage, DamagedInfo DamagedInfo)> _damagedSubject = new();
    private DamageablePoint[] _damageablePoints = [];
    private IDisposable[] _subscriptions = [];

    /// <summary>The character's hit volumes (authored).</summary>
    public DamageablePoint[] DamageablePoints
    {
        get => _damageablePoints;
        set => _damageablePoints = value ?? [];
    }

    /// <summary>Where attacks reflected at this character home in (authored; attackers name it).</summary>
    public DamageablePoint? ReflectDamageHomingTo { get; set; }

    /// <summary>The volume that takes the damage a shield lets through (authored).</summary>
    public DamageablePoint? ShieldFailBackDamageTo { get; set; }

    /// <summary>Every hit on a listed volume, unchanged, from the manager's start on; lent for the call, as the volume's.</summary>
    public Observable<(Damage Damage, DamagedInfo DamagedInfo)> OnDamaged => _damagedSubject;

    public Guid DamageablePointsId { get; set; }

    protected override void Start()
    {
        DamageablePointsId = Guid.NewGuid();
        var subscriptions = new IDisposable[_damageablePoints.Length];
        for (var i = 0; i < _damageablePoints.Length; i++)
        {
            var point = _damageablePoints[i];
            point.HittableId = DamageablePointsId;
            subscriptions[i] = point.OnDamaged.Subscribe(_damagedSubject, static (pair, subject) => subject.OnNext(pair));
        }

        _subscriptions = subscriptions;
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }

        _subscriptions = [];
        _damagedSubject.Dispose();
    }

    protected override void OnCloned(Component original)
    {
        _damagedSubject = new Subject<(Damage Damage, DamagedInfo DamagedInfo)>();
        _subscriptions = [];
    }
}
