using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities;

/// <summary>
/// The charge side that the placed and thrown magics share: authored level records, the climb through them while the
/// trigger is held with the hand's reaction for each level, the charge look and sound, and an end that runs once and
/// clears the hand's reaction when the magic never left it.
/// </summary>
public abstract class ChargeLevelMagicController<TRecord> : BaseMagic, IChargeableMagic
    where TRecord : ChargeLevelRecord
{
    private MagicChargeEffectController? _chargeEffectController;
    private TRecord[] _levelRecords = [];
    private AudioSource? _criAtomSource;
    private BhapticsEventID _bhapticsEventID;
    private int _currentChargeMagicIndex;
    private bool _isEmitted;
    private bool _isEnded;
    private TRecord? _latestChargeLevelInfo;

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

    /// <summary>The record of the level reached (after initialisation).</summary>
    public TRecord LatestChargeLevelInfo => _latestChargeLevelInfo ?? throw new InvalidOperationException($"The magic on '{Name}' has not been initialised.");

    /// <summary>The bank the controller plays its cues from; none when its sheet is not loaded.</summary>
    protected AudioBank? Acb { get; set; }

    /// <summary>The sheet loaded at initialisation.</summary>
    protected abstract CueSheet ChargeCueSheet { get; }

    /// <summary>The hand pose asked for while charging.</summary>
    protected virtual RequestAnimationType ChargeAnimationType => RequestAnimationType.Charge;

    /// <summary>False keeps the charge look shown when the charge sound stops at release (the family hides it later).</summary>
    protected virtual bool HidesChargeEffectAtRelease => true;

    protected bool IsEnded => _isEnded;

    public TRecord GetChargeLevelInfo(int chargeLevel) => _levelRecords[chargeLevel];

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public virtual string? FindLevelProblem()
    {
        if (_levelRecords.Length == 0)
        {
            return $"The magic on '{Name}' has no charge level.";
        }

        for (var i = 0; i < _levelRecords.Length; i++)
        {
            if (_levelRecords[i] is null)
            {
                return $"The magic on '{Name}': chargeLevelInfos[{i}] is empty.";
            }

            if (_levelRecords[i].FindProblem($"chargeLevelInfos[{i}]") is { } problem)
            {
                return $"The magic on '{Name}': {problem}.";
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
            ToggleChargeEffectBy(_currentChargeMagicIndex);
            OnChargeStep(_currentChargeMagicIndex);
        }
    }

    /// <summary>
    /// Ends the magic once: a charge that never left the hand clears the hand's reaction and its sound; the family's own
    /// subscriptions go; the charge look and the controller's tree are destroyed.
    /// </summary>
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
        CancelTimeOutTask();
        OnEnding();
        if (_chargeEffectController.IsAlive())
        {
            Destroy(_chargeEffectController.GameObject);
        }

        base.Dispose();
    }

    /// <summary>The levels, in charge order.</summary>
    protected void SetLevelRecords(TRecord[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        _levelRecords = records;
    }

    /// <summary>The fields every charged magic's prefab entry writes, besides its levels.</summary>
    protected static PrefabFields<T> DescribeChargeFields<T>(PrefabFields<T> fields)
        where T : ChargeLevelMagicController<TRecord>
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c._chargeEffectController = v)
            .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
            .String("bhapticsEventID", static (c, v) => c._bhapticsEventID = new BhapticsEventID(v));
    }

    /// <summary>The cues of the charge's start, after the bank is taken and before level 0 is set up.</summary>
    protected abstract void OnChargeStarted();

    /// <summary>A level was set up (level 0 at initialisation as well); families play the level's own cue here.</summary>
    protected virtual void OnChargeLevelUpdated(int chargeLevel)
    {
    }

    /// <summary>A charge step reached <paramref name="chargeLevel"/>.</summary>
    protected virtual void OnChargeStep(int chargeLevel)
    {
    }

    /// <summary>The family's part of the end: its subscriptions and reticle; the controller's tree is destroyed after it.</summary>
    protected virtual void OnEnding()
    {
    }

    protected override void OnInitialized()
    {
        if (FindLevelProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        Acb = CueSheetLoader.For(Engine).GetAcbFor(ChargeCueSheet);
        OnChargeStarted();
        ToggleChargeEffectBy(_currentChargeMagicIndex);
    }

    /// <summary>Marks the release: from here on the charge's look and sound are the family's to end.</summary>
    protected void MarkEmitted()
    {
        CancelChargeEffect();
        _isEmitted = true;
        _latestChargeLevelInfo = _levelRecords[_currentChargeMagicIndex];
    }

    protected void PlayCue(int cueId) => _criAtomSource?.PlayBy(Acb, cueId);

    protected void PlayHaptics()
    {
        if (_bhapticsEventID)
        {
            Engine.HapticVest.Play(_bhapticsEventID.Value!);
        }
    }

    protected void HideChargeEffect()
    {
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.GameObject.SetActive(false);
        }
    }

    protected void PlayEmitAnimation()
    {
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.WaitPlayEmitAnimation(_currentChargeMagicIndex, DestroyCancellationToken).Forget();
        }
    }

    protected void RequestEmitReaction()
    {
        var reaction = LatestChargeLevelInfo.GetReactionProperty();
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(reaction.EmitVelocity, reaction.EmitVibrationProperty));
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _isEmitted = false;
        _isEnded = false;
        _currentChargeMagicIndex = 0;
        _latestChargeLevelInfo = null;
    }

    private void ToggleChargeEffectBy(int chargeLevel)
    {
        var level = _levelRecords[chargeLevel];
        _latestChargeLevelInfo = level;
        OnChargeLevelUpdated(chargeLevel);
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.PlayAnimationByChargeLevel(chargeLevel);
            _chargeEffectController.GameObject.SetActive(true);
        }

        RequestChargeReactionSubject.OnNext(new MagicChargeReactionRequest(ChargeAnimationType, level.GetReactionProperty().HoldVibrationProperty,
            level.StartColor, level.EndColor, level.GetApplyColorLevel(), level.ChangeToNextMagicTimeSecond));
    }

    // Before release only: the charge sound stops and the muzzle lets the hand go.
    private void CancelChargeEffect()
    {
        if (_isEmitted)
        {
            return;
        }

        _criAtomSource?.Stop();
        if (HidesChargeEffectAtRelease)
        {
            HideChargeEffect();
        }

        ResetMagicChargeReaction();
    }

    private void ResetMagicChargeReaction() => RequestCancelChargeReactionSubject.OnNext(TinyUnit.Default);
}
