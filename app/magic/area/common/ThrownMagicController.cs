using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities;

/// <summary>
/// A charged magic that is thrown: on release the thrown object of the level reached takes the muzzle's emit pose and
/// leaves with the caster's throw, the controller leaves the hand to own its contacts and its time-out, and a parry
/// sends the object homing back. The family decides what a contact does.
/// </summary>
public abstract class ThrownMagicController<TRecord, TThrown> : ChargeLevelMagicController<TRecord>
    where TRecord : ChargeLevelRecord
    where TThrown : ThrownMagicObject
{
    private TThrown?[] _levelThrownObjects = [];
    private Rigidbody? _ownRigidBody;
    private TThrown? _emittedMagic;
    private bool _isAlreadyBurst;
    private ShotHitRelay<GameObject, ThrownMagicController<TRecord, TThrown>>? _thrownHits;
    private bool _ownBodyHomeKinematic;

    protected ThrownMagicController(float emittedLifeTimeSecond) => EmittedLifeTimeSecond = emittedLifeTimeSecond;

    /// <summary>Seconds the thrown object lives without landing; restarted by a parry.</summary>
    public float EmittedLifeTimeSecond { get; set; }

    /// <summary>The object thrown by <see cref="Emit"/>.</summary>
    public TThrown? EmittedMagic => _emittedMagic;

    public bool IsAlreadyBurst => _isAlreadyBurst;

    public TThrown? GetThrownObject(int chargeLevel) => _levelThrownObjects[chargeLevel];

    /// <summary>The levels: one record and one thrown object (of this object's tree) each, in level order.</summary>
    /// <exception cref="ArgumentException">None, the two lists differ in length, or a record cannot be charged.</exception>
    public void SetChargeLevels(TRecord[] records, TThrown?[] thrownObjects)
    {
        ArgumentNullException.ThrowIfNull(thrownObjects);
        SetLevelRecords(records);
        _levelThrownObjects = thrownObjects;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override string? FindLevelProblem()
    {
        if (base.FindLevelProblem() is { } problem)
        {
            return problem;
        }

        return _levelThrownObjects.Length == ChargeLevelCount
            ? null
            : $"The magic on '{Name}' has {ChargeLevelCount} charge levels but {_levelThrownObjects.Length} thrown objects.";
    }

    /// <summary>Throws the object of the level reached; with none at that level the magic ends here and throws nothing.</summary>
    public override void Emit()
    {
        KeepThrownObjectsForPool();
        if (!BeginEmitOf(ChargeLevelRecords.At(_levelThrownObjects, CurrentChargeLevel), out var thrown))
        {
            return;
        }

        _emittedMagic = thrown;
        PooledShots?.Launch(thrown);
        UpdateCurrentDamage(EmitParameterEffectsOf(LatestChargeLevelInfo));
        OnThrowing(thrown);
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        ThrownHits().Listen(thrown.OnHit);
        MagicMuzzle?.MoveToEmitTransform(thrown.Transform);
        thrown.GameObject.SetActive(true);
        PlayEmitEffect();
        var (velocity, spin) = Launch();
        thrown.Initialize(CurrentDamage.Attacker, velocity, spin);
        Transform.SetParent(null, worldPositionStays: true);
        RequestEmitReaction();
        OnThrown(thrown);
        if (PlaysHapticsAtRelease)
        {
            PlayHaptics();
        }
    }

    protected virtual bool PlaysHapticsAtRelease => true;

    /// <summary>The damage the contact carries, from the level reached.</summary>
    protected virtual ParameterEffect[] EmitParameterEffectsOf(TRecord level) => [];

    /// <summary>After the damage is set, before the throw.</summary>
    protected virtual void OnThrowing(TThrown thrown)
    {
    }

    /// <summary>After the throw and the hand's release reaction.</summary>
    protected virtual void OnThrown(TThrown thrown)
    {
    }

    /// <summary>A family may refuse a contact the common filters passed (the ice bottle takes floors only).</summary>
    protected virtual bool AcceptsContact(GameObject hitObject) => true;

    /// <summary>What a contact that passed every filter does.</summary>
    protected abstract void OnContact(GameObject hitObject);

    /// <summary>After a parry turned the object back.</summary>
    protected virtual void OnReflected(TThrown thrown)
    {
    }

    /// <summary>The start of every burst: no further contacts, the object stops where it is.</summary>
    protected void BeginBurst()
    {
        _isAlreadyBurst = true;
        _thrownHits?.Stop();
        if (_emittedMagic.IsAlive())
        {
            _emittedMagic.DeActivateHomingMode();
            _emittedMagic.TurnOnRigidbodyKinematic();
        }

        if (_ownRigidBody.IsAlive())
        {
            _ownRigidBody.IsKinematic = true;
        }
    }

    /// <summary>The fields every thrown magic's prefab entry writes, besides its levels.</summary>
    protected static PrefabFields<T> DescribeThrownControllerFields<T>(PrefabFields<T> fields)
        where T : ThrownMagicController<TRecord, TThrown>
        => DescribeChargeFields(fields)
            .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v)
            .Reference<Rigidbody>("ownRigidBody", static (c, v) => c._ownRigidBody = v);

    protected void SetThrownObjects(TThrown?[] thrownObjects) => _levelThrownObjects = thrownObjects ?? [];

    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
        if (!_emittedMagic.IsAlive())
        {
            return;
        }

        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        _emittedMagic.UpdateAttacker(CurrentDamage.Attacker);
        _emittedMagic.ActivateHomingMode(reflectTo?.ReflectDamageHomingTo);
        OnReflected(_emittedMagic);
    }

    /// <summary>The thrown object leaves the tree, fades and removes itself; the controller is disposed next.</summary>
    protected override void OnTimeout()
    {
        if (_emittedMagic.IsAlive())
        {
            _emittedMagic.OnTimeout().Forget();
        }
    }

    protected override void OnDispose() => EndSubscriptions(_thrownHits);

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        _thrownHits?.Stop();
        _emittedMagic = null;
        _isAlreadyBurst = false;
        if (_ownRigidBody.IsAlive())
        {
            _ownRigidBody.IsKinematic = _ownBodyHomeKinematic;
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _thrownHits = null;
        _emittedMagic = null;
        _isAlreadyBurst = false;
    }

    protected override void OnDestroy()
    {
        _thrownHits?.Dispose();
        base.OnDestroy();
    }

    // Made ahead by the pool: a copy first thrown deep in a fight then makes nothing.
    protected override void OnPooledCopyMade(Transform anchor) => KeepThrownObjectsForPool();

    // Before the first launch, while every level's object and the controller's own body are as the template has them.
    private void KeepThrownObjectsForPool()
    {
        if (!IsPooled || PooledShots is not null)
        {
            return;
        }

        _ownBodyHomeKinematic = _ownRigidBody.IsAlive() && _ownRigidBody.IsKinematic;
        KeepPiecesForPool(_levelThrownObjects);
        foreach (var thrown in _levelThrownObjects)
        {
            if (thrown.IsAlive())
            {
                ThrownHits().Prepare(thrown.OnHit);

                // What its burst's look waits on.
                _ = thrown.DestroyCancellationToken;
            }
        }

        OnKeptForPool(_levelThrownObjects);

        // A copy first thrown deep in a fight copies its damage into an array made now (for the first level's effects).
        ReserveOwnEffects(ChargeLevelCount > 0 ? EmitParameterEffectsOf(GetChargeLevelInfo(0)).Length : 0);
    }

    private ShotHitRelay<GameObject, ThrownMagicController<TRecord, TThrown>> ThrownHits()
        => _thrownHits ??= new(this, static (hitObject, controller) => controller.OnThrownHit(hitObject));

    /// <summary>Once per pooled copy, when the pool makes it: a family makes here what its levels' objects will need, so its casts copy nothing.</summary>
    protected virtual void OnKeptForPool(TThrown?[] levelThrownObjects)
    {
    }

    private (Vector3 Velocity, Vector3 Spin) Launch()
    {
        if (ThrowVelocityCalculator is not { } calculator || MagicMuzzle is not { } muzzle)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        return (calculator.CalculateVelocity(muzzle), calculator.CalculateAngularVelocity(muzzle));
    }

    private void OnThrownHit(GameObject hitObject)
    {
        if (_isAlreadyBurst || !hitObject.IsAlive() || IsIgnoreLayer(hitObject.Layer) || HasIgnoreTagOn(hitObject) || !AcceptsContact(hitObject))
        {
            return;
        }

        OnContact(hitObject);
    }
}
