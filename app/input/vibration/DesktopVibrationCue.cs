using App.Players;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.XR;
using UICue = kexo.UI.Cue;

namespace App.Systems.Inputs.Vibrations;

/// <summary>
/// What the keyboard player gets where a controller would buzz in a story moment (a hand near the quest sheet): a
/// short buzz sound and a glow on that hand. A gamepad rumbles by itself, and in a fight the shots and hits say enough,
/// so the cue is given only while the keyboard and mouse were used last and the player is in a sequence. Each buzz
/// that starts (a controller's vibration rising from still) gives one cue.
/// </summary>
public sealed class DesktopVibrationCue : Behaviour
{
    public const float FlashSecond = 0.25f;

    /// <summary>The glow's colour at its height; it fades to nothing over <see cref="FlashSecond"/>.</summary>
    public static readonly Color FlashColor = new(0.45f, 0.85f, 1f, 1f);

    private readonly HandFlash _left = new();
    private readonly HandFlash _right = new();
    private DesktopHeadset? _headset;
    private PlayerStateManager? _states;
    private PlayerCore? _player;
    private bool _leftBuzzing;
    private bool _rightBuzzing;

    /// <summary>Counts the cues given, for the checks that a buzz was shown.</summary>
    public int CueCount { get; private set; }

    [Inject]
    public void Contract([InjectOptional] PlayerStateManager? states, [InjectOptional] PlayerCore? player)
    {
        _states = states;
        _player = player;
    }

    protected override void Awake() => _headset = Engine.GetDesktopHeadset();

    protected override void Update()
    {
        if (_headset is not { } headset)
        {
            return;
        }

        var deltaTime = Engine.Time.UnscaledDeltaTime;
        Step(headset, Controller.LTouch, ref _leftBuzzing, _left, deltaTime);
        Step(headset, Controller.RTouch, ref _rightBuzzing, _right, deltaTime);
    }

    protected override void OnDestroy()
    {
        _left.Stop();
        _right.Stop();
    }

    private static bool IsBuzzing((float Frequency, float Amplitude) vibration) => vibration.Frequency > 0f && vibration.Amplitude > 0f;

    private void Step(DesktopHeadset headset, Controller controller, ref bool wasBuzzing, HandFlash flash, float deltaTime)
    {
        var buzzing = IsBuzzing(headset.GetVibration(controller));
        if (buzzing && !wasBuzzing && ShouldCue(headset))
        {
            CueCount++;
            UISoundEffectPlayer.Play(UICue.controller_buzz);
            flash.Start(HandOf(controller));
        }

        wasBuzzing = buzzing;
        flash.Step(deltaTime);
    }

    private bool ShouldCue(DesktopHeadset headset)
        => headset.LastUsedDevice == HeadsetDevice.KeyboardMouse && _states?.CurrentState.CurrentValue == PlayerState.Sequence;

    // The hand bone the grabber sits on: the glove the player sees.
    private Transform? HandOf(Controller controller)
    {
        var components = _player?.AvatarManagerOrNone?.Components;
        var grabber = controller == Controller.LTouch ? components?.LeftGrabber : components?.RightGrabber;
        return grabber is { IsDestroyed: false } ? grabber.Transform.Parent : null;
    }

    /// <summary>One hand's glow: its renderers' emission raised, then faded back to what they drew with before.</summary>
    private sealed class HandFlash
    {
        private readonly List<(MeshRenderer Renderer, MaterialPropertyBlock Before)> _lit = [];
        private readonly MaterialPropertyBlock _block = new();
        private float _left;

        public void Start(Transform? hand)
        {
            Stop();
            if (hand is null)
            {
                return;
            }

            foreach (var renderer in hand.GetComponentsInChildren<MeshRenderer>())
            {
                var before = new MaterialPropertyBlock();
                renderer.GetPropertyBlock(before);
                _lit.Add((renderer, before));
            }

            _left = FlashSecond;
            Apply(1f);
        }

        public void Step(float deltaTime)
        {
            if (_lit.Count == 0)
            {
                return;
            }

            _left -= deltaTime;
            if (_left <= 0f)
            {
                Stop();
                return;
            }

            Apply(_left / FlashSecond);
        }

        public void Stop()
        {
            foreach (var (renderer, before) in _lit)
            {
                if (!renderer.IsDestroyed)
                {
                    renderer.SetPropertyBlock(before.IsEmpty ? null : before);
                }
            }

            _lit.Clear();
        }

        private void Apply(float strength)
        {
            var glow = new Color(FlashColor.R * strength, FlashColor.G * strength, FlashColor.B * strength, 1f);
            foreach (var (renderer, _) in _lit)
            {
                if (renderer.IsDestroyed)
                {
                    continue;
                }

                renderer.GetPropertyBlock(_block);
                _block.SetColor(Material.EmissionColorProperty, glow);
                renderer.SetPropertyBlock(_block);
            }
        }
    }
}
