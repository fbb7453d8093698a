/*
 * Checks two debug components by calling their public methods as a button would: a menu view that
 * switches a set of objects on and off, and a sender that publishes message requests. The requests
 * travel over the process-wide default broker, so the second test subscribes first, sends, steps
 * the host and then looks at what its handlers collected. A unique marker in the texts picks out
 * the requests that belong to this test.
 */
using App.Debugs;
using App.Talks;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Talkers;

namespace App.Tests.DevTools;

/// <summary>The debug menu's group toggle and the HUD sender: one request a press, with the sender's texts.</summary>
public sealed class DebugMenuTests : IDisposable
{
    private readonly GameHost _host;

    public DebugMenuTests()
    {
        _host = GameHost.Create(static o => o.Scenes.Register("Room", static () => new DelegateSceneBuilder(static _ => { })));
        _host.LoadScene("Room");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hiding_then_showing_leaves_every_target_active_and_an_empty_menu_does_nothing()
    {
        var (menu, targets) = _host.Run(static () =>
        {
            GameObject[] objects = [new("A"), new("B"), new("C")];
            var view = new GameObject("Menu").AddComponent<DebugMenuView>();
            view.ChildToggleActiveTarget = objects;
            return (view, objects);
        });

        _host.Run(() => menu.ToggleActiveBy(false));
        Assert.All(targets, static t => Assert.False(t.ActiveSelf));
        _host.Run(() => menu.ToggleActiveBy(true));
        Assert.All(targets, static t => Assert.True(t.ActiveSelf));
        // This view never gets a target list, and the test passes as long as the call does not
        // throw.
        _host.Run(static () => new GameObject("Empty").AddComponent<DebugMenuView>().ToggleActiveBy(false));
    }

    [Fact]
    public void Each_press_publishes_one_request_of_the_senders_texts()
    {
        // The default broker is shared, so requests from other tests could reach these handlers;
        // filtering on a fresh GUID keeps the counts exact.
        var marker = Guid.NewGuid().ToString("N");
        var talks = new List<HUDTalkMessageRequest>();
        var systems = new List<SystemMessageRequest>();
        // Disposed at the end of the test, since a handler left on the shared broker would outlive
        // it.
        using var talkWatch = TaskMessageBroker.Default.Subscribe<HUDTalkMessageRequest>(r =>
        {
            if (r.ContentsText == marker)
            {
                talks.Add(r);
            }

            return ValueTask.CompletedTask;
        });
        using var systemWatch = TaskMessageBroker.Default.Subscribe<SystemMessageRequest>(r =>
        {
            if (r.SubMessage == marker)
            {
                systems.Add(r);
            }

            return ValueTask.CompletedTask;
        });
        var sender = _host.Run(() =>
        {
            var s = new GameObject("Sender").AddComponent<DebugHUDMessageSender>();
            // The first of the eight names is the one expected in the request.
            s.TalkerData = new KiruneTalkerData(new KiruneMultiLanguageTextData(["アルヴァ", "Alva", "阿尔瓦", "알바", "Alva", "Alva", "Alva", "Alva"]), iconSprites: ["graphics/icons/hud/speaker_scout"]);
            s.TalkMessage = marker;
            // The size tags must be gone in the published message, which is expected to read "Gate
            // open".
            s.SystemMessage = "<size=40>Gate</size> open";
            s.SystemSubMessage = marker;
            s.SystemIcon = "graphics/icons/check/item_potion";
            return s;
        });

        // Sent twice on purpose: two requests must arrive, so equal messages may not be merged or
        // dropped.
        _host.Run(sender.SendTalkMessage);
        _host.Run(sender.SendTalkMessage);
        _host.Run(sender.SendSystemMessage);
        _host.Step(2);

        Assert.Equal(2, talks.Count);
        // The sender sets neither a duration nor a colour, so 3 seconds and an alpha of 0 are
        // values it has to get without being told.
        Assert.All(talks, static t => Assert.Equal(("アルヴァ", "graphics/icons/hud/speaker_scout", 3f, 0f), (t.NameText, t.IconSprite, t.DisplaySecond, t.TextColor.A)));
        var system = Assert.Single(systems);
        Assert.Equal(("Gate open", Platform.Logging.LogType.Exception, "graphics/icons/check/item_potion"), (system.Message, system.LogType, system.IconSprite));
    }
}
