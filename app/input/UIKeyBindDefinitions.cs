/*
 * Turns the authored JSON for the UI pointer's buttons into typed values, checking it on the way.
 * Load reads the asset and passes it to Parse, which matches each name against the enums and
 * builds the result. The constructor is private and only Parse calls it, so an instance has a
 * known hand, at least one button per controller field and a real key or mouse button for each
 * desktop field. The file classes at the end mirror the JSON, with nullable members so that Parse
 * can name the field that is missing.
 */
using System.Text.Json.Serialization;
using Draskel;
using Platform.Assets;
using Platform.Input;
using Platform.XR;

namespace App.Systems.Inputs;

/// <summary>The UI pointer's submit and cancel buttons, as authored in the content: the controllers' per hand, and the desktop's keys.</summary>
public sealed class UIKeyBindDefinitions
{
    public const string Address = "input/UIKeyBindDefinitions";

    private UIKeyBindDefinitions(OVRUIKeyBindDefinition ovr, PCUIKeyBindDefinition pc)
    {
        OVR = ovr;
        PC = pc;
    }

    public OVRUIKeyBindDefinition OVR { get; }

    public PCUIKeyBindDefinition PC { get; }

    /// <summary>Loads and checks the definitions; an unknown hand, button or key fails with the file and the field.</summary>
    public static UIKeyBindDefinitions Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // The resolver carries the generated metadata for UIKeyBindDefinitionsFile, so it is
        // registered before the load that needs it.
        assets.AddJsonTypeInfoResolver(InputJsonContext.Default);
        // The handle can be released when Load returns: Parse keeps only enum values and key
        // codes, and no reference to the loaded object.
        using var handle = assets.Load<UIKeyBindDefinitionsFile>(Address);
        // The trailing separator goes first because GetFileName returns an empty string for a path
        // that ends in one. A content root of "game/content/" gives
        // "content/input/UIKeyBindDefinitions.json" in error messages.
        var file = Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + Address + ".json";
        return Parse(handle.Asset, file);
    }

    public static UIKeyBindDefinitions Parse(UIKeyBindDefinitionsFile definitions, string file)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        var ovr = definitions.OVR ?? throw Fault(file, "ovr", "is missing");
        var pc = definitions.PC ?? throw Fault(file, "pc", "is missing");
        // Comparing with the enum's own names makes the match exact: "left", "0" and a missing
        // value all find no hand and fail, where Enum.Parse would accept the number.
        if (Enum.GetValues<VRHand>().Where(h => h.ToString() == ovr.DefaultHand).ToArray() is not [var hand])
        {
            throw Fault(file, "ovr.defaultHand", $"is \"{ovr.DefaultHand}\"; it is Left or Right");
        }

        return new UIKeyBindDefinitions(
            new OVRUIKeyBindDefinition(
                hand,
                Buttons(file, "ovr.leftSubmitButton", ovr.LeftSubmitButton),
                Buttons(file, "ovr.leftCancelButton", ovr.LeftCancelButton),
                Buttons(file, "ovr.rightSubmitButton", ovr.RightSubmitButton),
                Buttons(file, "ovr.rightCancelButton", ovr.RightCancelButton)),
            new PCUIKeyBindDefinition(KeyCode(file, "pc.submitButton", pc.SubmitButton), KeyCode(file, "pc.cancelButton", pc.CancelButton)));
    }

    // Several buttons make one: any of them counts.
    private static RawButton Buttons(string file, string field, List<string>? names)
    {
        if (names is not { Count: > 0 })
        {
            throw Fault(file, field, "needs at least one controller button");
        }

        var buttons = RawButton.None;
        foreach (var name in names)
        {
            // None and Any are enum values but not single buttons, so writing either in the
            // content is refused like an unknown name.
            var match = Enum.GetValues<RawButton>().Where(b => b is not (RawButton.None or RawButton.Any) && b.ToString() == name).ToArray();
            if (match.Length != 1)
            {
                throw Fault(file, field, $"names \"{name}\", which is no controller button (A, B, X, Y, Start, LIndexTrigger, LHandTrigger, RIndexTrigger, RHandTrigger, LThumbstick, RThumbstick)");
            }

            // Flags are merged, so ["A", "X"] becomes A | X, and a name listed twice changes
            // nothing.
            buttons |= match[0];
        }

        return buttons;
    }

    /// <summary>
    /// Mouse buttons are tried first and need the "Mouse." prefix, which keeps them apart from
    /// keys: "Mouse.Left" is a button, while plain "Left" is looked up only among the keys. A null
    /// name matches neither loop and ends in the fault below.
    /// </summary>
    private static PCKeyCode KeyCode(string file, string field, string? name)
    {
        foreach (var button in Enum.GetValues<MouseButton>())
        {
            if ("Mouse." + button == name)
            {
                return PCKeyCode.Of(button);
            }
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            // Key.None is skipped, so "None" can't be used to leave an action without a key.
            if (key != Key.None && key.ToString() == name)
            {
                return PCKeyCode.Of(key);
            }
        }

        throw Fault(file, field, $"is \"{name}\", which is no key (W, Enter, Escape, ...) or mouse button (Mouse.Left, Mouse.Right, Mouse.Middle)");
    }

    private static AssetFormatException Fault(string file, string field, string problem) => new(Address, file, $"{field} {problem}");
}

/// <summary>
/// A misspelt property name fails while the JSON is read, instead of being dropped and later
/// reported as a missing field.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class UIKeyBindDefinitionsFile
{
    [JsonPropertyName("ovr")]
    public OVRSection? OVR { get; init; }

    [JsonPropertyName("pc")]
    public PCSection? PC { get; init; }

    /// <summary>
    /// The attribute covers only the type it stands on, so each nested section repeats it.
    /// </summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class OVRSection
    {
        [JsonPropertyName("defaultHand")]
        public string? DefaultHand { get; init; }

        [JsonPropertyName("leftSubmitButton")]
        public List<string>? LeftSubmitButton { get; init; }

        [JsonPropertyName("leftCancelButton")]
        public List<string>? LeftCancelButton { get; init; }

        [JsonPropertyName("rightSubmitButton")]
        public List<string>? RightSubmitButton { get; init; }

        [JsonPropertyName("rightCancelButton")]
        public List<string>? RightCancelButton { get; init; }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PCSection
    {
        [JsonPropertyName("submitButton")]
        public string? SubmitButton { get; init; }

        [JsonPropertyName("cancelButton")]
        public string? CancelButton { get; init; }
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(UIKeyBindDefinitionsFile))]
internal sealed partial class InputJsonContext : JsonSerializerContext;
