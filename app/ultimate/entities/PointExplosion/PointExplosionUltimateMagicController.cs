using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities.Entities.PointExplosion;

/// <summary>
/// One explosion of the point-explosion ability. Pending, it shows its marker through the system's reticle; fired, it
/// leaves the system, shows its explosion at the aimed point at once and deals its damage there
/// <see cref="WaitBurstTime"/> seconds later. It lives until it has exploded and its explosion's particles have ended;
/// destroyed before its time (with its scene), it does not explode.
/// </summary>
public sealed class PointExplosionUltimateMagicController : BaseMagic, IPrefabComponent<PointExplosionUltimateMagicController>
{
    public const int BurstBufferSize = 100;

    private PointExplosionUltimateLevelRecord? _levelRecord;
    private PointExplosionUltimateEffect? _pointExplosionMagic;
    private GameObject? _predictPointExplosionObject;
    private AudioSource? _criAtomSource;
    private BhapticsEventID _bhapticsEventID;
    private float _waitBurstTime = 2f;
    private CancellationTokenSource _waitBurstCts = new();
    private HashSet<Guid> _struck = [];
    private bool _isBursted;
    private bool _isEnded;

    public float WaitBurstTime
    {
        get => _waitBurstTime;
        set => _waitBurstTime = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    public bool IsEmitted { get; private set; }

    /// <summary>The damage has been dealt.</summary>
    public bool IsBursted => _isBursted;

    public AudioBank? Acb { get; private set; }

    /// <summary>The explosion shown by <see cref="Emit"/>.</summary>
    public PointExplosionUltimateEffect? EmittedMagic { get; private set; }

    public PointExplosionUltimateLevelInfo LatestChargeLevelInfo { get; private set; }

    public BaseChangableByMagicReticle? ChangableByMagicReticle { get; private set; }

    /// <summary>Where the fired explosion deals its damage.</summary>
    public Vector3 BurstPosition { get; private set; }

    public static void DescribePrefabFields(PrefabFields<PointExplosionUltimateMagicController> fields) => fields
        .Data("chargeLevelInfo", UltimateContentJsonContext.Default.PointExplosionUltimateLevelRecord, static (c, v) => c._levelRecord = v.FindProblem() is { } problem ? throw new FormatException(problem) : v)
        .Reference<PointExplosionUltimateEffect>("pointExplosionMagic", static (c, v) => c._pointExplosionMagic = v)
        .Reference<GameObject>("predictPointExplosionObject", static (c, v) => c._predictPointExplosionObject = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .String("bhapticsEventID", static (c, v) => c._bhapticsEventID = new BhapticsEventID(v))
        .Float("waitBurstTime", static (c, v) => c._waitBurstTime = v);

    /// <summary>The level, its explosion and its marker (the template's own objects).</summary>
    public void SetLevel(PointExplosionUltimateLevelRecord record, PointExplosionUltimateEffect? pointExplosionMagic, GameObject? predictPointExplosionObject)
    {
        ArgumentNullException.ThrowIfNull(record);
        _levelRecord = record;
        _pointExplosionMagic = pointExplosionMagic;
        _predictPointExplosionObject = predictPointExplosionObject;
    }

    /// <summary>Shows this magic's marker at the reticle's end, as far as its level reaches.</summary>
    public void VisualizePredictExplosion(BaseChangableByMagicReticle changableByMagicReticle)
    {
        ArgumentNullException.ThrowIfNull(changableByMagicReticle);
        ChangableByMagicReticle = changableByMagicReticle;
        changableByMagicReticle.SetMaxDistance(LatestChargeLevelInfo.LineDistance);
        changableByMagicReticle.SetGameObjectReticle(LatestChargeLevelInfo.PredictPointExplosionObject);
        changableByMagicReticle.Activate();
        changableByMagicReticle.UpdateVisualizeStatus(true);
    }

    /// <summary>
    /// Fires at the reticle's end point: the explosion shows there now and the damage follows there. Without a reticle
    /// or an explosion the magic ends here.
    /// </summary>
    public override void Emit()
    {
        if (IsEmitted || _isEnded)
        {
            return;
        }

        if (ChangableByMagicReticle is not { } reticle)
        {
            Dispose();
            return;
        }

        IsEmitted = true;
        EmittedMagic = LatestChargeLevelInfo.PointExplosionMagic;
        if (!EmittedMagic.IsAlive())
        {
            EmittedMagic = null;
            Dispose();
            return;
        }

        UpdateCurrentDamage(LatestChargeLevelInfo.ParameterEffects);
        Transform.SetParent(null, worldPositionStays: true);
        BurstPosition = reticle.CurrentHitPoint;
        var explosion = EmittedMagic;
        explosion.Initialize();
        explosion.GameObject.SetActive(true);
        explosion.Transform.Position = BurstPosition;
        explosion.OnStopParticleAsync.Subscribe(this, static (_, magic) => magic.EndWhenDone()).RegisterTo(DestroyCancellationToken);
        WaitBurstEffect(BurstPosition).Forget();
        _criAtomSource?.PlayBy(Acb, (int)kexo.Ult_raymaximum.Cue.start);
        if (_bhapticsEventID)
        {
            Engine.HapticVest.Play(_bhapticsEventID.Value!);
        }
    }

    /// <summary>A pending magic goes; a fired one finishes on its own.</summary>
    public void DisposeIfNotEmitted()
    {
        if (!IsEmitted)
        {
            Dispose();
        }
    }

    public override void Dispose()
    {
        if (_isEnded)
        {
            return;
        }

        _isEnded = true;
        if (TimeOutCts is { } timeOut)
        {
            timeOut.Cancel();
        }

        _waitBurstCts.Cancel();
        base.Dispose();
    }

    protected override void OnInitialized()
    {
        CanReflect = false;
        var record = _levelRecord ?? throw new InvalidOperationException($"The ultimate explosion on '{GameObject.Name}' has no level.");
        LatestChargeLevelInfo = new PointExplosionUltimateLevelInfo(record, _pointExplosionMagic, _predictPointExplosionObject);
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Ult_raymaximum);
    }

    /// <summary>
    /// Damages every character with a hit volume in the explosion's sphere once (its own side and magics are not
    /// searched); a volume going away with its character is passed over.
    /// </summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        var attacker = CurrentDamage.Attacker;
        var mask = attacker is null
            ? LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Magic)
            : LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Magic, attacker.LayerNumber);
        var found = new Collider[BurstBufferSize];
        var count = Engine.GetPhysics().OverlapSphereNonAlloc(damagedPosition, LatestChargeLevelInfo.ExplosionScale * 0.5f, found, mask, QueryTriggerInteraction.Collide);
        _struck.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = found[i];
            if (StrikeTargets.IsPresent(collider) && collider.GetComponent<IDamageablePoint>() is { } point && _struck.Add(point.HittableId))
            {
                // An ultimate's damage earns no ultimate points, so it is not reported as a magic's attack.
                LentHitDamage.HandTo(point, CurrentDamage, collider.Transform.Position, DamageEffectType.Default);
            }
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _waitBurstCts = new CancellationTokenSource();
        _struck = [];
        _isBursted = false;
        _isEnded = false;
        IsEmitted = false;
        EmittedMagic = null;
        ChangableByMagicReticle = null;
    }

    protected override void OnDestroy()
    {
        _waitBurstCts.Cancel();
        _waitBurstCts.Dispose();
        base.OnDestroy();
    }

    private async ValueTask WaitBurstEffect(Vector3 damagedPosition)
    {
        if (await Frame.Delay(_waitBurstTime, false, FramePhase.Update, _waitBurstCts.Token).SuppressCancellationThrow())
        {
            return;
        }

        _isBursted = true;
        Burst(null, damagedPosition, null);
        EndWhenDone();
    }

    // The magic goes once it has exploded and its explosion has played out.
    private void EndWhenDone()
    {
        if (_isBursted && (EmittedMagic is null || !EmittedMagic.IsAlive() || EmittedMagic.IsStopped))
        {
            Dispose();
        }
    }
}
