using System.Numerics;
using Platform.Assets;
using Platform.Engine;

namespace Platform.XR;

/// <summary>What drives a bind: a key, a mouse button or wheel direction, a gamepad button, stick or trigger.</summary>
public enum HeadsetInputKind
{
    Key = 0,
    MouseButton = 1,
    Wheel = 2,
    GamepadButton = 3,
    GamepadStick = 4,
    GamepadTrigger = 5,
}

/// <summary>One input of a bind. <see cref="Code"/> is the <see cref="Input.Key"/>, <see cref="Input.MouseButton"/> or <see cref="Input.GamepadButton"/>; for a wheel +1 up and −1 down; for a stick or trigger 0 left and 1 right.</summary>
public readonly record struct HeadsetInput(HeadsetInputKind Kind, int Code, string Name)
{
    /// <summary>True for a stick, which drives two axes; false for an on-off input or a trigger.</summary>
    public bool IsStick => Kind == HeadsetInputKind.GamepadStick;

    public bool IsAnalogue => Kind is HeadsetInputKind.GamepadStick or HeadsetInputKind.GamepadTrigger;
}

/// <summary>What a bind drives.</summary>
public enum HeadsetControlKind
{
    /// <summary>A button (a trigger button also reads fully pressed on its axis, or follows an analogue trigger).</summary>
    Button = 0,

    /// <summary>A stick pushed fully one way.</summary>
    StickDirection = 1,

    /// <summary>A stick following a gamepad stick.</summary>
    Stick = 2,

    Touch = 3,
    NearTouch = 4,
    Gesture = 5,
    Swing = 6,
    Command = 7,

    /// <summary>The aim, moved across the screen by a gamepad stick while the cursor is free.</summary>
    Aim = 8,

    /// <summary>A reach of the right hand to the item pocket that closes and keeps its grip (or, while kept, opens it).</summary>
    TakeFromPocket = 9,

    /// <summary>The same reach to the camera holder on the left hip.</summary>
    TakeFromHolder = 10,
}

/// <summary>One control of a bind, with its name as the binds file writes it.</summary>
public readonly record struct HeadsetControl(HeadsetControlKind Kind, uint Value, Vector2 Direction, string Name)
{
    public RawButton Button => (RawButton)Value;

    public RawAxis2D StickAxis => (RawAxis2D)Value;

    public RawTouch Touch => (RawTouch)Value;

    public RawNearTouch NearTouch => (RawNearTouch)Value;

    public HandGesture Gesture => (HandGesture)Value;

    public HeadsetCommand Command => (HeadsetCommand)Value;
}

public sealed record HeadsetBind(HeadsetInput Input, IReadOnlyList<HeadsetControl> Controls, string Label);

/// <summary>A hand pose as an offset from a frame on the head and a turn from that frame's forward.</summary>
public readonly record struct HandPoseOffset(Vector3 Position, float PitchDegrees, float YawDegrees)
{
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(YawDegrees * MathUtil.Deg2Rad, PitchDegrees * MathUtil.Deg2Rad, 0f);
}

/// <summary>Where the simulated hands rest and where the gestures take them.</summary>
public sealed record HandSettings
{
    public float BlendSeconds { get; init; } = 0.15f;

    public HandPoseOffset RestLeft { get; init; } = new(new Vector3(-0.22f, -0.36f, -0.3f), 0f, 0f);

    public HandPoseOffset RestRight { get; init; } = new(new Vector3(0.18f, -0.21f, -0.4f), 0f, 0f);

    public HandPoseOffset ShieldRaise { get; init; } = new(new Vector3(-0.04f, -0.06f, -0.3f), 80f, 0f);

    public HandPoseOffset Mouth { get; init; } = new(new Vector3(0.02f, -0.1f, -0.1f), 60f, 0f);

    public HandPoseOffset OtherArm { get; init; } = new(new Vector3(0f, 0.06f, 0.12f), -45f, 0f);

    public HandPoseOffset TwoHandLeft { get; init; } = new(new Vector3(-0.05f, -0.25f, -0.4f), 0f, 0f);

    public HandPoseOffset TwoHandRight { get; init; } = new(new Vector3(0.05f, -0.25f, -0.4f), 0f, 0f);

    public HandPoseOffset SwingFrom { get; init; } = new(new Vector3(0.25f, -0.05f, 0.1f), 30f, 0f);

    public HandPoseOffset SwingTo { get; init; } = new(new Vector3(0.15f, -0.2f, -0.6f), 0f, 0f);

    public float SwingSeconds { get; init; } = 0.2f;

    /// <summary>Where the right hand reaches to take the item out of the pocket on the hip.</summary>
    public HandPoseOffset Pocket { get; init; } = new(new Vector3(0.19f, -0.72f, 0.02f), -80f, 0f);

    /// <summary>Where the right hand reaches across to take the photo camera out of its holder on the left hip.</summary>
    public HandPoseOffset CameraHolder { get; init; } = new(new Vector3(-0.2f, -0.67f, 0.01f), -80f, 0f);

    /// <summary>How long the hand stays at the pocket once its grip has closed, before it comes back.</summary>
    public float PocketHoldSeconds { get; init; } = 0.1f;
}

/// <summary>
/// The desktop headset's binds, checked: every input and control name is known, every bind has a label, no input is
/// bound twice in a section, and analogue inputs drive only what can follow them.
/// </summary>
public sealed record HeadsetBinds
{
    public const string Address = "input/DesktopHeadsetBinds";

    public float LookDegreesPerPixel { get; init; } = 0.12f;

    public float MaxPitchDegrees { get; init; } = 80f;

    public float StickDeadZone { get; init; } = 0.1f;

    public float AimPixelsPerSecond { get; init; } = 900f;

    public IReadOnlyList<HeadsetBind> KeyboardMouse { get; init; } = [];

    public IReadOnlyList<HeadsetBind> Gamepad { get; init; } = [];

    public HandSettings Hands { get; init; } = new();

    /// <summary>Loads and checks the binds file; a bad entry fails with the file, the section, the entry and the name.</summary>
    public static HeadsetBinds Load(AssetDatabase assets, string address = Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(XRJsonContext.Default);
        using var handle = assets.Load<HeadsetBindsFile>(address);
        var shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + address + ".json";
        return HeadsetBindsParser.Parse(handle.Asset, shown);
    }

    /// <summary>Checks binds read from <paramref name="file"/>, which names the source in errors.</summary>
    public static HeadsetBinds Parse(HeadsetBindsFile binds, string file) => HeadsetBindsParser.Parse(binds, file);
}

/// <summary>A binds file that names something the desktop headset does not have, or binds it in a way it cannot work.</summary>
public sealed class HeadsetBindsException : Exception
{
    public HeadsetBindsException(string file, string message)
        : base($"{file}: {message}")
    {
        File = file;
    }

    public string File { get; }
}
