using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Animation;

// The authored forms of animator controllers and clips, as they are written in content/animation (JSON) and as code
// can write them. AnimatorController.Build and AnimationClip.Build check them and make the runtime forms; errors
// name the field the way the JSON does ("layers[0].states[2].transitions[0].to").

/// <summary>An animator controller: its parameters and layers; the first layer always has full weight.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimatorControllerDefinition
{
    [JsonPropertyName("parameters")]
    public List<AnimatorParameterDefinition> Parameters { get; set; } = [];

    [JsonPropertyName("layers")]
    public List<AnimatorLayerDefinition> Layers { get; set; } = [];
}

/// <summary>A parameter: "float", "int", "bool" or "trigger", with its starting value (a number, or true or false).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimatorParameterDefinition
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("default")]
    public AnimatorParameterDefault? Default { get; set; }
}

/// <summary>A layer's state machine, and its weight over the layers before it (0 to 1).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimatorLayerDefinition
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("weight")]
    public float Weight { get; set; } = 1f;

    /// <summary>The state the layer starts in; the first state when left out.</summary>
    [JsonPropertyName("defaultState")]
    public string? DefaultState { get; set; }

    [JsonPropertyName("states")]
    public List<AnimatorStateDefinition> States { get; set; } = [];

    /// <summary>Transitions taken from whichever state plays, checked before that state's own.</summary>
    [JsonPropertyName("anyStateTransitions")]
    public List<AnimatorTransitionDefinition> AnyStateTransitions { get; set; } = [];
}

/// <summary>A state: the clip it plays (an address, or none) and how fast.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimatorStateDefinition
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>The clip's address; a state without one plays nothing and lasts one second.</summary>
    [JsonPropertyName("clip")]
    public string? Clip { get; set; }

    [JsonPropertyName("speed")]
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>.</summary>
    [JsonPropertyName("speedParameter")]
    public string? SpeedParameter { get; set; }

    /// <summary>A float parameter that is the state's normalised time, in place of time passing.</summary>
    [JsonPropertyName("timeParameter")]
    public string? TimeParameter { get; set; }

    [JsonPropertyName("transitions")]
    public List<AnimatorTransitionDefinition> Transitions { get; set; } = [];

    /// <summary>Code the state runs while an animator plays it, by registered kind.</summary>
    [JsonPropertyName("behaviours")]
    public List<AnimatorStateBehaviourDefinition> Behaviours { get; set; } = [];
}

/// <summary>A state behaviour: its registered kind and, beside it, the fields that kind reads.</summary>
public sealed class AnimatorStateBehaviourDefinition
{
    [JsonPropertyName("kind")]
    public string? Kind { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Fields { get; set; }
}

/// <summary>
/// A way to another state: taken when every condition holds and, with an exit time, once the state has played to
/// that normalised time. It cross-fades over <see cref="Duration"/> seconds and starts the next state at
/// <see cref="Offset"/> (normalised).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimatorTransitionDefinition
{
    [JsonPropertyName("to")]
    public string? To { get; set; }

    [JsonPropertyName("conditions")]
    public List<AnimatorConditionDefinition> Conditions { get; set; } = [];

    [JsonPropertyName("exitTime")]
    public float? ExitTime { get; set; }

    [JsonPropertyName("duration")]
    public float Duration { get; set; }

    [JsonPropertyName("offset")]
    public float Offset { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state that plays now.</summary>
    [JsonPropertyName("canTransitionToSelf")]
    public bool CanTransitionToSelf { get; set; } = true;
}

/// <summary>
/// A test of a parameter: "if" (a bool is true, or a trigger is set), "ifNot", "greater", "less" (floats and ints),
/// "equals", "notEqual" (ints), against <see cref="Threshold"/>.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimatorConditionDefinition
{
    [JsonPropertyName("parameter")]
    public string? Parameter { get; set; }

    [JsonPropertyName("mode")]
    public string? Mode { get; set; }

    [JsonPropertyName("threshold")]
    public float Threshold { get; set; }
}

/// <summary>A clip: curves that drive properties of the object and its children over its length, and events at times.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimationClipDefinition
{
    /// <summary>Seconds; the last key or event when left out.</summary>
    [JsonPropertyName("length")]
    public float? Length { get; set; }

    [JsonPropertyName("loop")]
    public bool Loop { get; set; }

    /// <summary>Frames a second the clip was authored at; 0 (the default) for none.</summary>
    [JsonPropertyName("frameRate")]
    public float FrameRate { get; set; }

    [JsonPropertyName("curves")]
    public List<AnimationCurveDefinition> Curves { get; set; } = [];

    [JsonPropertyName("events")]
    public List<AnimationEventDefinition> Events { get; set; } = [];
}

/// <summary>
/// One animated property of the object at <see cref="Path"/> below the animator ("" for its own object; "Arm/Hand"
/// for a grandchild). Properties: "position.x|y|z", "rotation.x|y|z" (local Euler degrees), "scale.x|y|z",
/// "active" (above 0.5 is active), "material.NAME" (a float of the object's renderer), "material.NAME.r|g|b|a"
/// (a colour channel), "blendShape.NAME" (0 to 100).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimationCurveDefinition
{
    [JsonPropertyName("path")]
    public string Path { get; set; } = string.Empty;

    [JsonPropertyName("property")]
    public string? Property { get; set; }

    /// <summary>"linear" (the default), "constant" or "smooth".</summary>
    [JsonPropertyName("interpolation")]
    public string? Interpolation { get; set; }

    /// <summary>Before the first key: "hold" (the default), "loop" or "pingPong".</summary>
    [JsonPropertyName("preWrap")]
    public string? PreWrap { get; set; }

    /// <summary>After the last key: "hold" (the default), "loop" or "pingPong".</summary>
    [JsonPropertyName("postWrap")]
    public string? PostWrap { get; set; }

    [JsonPropertyName("keys")]
    public List<KeyframeDefinition> Keys { get; set; } = [];
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class KeyframeDefinition
{
    [JsonPropertyName("time")]
    public float Time { get; set; }

    [JsonPropertyName("value")]
    public float Value { get; set; }

    [JsonPropertyName("inTangent")]
    public float? InTangent { get; set; }

    [JsonPropertyName("outTangent")]
    public float? OutTangent { get; set; }
}

/// <summary>A call of <see cref="Function"/> on the animator's object's receivers when the clip passes <see cref="Time"/>.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnimationEventDefinition
{
    [JsonPropertyName("time")]
    public float Time { get; set; }

    [JsonPropertyName("function")]
    public string? Function { get; set; }

    [JsonPropertyName("float")]
    public float Float { get; set; }

    [JsonPropertyName("int")]
    public int Int { get; set; }

    [JsonPropertyName("string")]
    public string? String { get; set; }
}

/// <summary>A parameter's starting value: a number, or true or false.</summary>
[JsonConverter(typeof(AnimatorParameterDefaultConverter))]
public readonly record struct AnimatorParameterDefault(double Number, bool? Flag)
{
    public static implicit operator AnimatorParameterDefault(float value) => new(value, null);

    public static implicit operator AnimatorParameterDefault(int value) => new(value, null);

    public static implicit operator AnimatorParameterDefault(bool value) => new(value ? 1 : 0, value);
}

internal sealed class AnimatorParameterDefaultConverter : JsonConverter<AnimatorParameterDefault>
{
    public override AnimatorParameterDefault Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => reader.TokenType switch
        {
            JsonTokenType.Number => new AnimatorParameterDefault(reader.GetDouble(), null),
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new JsonException("A parameter's default is a number, true or false."),
        };

    public override void Write(Utf8JsonWriter writer, AnimatorParameterDefault value, JsonSerializerOptions options)
    {
        if (value.Flag is { } flag)
        {
            writer.WriteBooleanValue(flag);
        }
        else
        {
            writer.WriteNumberValue(value.Number);
        }
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AnimatorControllerDefinition))]
[JsonSerializable(typeof(AnimationClipDefinition))]
[JsonSerializable(typeof(AnimationCurveDefinition))]
internal sealed partial class AnimationJsonContext : JsonSerializerContext;
