using System.Numerics;
using App.Attackers;
using App.Systems;
using App.Systems.Audio;
using App.Turrets;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.IceTurretMagics;

/// <summary>
/// The ice-turret magic: it charges while held, throws the ice bottle of the level reached, and where the bottle lands on
/// a floor it shatters and raises that level's turret, which shoots at the nearest target outside its owner's side.
/// Only floors count: the bottle bounces off anything else.
/// </summary>
public sealed class IceTurretMagicController : ThrownMagicController<ChargeLevelInfo, IceTurretMagic>, IPrefabComponent<IceTurretMagicController>
{
    /// <summary>The default time-out of a thrown bottle, seconds.</summary>
    public const float DefaultEmittedLifeTimeSecond = 10f;

    private ReplaySubject<IceTurret> _generateTurretAsyncSubject = new(1);

    public IceTurretMagicController()
        : base(DefaultEmittedLifeTimeSecond)
    {
    }

    /// <summary>What a turret of <paramref name="attacker"/> shoots at: the trap's targets without the world's own layer (the turret does not shoot walls).</summary>
    public static int BuildTargetLayerMask(IAttacker attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return LayerNumber.BuildLayerMaskIgnoreSystemWith(LayerNumber.Item, LayerNumber.Field, LayerNumber.PickUpItem, LayerNumber.Leaf, LayerNumber.Barricade,
            LayerNumber.Levels, LayerNumber.Magic, LayerNumber.UnGettableItem, attacker.LayerNumber, attacker.EquipmentLayerNumber);
    }

    /// <summary>Delivers the turret once it is raised, also to late subscribers, then completes.</summary>
    public Observable<IceTurret> OnGenerateTurretAsync => _generateTurretAsyncSubject;

    protected override CueSheet ChargeCueSheet => CueSheet.Magic_Common;

    protected override bool HidesChargeEffectAtRelease => false;

    protected override bool PlaysHapticsAtRelease => false;

    public static void DescribePrefabFields(PrefabFields<IceTurretMagicController> fields) => DescribeThrownControllerFields(fields)
        .Data("chargeLevelInfos", PlacedMagicJsonContext.Default.IceTurretLevels, static (c, v) => c.SetLevelRecords(v))
        .References<IceTurretMagic>("iceTurretMagics", static (c, v) => c.SetThrownObjects(v));

    protected override void OnChargeStarted()
    {
        PlaySEBy(kexo.Magic_Common.Magic_Common.charge_start);
        PlaySEBy(kexo.Magic_Common.Magic_Common.charge_loop);
    }

    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy(kexo.Magic_Common.Magic_Common.charge_comlete);

    protected override void OnThrown(IceTurretMagic thrown)
    {
        HideChargeEffect();
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Iceturret);
        PlaySEBy(kexo.Magic_Iceturret.Magic_Iceturret.shoot);
    }

    protected override bool AcceptsContact(GameObject hitObject) => hitObject.CompareTag(TagName.Floor);

    protected override void OnContact(GameObject hitObject)
    {
        var position = EmittedMagic!.Transform.Position;
        if (hitObject.GetComponent<IMagicHittable>() is { } hittable)
        {
            OnHit(hittable, position, hitObject, isSetMultipleHitsCount: false, maxHitCount: 1);
            return;
        }

        Burst(null, position, hitObject);
    }

    /// <summary>The landing: no damage; the bottle shatters, and the level's turret rises where it was.</summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (IsAlreadyBurst || EmittedMagic is not { } bottle || !bottle.IsAlive())
        {
            return;
        }

        BeginBurst();
        var turret = bottle.GenerateTurret();

        // The bottle leaves the controller's tree so its shatter plays to the end after the controller is gone.
        bottle.PlayBurstAndDestroy().Forget();
        InvokeTurret(turret);
        Dispose();
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        _generateTurretAsyncSubject.OnCompleted();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _generateTurretAsyncSubject = new ReplaySubject<IceTurret>(1);
    }

    protected override void OnDestroy()
    {
        _generateTurretAsyncSubject.Dispose();
        base.OnDestroy();
    }

    // The emitter ends its previous turret as the new one is announced, before the new one starts.
    private void InvokeTurret(IceTurret turret)
    {
        _generateTurretAsyncSubject.OnNext(turret);
        _generateTurretAsyncSubject.OnCompleted();
        var attacker = CurrentDamage.Attacker ?? OriginalAttacker!;
        turret.Initialize(LatestChargeLevelInfo.TurretParameter, attacker, BuildTargetLayerMask(attacker));
    }
}
