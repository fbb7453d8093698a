using System.Numerics;
using Platform.Input;

namespace Platform.XR;

/// <summary>
/// The first gamepad as the two controllers, one to one by the binds: sticks to sticks, triggers to index triggers,
/// shoulder buttons to hand triggers, face buttons to A, B, X and Y. A stick bound to the aim also moves it while the
/// cursor is free, which is how a gamepad points at menus.
/// </summary>
public sealed class GamepadHeadsetDriver : IHeadsetDeviceDriver
{
    // An analogue trigger counts as its button from half way.
    private const float TriggerButtonPoint = 0.5f;

    private readonly IInput _input;
    private readonly CursorCapture _cursor;
    private readonly HeadsetBinds _binds;

    public GamepadHeadsetDriver(IInput input, CursorCapture cursor, HeadsetBinds binds)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(cursor);
        ArgumentNullException.ThrowIfNull(binds);
        _input = input;
        _cursor = cursor;
        _binds = binds;
    }

    public HeadsetDevice Device => HeadsetDevice.Gamepad;

    public bool PressedThisFrame { get; private set; }

    public void Contribute(HeadsetFrameInput frame, float unscaledDeltaTime)
    {
        PressedThisFrame = false;
        if (!_input.GamepadConnected)
        {
            return;
        }

        var binds = _binds.Gamepad;
        for (var i = 0; i < binds.Count; i++)
        {
            var bind = binds[i];
            switch (bind.Input.Kind)
            {
                case HeadsetInputKind.GamepadButton:
                    var button = (GamepadButton)bind.Input.Code;
                    var held = _input.GetGamepadButton(button);
                    var down = _input.GetGamepadButtonDown(button);
                    PressedThisFrame |= down;
                    if (held || down)
                    {
                        HeadsetBindApplier.ApplyOnOff(frame, bind.Controls, held, down);
                    }

                    break;
                case HeadsetInputKind.GamepadStick:
                    Stick(frame, bind, unscaledDeltaTime);
                    break;
                case HeadsetInputKind.GamepadTrigger:
                    Trigger(frame, bind);
                    break;
            }
        }
    }

    /// <summary>Removes the stick's dead zone and stretches the rest back to full range.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        var length = raw.Length();
        if (length <= deadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * scaled;
    }

    private void Stick(HeadsetFrameInput frame, HeadsetBind bind, float deltaTime)
    {
        var left = bind.Input.Code == 0;
        var raw = new Vector2(
            _input.GetGamepadAxis(left ? GamepadAxis.LeftX : GamepadAxis.RightX),
            _input.GetGamepadAxis(left ? GamepadAxis.LeftY : GamepadAxis.RightY));
        var value = ApplyDeadZone(raw, _binds.StickDeadZone);
        if (value == Vector2.Zero)
        {
            return;
        }

        for (var i = 0; i < bind.Controls.Count; i++)
        {
            var control = bind.Controls[i];
            if (control.Kind == HeadsetControlKind.Stick)
            {
                frame.AddStick(control.StickAxis, value);
            }
            else if (control.Kind == HeadsetControlKind.Aim && !_cursor.IsCaptured)
            {
                // Screen y grows downwards; the stick's grows upwards.
                frame.AimScreenMove += new Vector2(value.X, -value.Y) * _binds.AimPixelsPerSecond * deltaTime;
            }
        }
    }

    private void Trigger(HeadsetFrameInput frame, HeadsetBind bind)
    {
        var value = Math.Clamp(_input.GetGamepadAxis(bind.Input.Code == 0 ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger), 0f, 1f);
        if (value <= 0f)
        {
            return;
        }

        var held = value >= TriggerButtonPoint;
        for (var i = 0; i < bind.Controls.Count; i++)
        {
            var control = bind.Controls[i];
            if (control.Kind == HeadsetControlKind.Button && TriggerControls.AxisOf(control.Button) is { } axis)
            {
                // A trigger follows the pull, and its button goes down half way.
                frame.SetTrigger(axis, value);
                if (held)
                {
                    frame.Held |= control.Button;
                }
            }
            else if (held)
            {
                HeadsetBindApplier.ApplyOnOff(frame, control, held: true, down: false);
            }
        }
    }

}
