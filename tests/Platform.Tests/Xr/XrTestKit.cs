/*
 * Builds the binds and the host that the headset tests share. Single entries are wrapped into a
 * binds file object, which the real parser turns into binds, so a mistake in a test's layout fails
 * just as a bad file would. The host is then given those binds and its scripted headset.
 */
using Platform.Hosting;
using Platform.XR;

namespace Platform.Tests.Xr;

/// <summary>Small binds made in code, and a headless host whose desktop headset uses them.</summary>
internal static class XrTestKit
{
    /// <summary>
    /// Only a name for the parser to put in its error messages; nothing is read from this path.
    /// </summary>
    public const string BindsFile = "test/binds.json";

    /// <summary>
    /// The label repeats the input, so overlay lines can be recognised by it, as in "Left click:
    /// Mouse.Left" with the control in front.
    /// </summary>
    public static HeadsetBindsFile.BindEntry Bind(string input, params string[] controls) => new() { Input = input, Controls = [.. controls], Label = input };

    /// <summary>
    /// Null becomes an empty section and not a missing one, since the parser refuses a file without
    /// its keyboard section.
    /// </summary>
    public static HeadsetBindsFile FileWith(HeadsetBindsFile.BindEntry[]? keyboard = null, HeadsetBindsFile.BindEntry[]? gamepad = null)
        => new()
        {
            KeyboardMouse = new HeadsetBindsFile.KeyboardMouseSection { Binds = [.. keyboard ?? []] },
            Gamepad = new HeadsetBindsFile.GamepadSection { Binds = [.. gamepad ?? []] },
        };

    public static HeadsetBinds Binds(HeadsetBindsFile.BindEntry[]? keyboard = null, HeadsetBindsFile.BindEntry[]? gamepad = null)
        => HeadsetBinds.Parse(FileWith(keyboard, gamepad), BindsFile);

    /// <summary>The desktop layout in miniature: the chords, cancel that frees the cursor, the triggers on the mouse and a gamepad.</summary>
    public static HeadsetBinds Desktop() => Binds(
        [
            Bind("W", "LThumbstick.Up"), Bind("D", "LThumbstick.Right"), Bind("Mouse.Left", "RIndexTrigger"), Bind("Mouse.Right", "RHandTrigger"),
            Bind("R", "RIndexTrigger", "RHandTrigger"), Bind("G", "LIndexTrigger", "LHandTrigger", "RIndexTrigger", "RHandTrigger"),
            Bind("Escape", "B", "Command.FreeCursor"), Bind("Tab", "Start", "Command.FreeCursor"), Bind("Enter", "A"), Bind("X", "X"),
            Bind("Wheel.Up", "RThumbstick.Up"), Bind("Digit1", "Gesture.ShieldRaise"), Bind("Digit2", "Gesture.Drink"),
            Bind("Digit4", "Gesture.TwoHandPose"), Bind("Digit5", "Gesture.Swing"), Bind("Home", "Command.Recentre"),
            Bind("F1", "Command.ToggleBindsOverlay"),
        ],
        [
            Bind("Stick.Left", "LThumbstick"), Bind("Stick.Right", "RThumbstick", "Aim"), Bind("Trigger.Left", "LIndexTrigger"),
            Bind("LeftShoulder", "LHandTrigger"), Bind("South", "A"), Bind("East", "B"),
        ]);

    /// <summary>A host whose engine's headset has <paramref name="binds"/>; its scripted headset is attached.</summary>
    public static GameHost Host(HeadsetBinds? binds = null)
    {
        var host = GameHost.Create();
        host.Engine.Scenes.CreateScene("Test");
        host.Engine.UseDesktopHeadset(binds ?? Desktop());
        // Read for its side effect: asking for the scripted headset attaches it. This comes after
        // UseDesktopHeadset, so the desktop headset is already there.
        _ = host.Headset;
        return host;
    }

    public static DesktopHeadset HeadsetOf(GameHost host) => host.Engine.GetDesktopHeadset();
}
