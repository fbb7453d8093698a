using System.Numerics;
using System.Runtime.CompilerServices;
using App.Attackers;
using App.Magics;
using App.Magics.Reticles;
using App.Systems.Audio;
using App.Systems.PointQuakes;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.FireChargeMagics;

/// <summary>
/// The fire-charge magic: it climbs its charge levels while held, then launches the fire charge of the level reached,
/// which flies straight, bursts on the first thing it touches with that level's damage and, parried, homes back on its
/// caster. A full charge shakes the view at launch; every burst shakes it a fifth as much.
/// </summary>
public sealed partial class FireChargeMagicController : BaseChargeLevelMagic<ChargeLevelInfo>, IReusableMagic, IPrefabComponent<FireChargeMagicController>
{
    private FireChargeLevelRecord[] _levelRecords = [];
    private FireChargeMagic?[] _levelFireChargeMagics = [];
    private FireChargeMagic? _emittedMagic;
    private ShotHitRelay<GameObject, FireChargeMagicController>? _shotHits;

    /// <summary>Seconds the launched fire charge lives; restarted when it is reflected.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    /// <summary>The quake of a fully charged launch; a burst sends a fifth of it.</summary>
    public float EmitQuakeImpact { get; set; }

    public float EmitQuakeRecoverySpeed { get; set; } = 10f;

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The fire charge launched by <see cref="Emit"/>.</summary>
    public FireChargeMagic? EmittedMagic => _emittedMagic;

    public static void DescribePrefabFields(PrefabFields<FireChargeMagicController> fields) => fields
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
        .Data("chargeLevelInfos", MagicJsonContext.Default.FireChargeLevelRecordArray, static (c, v) => c._levelRecords = v)
        .References<FireChargeMagic>("levelFireChargeMagics", static (c, v) => c._levelFireChargeMagics = v)
        .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v)
        .Float("emitQuakeImpact", static (c, v) => c.EmitQuakeImpact = v)
        .Float("emitQuakeRecoverySpeed", static (c, v) => c.EmitQuakeRecoverySpeed = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v)
        .String("bhapticsEventID", static (c, v) => c.BhapticsEventID = new BhapticsEventID(v));

    /// <summary>The levels: one record and one fire charge (of this object's tree) each, in level order.</summary>
    /// <exception cref="ArgumentException">None, or the two lists differ in length.</exception>
    public void SetChargeLevels(FireChargeLevelRecord[] records, FireChargeMagic?[] fireChargeMagics)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(fireChargeMagics);
        _levelRecords = records;
        _levelFireChargeMagics = fireChargeMagics;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override ChargeLevelInfo GetChargeLevelInfo(int chargeLevel) => new(_levelRecords[chargeLevel], _levelFireChargeMagics[chargeLevel]);

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public override string? FindLevelProblem() => ChargeLevelRecords.FindProblem($"The fire charge on '{Name}'", _levelRecords, ("fire charges", _levelFireChargeMagics.Length));

    /// <summary>Launches the fire charge of the level reached; with none at that level the magic ends here and fires nothing.</summary>
    public override void Emit()
    {
        var level = LatestChargeLevelInfo;
        if (!BeginEmitOf(level.FireChargeMagic, out var shot))
        {
            return;
        }

        _emittedMagic = shot;
        PooledShots?.Launch(shot);
        UpdateCurrentDamage(level.ParameterEffects);
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        ShotHits().Listen(shot.OnHit);
        Transform.SetParent(null, worldPositionStays: true);
        RequestEmitReaction();
        if (CurrentChargeLevel + 1 == ChargeLevelCount)
        {
            PointQuakeMessageBus.Notify(shot.Transform.Position, EmitQuakeImpact, EmitQuakeRecoverySpeed);
        }

        MagicMuzzle?.MoveToEmitTransform(shot.Transform);
        shot.GameObject.SetActive(true);
        shot.OwnMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(false, CurrentDamage));
        CriAtomSource?.Stop();
        shot.Initialize(CurrentDamage.Attacker, level.MoveSpeed, Acb);
        PlayEmitEffect();
        shot.MoveToForward();
        PlayHaptics();
    }

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        KeepPiecesForPool(_levelFireChargeMagics);
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.FireBall);
        PlaySEBy((int)kexo.FireBall.Cue.charging);
        UpdateChargeLevelTo(CurrentChargeLevel);
        ActivateReticle(BaseLineMagicReticle.DefaultLineDistance);
    }

    protected override void OnChargeLevelUpdated(int chargeLevel) => PlaySEBy((int)LatestChargeLevelInfo.ChargeLevelCue);

    /// <summary>A detached fire charge finishes on its own.</summary>
    protected override void OnDispose() => EndSubscriptions(_shotHits);

    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
        if (_emittedMagic is not { } shot || !shot.IsAlive())
        {
            return;
        }

        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        shot.UpdateAttacker(CurrentDamage.Attacker);
        shot.ActivateHomingMode(reflectTo?.ReflectDamageHomingTo);
        shot.OwnMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(true, CurrentDamage));
    }

    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        _shotHits?.Stop();
        _emittedMagic?.DeActivateHomingMode();
        base.Burst(hittable, damagedPosition, hitObject);
        if (_emittedMagic.IsAlive())
        {
            PointQuakeMessageBus.Notify(_emittedMagic.Transform.Position, EmitQuakeImpact / 5f, EmitQuakeRecoverySpeed);
        }

        PlayBurstEffectAndDispose(_emittedMagic).Forget();
        Dispose();
    }

    protected override void OnTimeout()
    {
        if (_emittedMagic.IsAlive())
        {
            _emittedMagic.Transform.SetParent(null, worldPositionStays: true);
            _emittedMagic.OnTimeout().Forget();
        }
    }

    // Every level's fire charge is heard from when the pool makes the copy, and has the source its burst and fade wait
    // on: a charged launch may come long after.
    protected override void OnPooledCopyMade(Transform anchor)
    {
        foreach (var shot in _levelFireChargeMagics)
        {
            if (shot.IsAlive())
            {
                ShotHits().Prepare(shot.OnHit);
                _ = shot.DestroyCancellationToken;
            }
        }

        // A copy first fired deep in a fight copies its damage into an array made now (for the first level's effects).
        ReserveOwnEffects(_levelRecords is [{ } first, ..] ? first.ParameterEffects.Length : 0);
    }

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        _shotHits?.Stop();
        _emittedMagic = null;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _shotHits = null;
        _emittedMagic = null;
    }

    protected override void OnDestroy()
    {
        _shotHits?.Dispose();
        base.OnDestroy();
    }

    private ShotHitRelay<GameObject, FireChargeMagicController> ShotHits()
        => _shotHits ??= new(this, static (hitObject, controller) => controller.OnHitObject(hitObject));

    /// <summary>Lets the fire charge outlive its controller while it bursts.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask PlayBurstEffectAndDispose(FireChargeMagic? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        target.Transform.SetParent(null, worldPositionStays: true);
        await target.Burst();
    }
}
