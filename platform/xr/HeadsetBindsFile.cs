using System.Text.Json.Serialization;

namespace Platform.XR;

/// <summary>The desktop headset's binds as written in the content: one section per device, and the hands' poses.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HeadsetBindsFile
{
    [JsonPropertyName("keyboardMouse")]
    public KeyboardMouseSection? KeyboardMouse { get; init; }

    [JsonPropertyName("gamepad")]
    public GamepadSection? Gamepad { get; init; }

    [JsonPropertyName("hands")]
    public HandsSection? Hands { get; init; }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class KeyboardMouseSection
    {
        /// <summary>Degrees the head turns per pixel of mouse motion while the cursor is captured.</summary>
        [JsonPropertyName("lookDegreesPerPixel")]
        public float LookDegreesPerPixel { get; init; } = 0.12f;

        /// <summary>How far the head looks up or down, in degrees.</summary>
        [JsonPropertyName("maxPitchDegrees")]
        public float MaxPitchDegrees { get; init; } = 80f;

        [JsonPropertyName("binds")]
        public List<BindEntry>? Binds { get; init; }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class GamepadSection
    {
        /// <summary>Stick deflections below this (0..1) read as rest.</summary>
        [JsonPropertyName("stickDeadZone")]
        public float StickDeadZone { get; init; } = 0.1f;

        /// <summary>How fast a stick bound to the aim moves it across the screen at full deflection.</summary>
        [JsonPropertyName("aimPixelsPerSecond")]
        public float AimPixelsPerSecond { get; init; } = 900f;

        [JsonPropertyName("binds")]
        public List<BindEntry>? Binds { get; init; }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BindEntry
    {
        /// <summary>A key, mouse button, wheel direction, gamepad button, stick or trigger.</summary>
        [JsonPropertyName("input")]
        public string? Input { get; init; }

        /// <summary>The headset controls, gestures and commands the input drives.</summary>
        [JsonPropertyName("controls")]
        public List<string>? Controls { get; init; }

        /// <summary>What the bind does, as the binds overlay and the README show it.</summary>
        [JsonPropertyName("label")]
        public string? Label { get; init; }
    }

    /// <summary>Offsets in metres from the head (x right, y up, −z forward); angles in degrees.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class HandsSection
    {
        [JsonPropertyName("blendSeconds")]
        public float BlendSeconds { get; init; } = 0.15f;

        [JsonPropertyName("restLeft")]
        public HandPoseEntry? RestLeft { get; init; }

        [JsonPropertyName("restRight")]
        public HandPoseEntry? RestRight { get; init; }

        [JsonPropertyName("shieldRaise")]
        public HandPoseEntry? ShieldRaise { get; init; }

        [JsonPropertyName("mouth")]
        public HandPoseEntry? Mouth { get; init; }

        /// <summary>From the other hand's rest position.</summary>
        [JsonPropertyName("otherArm")]
        public HandPoseEntry? OtherArm { get; init; }

        [JsonPropertyName("twoHandLeft")]
        public HandPoseEntry? TwoHandLeft { get; init; }

        [JsonPropertyName("twoHandRight")]
        public HandPoseEntry? TwoHandRight { get; init; }

        [JsonPropertyName("swingFrom")]
        public HandPoseEntry? SwingFrom { get; init; }

        [JsonPropertyName("swingTo")]
        public HandPoseEntry? SwingTo { get; init; }

        [JsonPropertyName("swingSeconds")]
        public float SwingSeconds { get; init; } = 0.2f;

        /// <summary>Where the right hand takes the item out of the pocket.</summary>
        [JsonPropertyName("pocket")]
        public HandPoseEntry? Pocket { get; init; }

        /// <summary>Where the right hand takes the photo camera out of its holder.</summary>
        [JsonPropertyName("cameraHolder")]
        public HandPoseEntry? CameraHolder { get; init; }

        [JsonPropertyName("pocketHoldSeconds")]
        public float PocketHoldSeconds { get; init; } = 0.1f;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class HandPoseEntry
    {
        [JsonPropertyName("position")]
        public float[]? Position { get; init; }

        /// <summary>Up from the forward the pose is taken in.</summary>
        [JsonPropertyName("pitch")]
        public float Pitch { get; init; }

        /// <summary>To the left from that forward.</summary>
        [JsonPropertyName("yaw")]
        public float Yaw { get; init; }
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(HeadsetBindsFile))]
internal sealed partial class XRJsonContext : JsonSerializerContext;
