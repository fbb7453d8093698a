/*
 * Checks the names shown to the player for headset controls, both looked up singly and filled into
 * text templates. The names are built once from the binds file in the repository's content folder,
 * so rebinding a control there can fail these rows.
 */
using Platform.Assets;
using Platform.XR;

namespace Platform.Tests.Xr;

/// <summary>From a headset control back to the key and the pad button that drive it, over the game's own binds file.</summary>
public sealed class HeadsetBindNamesTests
{
    private static readonly HeadsetBindNames Names = new(HeadsetBinds.Load(new AssetDatabase(Path.Combine(RepositoryRoot(), "content"))));

    /// <summary>
    /// A control string may join several buttons with "+". The keyboard can answer such a chord
    /// with one key, as G does for all four triggers, while the pad lists its inputs one by one.
    /// </summary>
    [Theory]
    [InlineData("LHandTrigger", "Left Ctrl", "LB")]
    [InlineData("LIndexTrigger", "Left Shift", "LT")]
    [InlineData("RIndexTrigger", "Left Click", "RT")]
    [InlineData("A", "Enter", "A")]
    [InlineData("Start", "Tab", "Menu")]
    [InlineData("Gesture.ShieldRaise", "1", "D-pad Up")]
    [InlineData("Gesture.Drink", "2", "D-pad Left")]
    [InlineData("LIndexTrigger+LHandTrigger+RIndexTrigger+RHandTrigger", "G", "LT + LB + RT + RB")]
    [InlineData("RIndexTrigger+RHandTrigger", "R", "RT + RB")]
    [InlineData("LThumbstick.Up", "W", "Left Stick")]
    [InlineData("Gesture.TakeFromPocket", "T", "L3")]
    public void Each_device_names_its_own_input_for_a_control(string control, string keyboard, string gamepad)
    {
        Assert.Equal(keyboard, Names.NameOf(control, HeadsetDevice.KeyboardMouse));
        Assert.Equal(gamepad, Names.NameOf(control, HeadsetDevice.Gamepad));
    }

    [Fact]
    public void A_template_names_the_last_used_device_first_and_shows_an_unknown_control_as_written()
    {
        const string template = "Guard with {bind:LHandTrigger}, then {bind:NoSuchControl}.";
        Assert.Equal("Guard with Left Ctrl / LB, then [NoSuchControl].", Names.Fill(template, HeadsetDevice.KeyboardMouse));
        Assert.Equal("Guard with LB / Left Ctrl, then [NoSuchControl].", Names.Fill(template, HeadsetDevice.Gamepad));
        // The lookup answers null for an unknown control; it is the template that turns this into
        // the bracketed name.
        Assert.Null(Names.NameOf("NoSuchControl", HeadsetDevice.Gamepad));
        // A placeholder that is never closed is left as plain text and does not throw.
        Assert.Equal("no binds {bind:", Names.Fill("no binds {bind:", HeadsetDevice.KeyboardMouse));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // tests run from any build configuration's folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorlen.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above the test's folder.");
    }
}
