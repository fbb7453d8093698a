/*
 * Plays the devtools check timeline with a marker receiver beside the director, and collects the
 * talk requests that arrive at TaskMessageBroker.Default. A marker passed during playback goes to
 * the receiver, which publishes a request to the subscribers. The second test skips playback and
 * hands the receiver a marker directly.
 */
using App.Localizations;
using App.Systems;
using App.Talks;
using App.Utilities;
using App.Utilities.Timelines;
using Platform.Engine;
using Platform.Timelines;

namespace App.Tests.Timelines;

/// <summary>The talk markers of the check timeline reaching the HUD through the default broker.</summary>
public sealed class TalkMarkerTests : IDisposable
{
    private readonly TimelineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_talk_marker_passed_publishes_one_request_in_order_the_event_id_none_and_the_timeline_does_not_wait_for_the_window()
    {
        var requests = new List<HUDTalkMessageRequest>();
        var director = _rig.Host.Run(() =>
        {
            // The expected names and lines below are the English ones, so the language is set
            // before the timeline plays.
            GameMaster.Instance.ChangeLocaleTo(LocaleType.English);

            // A window that never finishes showing a line: the timeline must go on regardless.
            TaskMessageBroker.Default.Subscribe<HUDTalkMessageRequest>(r =>
            {
                requests.Add(r);
                // The source is never completed, so this task stays pending for good; a timeline
                // that awaited its subscribers would stop at the first marker and never reach 16
                // s.
                return new ValueTask(new TaskCompletionSource().Task);
            });
            var timeline = _rig.Host.Engine.Assets.Load<TimelineAsset>("timelines/devtools/TimelineCheck").Asset;
            var go = new GameObject("Director");
            go.AddComponent<TalkMessageMarkerReceiver>();
            var d = go.AddComponent<PlayableDirector>();
            d.PlayOnAwake = false;
            d.PlayableAsset = timeline;
            return d;
        });

        _rig.PlayFrom(director, 0, 16);

        // Comparing the whole sequence checks the order and the count together: an extra request,
        // such as one from an event id marker, would fail here.
        Assert.Equal(
            [("Scout Alva", "The crystal is waking. Look, it's rising!"), ("Smith Dorren", "The lantern is lit. It will hold until the music fades.")],
            requests.Select(r => (r.NameText, r.ContentsText)));
        Assert.Equal(4f, requests[0].DisplaySecond);
        Assert.Equal("graphics/icons/hud/speaker_scout", requests[0].IconSprite);
        Assert.True(director.Time >= 16);
    }

    [Fact]
    public void The_receiver_ignores_an_event_id_marker()
    {
        var published = 0;
        _rig.Host.Run(() =>
        {
            TaskMessageBroker.Default.Subscribe<HUDTalkMessageRequest>(_ =>
            {
                published++;
                return default;
            });
            // OnNotify is called without a director or a graph, so the kind of marker alone
            // decides the outcome.
            new GameObject("Receiver").AddComponent<TalkMessageMarkerReceiver>().OnNotify(default, new EventIdMarker { EventId = 0 }, null);
        });

        Assert.Equal(0, published);
    }
}
