/*
 * Checks the in-game message log, from the messages it collects to the text its panel shows. The
 * store listens to two brokers: one brings system messages and talk lines, the other the story
 * dialogue. It keeps the newest ten and renders them as one text, putting the player's name in
 * place of its tag. The view takes that text after each change and aligns it by whether it fits
 * the panel.
 */
using System.Numerics;
using App.DevTools;
using App.Players.Cameras;
using App.Systems.Audio;
using App.Systems.InGameMessageLogs;
using App.Talks;
using App.UI.Menus;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Reactive;
using Platform.Rendering;
using Platform.UI;
using R3;
using Tolvane.Kirunes;

namespace App.Tests.UI.Hud;

public sealed class MessageLogTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly TaskMessageBroker _broker = new();
    private readonly MessageBroker _dialogue = new();
    private readonly HudCheckPlayer _player;
    private readonly InGameMessageLogStore _store;

    public MessageLogTests()
    {
        // The rig, the avatar and the player hang on game objects, so they are built inside the
        // host.
        _player = _host.Run(() =>
        {
            var rig = PCMainCameraRig.Create(new GameObject("Rig"));
            return new HudCheckPlayer(HudCheckAvatar.Create(new GameObject("Avatar"), rig, 6), default) { PlayerName = "Noriva" };
        });
        // The store gets the player's own string processor, which is how "${p_name}" becomes
        // "Noriva" in the rendered lines.
        _store = new InGameMessageLogStore(_player.PlayerNameDialogueStringProcessor, _broker, _dialogue);
    }

    public void Dispose()
    {
        // The store goes first, while the brokers it listens to still exist. The host goes last,
        // because the player's disposal runs inside it.
        _store.Dispose();
        _dialogue.Dispose();
        _broker.Dispose();
        _host.Run(_player.Dispose);
        _host.Dispose();
    }

    [Fact]
    public void The_log_keeps_the_last_ten_messages_of_all_three_sources_oldest_first()
    {
        for (var i = 1; i <= 11; i++)
        {
            switch (i % 3)
            {
                case 0:
                    Publish(new SystemMessageRequest("System " + i, "detail", null, LogType.Log));
                    break;
                case 1:
                    Publish(new HUDTalkMessageRequest("Alva", "Talk " + i, null, Color.White, CueInfo.Empty(), 0f));
                    break;
                default:
                    _dialogue.Publish(new KiruneDialogueMessageLog(null, "Dorren", "Story " + i));
                    break;
            }
        }

        var lines = _store.ToString().Split('\n');
        // Each line ends in a newline, so ten entries split into eleven pieces, the last of them
        // empty.
        Assert.Equal(11, lines.Length);
        Assert.Equal(string.Empty, lines[^1]);
        Assert.Equal("Dorren：Story 2", lines[0]);
        Assert.Equal("System 3", lines[1]);
        Assert.Equal("Dorren：Story 11", lines[9]);
        // The newline belongs to the search: "Talk 10" is still in the log and contains "Talk 1".
        Assert.DoesNotContain("Talk 1\n", _store.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A system message's body never reaches the line. A talk line keeps its colon when the title
    /// or the body is null, and of the markup only the size tags go.
    /// </summary>
    [Theory]
    // kind, title, body -> the line
    [InlineData(InGameMessageLogType.System, "Shield overheated", "Guarding is not possible", "Shield overheated")]
    [InlineData(InGameMessageLogType.Talk, "Alva", "The gate is open!", "Alva：The gate is open!")]
    [InlineData(InGameMessageLogType.Talk, "<size=40>Alva</size>", "<b>Run</b>, <size=20>now</size>!", "Alva：<b>Run</b>, now!")]
    [InlineData(InGameMessageLogType.Talk, null, "Only a line", "：Only a line")]
    [InlineData(InGameMessageLogType.Talk, "Alva", null, "Alva：")]
    [InlineData(InGameMessageLogType.Talk, "Alva", "${p_name}, hurry, ${p_name}!", "Alva：Noriva, hurry, Noriva!")]
    [InlineData(InGameMessageLogType.System, "<size=30>Saved</size>", null, "Saved")]
    public void Each_entry_is_one_line_a_system_message_its_headline_a_talk_line_the_speaker_a_full_width_colon_and_the_line(InGameMessageLogType type, string? title, string? body, string line)
    {
        // The entry goes straight into the store, so the rendering is tested without either
        // broker.
        _store.Enqueue(new InGameMessageLog(type, null, title, body));

        Assert.Equal(line + "\n", _store.ToString());
    }

    [Fact]
    public void An_empty_log_is_the_empty_text_and_clearing_tells_the_view()
    {
        var updates = 0;
        // One update comes from the publish and one from the clear; subscribing and reading the
        // text raise none, so the count ends at two.
        using var subscription = _store.OnUpdate.Subscribe(_ => updates++);
        Assert.Equal(string.Empty, _store.ToString());

        Publish(new SystemMessageRequest("Saved", null, null, LogType.Log));
        _store.Clear();

        Assert.Equal(string.Empty, _store.ToString());
        Assert.Equal(2, updates);
    }

    [Fact]
    public void An_entry_of_an_unknown_kind_fails_the_rendering()
        => Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            // The exception must be exactly ArgumentOutOfRangeException, as Throws takes no
            // derived type. The text is discarded because it matters only that it is built.
            _store.Enqueue(new InGameMessageLog((InGameMessageLogType)5, null, "x", "y"));
            _ = _store.ToString();
        });

    [Theory]
    // messages, each wrapping over how many lines of the panel -> the text stands at the panel's bottom
    [InlineData(2, false)]
    [InlineData(10, true)]
    public void The_view_wraps_the_log_in_its_panel_and_stands_a_log_taller_than_the_panel_on_its_bottom(int messages, bool bottom)
    {
        // The panel is 500 by 300 units on its own canvas. Two wrapped messages fit into its
        // height and ten do not.
        var view = _host.Run(() =>
        {
            var canvasObject = new GameObject("Canvas");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.Size = new Vector2(800f, 600f);
            return InGameMessageLogLayout.Panel(canvasObject, "Log", Vector2.Zero, new Vector2(500f, 300f));
        });
        // The store is still empty here, so the view starts at the top left.
        _host.Run(() => view.Initialize(_store));
        Assert.Equal(TextAlignment.UpperLeft, view.BodyText!.Alignment);

        // Each line is long enough to wrap onto a second line of the panel.
        for (var i = 0; i < messages; i++)
        {
            Publish(new HUDTalkMessageRequest("Alva", "The gate is open, hurry to the inner hall before the warden wakes again " + i, null, Color.White, CueInfo.Empty(), 0f));
        }

        var body = view.BodyText;
        Assert.Equal(_store.ToString(), body.Content);
        var width = body.RectTransform.GetCanvasRect().Width;
        // Messages of one line each would need about one font size apiece; more than 1.5 on
        // average shows that they really wrap.
        Assert.True(body.GetPreferredHeight(width) > messages * InGameMessageLogLayout.FontSize * 1.5f);
        // With the text standing on the bottom, the newest lines stay in the panel and the oldest
        // run out at the top.
        Assert.Equal(bottom ? TextAlignment.LowerLeft : TextAlignment.UpperLeft, body.Alignment);

        // Clearing has to bring the alignment back to the top as well, or the next short log would
        // stand at the panel's bottom.
        _store.Clear();
        Assert.Equal(TextAlignment.UpperLeft, body.Alignment);
    }

    /// <summary>
    /// Blocks until the publish has finished, so a test can read the store or the view on the next
    /// line without stepping the host.
    /// </summary>
    private void Publish<T>(T message) => _host.Run(() => _broker.PublishAsync(message).AsTask().GetAwaiter().GetResult());
}
