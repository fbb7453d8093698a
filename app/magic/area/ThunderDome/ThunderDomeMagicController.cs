using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Magics.Entities.ThunderDomeMagics;

/// <summary>
/// The thunder dome: while held, the range marker grows to each charge level's radius; on release a dome of that
/// radius comes down on the floor below the caster's hand and strikes, in the same frame, every hit volume inside it
/// that stands no lower than just under the floor line, each target at most the level's number of times. It goes
/// through no guard and cannot be reflected. The magic ends when the dome's burst look has played.
/// </summary>
public sealed class ThunderDomeMagicController : ChargeLevelMagicController<ChargeLevelInfo>, IPrefabComponent<ThunderDomeMagicController>
{
    /// <summary>How far below the dome's centre a target may stand and still be struck, metres.</summary>
    public const float HitHeightTolerance = 0.1f;

    /// <summary>How far below the hand the dome looks for the floor it comes down on, metres.</summary>
    public const float MaxFloorDistance = 4f;

    /// <summary>The most colliders one burst looks at.</summary>
    public const int HitCapacity = 100;

    private const int FloorProbeCapacity = 8;

    private ThunderDomeMagic?[] _levelDomes = [];
    private ThunderDomeMagic? _emittedMagic;
    private Collider[] _hitResults = new Collider[HitCapacity];
    private RaycastHit[] _floorHits = new RaycastHit[FloorProbeCapacity];

    /// <summary>The dome placed by <see cref="Emit"/>.</summary>
    public ThunderDomeMagic? EmittedMagic => _emittedMagic;

    protected override CueSheet ChargeCueSheet => CueSheet.ThunderDome;

    public static void DescribePrefabFields(PrefabFields<ThunderDomeMagicController> fields) => DescribeChargeFields(fields)
        .Data("chargeLevelInfos", PlacedMagicJsonContext.Default.ThunderDomeLevels, static (c, v) => c.SetLevelRecords(v))
        .References<ThunderDomeMagic>("thunderDomeMagics", static (c, v) => c._levelDomes = v);

    /// <summary>The levels: one record and one dome (of this object's tree) each, in level order.</summary>
    /// <exception cref="ArgumentException">None, the two lists differ in length, or a record cannot be charged.</exception>
    public void SetChargeLevels(ChargeLevelInfo[] records, ThunderDomeMagic?[] domes)
    {
        ArgumentNullException.ThrowIfNull(domes);
        SetLevelRecords(records);
        _levelDomes = domes;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public ThunderDomeMagic? GetDome(int chargeLevel) => _levelDomes[chargeLevel];

    public override string? FindLevelProblem()
        => base.FindLevelProblem() ?? (_levelDomes.Length == ChargeLevelCount ? null : $"The thunder dome on '{Name}' has {ChargeLevelCount} charge levels but {_levelDomes.Length} domes.");

    /// <summary>Places the dome of the level reached on the floor and bursts it at once; with no dome at that level the magic ends here.</summary>
    public override void Emit()
    {
        if (!BeginEmitOf(ChargeLevelRecords.At(_levelDomes, CurrentChargeLevel), out var dome))
        {
            return;
        }

        var level = LatestChargeLevelInfo;
        _emittedMagic = dome;
        UpdateCurrentDamage(level.ParameterEffects);
        MagicMuzzle?.MoveToEmitTransform(dome.Transform);
        Transform.SetParent(null, worldPositionStays: true);
        PlaceOnFloor(dome.Transform);
        dome.Transform.LocalScale = new Vector3(level.Scale);
        dome.GameObject.SetActive(true);
        PlayEmitEffect();
        PlaySEBy(kexo.ThunderDome.ThunderDome.hit);
        Burst(null, dome.Transform.Position, null);
        PlayHaptics();
    }

    protected override void OnInitialized()
    {
        CanReflect = false;
        base.OnInitialized();
        ActivateReticle();
        if (CheckIsValidReticle())
        {
            UpdateReticleTransform();
        }
    }

    protected override void OnChargeStarted() => PlaySEBy(kexo.ThunderDome.ThunderDome.charging);

    protected override void OnChargeLevelUpdated(int chargeLevel) => PlaySEBy((int)GetChargeLevelInfo(chargeLevel).ChargeCue);

    protected override void OnChargeLevelReached(int chargeLevel)
    {
        if (CheckIsValidReticle())
        {
            UpdateReticleTransform();
        }
    }

    /// <summary>A parry never turns the dome back.</summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
    }

    /// <summary>Strikes every hit volume in the dome at or above its floor line: each is told, and each target takes the damage up to the level's count.</summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (_emittedMagic is not { } dome || !dome.IsAlive())
        {
            return;
        }

        var level = LatestChargeLevelInfo;
        var centre = dome.Transform.Position;
        var attacker = CurrentDamage.Attacker ?? OriginalAttacker;
        var mask = attacker is null ? LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Magic) : LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Magic, attacker.LayerNumber);
        var count = Engine.GetPhysics().OverlapSphereNonAlloc(centre, level.Scale, _hitResults, mask, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            var collider = _hitResults[i];
            if (!collider.IsAlive() || collider.Transform.Position.Y < centre.Y - HitHeightTolerance || collider.GetComponent<IMagicHittable>() is not { } target)
            {
                continue;
            }

            target.OnHit(this);
            if (target is IDamageablePoint point && DamagedCountManager.CanHitBy(point.HittableId, level.MaxHitCount))
            {
                ApplyCurrentDamageTo(point, collider.Transform.Position);
                DamagedCountManager.IncrementCountBy(point.HittableId);
            }
        }

        Array.Clear(_hitResults, 0, count);
        WaitCompleteBurst().Forget();
        RequestEmitReaction();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _emittedMagic = null;
        _hitResults = new Collider[HitCapacity];
        _floorHits = new RaycastHit[FloorProbeCapacity];
    }

    // The range marker grows to a diameter of twice the level's radius.
    private void UpdateReticleTransform()
    {
        if (MagicMuzzle?.ReticleManager?.ActiveReticle is RangeMagicReticle range)
        {
            range.SetScaleAndPosition(LatestChargeLevelInfo.Scale, MagicMuzzle.EmitByTransform);
        }
    }

    // The dome stands upright on the floor below the hand, so targets are measured from the floor, not from the hand;
    // with no floor within reach it stays where the hand is.
    private void PlaceOnFloor(Transform dome)
    {
        var from = dome.Position;
        var yaw = dome.EulerAngles.Y;
        dome.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        var count = Engine.GetPhysics().RaycastNonAlloc(from, -Vector3.UnitY, _floorHits, MaxFloorDistance, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = _floorHits[i];
            if (hit.Collider.IsAlive() && hit.Collider.GameObject.CompareTag(TagName.Floor) && hit.Distance < nearest)
            {
                nearest = hit.Distance;
                dome.Position = hit.Point;
            }
        }

        Array.Clear(_floorHits, 0, count);
    }

    // At least a frame passes, so the emitter counts the release before the magic ends.
    private async ValueTask WaitCompleteBurst()
    {
        if (await Frame.Next(FramePhase.Update, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        if (_emittedMagic.IsAlive())
        {
            await _emittedMagic.WaitPlayCompleteBurstAnimation();
        }

        Dispose();
    }
}

/// <summary>A thunder-dome magic: one controller template per magic level.</summary>
public sealed class ThunderDomeMagicMasterData : MagicMasterData
{
    public ThunderDomeMagicMasterData(MagicMasterDataRecord record, MagicTemplate<ThunderDomeMagicController>[] levelMagicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<ThunderDomeMagicController>(MagicFamilyNames.ThunderDome, static (record, templates) => new ThunderDomeMagicMasterData(record, templates));

    public MagicTemplate<ThunderDomeMagicController>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    public override IMagicEmitter GetEmitterBy(int magicLevel) => new ThunderDomeMagicEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel), this);
}

/// <summary>The thunder-dome emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class ThunderDomeMagicEmitter : BaseChargeMagicEmitter<ThunderDomeMagicController>
{
    public ThunderDomeMagicEmitter(int magicLevel, MagicTemplate<ThunderDomeMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
