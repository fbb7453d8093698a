/*
 * Turns trigger and stick input into a dash while active. Activate refills the charges and
 * subscribes to both inputs: the trigger sets IsReadyToBlink, and a stick push then starts Blink,
 * which spends a charge, starts its recovery timer, awaits the pre-blink subscribers and moves the
 * body. PlayerAvoidAttackDetector follows IsActive and answers the pre-blink message, leaving its
 * verdict in IsJustAvoidOnLastBlink for Blink to read. DeActivate ends the subscriptions and
 * cancels pending recoveries.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.Inputs;
using App.Systems.Telemetries;
using App.Utilities;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Players.MoveSystems;

/// <summary>
/// The blink: in battle, holding the blink trigger and pushing the left stick dashes up to 4 m that way (by the stick's
/// deflection, in the head's heading) with a dark flash. Three charges, each back 3 s after it was spent; one blink per
/// press of the trigger, and only from the ground.
/// </summary>
public sealed class PlayerBlinkManager : IPlayerBlinkManager, IDisposable
{
    /// <summary>
    /// Tested on each axis alone, not on the stick's length: (0.2, 0) passes and dashes 0.8 m,
    /// while (0.15, 0.15), about 0.21 long, does not.
    /// </summary>
    public const float MoveDirectionThreshold = 0.2f;
    public const float MoveDistance = 4f;
    public const float BlinkEffectDurationSecond = 0.1f;
    public const int MaxBlinkableCount = 3;
    public const float RecoverySecond = 3f;
    public const string HapticPattern = "teleport";

    private static readonly Color JustAvoidColor = new(0f, 1f, 1f, 1f);

    private readonly CommonPlayerGameInputEventProvider _commonPlayerGameInputEventProvider;
    private readonly DungeonGameInputEventProvider _dungeonGameInputEventProvider;
    private readonly IPlayerAvatarManager _avatarManager;
    private readonly IMainCameraRig _mainCameraRig;
    private readonly PlayerCharacterController _characterController;
    private readonly BlinkCameraFilter _blinkFilter;
    /// <summary>
    /// Starts at 0, so Blink does nothing until Activate fills it.
    /// </summary>
    private readonly ReactiveProperty<int> _remainBlinkableCount = new(0);
    private readonly ReactiveProperty<bool> _isActive = new(false);
    private readonly Subject<TinyUnit> _blinkSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly TaskMessageBroker _preBlinkMessageBroker = new();
    private CancellationTokenSource _recoveryRemainCountCts = new();
    /// <summary>
    /// Activate and DeActivate leave this alone, so a restriction set by the battle outlasts both.
    /// </summary>
    private bool _canJustAvoid = true;

    public PlayerBlinkManager(
        CommonPlayerGameInputEventProvider commonPlayerGameInputEventProvider,
        DungeonGameInputEventProvider dungeonGameInputEventProvider,
        IPlayerAvatarManager avatarManager,
        IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(commonPlayerGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _commonPlayerGameInputEventProvider = commonPlayerGameInputEventProvider;
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
        _avatarManager = avatarManager;
        _mainCameraRig = mainCameraRig;
        // Taken once here, whereas Blink looks up the detector and the sounds anew for each blink.
        _characterController = avatarManager.Components.CharacterController
            ?? throw new InvalidOperationException("The avatar has no character controller to blink with.");
        _blinkFilter = mainCameraRig.FilterProvider.BlinkCameraFilter;
    }

    /// <summary>The HUD's blink counter.</summary>
    public ReadOnlyReactiveProperty<int> RemainBlinkableCount => _remainBlinkableCount;

    public ReadOnlyReactiveProperty<bool> IsActive => _isActive;

    /// <summary>One item after every finished blink.</summary>
    public Observable<TinyUnit> OnBlink => _blinkSubject;

    /// <summary>Published, and awaited, just before every move: the just-avoid check runs there.</summary>
    public ITaskMessageBroker PreBlinkMessageBroker => _preBlinkMessageBroker;

    /// <summary>True while the trigger is held and this press has not blinked yet.</summary>
    public bool IsReadyToBlink { get; private set; }

    public bool IsBlinkMoving { get; private set; }

    /// <summary>Whether a blink may count as a just avoid now (the battle's restrictions).</summary>
    public bool CanJustAvoid => _canJustAvoid;

    public void Activate()
    {
        // Drops the subscriptions of an earlier Activate, so that a repeated call doesn't handle
        // each input twice.
        _disposables.Clear();
        _remainBlinkableCount.Value = MaxBlinkableCount;
        _isActive.Value = true;
        _recoveryRemainCountCts = new CancellationTokenSource();
        _blinkFilter.Activate();
        _dungeonGameInputEventProvider.BlinkInput
            .Subscribe(this, static (held, self) => self.IsReadyToBlink = held)
            .AddTo(_disposables);
        // The state is checked for each stick item, so a push made in the air or before the
        // trigger is held is dropped, not queued.
        _commonPlayerGameInputEventProvider.MoveInput
            .Where(static stick => stick.X >= MoveDirectionThreshold || stick.X <= -MoveDirectionThreshold || stick.Y >= MoveDirectionThreshold || stick.Y <= -MoveDirectionThreshold)
            .Where(this, static (_, self) => self.IsReadyToBlink && !self.IsBlinkMoving && self._characterController.IsGrounded)
            .Subscribe(this, static (stick, self) => self.Blink(stick).Forget())
            .AddTo(_disposables);
    }

    public void DeActivate()
    {
        _disposables.Clear();
        _isActive.Value = false;
        // Charges still recovering are not returned here; the next Activate sets the count back to
        // the maximum.
        _recoveryRemainCountCts.Cancel();
        _blinkFilter.Deactivate();
    }

    public void UpdateCanJustAvoidStatus(bool value) => _canJustAvoid = value;

    public void Dispose()
    {
        // Cancelled before disposal so that a pending recovery ends instead of writing to the
        // disposed count.
        _recoveryRemainCountCts.Cancel();
        _recoveryRemainCountCts.Dispose();
        _disposables.Dispose();
        _preBlinkMessageBroker.Dispose();
        _remainBlinkableCount.Dispose();
        _isActive.Dispose();
        _blinkSubject.Dispose();
    }

    private async ValueTask Blink(Vector2 stick)
    {
        // With no charge left, IsReadyToBlink stays true, so a trigger still held can blink once a
        // charge returns, without a new press.
        if (IsBlinkMoving || _remainBlinkableCount.Value <= 0)
        {
            return;
        }

        // Cleared before the first await, because IsBlinkMoving is not yet set while the pre-blink
        // subscribers run and would not hold back further stick items.
        IsReadyToBlink = false;
        _remainBlinkableCount.Value--;
        Analytics.Blink(_remainBlinkableCount.Value, MaxBlinkableCount);
        // Each spent charge has its own timer: blinks at 0, 1 and 2 s bring charges back at 3, 4
        // and 5 s.
        RecoverOne(_recoveryRemainCountCts.Token).Forget();

        var move = new Vector3(MoveDistance * stick.X, 0f, MoveDistance * stick.Y);
        // The heading is read before the await, so turning the head meanwhile doesn't bend the
        // dash.
        var yaw = PlayerYaw.Of(_mainCameraRig.MainCameraTransform);
        // Must finish before the detector's flag is read below, since its handler sets that flag
        // for this blink.
        await _preBlinkMessageBroker.PublishAsync(TinyUnit.Default);

        IsBlinkMoving = true;
        try
        {
            var v = PlayerYaw.Rotate(move, yaw);
            // Without a detector the blink counts as a plain one.
            var isJustAvoid = _avatarManager.Components.AvoidAttackDetector is { IsJustAvoidOnLastBlink: true };
            var sounds = _avatarManager.Components.AvatarSoundManager?.BattleSoundManager;
            _blinkFilter.PlayBlinkEffectBy(isJustAvoid, v);
            if (isJustAvoid)
            {
                sounds?.PlayJustBlinkEntrySound();
            }
            else
            {
                sounds?.PlayBlinkSound();
            }

            // Not awaited, so the flash comes up while the body moves. With no cancellation token
            // passed, a DeActivate during the dash doesn't cut the flash or the move short.
            _blinkFilter.ShowBy(isJustAvoid ? JustAvoidColor : Color.Black, BlinkEffectDurationSecond, CancellationToken.None).Forget();
            EngineContext.Current.HapticVest.Play(HapticPattern);
            await _characterController.InvokeSmoothMove(v, BlinkEffectDurationSecond, CancellationToken.None);
            if (isJustAvoid)
            {
                sounds?.PlayJustBlinkExitSound();
            }

            _blinkFilter.HideBy(BlinkEffectDurationSecond, CancellationToken.None).Forget();
            _blinkSubject.OnNext(TinyUnit.Default);
        }
        finally
        {
            // Reset even when a step above throws; otherwise the stick filter would refuse every
            // later blink.
            IsBlinkMoving = false;
        }
    }

    // A recovery left pending by an activation without a deactivation before it still lands: never above the maximum.
    private async ValueTask RecoverOne(CancellationToken cancellationToken)
    {
        // True means the wait was cancelled, so no charge is given back.
        if (await Frame.Delay(RecoverySecond, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        if (_remainBlinkableCount.Value < MaxBlinkableCount)
        {
            _remainBlinkableCount.Value++;
        }
    }
}
