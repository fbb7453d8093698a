using App.Magics;
using R3;

namespace App.Tests.Magic;

/// <summary>The hit subscription a pooled magic keeps for its shots: only the launch under way hears its shot's hits.</summary>
public sealed class ShotHitRelayTests
{
    private readonly List<string> _heard = [];

    [Fact]
    public void Only_the_shot_listened_to_now_is_heard_and_a_stopped_launch_hears_nothing_of_its_late_hits()
    {
        using var low = new Subject<string>();
        using var high = new Subject<string>();
        using var relay = new ShotHitRelay<string, List<string>>(_heard, static (hit, heard) => heard.Add(hit));

        relay.Listen(low);
        low.OnNext("low 1");
        relay.Stop();
        low.OnNext("low, after its burst");

        // The next launch of the copy throws the other level's shot; the first one's late hits are not its own.
        relay.Listen(high);
        high.OnNext("high 1");
        low.OnNext("low, still flying");
        Assert.True(relay.IsListening);
        relay.Stop();
        Assert.False(relay.IsListening);

        // Listened to again, a shot is heard once a hit, not once for each launch it served.
        relay.Listen(low);
        relay.Listen(low);
        low.OnNext("low 2");

        Assert.Equal(["low 1", "high 1", "low 2"], _heard);
    }

    [Fact]
    public void A_shot_prepared_ahead_is_heard_only_from_its_launch_and_once_a_hit()
    {
        using var shot = new Subject<string>();
        using var relay = new ShotHitRelay<string, List<string>>(_heard, static (hit, heard) => heard.Add(hit));

        // As the pool makes the copy: subscribed to every level's shot, listening to none.
        relay.Prepare(shot);
        relay.Prepare(shot);
        shot.OnNext("before its launch");
        Assert.False(relay.IsListening);

        relay.Listen(shot);
        shot.OnNext("launched");

        Assert.Equal(["launched"], _heard);
    }

    [Fact]
    public void A_disposed_relay_leaves_its_shots_and_hears_nothing_more()
    {
        using var shot = new Subject<string>();
        var relay = new ShotHitRelay<string, List<string>>(_heard, static (hit, heard) => heard.Add(hit));
        relay.Listen(shot);

        relay.Dispose();
        shot.OnNext("after");
        relay.Listen(shot);
        shot.OnNext("listened again");

        Assert.Equal(["listened again"], _heard);
    }
}
