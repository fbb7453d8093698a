/*
 * Covers two inputs that come from settings and content: the option for pulling the right stick
 * down, and the key binds of the menu pointer. The binds are loaded once from the real content
 * folder to pin their values, then from temporary folders holding JSON with one defect each, where
 * loading must fail with a message that leads to the field.
 */
using App.Players.MoveSystems;
using App.Systems.Inputs;
using Draskel;
using Platform.Assets;
using Platform.Input;
using Platform.XR;

namespace App.Tests.Input;

public sealed class InputContentTests
{
    /// <summary>
    /// The two permissions exclude each other, and None grants neither.
    /// </summary>
    [Theory]
    [InlineData(RightStickDownActionType.QuickTurn, true, false)]
    [InlineData(RightStickDownActionType.PrevItemSelect, false, true)]
    [InlineData(RightStickDownActionType.None, false, false)]
    public void The_right_stick_option_allows_a_quick_turn_or_the_previous_item(RightStickDownActionType type, bool turn, bool item)
    {
        Assert.Equal(turn, type.AllowQuickTurn());
        Assert.Equal(item, type.AllowChangeItem());
    }

    [Fact]
    public void An_unknown_right_stick_option_is_out_of_range_naming_type()
    {
        // The value 3 is cast because no member has it. The expected name is that of the methods'
        // own parameter, so renaming the parameter breaks this test.
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => ((RightStickDownActionType)3).AllowQuickTurn()).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => ((RightStickDownActionType)3).AllowChangeItem()).ParamName);
    }

    [Fact]
    public void The_pointer_key_binds_load_from_the_content()
    {
        // The content folder is looked up beside the test binaries, so a deliberate change to the
        // binds there needs the values below changed too.
        var definitions = UIKeyBindDefinitions.Load(new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content")));

        Assert.Equal(VRHand.Right, definitions.OVR.DefaultHand);
        // A bind that lists several buttons is loaded as one mask with their flags combined.
        Assert.Equal(RawButton.RIndexTrigger | RawButton.A, definitions.OVR.RightSubmitButton);
        Assert.Equal(RawButton.B, definitions.OVR.RightCancelButton);
        Assert.Equal(PCKeyCode.Of(MouseButton.Left), definitions.PC.SubmitButton);
        Assert.Equal(PCKeyCode.Of(Key.Escape), definitions.PC.CancelButton);
    }

    /// <summary>
    /// Each row pairs a JSON text with the fragment its error must contain. Everything but the one
    /// defect is valid, so the message has a single cause. "Any" is refused for a button just as
    /// the unknown "Trigger" is, an empty list is an error, and the last row drops the whole pc
    /// object.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "ovr": { "defaultHand": "Middle", "leftSubmitButton": ["X"], "leftCancelButton": ["Y"], "rightSubmitButton": ["A"], "rightCancelButton": ["B"] }, "pc": { "submitButton": "Enter", "cancelButton": "Escape" } }""", "ovr.defaultHand is \"Middle\"" },
        { """{ "ovr": { "defaultHand": "Right", "leftSubmitButton": ["Trigger"], "leftCancelButton": ["Y"], "rightSubmitButton": ["A"], "rightCancelButton": ["B"] }, "pc": { "submitButton": "Enter", "cancelButton": "Escape" } }""", "ovr.leftSubmitButton names \"Trigger\"" },
        { """{ "ovr": { "defaultHand": "Right", "leftSubmitButton": ["X"], "leftCancelButton": [], "rightSubmitButton": ["A"], "rightCancelButton": ["B"] }, "pc": { "submitButton": "Enter", "cancelButton": "Escape" } }""", "ovr.leftCancelButton needs at least one controller button" },
        { """{ "ovr": { "defaultHand": "Right", "leftSubmitButton": ["X"], "leftCancelButton": ["Y"], "rightSubmitButton": ["Any"], "rightCancelButton": ["B"] }, "pc": { "submitButton": "Enter", "cancelButton": "Escape" } }""", "ovr.rightSubmitButton names \"Any\"" },
        { """{ "ovr": { "defaultHand": "Right", "leftSubmitButton": ["X"], "leftCancelButton": ["Y"], "rightSubmitButton": ["A"], "rightCancelButton": ["B"] }, "pc": { "submitButton": "Mouse.Fourth", "cancelButton": "Escape" } }""", "pc.submitButton is \"Mouse.Fourth\"" },
        { """{ "ovr": { "defaultHand": "Right", "leftSubmitButton": ["X"], "leftCancelButton": ["Y"], "rightSubmitButton": ["A"], "rightCancelButton": ["B"] } }""", "pc is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_pointer_key_bind_fails_naming_the_file_and_the_field(string json, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("vorlen-uikeys-").FullName;
        try
        {
            // The loader looks for the file under input/ within the database's root, so the folder
            // must exist before the text is written.
            Directory.CreateDirectory(Path.Combine(folder, "input"));
            File.WriteAllText(Path.Combine(folder, "input", "UIKeyBindDefinitions.json"), json);

            var fault = Assert.Throws<AssetFormatException>(() => UIKeyBindDefinitions.Load(new AssetDatabase(folder)));
            // The message names the asset with a forward slash whatever separator the file system
            // uses.
            Assert.Contains("input/UIKeyBindDefinitions.json", fault.Message, StringComparison.Ordinal);
            Assert.Contains(expected, fault.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
