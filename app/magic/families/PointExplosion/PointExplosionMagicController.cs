using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Utilities;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Magics.Entities.PointExplosionMagics;

/// <summary>
/// The point explosion: while held, each charge level sets how far the changeable reticle reaches, the marker it shows
/// and how large the explosion will be; on release the explosion goes off at once where the reticle's line ends,
/// striking every hittable inside its sphere, and the magic ends when its sound and burst have played.
/// </summary>
public class PointExplosionMagicController : BaseChargeLevelMagic<ChargeLevelInfo>, IPrefabComponent<PointExplosionMagicController>
{
    /// <summary>Colliders beyond this many in one explosion's sphere are not considered.</summary>
    public const int ExplosionColliderCapacity = 100;

    private PointExplosionLevelRecord[] _levelRecords = [];
    private PointExplosionMagic?[] _levelPointExplosionMagics = [];
    private GameObject?[] _levelPredictPointExplosionObjects = [];

    /// <summary>Handed to the changeable reticle.</summary>
    public bool IsFollowMuzzleRotation { get; set; }

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The explosion switched on by <see cref="Emit"/>.</summary>
    public PointExplosionMagic? EmittedMagic { get; protected set; }

    /// <summary>The muzzle's changeable reticle; none when the active reticle is of another kind.</summary>
    protected BaseChangableByMagicReticle? ChangableByMagicReticle { get; set; }

    public static void DescribePrefabFields(PrefabFields<PointExplosionMagicController> fields) => fields
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
        .Data("chargeLevelInfos", MagicLevelJsonContext.Default.PointExplosionLevelRecordArray, static (c, v) => c._levelRecords = v)
        .References<PointExplosionMagic>("levelPointExplosionMagics", static (c, v) => c._levelPointExplosionMagics = v)
        .References<GameObject>("levelPredictPointExplosionObjects", static (c, v) => c._levelPredictPointExplosionObjects = v)
        .Reference<Platform.Audio.AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v)
        .Bool("isFollowMuzzleRotation", static (c, v) => c.IsFollowMuzzleRotation = v)
        .String("bhapticsEventID", static (c, v) => c.BhapticsEventID = new BhapticsEventID(v));

    /// <summary>The levels: one record, one explosion and one marker (of this object's tree) each, in level order.</summary>
    /// <exception cref="ArgumentException">The levels cannot be charged.</exception>
    public void SetChargeLevels(PointExplosionLevelRecord[] records, PointExplosionMagic?[] pointExplosionMagics, GameObject?[] predictPointExplosionObjects)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(pointExplosionMagics);
        ArgumentNullException.ThrowIfNull(predictPointExplosionObjects);
        _levelRecords = records;
        _levelPointExplosionMagics = pointExplosionMagics;
        _levelPredictPointExplosionObjects = predictPointExplosionObjects;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override ChargeLevelInfo GetChargeLevelInfo(int chargeLevel)
        => new(_levelRecords[chargeLevel], _levelPointExplosionMagics[chargeLevel], _levelPredictPointExplosionObjects[chargeLevel]);

    public override string? FindLevelProblem() => ChargeLevelRecords.FindProblem($"The point explosion on '{Name}'", _levelRecords,
        ("levelPointExplosionMagics", _levelPointExplosionMagics.Length), ("levelPredictPointExplosionObjects", _levelPredictPointExplosionObjects.Length));

    /// <summary>Explodes at once where the changeable reticle's line ends; without that reticle, or an explosion at the level, the magic ends here.</summary>
    public override void Emit()
    {
        if (IsDisposed || IsEmitted)
        {
            return;
        }

        if (ChangableByMagicReticle is not { } reticle)
        {
            Dispose();
            return;
        }

        if (!BeginEmit())
        {
            return;
        }

        var level = LatestChargeLevelInfo;
        EmittedMagic = level.PointExplosionMagic;
        if (!EmittedMagic.IsAlive())
        {
            EmittedMagic = null;
            Dispose();
            return;
        }

        UpdateCurrentDamage(level.ParameterEffects);
        Transform.SetParent(null, worldPositionStays: true);
        if (MagicMuzzle.IsAlive())
        {
            MagicMuzzle.MoveToEmitTransform(EmittedMagic.Transform);
        }

        EmittedMagic.GameObject.SetActive(true);

        // The burst asks the muzzle for the release's push and vibration: once a release.
        Burst(null, reticle.CurrentHitPoint, null);
        if (CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        PlayHaptics();
    }

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        CanReflect = false;
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Explosion);
        PlaySEBy(kexo.Magic_Explosion.Magic_Explosion.charge_start);
        PlaySEBy(kexo.Magic_Explosion.Magic_Explosion.charge_loop);
        ActivateReticle(GetChargeLevelInfo(CurrentChargeLevel).LineDistance);
        if (!CheckIsValidReticle())
        {
            return;
        }

        ChangableByMagicReticle = MagicMuzzle?.ReticleManager?.ActiveReticle as BaseChangableByMagicReticle;
        UpdateChargeLevelTo(CurrentChargeLevel);
        ChangableByMagicReticle?.SetIsFollowMuzzleRotation(IsFollowMuzzleRotation);
    }

    // A valid reticle of another kind has no reach or marker to set: the step is skipped.
    protected override void OnChargeLevelUpdated(int chargeLevel)
    {
        if (ChangableByMagicReticle is { } reticle)
        {
            var level = LatestChargeLevelInfo;
            reticle.SetMaxDistance(level.LineDistance);
            reticle.SetGameObjectReticle(level.PredictPointExplosionObject);
        }
    }

    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy(kexo.Magic_Explosion.Magic_Explosion.charge_comlete);

    /// <summary>Never sent back: the explosion cannot be reflected.</summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
    }

    /// <summary>
    /// The explosion at <paramref name="damagedPosition"/>: every hittable in the sphere is told of it, and each target
    /// takes the current damage up to the level's hit count; the explosion plays there, and the muzzle is asked for the
    /// release's push and vibration. Guards and the side's own refusal are not asked.
    /// </summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        var level = LatestChargeLevelInfo;
        var attackerLayer = CurrentDamage.Attacker?.LayerNumber ?? LayerNumber.Magic;
        var mask = LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Magic, attackerLayer);
        var found = new Collider[ExplosionColliderCapacity];
        var count = Engine.GetPhysics().OverlapSphereNonAlloc(damagedPosition, level.ExplosionScale * 0.5f, found, mask, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            var collider = found[i];
            if (!collider.IsAlive())
            {
                continue;
            }

            var position = collider.Transform.Position;
            if (collider.GameObject.GetComponent<IMagicHittable>() is not { } target)
            {
                continue;
            }

            target.OnHit(this);
            if (target is IDamageablePoint point && DamagedCountManager.CanHitBy(target.HittableId, level.MaxHitCount))
            {
                ApplyCurrentDamageTo(point, position);
                DamagedCountManager.IncrementCountBy(target.HittableId);
            }
        }

        if (EmittedMagic.IsAlive())
        {
            EmittedMagic.Transform.Position = damagedPosition;
            EmittedMagic.GameObject.SetActive(true);
        }

        WaitCompleteBurst().Forget();
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(level.ReactionProperty.EmitVelocity, level.ReactionProperty.EmitVibrationProperty));
    }

    /// <summary>Ends the magic once the explosion's sound and its burst animation have both finished.</summary>
    protected async ValueTask WaitCompleteBurst()
    {
        var token = DestroyCancellationToken;

        // Never inside the release itself, even with nothing to play: the emitter counts an explosion that went off as fired.
        if (await Frame.Yield(FramePhase.Update, token).SuppressCancellationThrow())
        {
            return;
        }

        var sound = CriAtomSource is { } source ? source.WaitPlayBy(Acb, kexo.Magic_Explosion.Magic_Explosion.start, token) : ValueTask.CompletedTask;
        var burst = EmittedMagic is { } explosion ? explosion.WaitPlayCompleteBurstAnimation() : ValueTask.CompletedTask;
        await Frame.WhenAll(sound, burst);
        if (!IsDestroyed)
        {
            Dispose();
        }
    }
}
