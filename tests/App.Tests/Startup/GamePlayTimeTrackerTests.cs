/*
 * Tests the play time count by stepping a GameHost and reading the tracker's current value. A
 * frame and a fixed step both last 1/50 s here, so 50 steps make one second. The tracker runs on
 * the host's time and is therefore disposed first.
 */
using App.Systems;
using Platform.Hosting;
using R3;

namespace App.Tests.Startup;

/// <summary>Play time counts fixed steps of game time while tracking and not paused, up to 999 hours.</summary>
public sealed class GamePlayTimeTrackerTests : IDisposable
{
    private const float Step = 1f / 50f;

    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.FixedDeltaTime = Step;
        o.FrameDelta = Step;
    });

    private readonly GamePlayTimeTracker _tracker;

    public GamePlayTimeTrackerTests() => _tracker = new GamePlayTimeTracker(_host.Engine.Time);

    public void Dispose()
    {
        _tracker.Dispose();
        _host.Dispose();
    }

    private float Count => _tracker.CurrentPlayTime.CurrentValue;

    [Fact]
    public void The_count_grows_by_one_fixed_step_per_step_only_while_tracking_and_not_paused()
    {
        _host.Step(5);
        Assert.Equal(0f, Count);

        _tracker.StartTrack(10f);
        Assert.Equal(10f, Count);
        _host.Step(50);
        Assert.Equal(11f, Count, 3);

        _tracker.PauseTrack();
        _host.Step(50);
        Assert.Equal(11f, Count, 3);

        _tracker.ResumeTrack();
        _host.Step(25);
        Assert.Equal(11.5f, Count, 3);
    }

    [Fact]
    public void A_count_above_the_cap_is_kept_until_the_next_step_and_then_is_exactly_the_cap()
    {
        _tracker.StartTrack(4_000_000f);
        Assert.Equal(4_000_000f, Count);

        _host.Step();
        // StartTrack does not clamp, but the next step does: 999 hours of 3600 s are 3,596,400 s.
        Assert.Equal(3596400f, Count);
        _host.Step(10);
        Assert.Equal(GamePlayTimeTracker.MaxTrackTime, Count);
    }

    [Fact]
    public void A_long_game_keeps_counting_small_steps()
    {
        // Past 2^18 s a float plus one step of 1/50 s would round back to itself.
        _tracker.StartTrack(300_000f);
        // 500 steps are 10 s. Floats near 300,000 lie 1/32 s apart, so adding each step to a float
        // would give about 15.6 s.
        _host.Step(500);

        Assert.Equal(300_010f, Count, 0);
    }

    [Fact]
    public void Stopping_resets_to_zero_and_a_second_stop_notifies_nothing()
    {
        var seen = new List<float>();
        using var subscription = _tracker.CurrentPlayTime.Subscribe(seen.Add);
        _tracker.StartTrack(42f);

        _tracker.StopTrack();
        _tracker.StopTrack();
        _host.Step(10);

        // The first 0 is the value held on subscribing, and the last comes from the first stop.
        Assert.Equal([0f, 42f, 0f], seen);
    }

    [Fact]
    public void After_dispose_a_start_still_sets_the_count_but_it_no_longer_grows()
    {
        // The class's own Dispose disposes the tracker again, so a second call must be harmless.
        _tracker.Dispose();
        _host.Step();

        _tracker.StartTrack(5f);
        _host.Step(20);

        Assert.Equal(5f, Count);
    }
}
