/*
 * Checks that RigidbodyTimeline makes its rigid body part in CacheComponents, not in the earlier
 * CacheComponent, and makes it only once. Each test gets its own GameHost, and the constructor
 * creates a scene before any GameObject is made.
 */
using App.Utilities.Extensions.Chronos;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Physics;

namespace App.Tests.Core.Timelines;

public sealed class RigidbodyTimelineTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public RigidbodyTimelineTests() => _host.Engine.Scenes.CreateScene("Bodies");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_rigid_body_part_is_made_once_for_the_stored_body_and_the_stored_clock_is_followed()
    {
        var go = new GameObject("molotov area");
        // Kept inactive until the clock, the body and the cached references are in place, so
        // activation finds the object complete.
        go.SetActive(false);
        var clock = go.AddComponent<LocalClock>();
        var body = go.AddComponent<Rigidbody>();
        var timeline = go.AddComponent<RigidbodyTimeline>();
        timeline.CacheComponent();
        go.SetActive(true);

        Assert.Null(timeline.RigidbodyPart);
        timeline.CacheComponents();
        var part = timeline.RigidbodyPart;
        // A repeated call must keep the part; Assert.Single below would catch a second one being
        // added.
        timeline.CacheComponents();

        Assert.NotNull(part);
        Assert.Same(part, timeline.RigidbodyPart);
        Assert.Same(body, part.Rigidbody);
        Assert.Single(timeline.Parts);
        Assert.Equal(TimelineMode.Local, timeline.Mode);
        Assert.Same(clock, timeline.FollowedClock);
    }

    [Fact]
    public void Without_a_rigid_body_no_part_is_made_and_nothing_is_reported()
    {
        var logged = new List<LogEntry>();
        // Attached before the component exists, so messages from its creation would count too.
        _host.Engine.Console.MessageLogged += logged.Add;
        var timeline = new GameObject("no body").AddComponent<RigidbodyTimeline>();

        timeline.CacheComponents();

        Assert.Null(timeline.RigidbodyPart);
        Assert.Empty(timeline.Parts);
        Assert.Empty(logged);
    }
}
