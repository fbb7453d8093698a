/*
 * Runs the avatar check frame by frame. Contract receives the injected parts, builds the finger
 * detector, hand poser and grabber manager on one another, and puts the filters in their starting
 * state. Each Update then plays the scripted step for the chosen view, turns and walks the body
 * from the sticks, sets the vignette and handles the function keys. The frame counter times the
 * scripted steps, and OnDestroy releases what Contract built.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.Cameras;
using App.Players.WallDetectors;
using App.Systems.Inputs;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;
using R3;

namespace App.DevTools;

/// <summary>
/// Drives the avatar check: the hands grab and throw, the sticks walk and turn the body (with the movement vignette),
/// and the function keys try the screen filters. For a screenshot view it plays the view's few steps by itself.
/// </summary>
internal sealed class AvatarCheckDriver : Behaviour
{
    public const string KeyHelp =
        "Avatar check - right click / Left Ctrl: grab and release, 5: throw, 1-4: hand poses, W A S D: walk, Q E: turn\n"
        + "F2 damage state   F3 blink   F4 finishing-blow shutter   F5 wall warning on/off   F6 fade   F7 shoot a cartridge   F8 reload";

    private const float WalkSpeed = 1.4f;
    private const float TurnDegreesPerSecond = 80f;

    private readonly CompositeDisposable _disposables = new();
    private IPlayerAvatarManager? _avatar;
    private IMainCameraRig? _rig;
    private CommonPlayerGameInputEventProvider? _input;
    private VRPlayerGrabberManager? _grabbers;
    private OVRFingerPatternDetector? _fingers;
    private AvatarCheckHandPoser? _poser;
    /// <summary>
    /// Kept as a number so that F2 can step through the states with a remainder.
    /// </summary>
    private int _damageState = (int)PlayerDamageState.Clear;
    private bool _wallWarning;
    /// <summary>
    /// Counts updates since injection; the first one that does any work is frame 1.
    /// </summary>
    private int _frame;

    public AvatarCheckShot Shot { get; set; }

    /// <summary>The view's scripted input, added to the desktop headset as one more driver.</summary>
    public ScriptedHeadset Script { get; } = new();

    public VRPlayerGrabberManager? Grabbers => _grabbers;

    /// <summary>
    /// The order matters: the poser needs the detector, and the grabber manager needs the poser.
    /// Until this has run, Update does nothing.
    /// </summary>
    [Inject]
    public void Contract(
        IPlayerAvatarManager avatar,
        IMainCameraRig rig,
        CommonPlayerGameInputEventProvider input,
        IPlayerThrowVelocityCalculatorsManager throws,
        DraskelOVRPointerAnchorLeft left,
        DraskelOVRPointerAnchorRight right)
    {
        _avatar = avatar;
        _rig = rig;
        _input = input;
        _fingers = new OVRFingerPatternDetector(input);
        var animator = avatar.Components.PlayerAvatarAnimator ?? throw new InvalidOperationException("The avatar has no animator.");
        _poser = new AvatarCheckHandPoser(animator, _fingers);
        _grabbers = new VRPlayerGrabberManager(input, throws, left, right, avatar, _poser);
        _grabbers.Activate();
        var filters = rig.FilterProvider;
        filters.BlinkCameraFilter.Activate();
        // Readies the filter that F4 plays later.
        filters.EnemyEliminateFilter.Initialize(null);
        // Clears the full-screen blinder over 0.3 seconds, so the scene fades in.
        PlayerGlobalBlinder.HideBy(0.3f, DestroyCancellationToken).Forget();
        // The vignette is switched on at once in black and stays on; Update sets how far it closes
        // in each frame.
        filters.MovementCameraBlinder.ShowBy(Color.Black, 0f, DestroyCancellationToken).Forget();
        avatar.WallInsideCollideDetector.DeActivate();
        // Prepares the cartridges that F7, F8 and the Hands view use; an avatar without a provider
        // skips this.
        avatar.Components.CartridgesManagerProvider?.CurrentHandCartridgesManager.Initialize();
    }

    protected override void Update()
    {
        if (_avatar is not { } avatar || _rig is not { } rig || _input is not { } input)
        {
            return;
        }

        _frame++;
        // The view's step is played before the sticks are read.
        PlayShot(rig);
        var move = input.MoveInput.CurrentValue;
        var turn = input.ViewPointInput.CurrentValue;
        var dt = Time.DeltaTime;
        // Stick values up to 0.1 are ignored so that a resting stick doesn't turn the body.
        if (MathF.Abs(turn) > 0.1f)
        {
            // The sign is flipped to match the engine's turning direction. A full stick at 0.02
            // seconds a frame gives 80 * 0.02 = 1.6 degrees.
            avatar.Transform.Rotate(new Vector3(0f, -turn * TurnDegreesPerSecond * dt, 0f));
        }

        // The squared length is compared, so 0.01 means a stick length of 0.1, the same dead zone
        // as for turning.
        if (move.LengthSquared() > 0.01f && avatar.Components.CharacterController?.OriginalCharacterController is { } controller)
        {
            // Dropping the height and normalizing below keeps the walk level and at full speed
            // even when the user looks down at the table.
            var forward = rig.MainCameraTransform.Forward with { Y = 0f };
            var rightward = rig.MainCameraTransform.Right with { Y = 0f };
            var walk = (Vector3.Normalize(forward) * move.Y) + (Vector3.Normalize(rightward) * move.X);
            // The small downward part, 0.5 a second, keeps the body on the ground while it walks
            // down steps or slopes.
            controller.Move((walk * WalkSpeed * dt) + new Vector3(0f, -0.5f * dt, 0f));
        }

        // Turning counts in full and walking at 0.7, and the stronger one wins. A full turn gives
        // 1 * 0.85 = 0.85, a full walk 0.7 * 0.85 = 0.595. A stick at 0.12 walks but gives only
        // 0.084, which is under 0.1, so no vignette shows.
        var level = Math.Clamp(MathF.Max(MathF.Abs(turn), move.Length() * 0.7f), 0f, 1f);
        rig.FilterProvider.MovementCameraBlinder.MoveVignetteBy(level < 0.1f ? 0f : level * 0.85f);
        Keys(rig, avatar);
    }

    protected override void OnDestroy()
    {
        // Released in the reverse of the order they were built, so nothing outlives what it
        // depends on. The null checks cover an object destroyed before injection.
        _grabbers?.Dispose();
        _poser?.Dispose();
        _fingers?.Dispose();
        _disposables.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Reads key presses, not held keys, so each press acts once.
    /// </summary>
    private void Keys(IMainCameraRig rig, IPlayerAvatarManager avatar)
    {
        var keys = Engine.Input;
        var filters = rig.FilterProvider;
        if (keys.GetKeyDown(Key.F2))
        {
            // Steps through the values 0 to 3 and wraps: after 3 comes (3 + 1) % 4 = 0.
            _damageState = (_damageState + 1) % 4;
            filters.DamageCameraFilter.SetDamageState((PlayerDamageState)_damageState);
        }

        if (keys.GetKeyDown(Key.F3))
        {
            Blink(filters).Forget();
        }

        if (keys.GetKeyDown(Key.F4))
        {
            // The wait is handed over as a running task, so its 1.2 seconds start with the key
            // press.
            EnemyEliminateFilter.ShowEliminateShutter(SlowMotionWait(), null, null, ValueTask.CompletedTask).Forget();
        }

        if (keys.GetKeyDown(Key.F5))
        {
            // Tracks what the last press did, so one key can switch the detector both ways.
            _wallWarning = !_wallWarning;
            if (_wallWarning)
            {
                avatar.WallInsideBlindDetector.Activate();
            }
            else
            {
                avatar.WallInsideBlindDetector.DeActivate();
            }
        }

        if (keys.GetKeyDown(Key.F6))
        {
            Fade().Forget();
        }

        var cartridges = avatar.Components.CartridgesManagerProvider?.CurrentHandCartridgesManager;
        // Asking first means the key does nothing when no cartridge is left or the avatar has no
        // cartridges.
        if (keys.GetKeyDown(Key.F7) && cartridges is not null && cartridges.CanConsumeCartridge(1))
        {
            cartridges.ConsumeCartridge(1);
        }

        if (keys.GetKeyDown(Key.F8) && cartridges is not null)
        {
            cartridges.Reload().Forget();
        }
    }

    /// <summary>
    /// Plays the effect along the view direction while a 60 percent black fades in for 0.1 seconds
    /// and out for another 0.1. The rig is known to be set, since Update checks it before calling
    /// Keys.
    /// </summary>
    private async ValueTask Blink(CameraFilterProvider filters)
    {
        var direction = _rig!.MainCameraTransform.Forward;
        filters.BlinkCameraFilter.PlayBlinkEffectBy(false, direction);
        await filters.BlinkCameraFilter.ShowBy(new Color(0f, 0f, 0f, 0.6f), 0.1f, DestroyCancellationToken);
        await filters.BlinkCameraFilter.HideBy(0.1f, DestroyCancellationToken);
    }

    /// <summary>
    /// Counts real time, so slow motion doesn't lengthen the wait.
    /// </summary>
    private static async ValueTask SlowMotionWait() => await Frame.Delay(1.2, ignoreTimeScale: true);

    /// <summary>
    /// Goes to white in half a second and back in another half; the second step starts only when
    /// the first has finished.
    /// </summary>
    private static async ValueTask Fade()
    {
        await PlayerGlobalBlinder.ShowBy(0.5f, PlayerGlobalBlinderPattern.White);
        await PlayerGlobalBlinder.HideBy(0.5f);
    }

    // Each view's few steps, by frame.
    private void PlayShot(IMainCameraRig rig)
    {
        var window = Engine.Backend.Window;
        // Aims at the middle of the window on every frame, so the pointer stays centred if the
        // window is resized.
        Script.AimAt(new Vector2(window.Width / 2f, window.Height / 2f));
        switch (Shot)
        {
            case AvatarCheckShot.Hands:
                // Each step tests for one exact frame and so happens once; the look comes first
                // and the buttons 18 frames later.
                if (_frame == 2)
                {
                    Script.Look(new Vector2(4f, -42f));
                }
                else if (_frame == 20)
                {
                    // The left hand a pistol, the right a thumb up; one cartridge spent.
                    Script.Press(RawButton.LHandTrigger | RawButton.RHandTrigger | RawButton.RIndexTrigger);
                    _avatar!.Components.CartridgesManagerProvider?.CurrentHandCartridgesManager.ConsumeCartridge(1);
                }

                break;
            case AvatarCheckShot.LowHealth:
                if (_frame == 2)
                {
                    Script.Look(new Vector2(0f, -8f));
                    // Set directly on the filter, so the F2 counter doesn't move and the next F2
                    // press steps on from its own value.
                    rig.FilterProvider.DamageCameraFilter.SetDamageState(PlayerDamageState.LittleHealth);
                }

                break;
            case AvatarCheckShot.Turning:
                if (_frame == 2)
                {
                    Script.Look(new Vector2(0f, -6f));
                    // Pushes the right stick fully sideways, and no later step lets go, so the
                    // screenshot catches the turn with its vignette.
                    Script.SetStick(RawAxis2D.RThumbstick, new Vector2(1f, 0f));
                }

                break;
            case AvatarCheckShot.Bottle:
                if (_frame == 2)
                {
                    // Aim at the bottle on the table, take it in the right hand, and bring it up to look at.
                    Script.Look(new Vector2(12f, -38f));
                }
                else if (_frame == 30)
                {
                    // The grip waits 28 frames after the look so that the hand is at the bottle
                    // when it closes, and the lift follows 20 frames later. Raising the view
                    // sooner would take the hand away before it holds anything.
                    Script.Press(RawButton.RHandTrigger);
                }
                else if (_frame == 50)
                {
                    Script.Look(new Vector2(-10f, 8f));
                }

                break;
        }
    }
}
