using System.Numerics;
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
/// controller. Without an active lock-on reticle it launches nothing.
/// </summary>
public sealed class TrackingMagicCharger : BaseMagic, IChargeableMagic, IPrefabComponent<TrackingMagicCharger>
{
    /// <summary>Seconds between the landing times of successive bullets, and the random spread added to each.</summary>
    public const float ShiftLandingTimeStep = 0.2f;
    public const float ShiftLandingTimeSpread = 0.1f;

    private TrackingLevelRecord[] _levelRecords = [];
    private GameObjectTemplate?[] _levelControllers = [];
    private int _currentChargeMagicIndex;
    private ChargeLevelInfo _latestChargeLevelInfo;
    private AudioBank? _acb;
    private BaseLockOnMagicReticle? _lockOnReticle;
    private bool _isEmitted;
    private bool _isEnded;
    private Random? _random;

    public float EmitBesideDirectionRatio { get; set; } = 0.8f;

    public float EmitVerticalDirectionRatio { get; set; } = 0.3f;

    public MagicChargeEffectController? ChargeEffectController { get; set; }

    /// <summary>Seconds each bullet lives from its launch; restarted when it is reflected.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    public AudioSource? CriAtomSource { get; set; }

    public BhapticsEventID BhapticsEventID { get; set; }

    /// <summary>The landing-time spread's source; seeded by the object unless a test sets one.</summary>
    public Random Random
    {
        get => _random ??= new Random(GameObject.InstanceId);
        set => _random = value;
    }

    public int ChargeLevelCount => _levelRecords.Length;

    public int CurrentChargeLevel => _currentChargeMagicIndex;

    /// <summary>The controllers launched by the last <see cref="Emit"/>, in bullet order.</summary>
    public IReadOnlyList<TrackingMagicController> LaunchedControllers { get; private set; } = [];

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

    public ChargeLevelInfo GetChargeLevelInfo(int chargeLevel) => new(_levelRecords[chargeLevel], _levelControllers[chargeLevel]);

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public string? FindLevelProblem()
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

    public async ValueTask InvokeChargeLoop(IMagicChargeSpeedProcessor chargeSpeedProcessor, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(chargeSpeedProcessor);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        while (_currentChargeMagicIndex + 1 < _levelRecords.Length && !_isEmitted)
        {
            var wait = chargeSpeedProcessor.Process(_levelRecords[_currentChargeMagicIndex].ChangeToNextMagicTimeSecond);
            if (await Frame.Delay(wait, false, FramePhase.Update, linked.Token).SuppressCancellationThrow() || _isEmitted)
            {
                return;
            }

            _currentChargeMagicIndex++;
            UpdateChargeLevelTo(_currentChargeMagicIndex);
            CriAtomSource?.PlayBy(_acb, (int)kexo.Magic_Homing.Cue.charge_comlete);
        }
    }

    public override void Emit()
    {
        if (_isEnded || _isEmitted)
        {
            return;
        }

        if (MagicMuzzle?.ReticleManager?.ActiveReticle is not BaseLockOnMagicReticle { OwnTransform: { } reticleTransform } reticle)
        {
            Dispose();
            return;
        }

        _lockOnReticle = reticle;
        CancelChargeEffect();
        _isEmitted = true;
        var level = _latestChargeLevelInfo;
        UpdateCurrentDamage(level.ParameterEffects);
        var muzzle = MagicMuzzle!;
        var launched = new List<TrackingMagicController>(level.BulletCount);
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
            launched.Add(controller);
        }

        LaunchedControllers = launched;
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(level.ReactionProperty.EmitVelocity, level.ReactionProperty.EmitVibrationProperty));
        CriAtomSource?.Stop();
        PlayEmitAnimationThenDestroy();
        if (CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        if (BhapticsEventID)
        {
            Engine.HapticVest.Play(BhapticsEventID.Value!);
        }

        // Gone next frame, once its emitter has paid for and announced the volley; a volley of no bullet fired nothing.
        if (launched.Count == 0)
        {
            Dispose();
            return;
        }

        _isEnded = true;
        DestroyNextFrame().Forget();
    }

    /// <summary>Before the release: clears the hand and the reticle. Always: the charge effect and the charger go.</summary>
    public override void Dispose()
    {
        if (_isEnded)
        {
            return;
        }

        _isEnded = true;
        if (IsDestroyed)
        {
            return;
        }

        if (!_isEmitted)
        {
            ResetMagicChargeReaction();
            CriAtomSource?.Stop();
            if (CheckIsValidReticle())
            {
                DeActivateReticle();
            }

            if (ChargeEffectController.IsAlive())
            {
                Destroy(ChargeEffectController.GameObject);
            }
        }

        base.Dispose();
    }

    protected override void OnInitialized()
    {
        if (FindLevelProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Homing);
        CriAtomSource?.PlayBy(_acb, (int)kexo.Magic_Homing.Cue.charge_start);
        CriAtomSource?.PlayBy(_acb, (int)kexo.Magic_Homing.Cue.charge_loop);
        UpdateChargeLevelTo(_currentChargeMagicIndex);
        ActivateReticle(_levelRecords[_currentChargeMagicIndex].LockOnDistance);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _currentChargeMagicIndex = 0;
        _isEmitted = false;
        _isEnded = false;
        _lockOnReticle = null;
        _random = null;
        LaunchedControllers = [];
    }

    private async ValueTask DestroyNextFrame()
    {
        if (await Frame.Next(FramePhase.Update, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        base.Dispose();
    }

    private TrackingMagicController? CreateController(ChargeLevelInfo level, MagicMuzzle muzzle)
    {
        if (level.TrackingMagicController is not { } template)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(template, Transform);
        copy.Transform.SetPositionAndRotation(muzzle.Transform.Position, Quaternion.Identity);
        if (copy.GetComponent<TrackingMagicController>() is { } controller)
        {
            return controller;
        }

        EngineObject.DestroyImmediate(copy);
        throw new InvalidOperationException($"The template '{template.Name}' has no TrackingMagicController on its root.");
    }

    // The emit animation would go with the charger, which ends at once: the effect leaves it, plays, then goes.
    private void PlayEmitAnimationThenDestroy()
    {
        if (ChargeEffectController is not { } effect || !effect.IsAlive())
        {
            return;
        }

        effect.Transform.SetParent(null, worldPositionStays: true);
        PlayThenDestroy(effect, _currentChargeMagicIndex).Forget();
    }

    private static async ValueTask PlayThenDestroy(MagicChargeEffectController effect, int chargeLevel)
    {
        await effect.WaitPlayEmitAnimation(chargeLevel, effect.DestroyCancellationToken).SuppressCancellationThrow();
        if (effect.IsAlive() && effect.GameObject.IsAlive())
        {
            Destroy(effect.GameObject);
        }
    }

    private void UpdateChargeLevelTo(int chargeLevel)
    {
        _latestChargeLevelInfo = GetChargeLevelInfo(chargeLevel);
        if (ChargeEffectController.IsAlive())
        {
            ChargeEffectController.PlayAnimationByChargeLevel(chargeLevel);
            ChargeEffectController.GameObject.SetActive(true);
        }

        var level = _latestChargeLevelInfo;
        RequestChargeReactionSubject.OnNext(new MagicChargeReactionRequest(RequestAnimationType.Charge, level.ReactionProperty.HoldVibrationProperty,
            level.StartColor, level.EndColor, level.ApplyColorLevel, level.ChangeToNextMagicTimeSecond));
    }

    private void CancelChargeEffect()
    {
        CriAtomSource?.Stop();
        ResetMagicChargeReaction();
    }

    private void ResetMagicChargeReaction() => RequestCancelChargeReactionSubject.OnNext(TinyUnit.Default);
}
