using System.Numerics;
using App.Players;
using Platform.Engine;
using Platform.XR;

namespace App.DevTools;

// The scripted views: a few frames of input each, for a screenshot at the end of the run.
public sealed partial class PlayerCheckGroundDirector
{
    private TrainingBolt? _shotBolt;
    private int _parriedAt;

    private void PlayShot()
    {
        var window = Engine.Backend.Window;
        Script.AimAt(new Vector2(window.Width / 2f, window.Height / 2f));
        switch (Shot)
        {
            case PlayerCheckShot.Walking:
                if (_frame == 2)
                {
                    // Across the arena towards the post, not into the near wall, so a long run still shows the ground.
                    Script.Look(new Vector2(-50f, -6f));
                    Script.SetStick(RawAxis2D.LThumbstick, new Vector2(0.15f, 1f));
                }

                break;
            case PlayerCheckShot.Holoport:
                if (_frame == 2)
                {
                    Script.Look(new Vector2(-50f, -18f));
                    Script.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 0.9f));
                }

                break;
            case PlayerCheckShot.Parry:
                if (_frame == 2)
                {
                    Enter(PlayerState.Battle);
                    Script.Look(new Vector2(-30f, -4f));
                    Script.HoldGesture(HandGesture.ShieldRaise);
                }
                else if (_frame == 130)
                {
                    // Late enough that a 300-frame run ends with the turned bolt on its way back to the post.
                    _shotBolt = _post?.Fire();
                }
                else if (_parriedAt > 0 && _frame == _parriedAt + 12)
                {
                    // Lower the shield once the bolt is turned, so the picture shows it flying back.
                    Script.ReleaseGesture(HandGesture.ShieldRaise);
                    Script.SetTrigger(RawAxis1D.LHandTrigger, 0f);
                }
                else if (_parriedAt == 0 && _shotBolt is { IsInFlight: true } bolt
                    && Vector3.Distance(bolt.Transform.Position, Player.AvatarManager.MainCameraRig.MainCameraTransform.Position) < 0.85f)
                {
                    // The parry window is short: the hand trigger is pulled as the bolt arrives.
                    Script.SetTrigger(RawAxis1D.LHandTrigger, 1f);
                    _parriedAt = _frame;
                }

                break;
            case PlayerCheckShot.Damage:
                if (_frame == 2)
                {
                    Enter(PlayerState.Battle);
                    Script.Look(new Vector2(-30f, -4f));
                    var parameters = Player.ParameterManager;
                    var current = parameters.CurrentParameter;
                    parameters.ParameterForceChangeTo(new App.Characters.Parameters.CharacterParameter(
                        parameters.MaxParameter.Health * 0.24f, current.MoveSpeed, current.RotateSpeed, current.AttackDamageMultiplyValue.Value,
                        current.DefenceDamageMultiplyValue.Value, current.MagicChargeSpeedMultiplyValue));
                }
                else if (_frame == 10)
                {
                    _post?.Fire();
                }

                break;
        }
    }
}
