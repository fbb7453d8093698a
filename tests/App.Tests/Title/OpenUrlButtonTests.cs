/*
 * Checks the link button that asks through a warning modal before it opens a web address. The
 * constructor builds the button and the modal in the rig and gives the button a RecordingOpener,
 * which notes addresses instead of starting a browser. The tests then click through the flow:
 * link, then cancel or accept, then a look at the opener or the log.
 */
using System.Numerics;
using App.Scenes.Title.UI;
using Platform.Services;
using Platform.UI;

namespace App.Tests.Title;

public sealed class OpenUrlButtonTests : IDisposable
{
    private readonly TitleUiRig _rig = new();
    private readonly RecordingOpener _opener = new();
    private readonly OpenUrlButton _button;
    private readonly TitleModal _warning;

    public OpenUrlButtonTests()
    {
        (_button, _warning) = _rig.Host.Run(() =>
        {
            var warning = _rig.Box("Warning", new Vector2(0f, -150f), new Vector2(500f, 200f)).AddComponent<TitleModal>();
            warning.AcceptButtonField = _rig.Button("Accept", new Vector2(-120f, 0f), warning.GameObject);
            warning.CancelButtonField = _rig.Button("Cancel", new Vector2(120f, 0f), warning.GameObject);
            var link = _rig.Button("Link", new Vector2(0f, 200f));
            var button = link.GameObject.AddComponent<OpenUrlButton>();
            button.OpenUrlButtonField = link;
            button.OpenUrl = "https://example.com/community";
            button.OpenUrlWarnModal = warning;
            button.Contract(_opener);
            return (button, warning);
        });
        // One frame runs before any test clicks, so the new controls have been through an update.
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Cancel_opens_nothing_and_the_button_can_be_pressed_again_then_accept_opens_the_address_once()
    {
        _rig.Click(_button.OpenUrlButtonField!);
        _rig.Click(_warning.CancelButton!);
        Assert.Empty(_opener.Opened);

        _rig.Click(_button.OpenUrlButtonField!);
        // The second press comes while the warning is open, and the second accept below comes
        // after the answer; neither may lead to another opening.
        _rig.Click(_button.OpenUrlButtonField!);
        _rig.Click(_warning.AcceptButton!);
        _rig.Click(_warning.AcceptButton!);

        Assert.Equal(["https://example.com/community"], _opener.Opened);
    }

    [Fact]
    public void An_address_that_is_no_web_address_is_reported_and_not_opened()
    {
        _rig.Host.Run(() => _button.OpenUrl = "file:///etc/passwd");
        var real = new DesktopUrlOpener();
        // A second Contract call replaces the recording opener with the desktop one, whose own
        // address check is the subject here. A file address has neither the http nor the https
        // scheme, so accepting it ends in a logged error.
        _rig.Host.Run(() => _button.Contract(real));

        _rig.Click(_button.OpenUrlButtonField!);
        _rig.Click(_warning.AcceptButton!);

        Assert.Contains(_rig.Log, e => e.Type == Platform.Logging.LogType.Error && e.Message.Contains("not an http or https address", StringComparison.Ordinal));
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// The address passes through WebAddress.Parse first, and OriginalString then keeps it as
        /// it was written, so the test can compare it with the text set on the button.
        /// </summary>
        public void Open(string url) => Opened.Add(WebAddress.Parse(url).OriginalString);
    }
}
