using Platform.XR;
using Tolvane.Kirunes.Dialogues;

namespace App.Stories;

/// <summary>
/// The desktop's keys for a dialogue window's choice, beside the pointer: the right stick's up and down (the arrow
/// keys, the wheel, a gamepad's right stick) move the marked answer and A (Enter, Space, a gamepad's A) chooses it.
/// Once a frame the host hands it the headset; each push counts once.
/// </summary>
public sealed class DialogueDesktopKeys
{
    private const float StickPush = 0.5f;

    private bool _wasUp;
    private bool _wasDown;

    /// <summary>What the keys ask of the window's choice this frame; nothing while no choice waits.</summary>
    public void Update(DesktopHeadset headset, KiruneDialogueSystem window)
    {
        ArgumentNullException.ThrowIfNull(headset);
        ArgumentNullException.ThrowIfNull(window);
        var stick = headset.Get(RawAxis2D.RThumbstick);
        var up = stick.Y > StickPush;
        var down = stick.Y < -StickPush;
        if (up && !_wasUp)
        {
            window.MoveChoiceFocus(-1);
        }

        if (down && !_wasDown)
        {
            window.MoveChoiceFocus(1);
        }

        _wasUp = up;
        _wasDown = down;
        if (headset.GetDown(RawButton.A))
        {
            window.SubmitChoiceFocus();
        }
    }

    /// <summary>
    /// How the window names a headset button on the desktop: its first key in the binds, after "Left click" when the
    /// host takes the mouse too ("Left click / Enter"); none when nothing is bound.
    /// </summary>
    public static string? CaptionFor(HeadsetBinds binds, RawButton button, bool withClick)
    {
        ArgumentNullException.ThrowIfNull(binds);
        var key = binds.KeyboardMouse.FirstOrDefault(b => b.Input.Kind == HeadsetInputKind.Key && b.Controls.Any(c => c.Kind == HeadsetControlKind.Button && c.Button == button));
        var click = withClick ? HeadsetBindsOverlay.DisplayName(new HeadsetInput(HeadsetInputKind.MouseButton, (int)Platform.Input.MouseButton.Left, "Mouse.Left")) : null;
        var named = key is null ? null : HeadsetBindsOverlay.DisplayName(key.Input);
        return (click, named) switch
        {
            (null, null) => null,
            ({ } c, null) => c,
            (null, { } k) => k,
            ({ } c, { } k) => c + " / " + k,
        };
    }
}
