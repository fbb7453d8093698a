using System.Numerics;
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
public sealed partial class FireChargeMagicController : BaseMagic, IChargeableMagic, IPrefabComponent<FireChargeMagicController>
{
    private MagicChargeEffectController? _chargeEffectController;
    private FireChargeLevelRecord[] _levelRecords = [];
    private FireChargeMagic?[] _levelFireChargeMagics = [];
    private AudioSource? _criAtomSource;
    private BhapticsEventID _bhapticsEventID;
    private int _currentChargeMagicIndex;
    private FireChargeMagic? _emittedMagic;
    private ChargeLevelInfo _latestChargeLevelInfo;
    private bool _isEmitted;
    private bool _isEnded;
    private AudioBank? _acb;
    private CompositeDisposable _onHitSubjectDisposables = new();

    /// <summary>Seconds the launched fire charge lives; restarted when it is reflected.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    /// <summary>The quake of a fully charged launch; a burst sends a fifth of it.</summary>
    public float EmitQuakeImpact { get; set; }

    public float EmitQuakeRecoverySpeed { get; set; } = 10f;

    public MagicChargeEffectController? ChargeEffectController
    {
        get => _chargeEffectController;
        set => _chargeEffectController = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    public BhapticsEventID BhapticsEventID
    {
        get => _bhapticsEventID;
        set => _bhapticsEventID = value;
    }

    public int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The charge level reached, from 0.</summary>
    public int CurrentChargeLevel => _currentChargeMagicIndex;

    public bool IsEmitted => _isEmitted;

    /// <summary>The fire charge launched by <see cref="Emit"/>.</summary>
    public FireChargeMagic? EmittedMagic => _emittedMagic;

    public static void DescribePrefabFields(PrefabFields<FireChargeMagicController> fields) => fields
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c._chargeEffectController = v)
        .Data("chargeLevelInfos", MagicJsonContext.Default.FireChargeLevelRecordArray, static (c, v) => c._levelRecords = v)
        .References<FireChargeMagic>("levelFireChargeMagics", static (c, v) => c._levelFireChargeMagics = v)
        .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v)
        .Float("emitQuakeImpact", static (c, v) => c.EmitQuakeImpact = v)
        .Float("emitQuakeRecoverySpeed", static (c, v) => c.EmitQuakeRecoverySpeed = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .String("bhapticsEventID", static (c, v) => c._bhapticsEventID = new BhapticsEventID(v));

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

    public ChargeLevelInfo GetChargeLevelInfo(int chargeLevel) => new(_levelRecords[chargeLevel], _levelFireChargeMagics[chargeLevel]);

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public string? FindLevelProblem()
    {
        if (_levelRecords.Length == 0)
        {
            return $"The fire charge on '{Name}' has no charge level.";
        }

        if (_levelFireChargeMagics.Length != _levelRecords.Length)
        {
            return $"The fire charge on '{Name}' has {_levelRecords.Length} charge levels but {_levelFireChargeMagics.Length} fire charges.";
        }

        for (var i = 0; i < _levelRecords.Length; i++)
        {
            if (_levelRecords[i].FindProblem($"chargeLevelInfos[{i}]") is { } problem)
            {
                return $"The fire charge on '{Name}': {problem}.";
            }
        }

        return null;
    }

    /// <summary>Climbs one level per charge step until the last; a cancellation leaves it at the level reached.</summary>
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
        }
    }

    /// <summary>Launches the fire charge of the level reached; with none at that level the magic ends here and fires nothing.</summary>
    public override void Emit()
    {
        if (_isEnded || _isEmitted)
        {
            return;
        }

        CancelChargeEffect();
        _isEmitted = true;
        if (CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        var level = _latestChargeLevelInfo;
        _emittedMagic = level.FireChargeMagic;
        if (!_emittedMagic.IsAlive())
        {
            _emittedMagic = null;
            Dispose();
            return;
        }

        var shot = _emittedMagic;
        UpdateCurrentDamage(level.ParameterEffects);
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        shot.OnHit.Subscribe(this, static (hitObject, controller) => controller.OnHitObject(hitObject)).AddTo(_onHitSubjectDisposables);
        Transform.SetParent(null, worldPositionStays: true);
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(level.ReactionProperty.EmitVelocity, level.ReactionProperty.EmitVibrationProperty));
        if (_currentChargeMagicIndex + 1 == _levelRecords.Length)
        {
            PointQuakeMessageBus.Notify(shot.Transform.Position, EmitQuakeImpact, EmitQuakeRecoverySpeed);
        }

        MagicMuzzle?.MoveToEmitTransform(shot.Transform);
        shot.GameObject.SetActive(true);
        shot.OwnMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(false, CurrentDamage));
        _criAtomSource?.Stop();
        shot.Initialize(CurrentDamage.Attacker, level.MoveSpeed, _acb);
        _chargeEffectController?.WaitPlayEmitAnimation(_currentChargeMagicIndex, DestroyCancellationToken).Forget();
        shot.MoveToForward();
        if (_bhapticsEventID)
        {
            Engine.HapticVest.Play(_bhapticsEventID.Value!);
        }
    }

    /// <summary>Ends the magic: a charge not launched clears its muzzle's reaction and reticle; a detached fire charge finishes on its own.</summary>
    public override void Dispose()
    {
        if (_isEnded)
        {
            return;
        }

        // Gone with its scene already: there is nobody left to tell.
        _isEnded = true;
        if (IsDestroyed)
        {
            return;
        }

        CancelChargeEffect();
        if (!_isEmitted && CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        CancelTimeOutTask();
        _onHitSubjectDisposables.Dispose();
        if (_chargeEffectController.IsAlive())
        {
            Destroy(_chargeEffectController.GameObject);
        }

        base.Dispose();
    }

    protected override void OnInitialized()
    {
        if (FindLevelProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.FireBall);
        _criAtomSource?.PlayBy(_acb, (int)kexo.FireBall.Cue.charging);
        UpdateChargeLevelTo(_currentChargeMagicIndex);
        ActivateReticle(BaseLineMagicReticle.DefaultLineDistance);
    }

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
        _onHitSubjectDisposables.Clear();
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

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onHitSubjectDisposables = new CompositeDisposable();
        _isEmitted = false;
        _isEnded = false;
        _emittedMagic = null;
        _currentChargeMagicIndex = 0;
    }

    protected override void OnDestroy()
    {
        _onHitSubjectDisposables.Dispose();
        base.OnDestroy();
    }

    /// <summary>Lets the fire charge outlive its controller while it bursts.</summary>
    private static async ValueTask PlayBurstEffectAndDispose(FireChargeMagic? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        target.Transform.SetParent(null, worldPositionStays: true);
        await target.Burst();
    }

    private void UpdateChargeLevelTo(int chargeLevel)
    {
        _latestChargeLevelInfo = GetChargeLevelInfo(chargeLevel);
        _criAtomSource?.PlayBy(_acb, (int)_latestChargeLevelInfo.ChargeLevelCue);
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.PlayAnimationByChargeLevel(chargeLevel);
            _chargeEffectController.GameObject.SetActive(true);
        }

        var level = _latestChargeLevelInfo;
        RequestChargeReactionSubject.OnNext(new MagicChargeReactionRequest(RequestAnimationType.Charge, level.ReactionProperty.HoldVibrationProperty,
            level.StartColor, level.EndColor, level.ApplyColorLevel, level.ChangeToNextMagicTimeSecond));
    }

    // Before launch only: the charge sound stops and the muzzle lets the hand go.
    private void CancelChargeEffect()
    {
        if (_isEmitted)
        {
            return;
        }

        _criAtomSource?.Stop();
        ResetMagicChargeReaction();
    }

    private void ResetMagicChargeReaction() => RequestCancelChargeReactionSubject.OnNext(TinyUnit.Default);
}
