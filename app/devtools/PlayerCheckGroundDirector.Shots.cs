using System.Numerics;
using App.Players;
using Platform.XR;

namespace App.DevTools;

// The scripted views: a few frames of input each, for a screenshot at the end of the run.
public sealed partial class PlayerCheckGroundDirector
{
    private void PlayShot()
    {
        var window = Engine.Backend.Window;
        Script.AimAt(new Vector2(window.Width / 2f, window.Height / 2f));
        switch (Shot)
        {
            case PlayerCheckShot.Walking:
                if (_frame == 2)
                {
                    Script.Look(new Vector2(0f, -6f));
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
                else if (_frame == 20)
                {
                    _post?.Fire();
                }
                else if (_frame == 115)
                {
                    Script.Press(RawButton.LHandTrigger);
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
