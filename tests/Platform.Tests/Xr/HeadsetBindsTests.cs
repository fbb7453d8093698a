/*
 * Checks how headset binds are parsed and validated, from binds built in code and from JSON on
 * disk. The fault rows go through Parse and must give an error that names the file and the entry,
 * while the loading tests go through Load and an asset database. One test reads the game's own
 * binds file, so it also guards that content against losing a gesture or chord.
 */
using Platform.Assets;
using Platform.XR;
using static Platform.Tests.Xr.XrTestKit;

namespace Platform.Tests.Xr;

public sealed class HeadsetBindsTests
{
    /// <summary>
    /// Each row pairs a faulty binds file with a piece of the expected message. Entries are counted
    /// from zero: with W first and a bad Q second, the fault is at binds[1]. A fault in the input
    /// names only the index, while one found later adds the input's name in brackets.
    /// </summary>
    public static TheoryData<HeadsetBindsFile, string> Faults => new()
    {
        { FileWith([Bind("Keypad5", "A")]), "keyboardMouse.binds[0]: unknown input \"Keypad5\"" },
        { FileWith([Bind("W", "A"), Bind("Q", "Jump")]), "keyboardMouse.binds[1] (\"Q\"): unknown control \"Jump\"" },
        { FileWith([Bind("W", "Any")]), "unknown control \"Any\"" },
        { FileWith([Bind("W", "LThumbstick.Forward")]), "unknown control \"LThumbstick.Forward\"" },
        { FileWith([Bind("Mouse.Left", "Aim")]), "unknown control \"Aim\"" },
        { FileWith([Bind("W", "Touch.Any")]), "unknown control \"Touch.Any\"" },
        { FileWith([Bind("W", "A"), Bind("W", "B")]), "keyboardMouse.binds[1] (\"W\"): the input is bound already at keyboardMouse.binds[0]" },
        { FileWith(gamepad: [Bind("Stick.Left", "A")]), "gamepad.binds[0] (\"Stick.Left\"): unknown control \"A\" (a stick drives LThumbstick, RThumbstick or Aim)" },
        { FileWith(gamepad: [Bind("W", "A")]), "gamepad.binds[0]: unknown input \"W\"" },
        { FileWith([new HeadsetBindsFile.BindEntry { Input = "W", Controls = ["A"] }]), "keyboardMouse.binds[0] (\"W\") has no \"label\"" },
        { FileWith([new HeadsetBindsFile.BindEntry { Input = "W", Controls = [], Label = "w" }]), "keyboardMouse.binds[0] (\"W\") has no \"controls\"" },
        { new HeadsetBindsFile { Gamepad = new() { Binds = [] } }, "the section \"keyboardMouse\" is missing" },
        { new HeadsetBindsFile { KeyboardMouse = new() { Binds = [] }, Gamepad = new() { Binds = [], StickDeadZone = 1f } }, "gamepad.stickDeadZone is 1" },
        {
            new HeadsetBindsFile { KeyboardMouse = new() { Binds = [] }, Gamepad = new() { Binds = [] }, Hands = new() { Mouth = new() { Position = [0f, 1f] } } },
            "hands.mouth.position must be three numbers"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_entry_fails_naming_the_file_and_the_entry(HeadsetBindsFile binds, string expected)
    {
        var fault = Assert.Throws<HeadsetBindsException>(() => HeadsetBinds.Parse(binds, BindsFile));

        // The name passed to Parse must lead the message, so here it starts with "test/binds.json:
        // ".
        Assert.StartsWith(BindsFile + ": ", fault.Message, StringComparison.Ordinal);
        Assert.Contains(expected, fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Names_read_as_what_they_drive()
    {
        // One key carries seven controls of different kinds, and the kinds are compared in the
        // order written, so the parser has to keep that order.
        var binds = Binds(
            [Bind("Digit1", "LThumbstick.Left", "Touch.RThumbRest", "NearTouch.LIndexTrigger", "Gesture.Inject", "Gesture.Swing", "Command.Recentre", "RThumbstick")],
            [Bind("Stick.Right", "RThumbstick", "Aim"), Bind("Trigger.Left", "LIndexTrigger")]);

        Assert.Equal(
            [HeadsetControlKind.StickDirection, HeadsetControlKind.Touch, HeadsetControlKind.NearTouch, HeadsetControlKind.Gesture, HeadsetControlKind.Swing, HeadsetControlKind.Command, HeadsetControlKind.Button],
            binds.KeyboardMouse[0].Controls.Select(c => c.Kind));
        // The same word reads differently by input: on a key RThumbstick is the stick's button,
        // while on Stick.Right below it is the whole stick.
        Assert.Equal(RawButton.RThumbstick, binds.KeyboardMouse[0].Controls[^1].Button);
        Assert.Equal([HeadsetControlKind.Stick, HeadsetControlKind.Aim], binds.Gamepad[0].Controls.Select(c => c.Kind));
        Assert.Equal(HeadsetInputKind.GamepadTrigger, binds.Gamepad[1].Input.Kind);
    }

    [Fact]
    public void The_game_s_binds_file_loads_and_reaches_every_trigger_chord_and_gesture()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var binds = HeadsetBinds.Load(new AssetDatabase(content));

        // Flattens the controls of all keyboard and mouse binds, so a gesture counts as reached
        // whichever key carries it.
        var controls = binds.KeyboardMouse.SelectMany(b => b.Controls).ToList();
        // Walks the enum itself, so a newly added gesture fails here until both the keyboard and
        // the gamepad bind it.
        foreach (var gesture in Enum.GetValues<HandGesture>().Where(g => g != HandGesture.None))
        {
            Assert.Contains(controls, c => c.Kind == HeadsetControlKind.Gesture && c.Gesture == gesture);
            Assert.Contains(binds.Gamepad.SelectMany(b => b.Controls), c => c.Kind == HeadsetControlKind.Gesture && c.Gesture == gesture);
        }

        Assert.Contains(controls, c => c.Kind == HeadsetControlKind.Swing);
        // Looks for one input that presses four buttons at once and nothing else, without fixing
        // which key it is.
        Assert.Contains(binds.KeyboardMouse, b => b.Controls.Count == 4 && b.Controls.All(c => c.Kind == HeadsetControlKind.Button));
        // Single throws unless exactly one bind uses Escape, so a missing or doubled bind fails
        // here already.
        var escape = binds.KeyboardMouse.Single(b => b.Input.Name == "Escape");
        Assert.Contains(escape.Controls, c => c.Kind == HeadsetControlKind.Command && c.Command == HeadsetCommand.FreeCursor);
    }

    [Fact]
    public void A_binds_file_with_an_unknown_field_fails_with_its_place()
    {
        // A folder with a unique name keeps parallel or repeated runs from meeting each other's
        // files.
        var folder = Directory.CreateTempSubdirectory("vorlen-binds-").FullName;
        try
        {
            // Load looks for input/DesktopHeadsetBinds.json below the database's root, so the
            // temporary folder has to copy that layout.
            Directory.CreateDirectory(Path.Combine(folder, "input"));
            System.IO.File.WriteAllText(Path.Combine(folder, "input", "DesktopHeadsetBinds.json"), """{ "keyboardMouse": { "binds": [], "sensitivity": 2 }, "gamepad": { "binds": [] } }""");

            // An unknown field is refused while the JSON is read, hence the asset format exception
            // and not the binds exception that Parse throws for bad entries.
            var fault = Assert.Throws<AssetFormatException>(() => HeadsetBinds.Load(new AssetDatabase(folder)));
            Assert.Contains("sensitivity", fault.Message, StringComparison.Ordinal);
            Assert.Contains("input/DesktopHeadsetBinds.json", fault.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the drive's root, which ends the climb and leads to the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Vorlen.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above the test's folder.");
    }
}
