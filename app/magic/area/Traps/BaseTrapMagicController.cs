using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Systems;
using App.Systems.Audio;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Magics.Entities.BaseTrapMagics;

/// <summary>
/// A trap magic: it charges while held (the hand in its throwing pose), throws the carrier of the level reached, and
/// where the carrier lands on a floor it sets that level's trap for whoever the carrier counts for by then (the thrower,
/// or the side that parried it). A carrier that never lands fades at its time-out.
/// </summary>
public sealed class BaseTrapMagicController : ThrownMagicController<ChargeLevelInfo, BaseTrapMagic>, IPrefabComponent<BaseTrapMagicController>
{
    /// <summary>The default time-out of a thrown carrier, seconds.</summary>
    public const float DefaultEmittedLifeTimeSecond = 300f;

    private ReplaySubject<BaseTrap> _generateTrapAsyncSubject = new(1);

    public BaseTrapMagicController()
        : base(DefaultEmittedLifeTimeSecond)
    {
    }

    /// <summary>When true, a contact that bursts through the common hit decision sets the trap too, not only a floor.</summary>
    public bool IsInvokeOnHit { get; set; }

    /// <summary>What a trap of <paramref name="attacker"/> looks for: every layer but the system's, items, leaves, barricades, level geometry, magics and the attacker's own side.</summary>
    public static int BuildTargetLayerMask(IAttacker attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return LayerNumber.BuildLayerMaskIgnoreSystemWith(LayerNumber.Item, LayerNumber.PickUpItem, LayerNumber.Leaf, LayerNumber.Barricade, LayerNumber.Levels,
            LayerNumber.Magic, LayerNumber.UnGettableItem, attacker.LayerNumber, attacker.EquipmentLayerNumber);
    }

    /// <summary>Delivers the trap once it is set, also to late subscribers, then completes.</summary>
    public Observable<BaseTrap> OnGenerateTrapAsync => _generateTrapAsyncSubject;

    protected override CueSheet ChargeCueSheet => CueSheet.Magic_SlowTrap;

    protected override RequestAnimationType ChargeAnimationType => RequestAnimationType.Throw;

    public static void DescribePrefabFields(PrefabFields<BaseTrapMagicController> fields) => DescribeThrownControllerFields(fields)
        .Data("chargeLevelInfos", PlacedMagicJsonContext.Default.TrapLevels, static (c, v) => c.SetLevelRecords(v))
        .References<BaseTrapMagic>("baseTrapMagics", static (c, v) => c.SetThrownObjects(v))
        .Bool("isInvokeOnHit", static (c, v) => c.IsInvokeOnHit = v);

    protected override void OnChargeStarted()
    {
        PlaySEBy(kexo.Magic_SlowTrap.Magic_SlowTrap.charge_start);
        PlaySEBy(kexo.Magic_SlowTrap.Magic_SlowTrap.charge_loop);
    }

    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy(kexo.Magic_SlowTrap.Magic_SlowTrap.charge_comlete);

    protected override void OnContact(GameObject hitObject)
    {
        var position = EmittedMagic!.Transform.Position;
        var hittable = hitObject.GetComponent<IMagicHittable>();
        if (IsInvokeOnHit)
        {
            if (hittable is not null)
            {
                OnHit(hittable, position, hitObject, isSetMultipleHitsCount: false, maxHitCount: 1);
            }
            else
            {
                Burst(null, position, hitObject);
            }

            return;
        }

        if (hitObject.CompareTag(TagName.Floor))
        {
            Burst(null, position, hitObject);
        }
    }

    /// <summary>The landing: no damage; the carrier stops and the level's trap is set where it is.</summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (IsAlreadyBurst || EmittedMagic is not { } carrier || !carrier.IsAlive())
        {
            return;
        }

        BeginBurst();
        InvokeTrap(carrier);
        Dispose();
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        _generateTrapAsyncSubject.OnCompleted();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _generateTrapAsyncSubject = new ReplaySubject<BaseTrap>(1);
    }

    protected override void OnDestroy()
    {
        _generateTrapAsyncSubject.Dispose();
        base.OnDestroy();
    }

    // The emitter counts the new trap (and kills its oldest) as the trap is announced, before the trap starts.
    private void InvokeTrap(BaseTrapMagic carrier)
    {
        var trap = carrier.GenerateTrap();
        _generateTrapAsyncSubject.OnNext(trap);
        _generateTrapAsyncSubject.OnCompleted();
        var attacker = CurrentDamage.Attacker ?? OriginalAttacker!;
        trap.Initialize(LatestChargeLevelInfo.TrapParameter, attacker, BuildTargetLayerMask(attacker));
    }
}
