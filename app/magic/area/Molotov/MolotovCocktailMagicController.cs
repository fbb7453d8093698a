using System.Numerics;
using System.Runtime.CompilerServices;
using App.Characters.Parameters;
using App.Damages;
using App.Systems.Audio;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>
/// The molotov: it charges while held, throws the bottle of the level reached, and the bottle bursts on the first thing
/// it may hit: a target takes the direct damage, and fire areas are thrown out that burn what stands in them. The
/// magic ends when every area has burnt out, or at its time-out after the burst.
/// </summary>
public sealed partial class MolotovCocktailMagicController : ThrownMagicController<ChargeLevelInfo, MolotovCocktailMagic>, IReusableMagic, IPrefabComponent<MolotovCocktailMagicController>
{
    /// <summary>The default time-out of the bottle and of the burning after its burst, seconds.</summary>
    public const float DefaultEmittedLifeTimeSecond = 10f;

    private MagicConflictable? _ownConflictable;
    private int _use;

    public MolotovCocktailMagicController()
        : base(DefaultEmittedLifeTimeSecond)
    {
    }

    /// <summary>How the bottle meets other magics; when none is authored, the conflict volume on the bottle thrown.</summary>
    public MagicConflictable? OwnConflictable
    {
        get => _ownConflictable.IsAlive() ? _ownConflictable : EmittedMagic?.GetComponent<MagicConflictable>();
        set => _ownConflictable = value;
    }

    protected override CueSheet ChargeCueSheet => CueSheet.MolotovCocktail;

    public static void DescribePrefabFields(PrefabFields<MolotovCocktailMagicController> fields) => DescribeThrownControllerFields(fields)
        .Data("chargeLevelInfos", PlacedMagicJsonContext.Default.MolotovLevels, static (c, v) => c.SetLevelRecords(v))
        .References<MolotovCocktailMagic>("molotovCocktailMagics", static (c, v) => c.SetThrownObjects(v))
        .Reference<MagicConflictable>("ownConflictable", static (c, v) => c._ownConflictable = v);

    protected override void OnChargeStarted() => PlaySEBy(kexo.MolotovCocktail.MolotovCocktail.charging);

    protected override void OnChargeLevelUpdated(int chargeLevel) => PlaySEBy((int)GetChargeLevelInfo(chargeLevel).ChargeCue);

    protected override ParameterEffect[] EmitParameterEffectsOf(ChargeLevelInfo level) => level.OnHitParameterEffects;

    protected override void OnThrowing(MolotovCocktailMagic thrown) => OwnConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(false, CurrentDamage));

    protected override void OnThrown(MolotovCocktailMagic thrown) => PlaySEBy(kexo.MolotovCocktail.MolotovCocktail.emit);

    protected override void OnReflected(MolotovCocktailMagic thrown) => OwnConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(true, CurrentDamage));

    // A magic the bottle beats lets it fly on; one it does not beat, or plain scenery, bursts it without direct damage.
    protected override void OnContact(GameObject hitObject)
    {
        var position = EmittedMagic!.Transform.Position;
        if (!MeetOnFlight(hitObject, OwnConflictable, position))
        {
            Burst(null, position, hitObject);
        }
    }

    /// <summary>The bottle stops and sounds; a target takes the direct damage; the areas are thrown and the burning begins.</summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (IsAlreadyBurst || EmittedMagic is not { } bottle || !bottle.IsAlive())
        {
            return;
        }

        BeginBurst();
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        var level = LatestChargeLevelInfo;
        PlaySEBy((int)level.HitCue);
        if (hittable is IDamageablePoint point)
        {
            ApplyCurrentDamageTo(point, damagedPosition);
        }

        UpdateCurrentDamage(level.ContinuousParameterEffects);
        ScatterDamageArea(bottle).Forget();
    }

    // Every level's bottle gets its fire areas when the pool makes the copy, not at its first burst: a charged throw may come long after.
    protected override void OnKeptForPool(MolotovCocktailMagic?[] levelThrownObjects)
    {
        for (var level = 0; level < levelThrownObjects.Length && level < ChargeLevelCount; level++)
        {
            if (levelThrownObjects[level] is { } bottle)
            {
                bottle.PrepareDamageAreas(GetChargeLevelInfo(level).DamageAreaScatterInfo);
                Hear(bottle.Areas);
            }
        }
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        CancelAllDamageLoops();
    }

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        CancelAllDamageLoops();
        _use++;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClonedDamage();
        _use = 0;
    }

    protected override void OnDestroy()
    {
        CancelAllDamageLoops();
        DisposeAreaListeners();
        base.OnDestroy();
    }

    // The magic ends with its last area; none at all ends it at once. A pooled controller ended by its time-out may be
    // cast again before this wait wakes: the wait then belongs to the last cast and ends there.
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ScatterDamageArea(MolotovCocktailMagic bottle)
    {
        var use = _use;
        var token = DestroyCancellationToken;
        var areas = bottle.ScatterDamageArea(LatestChargeLevelInfo.DamageAreaScatterInfo);
        RegisterManageDamageLoopEvent(areas);
        while (Array.Exists(areas, static a => !a.HasEnded))
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() || use != _use)
            {
                return;
            }
        }

        if (!IsDestroyed && !IsDestroyPending && !IsDisposed)
        {
            Dispose();
        }
    }
}
