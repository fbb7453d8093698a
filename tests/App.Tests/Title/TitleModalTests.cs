/*
 * Checks how the title's modal spreads a body text over its text fields and how it opens and
 * closes. The constructor builds a modal with three fields and a Relayout callback that counts its
 * calls. Each test then calls the modal inside the host and reads the fields, the counter or the
 * log.
 */
using System.Numerics;
using App.Scenes.Title.UI;
using Platform.Engine;
using Platform.Logging;
using Platform.UI;

namespace App.Tests.Title;

public sealed class TitleModalTests : IDisposable
{
    private readonly TitleUiRig _rig = new();
    private readonly TitleModal _modal;
    private int _relayouts;

    public TitleModalTests()
    {
        _modal = _rig.Host.Run(() =>
        {
            var root = _rig.Box("Warning", Vector2.Zero, new Vector2(600f, 300f));
            var modal = root.AddComponent<TitleModal>();
            modal.Root = root;
            modal.BodyTexts = [.. Enumerable.Range(0, 3).Select(i => new GameObject($"Body{i}", root.Transform).AddComponent<Text>())];
            modal.Relayout = () => _relayouts++;
            return modal;
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The body is split at "\n" alone, so a "\r" stays in its line. An empty body is still one
    /// empty line, and a closing "\n" adds another: "A\n" fills two fields and hides the third.
    /// </summary>
    [Theory]
    [InlineData("A\nB", new[] { "A", "B", null })]
    [InlineData("", new[] { "", null, null })]
    [InlineData("A\n", new[] { "A", "", null })]
    [InlineData("A\r\nB\r", new[] { "A\r", "B\r", null })]
    public void Each_body_line_takes_a_field_in_order_and_the_fields_left_over_are_hidden(string body, string?[] shown)
    {
        _rig.Host.Run(() => _modal.SetBody(body));

        Assert.Equal(shown, _modal.BodyTexts.Select(t => t.GameObject.ActiveSelf ? t.Content : null));
        // One SetBody call asks for one new layout, however many fields it changes.
        Assert.Equal(1, _relayouts);
        Assert.DoesNotContain(_rig.Log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void More_lines_than_fields_are_reported_once_and_the_lines_that_fit_are_shown()
    {
        _rig.Host.Run(() => _modal.SetBody("1\n2\n3\n4"));

        Assert.Equal(["1", "2", "3"], _modal.BodyTexts.Select(t => t.Content));
        // The fourth line has no field; Assert.Single makes sure that this gives exactly one
        // error.
        Assert.Single(_rig.Log, e => e.Type == LogType.Error && e.Message == "Body項数が足りません");
    }

    [Fact]
    public void Open_and_close_switch_the_root()
    {
        // Closing comes first, so that the opening after it has a hidden root to switch on.
        _rig.Host.Run(_modal.Close);
        Assert.False(_modal.Root!.ActiveSelf);
        _rig.Host.Run(_modal.Open);
        Assert.True(_modal.Root!.ActiveSelf);
    }
}
