/*
 * Turns the binds data read from JSON into a checked HeadsetBinds, or throws a
 * HeadsetBindsException at the first fault it meets. Parse checks the scalar settings, then sends
 * each device's list through Section with that device's own input reader, and lastly fills the
 * hand poses. The readers and Control return null for a name they don't know, and Section turns
 * that null into an error carrying the entry's place and a hint of valid names. No state is kept
 * between calls: the text naming the source is passed down to wherever an error is raised.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.XR;

/// <summary>Turns a binds file into checked binds; every fault names the file, the section, the entry and the name.</summary>
internal static class HeadsetBindsParser
{
    /// <summary>
    /// Both section names appear in error text, and InputHint compares against this one to choose
    /// its hint. Keep them equal to the JSON property names in HeadsetBindsFile, or errors will
    /// point to a section the content doesn't have.
    /// </summary>
    private const string KeyboardSection = "keyboardMouse";
    private const string GamepadSection = "gamepad";

    // Buttons that a bind may press; "Any" is what a reader asks for, not something to press.
    private static readonly RawButton[] BindableButtons =
    [
        RawButton.A, RawButton.B, RawButton.X, RawButton.Y, RawButton.Start,
        RawButton.LIndexTrigger, RawButton.LHandTrigger, RawButton.RIndexTrigger, RawButton.RHandTrigger,
        RawButton.LThumbstick, RawButton.RThumbstick,
    ];

    /// <summary>
    /// Unit vectors for a stick pushed fully one way, with up as +Y and right as +X. Control
    /// matches the names exactly, so "up" is not accepted.
    /// </summary>
    private static readonly (string Name, Vector2 Direction)[] StickDirections =
    [
        ("Up", Vector2.UnitY), ("Down", -Vector2.UnitY), ("Left", -Vector2.UnitX), ("Right", Vector2.UnitX),
    ];

    /// <summary>
    /// The initializer below runs in the order written, so a fault in the keyboard binds is
    /// reported before one in the gamepad binds, and both before one in the hands. Both device
    /// sections are required; only the hands may be left out.
    /// </summary>
    public static HeadsetBinds Parse(HeadsetBindsFile file, string shown)
    {
        // A null argument is the caller's mistake and gets ArgumentNullException; faults in the
        // content get HeadsetBindsException.
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(shown);
        var keyboard = file.KeyboardMouse ?? throw new HeadsetBindsException(shown, $"the section \"{KeyboardSection}\" is missing");
        var gamepad = file.Gamepad ?? throw new HeadsetBindsException(shown, $"the section \"{GamepadSection}\" is missing");
        Positive(shown, $"{KeyboardSection}.lookDegreesPerPixel", keyboard.LookDegreesPerPixel);
        Positive(shown, $"{KeyboardSection}.maxPitchDegrees", keyboard.MaxPitchDegrees);
        // Positive has already refused zero, negatives and NaN, so this leaves a limit above 0 and
        // below 90.
        if (keyboard.MaxPitchDegrees >= 90f)
        {
            throw new HeadsetBindsException(shown, $"{KeyboardSection}.maxPitchDegrees is {keyboard.MaxPitchDegrees}; the head looks at most 89.9 degrees up or down");
        }

        // Written as a negated range so that NaN fails too: both comparisons with NaN are false,
        // and the negation makes that a fault. Zero is allowed here, unlike in the settings
        // checked by Positive.
        if (!(gamepad.StickDeadZone >= 0f && gamepad.StickDeadZone < 1f))
        {
            throw new HeadsetBindsException(shown, $"{GamepadSection}.stickDeadZone is {gamepad.StickDeadZone}; it is a fraction of full deflection, from 0 up to (not including) 1");
        }

        Positive(shown, $"{GamepadSection}.aimPixelsPerSecond", gamepad.AimPixelsPerSecond);
        return new HeadsetBinds
        {
            LookDegreesPerPixel = keyboard.LookDegreesPerPixel,
            MaxPitchDegrees = keyboard.MaxPitchDegrees,
            StickDeadZone = gamepad.StickDeadZone,
            AimPixelsPerSecond = gamepad.AimPixelsPerSecond,
            KeyboardMouse = Section(shown, KeyboardSection, keyboard.Binds, KeyboardInput),
            Gamepad = Section(shown, GamepadSection, gamepad.Binds, GamepadInput),
            Hands = Hands(shown, file.Hands),
        };
    }

    /// <summary>
    /// Both devices share this walk, and readInput is what tells them apart. The result keeps the
    /// file's order, which matters because HeadsetBindNames.NameOf answers with the first bind that
    /// matches and the overlay lists binds in that order.
    /// </summary>
    private static List<HeadsetBind> Section(string shown, string section, List<HeadsetBindsFile.BindEntry>? entries, Func<string, HeadsetInput?> readInput)
    {
        // Only a missing list is a fault; an empty one passes and gives a section with no binds.
        if (entries is null)
        {
            throw new HeadsetBindsException(shown, $"{section}.binds is missing");
        }

        var binds = new List<HeadsetBind>(entries.Count);
        // Maps each input name to the index of its entry, so a repeat can point back: if "W"
        // stands at 2 and again at 5, the error for binds[5] names binds[2]. It is made anew per
        // call, so a name is unique only within its own section.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var where = $"{section}.binds[{i}]";
            // A JSON array can hold null even though the element type isn't nullable.
            var entry = entries[i] ?? throw new HeadsetBindsException(shown, $"{where} is null");
            if (string.IsNullOrWhiteSpace(entry.Input))
            {
                throw new HeadsetBindsException(shown, $"{where} has no \"input\"");
            }

            var input = readInput(entry.Input) ?? throw new HeadsetBindsException(shown, $"{where}: unknown input \"{entry.Input}\" ({InputHint(section)})");
            where = $"{where} (\"{entry.Input}\")";
            // From here on errors carry the input's name as well as its index, since the name is
            // now known to be valid.
            if (seen.TryGetValue(entry.Input, out var first))
            {
                throw new HeadsetBindsException(shown, $"{where}: the input is bound already at {section}.binds[{first}]; give it one entry with all its controls");
            }

            seen.Add(entry.Input, i);
            if (string.IsNullOrWhiteSpace(entry.Label))
            {
                throw new HeadsetBindsException(shown, $"{where} has no \"label\"; the binds overlay shows it");
            }

            // The pattern refuses both a null list and an empty one, so a finished bind has at
            // least one control.
            if (entry.Controls is not { Count: > 0 } names)
            {
                throw new HeadsetBindsException(shown, $"{where} has no \"controls\"");
            }

            var controls = new List<HeadsetControl>(names.Count);
            foreach (var name in names)
            {
                // The input goes along because the same name can mean different things, or
                // nothing, depending on what drives it.
                var control = Control(name, input) ?? throw new HeadsetBindsException(shown, $"{where}: unknown control \"{name}\" ({ControlHint(input)})");
                controls.Add(control);
            }

            binds.Add(new HeadsetBind(input, controls, entry.Label));
        }

        return binds;
    }

    /// <summary>
    /// Names are tried as mouse button, wheel direction, then key. The name is stored as written,
    /// and HeadsetBindNames.DisplayName later switches on that text.
    /// </summary>
    private static HeadsetInput? KeyboardInput(string name)
    {
        // Enum.TryParse also accepts numbers, so IsDefined is needed to refuse a value that
        // MouseButton doesn't declare.
        if (name.StartsWith("Mouse.", StringComparison.Ordinal) && Enum.TryParse<MouseButton>(name["Mouse.".Length..], ignoreCase: false, out var button)
            && Enum.IsDefined(button))
        {
            return new HeadsetInput(HeadsetInputKind.MouseButton, (int)button, name);
        }

        if (name is "Wheel.Up" or "Wheel.Down")
        {
            return new HeadsetInput(HeadsetInputKind.Wheel, name == "Wheel.Up" ? 1 : -1, name);
        }

        // None is a declared name and would pass the lookup, so it is excluded by hand.
        return IsEnumName<Key>(name, out var key) && key != Key.None ? new HeadsetInput(HeadsetInputKind.Key, (int)key, name) : null;
    }

    /// <summary>
    /// Code is 0 for left and 1 for right on sticks and triggers. "Stick.Left" is the stick's
    /// movement, while "LeftStick" falls to the button lookup and is its click.
    /// </summary>
    private static HeadsetInput? GamepadInput(string name) => name switch
    {
        "Stick.Left" => new HeadsetInput(HeadsetInputKind.GamepadStick, 0, name),
        "Stick.Right" => new HeadsetInput(HeadsetInputKind.GamepadStick, 1, name),
        "Trigger.Left" => new HeadsetInput(HeadsetInputKind.GamepadTrigger, 0, name),
        "Trigger.Right" => new HeadsetInput(HeadsetInputKind.GamepadTrigger, 1, name),
        _ => IsEnumName<GamepadButton>(name, out var button) ? new HeadsetInput(HeadsetInputKind.GamepadButton, (int)button, name) : null,
    };

    /// <summary>
    /// Resolves a control name in three steps: the few names a stick may drive, then plain buttons,
    /// then dotted "group.item" names. Null means unknown, or not allowed for this input.
    /// </summary>
    private static HeadsetControl? Control(string? name, HeadsetInput input)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // A stick gives two axes, so it returns here and never reaches the on-off controls.
        // "LThumbstick" is therefore the stick's axes when a stick drives it, but the stick's
        // click when a key, button or trigger does.
        if (input.IsStick)
        {
            return name switch
            {
                "LThumbstick" => new HeadsetControl(HeadsetControlKind.Stick, (uint)RawAxis2D.LThumbstick, default, name),
                "RThumbstick" => new HeadsetControl(HeadsetControlKind.Stick, (uint)RawAxis2D.RThumbstick, default, name),
                "Aim" => new HeadsetControl(HeadsetControlKind.Aim, 0, default, name),
                _ => null,
            };
        }

        foreach (var button in BindableButtons)
        {
            if (name == button.ToString())
            {
                return new HeadsetControl(HeadsetControlKind.Button, (uint)button, default, name);
            }
        }

        var dot = name.IndexOf('.', StringComparison.Ordinal);
        // Covers a name with no dot and one that starts with a dot, which would leave the group
        // empty.
        if (dot <= 0)
        {
            return null;
        }

        var group = name[..dot];
        var item = name[(dot + 1)..];
        // "RThumbstick.Left" splits into "RThumbstick" and "Left" and gives a StickDirection with
        // the vector (-1, 0). A case whose "when" fails falls through to the later ones and ends
        // at null.
        switch (group)
        {
            case "LThumbstick" or "RThumbstick":
                foreach (var (direction, vector) in StickDirections)
                {
                    if (item == direction)
                    {
                        var axis = group == "LThumbstick" ? RawAxis2D.LThumbstick : RawAxis2D.RThumbstick;
                        return new HeadsetControl(HeadsetControlKind.StickDirection, (uint)axis, vector, name);
                    }
                }

                return null;
            // None and Any are declared names but no single sensor to drive, so they are refused
            // here and for NearTouch.
            case "Touch" when IsEnumName<RawTouch>(item, out var touch) && touch is not (RawTouch.None or RawTouch.Any):
                return new HeadsetControl(HeadsetControlKind.Touch, (uint)touch, default, name);
            case "NearTouch" when IsEnumName<RawNearTouch>(item, out var near) && near is not (RawNearTouch.None or RawNearTouch.Any):
                return new HeadsetControl(HeadsetControlKind.NearTouch, (uint)near, default, name);
            // These three gestures have control kinds of their own and carry no value. They stand
            // before the HandGesture lookup so that they are matched first.
            case "Gesture" when item == "Swing":
                return new HeadsetControl(HeadsetControlKind.Swing, 0, default, name);
            case "Gesture" when item == "TakeFromPocket":
                return new HeadsetControl(HeadsetControlKind.TakeFromPocket, 0, default, name);
            case "Gesture" when item == "TakeFromHolder":
                return new HeadsetControl(HeadsetControlKind.TakeFromHolder, 0, default, name);
            case "Gesture" when IsEnumName<HandGesture>(item, out var gesture) && gesture != HandGesture.None:
                return new HeadsetControl(HeadsetControlKind.Gesture, (uint)gesture, default, name);
            case "Command" when IsEnumName<HeadsetCommand>(item, out var command) && command != HeadsetCommand.None:
                return new HeadsetControl(HeadsetControlKind.Command, (uint)command, default, name);
            default:
                return null;
        }
    }

    // Only a name the enumeration declares: no numbers, no lists of flags, no other case.
    private static bool IsEnumName<T>(string name, out T value)
        where T : struct, Enum
    {
        // Compares against declared names instead of parsing, so text such as "1" or "A, B", which
        // Enum.TryParse could accept, finds no match.
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (string.Equals(Enum.GetName(candidate), name, StringComparison.Ordinal))
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>
    /// Both hint texts are written by hand and nothing ties them to the lookups. When an input,
    /// gesture or command is added, extend them too, or the errors will leave out a valid name.
    /// </summary>
    private static string InputHint(string section) => section == KeyboardSection
        ? "a key such as W, Digit1, LeftShift, Escape or F1; Mouse.Left, Mouse.Right, Mouse.Middle; Wheel.Up, Wheel.Down"
        : "a gamepad button (South, East, West, North, LeftShoulder, RightShoulder, LeftStick, RightStick, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight), Stick.Left, Stick.Right, Trigger.Left or Trigger.Right";

    private static string ControlHint(HeadsetInput input) => input.IsStick
        ? "a stick drives LThumbstick, RThumbstick or Aim"
        : "a button (A, B, X, Y, Start, LIndexTrigger, LHandTrigger, RIndexTrigger, RHandTrigger, LThumbstick, RThumbstick), "
          + "a stick direction (LThumbstick.Up, RThumbstick.Left, ...), Touch.<sensor>, NearTouch.<sensor>, "
          + "Gesture.ShieldRaise, Gesture.Drink, Gesture.Inject, Gesture.TwoHandPose, Gesture.Reach, Gesture.ReachWithLeft, Gesture.Swing, Gesture.TakeFromPocket, Gesture.TakeFromHolder, "
          + "Command.Recentre, Command.FreeCursor or Command.ToggleBindsOverlay";

    private static void Positive(string shown, string field, float value)
    {
        // The first test is negated so that NaN is refused along with zero and negatives; infinity
        // passes it and needs its own check.
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new HeadsetBindsException(shown, $"{field} is {value}; it must be a positive number");
        }
    }

    private static HandSettings Hands(string shown, HeadsetBindsFile.HandsSection? hands)
    {
        // The defaults serve both for a missing section and for single poses left out of a present
        // one. The durations need no fallback, because HandsSection starts them at its own values
        // and an omitted one still passes Positive.
        var defaults = new HandSettings();
        if (hands is null)
        {
            return defaults;
        }

        Positive(shown, "hands.blendSeconds", hands.BlendSeconds);
        Positive(shown, "hands.swingSeconds", hands.SwingSeconds);
        Positive(shown, "hands.pocketHoldSeconds", hands.PocketHoldSeconds);
        return new HandSettings
        {
            BlendSeconds = hands.BlendSeconds,
            SwingSeconds = hands.SwingSeconds,
            RestLeft = Pose(shown, "restLeft", hands.RestLeft, defaults.RestLeft),
            RestRight = Pose(shown, "restRight", hands.RestRight, defaults.RestRight),
            ShieldRaise = Pose(shown, "shieldRaise", hands.ShieldRaise, defaults.ShieldRaise),
            Mouth = Pose(shown, "mouth", hands.Mouth, defaults.Mouth),
            OtherArm = Pose(shown, "otherArm", hands.OtherArm, defaults.OtherArm),
            TwoHandLeft = Pose(shown, "twoHandLeft", hands.TwoHandLeft, defaults.TwoHandLeft),
            TwoHandRight = Pose(shown, "twoHandRight", hands.TwoHandRight, defaults.TwoHandRight),
            SwingFrom = Pose(shown, "swingFrom", hands.SwingFrom, defaults.SwingFrom),
            SwingTo = Pose(shown, "swingTo", hands.SwingTo, defaults.SwingTo),
            Pocket = Pose(shown, "pocket", hands.Pocket, defaults.Pocket),
            CameraHolder = Pose(shown, "cameraHolder", hands.CameraHolder, defaults.CameraHolder),
            PocketHoldSeconds = hands.PocketHoldSeconds,
        };
    }

    /// <summary>
    /// The fallback replaces a whole missing entry and is never merged with a partial one. A
    /// shieldRaise that gives only a position gets pitch 0, not the default 80.
    /// </summary>
    private static HandPoseOffset Pose(string shown, string field, HeadsetBindsFile.HandPoseEntry? entry, HandPoseOffset fallback)
    {
        if (entry is null)
        {
            return fallback;
        }

        // All three numbers are required and must be finite; a missing position is a fault once
        // the entry exists.
        if (entry.Position is not { Length: 3 } p || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2]))
        {
            throw new HeadsetBindsException(shown, $"hands.{field}.position must be three numbers (metres right, up, back)");
        }

        if (!float.IsFinite(entry.Pitch) || !float.IsFinite(entry.Yaw))
        {
            throw new HeadsetBindsException(shown, $"hands.{field} has an angle that is not a number");
        }

        return new HandPoseOffset(new Vector3(p[0], p[1], p[2]), entry.Pitch, entry.Yaw);
    }
}
