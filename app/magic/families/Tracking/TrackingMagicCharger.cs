using System.Numerics;
using System.Runtime.CompilerServices;
using App.Magics;
using App.Magics.Reticles;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities.TrackingMagics;

/// <summary>
/// The tracking magic at the muzzle: it climbs its charge levels while held, with the muzzle's lock-on reticle aiming,
/// and on release launches the level's bullets fanned up, right-down and left-down around the aim, each with its own
/// controller. Without an active lock-on reticle it launches nothing. The copies of a pooled charger share one pool of
/// controllers per bullet template, filled with the largest volley when each copy is made, so a volley copies nothing.
/// </summary>
public sealed class TrackingMagicCharger : BaseChargeLevelMagic<ChargeLevelInfo>, IReusableMagic, IPrefabComponent<TrackingMagicCharger>
{
    /// <summary>Seconds between the landing times of successive bullets, and the random spread added to each.</summary>
    public const float ShiftLandingTimeStep = 0.2f;
    public const float ShiftLandingTimeSpread = 0.1f;

    private TrackingLevelRecord[] _levelRecords = [];
    private GameObjectTemplate?[] _levelControllers = [];
    private List<TrackingMagicController> _launched = new(6);
    private Random? _random;
    private int _use;

    public float EmitBesideDirectionRatio { get; set; } = 0.8f;

    public float EmitVerticalDirectionRatio { get; set; } = 0.3f;

    /// <summary>Seconds each bullet lives from its launch; restarted when it is reflected.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    /// <summary>The landing-time spread's source; seeded by the object unless a test sets one.</summary>
    public Random Random
    {
        get => _random ??= new Random(GameObject.InstanceId);
        set => _random = value;
    }

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The controllers launched by the last <see cref="Emit"/>, in bullet order.</summary>
    public IReadOnlyList<TrackingMagicController> LaunchedControllers => _launched;

    public static void DescribePrefabFields(PrefabFields<TrackingMagicCharger> fields) => fields
        .Float("emitBesideDirectionRatio", static (c, v) => c.EmitBesideDirectionRatio = v)
        .Float("emitVerticalDirectionRatio", static (c, v) => c.EmitVerticalDirectionRatio = v)
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
        .Data("chargeLevelInfos", MagicJsonContext.Default.TrackingLevelRecordArray, static (c, v) => c._levelRecords = v)
        .Field("trackingMagicControllers", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c._levelControllers = v)
        .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v)
        .String("bhapticsEventID", static (c, v) => c.BhapticsEventID = new BhapticsEventID(v));

    /// <summary>The levels: one record and one controller template each, in level order.</summary>
    /// <exception cref="ArgumentException">None, the two lists differ in length, or a record is unusable.</exception>
    public void SetChargeLevels(TrackingLevelRecord[] records, GameObjectTemplate?[] controllers)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(controllers);
        _levelRecords = records;
        _levelControllers = controllers;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override ChargeLevelInfo GetChargeLevelInfo(int chargeLevel) => new(_levelRecords[chargeLevel], _levelControllers[chargeLevel]);

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public override string? FindLevelProblem()
    {
        if (_levelRecords.Length == 0)
        {
            return $"The tracking magic on '{Name}' has no charge level.";
        }

        if (_levelControllers.Length != _levelRecords.Length)
        {
            return $"The tracking magic on '{Name}' has {_levelRecords.Length} charge levels but {_levelControllers.Length} trackingMagicControllers.";
        }

        for (var i = 0; i < _levelRecords.Length; i++)
        {
            if (_levelRecords[i].FindProblem($"chargeLevelInfos[{i}]") is { } problem)
            {
                return $"The tracking magic on '{Name}': {problem}.";
            }
        }

        return null;
    }

    /// <summary>
    /// The launch direction of bullet <paramref name="index"/> around the reticle's axes: up, right-down, left-down in
    /// turn. Not normalised: its length scales the launch speed.
    /// </summary>
    public Vector3 CalculateBulletDirection(Transform reticleTransform, int index)
    {
        ArgumentNullException.ThrowIfNull(reticleTransform);
        var forward = reticleTransform.Forward;
        var up = reticleTransform.Up;
        var right = reticleTransform.Right;
        var vertical = Math.Clamp(EmitVerticalDirectionRatio, 0f, 1f);
        var beside = Math.Clamp(EmitBesideDirectionRatio, 0f, 1f);
        return (index % 3) switch
        {
            0 => Vector3.Lerp(forward, up, vertical),
            1 => Vector3.Lerp(Vector3.Lerp(forward, right, beside), -up, vertical),
            _ => Vector3.Lerp(Vector3.Lerp(forward, -right, beside), -up, vertical),
        };
    }

    /// <summary>The delay added to bullet <paramref name="index"/>'s landing time: none for the first.</summary>
    public float CalculateShiftLandingTime(int index)
        => index <= 0 ? 0f : (ShiftLandingTimeStep * index) + ((float)Random.NextDouble() * ShiftLandingTimeSpread);

    public override void Emit()
    {
        if (IsEnded || IsEmitted)
        {
            return;
        }

        if (MagicMuzzle?.ReticleManager?.ActiveReticle is not BaseLockOnMagicReticle { OwnTransform: { } reticleTransform } reticle)
        {
            Dispose();
            return;
        }

        if (!BeginEmit())
        {
            return;
        }

        var level = LatestChargeLevelInfo;
        UpdateCurrentDamage(level.ParameterEffects);
        var muzzle = MagicMuzzle!;
        _launched.Clear();
        for (var i = 0; i < level.BulletCount; i++)
        {
            if (CreateController(level, muzzle) is not { } controller)
            {
                continue;
            }

            var direction = CalculateBulletDirection(reticleTransform, i);
            var landingTime = level.LandingTime + CalculateShiftLandingTime(i);
            controller.InitializeByCharger(CurrentDamage, muzzle, landingTime, reticle, EmittedLifeTimeSecond, direction);
            controller.Emit();
            _launched.Add(controller);
        }

        RequestEmitReaction();
        CriAtomSource?.Stop();
        if (CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        PlayHaptics();

        // A volley of no bullet fired nothing. Otherwise the charger leaves the hand and ends once its emit look has
        // played, so its emitter has paid for and announced the volley first.
        if (_launched.Count == 0)
        {
            Dispose();
            return;
        }

        Transform.SetParent(null, worldPositionStays: true);
        EndAfterEmitEffect().Forget();
    }

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Homing);
        PlaySEBy((int)kexo.Magic_Homing.Cue.charge_start);
        PlaySEBy((int)kexo.Magic_Homing.Cue.charge_loop);
        UpdateChargeLevelTo(CurrentChargeLevel);
        ActivateReticle(_levelRecords[CurrentChargeLevel].LockOnDistance);
    }

    // Every level reached plays the same cue.
    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy((int)kexo.Magic_Homing.Cue.charge_comlete);

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        _launched.Clear();
        _use++;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _random = null;
        _launched = new List<TrackingMagicController>(6);
    }

    // The largest volley of each bullet kind waits made, beside the charger's own pool under the muzzle, each bullet
    // with its own array for its level's damage; the charger's own array and the source of its landing spread are made
    // then too (the same seed as at its first volley).
    protected override void OnPooledCopyMade(Transform anchor)
    {
        for (var level = 0; level < _levelRecords.Length && level < _levelControllers.Length; level++)
        {
            if (_levelControllers[level] is { } template && SharedPiecePool<TrackingMagicController>(template) is { } bullets)
            {
                bullets.Warm(anchor, LargestVolleyOf(template));
                bullets.ReserveOwnEffects(_levelRecords[level].ParameterEffects.Length);
            }
        }

        ReserveOwnEffects(_levelRecords is [{ } first, ..] ? first.ParameterEffects.Length : 0);
        _ = Random;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask EndAfterEmitEffect()
    {
        // Ended already (its scene cleared it) and maybe cast again since: this launch has nothing left to end.
        var use = _use;
        var token = DestroyCancellationToken;
        if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() || use != _use)
        {
            return;
        }

        if (ChargeEffectController is { } effect && effect.IsAlive()
            && (await effect.WaitPlayEmitAnimation(CurrentChargeLevel, token).SuppressCancellationThrow() || use != _use))
        {
            return;
        }

        Dispose();
    }

    // A pooled charger takes its bullets' controllers from the pool its copies share, waiting beside it under the muzzle
    // and so outside its tree: a reset of the charger must not touch a bullet still in flight.
    private TrackingMagicController? CreateController(ChargeLevelInfo level, MagicMuzzle muzzle)
    {
        if (level.TrackingMagicController is not { } template)
        {
            return null;
        }

        TrackingMagicController controller;
        if (SharedPiecePool<TrackingMagicController>(template) is { } pool)
        {
            controller = pool.Rent(muzzle.GenerateToTransform);
            controller.Transform.SetParent(Transform, worldPositionStays: false);
        }
        else
        {
            controller = new MagicTemplate<TrackingMagicController>(template).Instantiate(Transform);
        }

        controller.Transform.SetPositionAndRotation(muzzle.Transform.Position, Quaternion.Identity);
        return controller;
    }

    private int LargestVolleyOf(GameObjectTemplate template)
    {
        var largest = 0;
        for (var level = 0; level < _levelRecords.Length && level < _levelControllers.Length; level++)
        {
            if (ReferenceEquals(_levelControllers[level], template))
            {
                largest = Math.Max(largest, GetChargeLevelInfo(level).BulletCount);
            }
        }

        return largest;
    }
}
