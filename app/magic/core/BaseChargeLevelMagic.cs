using System.Runtime.CompilerServices;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

/// <summary>
/// A magic that climbs its charge levels while held, as every family does: one level per charge step until the last,
/// each level shown by the charge effect and asked of the muzzle as a pose, a held vibration and a colour fade. The
/// family launches what the reached level holds and says what else a level or its end changes. A level is the
/// family's record itself, or a value built from the record and the object the template names beside it.
/// </summary>
public abstract partial class BaseChargeLevelMagic<TLevel> : BaseMagic, IChargeableMagic
    where TLevel : IChargeLevelInfo
{
    private MagicChargeEffectController? _chargeEffectController;
    private AudioSource? _criAtomSource;
    private BhapticsEventID _bhapticsEventID;
    private int _currentChargeMagicIndex;
    private bool _isEmitted;
    private bool _isEnded;
    private int _chargeLaunch;
    private TLevel? _latestChargeLevelInfo;
    private bool _levelsChecked;

    public MagicChargeEffectController? ChargeEffectController
    {
        get => _chargeEffectController;
        set => _chargeEffectController = value;
    }

    /// <summary>The controller's charge sounds.</summary>
    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    /// <summary>The haptic-vest event of the launch; none plays nothing.</summary>
    public BhapticsEventID BhapticsEventID
    {
        get => _bhapticsEventID;
        set => _bhapticsEventID = value;
    }

    public abstract int ChargeLevelCount { get; }

    /// <summary>The charge level reached, from 0.</summary>
    public int CurrentChargeLevel => _currentChargeMagicIndex;

    /// <summary>True from the launch on.</summary>
    public bool IsEmitted => _isEmitted;

    /// <summary>The record of the level reached (after initialisation; a family's value level reads as its default before).</summary>
    public TLevel LatestChargeLevelInfo => _latestChargeLevelInfo ?? throw new InvalidOperationException($"The magic on '{Name}' has not been initialised.");

    /// <summary>The loaded bank of the family's cue sheet; none leaves the family silent.</summary>
    protected AudioBank? Acb { get; set; }

    protected bool IsEnded => _isEnded;

    /// <summary>The hand pose asked for while charging.</summary>
    protected virtual RequestAnimationType ChargeAnimationType => RequestAnimationType.Charge;

    /// <summary>True hides the charge look when the charge sound stops at release; false leaves it for the family to hide.</summary>
    protected virtual bool HidesChargeEffectAtRelease => false;

    public abstract TLevel GetChargeLevelInfo(int chargeLevel);

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public abstract string? FindLevelProblem();

    /// <summary>Climbs one level per charge step until the last; a cancellation leaves it at the level reached.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask InvokeChargeLoop(IMagicChargeSpeedProcessor chargeSpeedProcessor, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(chargeSpeedProcessor);

        // No token linked to the object's end (a new source at every cast): a wait that outlives the object, or a
        // pooled copy's next cast, wakes to find the launch gone and returns without touching it.
        var launch = _chargeLaunch;

        // The last level is never waited for, so a single level is never passed.
        while (_currentChargeMagicIndex + 1 < ChargeLevelCount && !_isEmitted)
        {
            var wait = chargeSpeedProcessor.Process(GetChargeLevelInfo(_currentChargeMagicIndex).ChangeToNextMagicTimeSecond);
            if (await Frame.Delay(wait, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow()
                || IsDestroyed || launch != _chargeLaunch || _isEmitted || _isEnded)
            {
                return;
            }

            _currentChargeMagicIndex++;
            UpdateChargeLevelTo(_currentChargeMagicIndex);
            OnChargeLevelReached(_currentChargeMagicIndex);
        }
    }

    /// <summary>A wait of the charge under way wakes to find its launch over and returns without touching the magic.</summary>
    public void StopCharge() => _chargeLaunch++;

    /// <summary>Ends the magic: a charge not launched clears its muzzle's reaction and reticle; what was launched finishes as its family says.</summary>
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
        OnDispose();

        // A pooled magic keeps its charge look for the next cast; it shows again with the first level.
        if (_chargeEffectController.IsAlive())
        {
            if (IsPooled)
            {
                HideChargeEffect();
            }
            else
            {
                Destroy(_chargeEffectController.GameObject);
            }
        }

        base.Dispose();
    }

    /// <summary>
    /// Throws when the levels cannot be charged. A copy checks once: its levels never change after it is read, and the
    /// check's messages would cost every cast of a pooled copy its allocations.
    /// </summary>
    protected void ThrowIfLevelsUnusable()
    {
        if (_levelsChecked)
        {
            return;
        }

        if (FindLevelProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        _levelsChecked = true;
    }

    // A copy readied ahead checks its levels when it is made, so that its first cast deep in a fight builds no messages;
    // levels at fault are left for that cast to throw on, as before.
    private protected override void CheckAheadForPool()
    {
        if (!_levelsChecked && FindLevelProblem() is null)
        {
            _levelsChecked = true;
        }
    }

    /// <summary>The level becomes the current one: its charge look, and the muzzle's pose, held vibration and colour fade.</summary>
    protected void UpdateChargeLevelTo(int chargeLevel)
    {
        var level = GetChargeLevelInfo(chargeLevel);
        _latestChargeLevelInfo = level;
        OnChargeLevelUpdated(chargeLevel);
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.PlayAnimationByChargeLevel(chargeLevel);
            _chargeEffectController.GameObject.SetActive(true);
        }

        RequestChargeReactionSubject.OnNext(new MagicChargeReactionRequest(ChargeAnimationType, level.ReactionProperty.HoldVibrationProperty,
            level.StartColor, level.EndColor, level.ApplyColorLevel, level.ChangeToNextMagicTimeSecond));
    }

    protected void HideChargeEffect()
    {
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.GameObject.SetActive(false);
        }
    }

    /// <summary>Plays a cue of the family's sheet on the controller's sound source.</summary>
    protected virtual void PlaySEBy(int cue) => _criAtomSource?.PlayBy(Acb, cue);

    /// <summary>The level became the current one (at the start and at every step), before its look and reactions: the family's own per-level work.</summary>
    protected virtual void OnChargeLevelUpdated(int chargeLevel)
    {
    }

    /// <summary>A charge step reached a further level.</summary>
    protected virtual void OnChargeLevelReached(int chargeLevel)
    {
    }

    /// <summary>The family's part of <see cref="Dispose"/>, before the charge effect and the controller are destroyed.</summary>
    protected virtual void OnDispose()
    {
    }

    // Before launch only: the charge sound stops and the muzzle lets the hand go.
    protected void CancelChargeEffect()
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

    /// <summary>Ends a launch's subscriptions: a pooled magic keeps the list for its next cast, any other lets it go.</summary>
    protected void EndSubscriptions(R3.CompositeDisposable subscriptions)
    {
        ArgumentNullException.ThrowIfNull(subscriptions);
        if (IsPooled)
        {
            subscriptions.Clear();
        }
        else
        {
            subscriptions.Dispose();
        }
    }

    /// <summary>The same for a relay of shot hits: a pooled magic keeps its shots subscribed for its next launch.</summary>
    protected void EndSubscriptions<T, TOwner>(ShotHitRelay<T, TOwner>? hits)
        where TOwner : class
    {
        if (IsPooled)
        {
            hits?.Stop();
        }
        else
        {
            hits?.Dispose();
        }
    }

    protected void ResetMagicChargeReaction() => RequestCancelChargeReactionSubject.OnNext(TinyUnit.Default);

    /// <summary>The level pieces a pooled magic launches out of its tree; none for a family that launches nothing out of it.</summary>
    protected ReusableMagicShots? PooledShots { get; private set; }

    /// <summary>A pooled magic keeps its level pieces: called before the first launch, while every piece is home.</summary>
    protected void KeepPiecesForPool(Component?[] pieces)
    {
        if (IsPooled)
        {
            PooledShots ??= new ReusableMagicShots(pieces, ReturnToPoolIfEnded);
        }
    }

    // A piece let go to play its end brings the magic back when it has ended; one still in the tree goes with it.
    protected override void ReleaseToPool()
    {
        if (PooledShots?.IsOutShotEnding(Transform) == true)
        {
            return;
        }

        ReturnToPool();
    }

    protected override void OnResetForReuse()
    {
        _chargeLaunch++;
        PooledShots?.Reset();
        _isEmitted = false;
        _isEnded = false;
        _currentChargeMagicIndex = 0;
        _latestChargeLevelInfo = default;
        Acb = null;
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.GameObject.SetActive(true);
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _isEmitted = false;
        _isEnded = false;
        _currentChargeMagicIndex = 0;
        _latestChargeLevelInfo = default;
        Acb = null;
        PooledShots = null;
        _levelsChecked = false;
    }
}
