/*
 * Checks the heartbeat that plays vest patterns at an interval chosen by a damage flag, and the
 * conversions of a vest event id. Tests start the heartbeat through its static methods, step the
 * host and read the beats from the recording vest. The static start and stop act on one manager
 * object in the active scene, so the constructor must create a scene first.
 */
using App.Players.BattleSystems;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Services;

namespace App.Tests.Core.Haptics;

/// <summary>Each frame is 0.05 s.</summary>
public sealed class HeartbeatTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.05);
    private readonly FakeDamageManager _damage = new();

    public HeartbeatTests() => _host.Engine.Scenes.CreateScene("Heartbeat");

    private HapticVestRecorder Vest => (HapticVestRecorder)_host.Engine.HapticVest;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, "heartbeat", 0.6)]
    [InlineData(false, "heartbeat_slow", 1.0)]
    public void Beats_come_at_the_first_step_then_every_interval_of_the_flag(bool damaged, string pattern, double interval)
    {
        _damage.SetDamaged(damaged);
        KexoHeartbeatManager.StartHeartbeat(_damage);
        _host.StepSeconds(2.5);

        var beats = Vest.Played;
        Assert.All(beats, b => Assert.Equal(pattern, b.PatternName));
        Assert.Equal(1, beats[0].Frame);

        // The first beat falls in the first step, so the rhythm counts from the start of that frame.
        var start = beats[0].Time - 0.05;
        for (var i = 1; i < beats.Count; i++)
        {
            // Beats can only fall on frame boundaries, so each may be off by one frame of 0.05 s,
            // plus a little for rounding.
            Assert.Equal(interval * i, beats[i].Time - start, 0.051);
        }

        // The first beat uses up one frame of the 2.5 s, leaving 2.45 s. At 0.6 s that gives 4
        // more beats, 5 in all; at 1.0 s it gives 2 more, 3 in all.
        Assert.Equal((int)(2.45 / interval) + 1, beats.Count);
    }

    [Fact]
    public void The_flag_is_read_at_each_beat_so_the_rhythm_changes_from_the_next_beat()
    {
        KexoHeartbeatManager.StartHeartbeat(_damage);
        _host.Step();
        // The slow beat has already played, so its 1.0 s wait still runs out in full. The fast
        // beats then fall about 1.0 s and 1.6 s after the start, and the next would be due at
        // about 2.2 s, after the test ends.
        _damage.SetDamaged(true);
        _host.StepSeconds(1.0);
        _host.StepSeconds(0.7);

        Assert.Equal(["heartbeat_slow", "heartbeat", "heartbeat"], Vest.Played.Select(p => p.PatternName));
    }

    [Fact]
    public void One_manager_runs_at_a_time_until_stopped()
    {
        KexoHeartbeatManager.StartHeartbeat(_damage);
        var other = new FakeDamageManager();
        other.SetDamaged(true);
        // A start while a manager runs is ignored, damage source included: the slow pattern of the
        // first source goes on although this one is damaged.
        KexoHeartbeatManager.StartHeartbeat(other);
        _host.StepSeconds(1.0);
        Assert.Single(FindManagers());
        Assert.All(Vest.Played, p => Assert.Equal("heartbeat_slow", p.PatternName));

        KexoHeartbeatManager.StopHeartbeat();
        _host.Step();
        Assert.Empty(FindManagers());
        // Stopping with no manager left must do nothing and not throw.
        KexoHeartbeatManager.StopHeartbeat();

        KexoHeartbeatManager.StartHeartbeat(other);
        // The earlier slow beats are dropped so that the single beat checked below can only come
        // from the restarted manager.
        Vest.Clear();
        _host.Step();
        Assert.Equal("heartbeat", Vest.Played.Single().PatternName);
    }

    [Fact]
    public void The_heartbeat_pauses_with_the_game_s_time_scale()
    {
        KexoHeartbeatManager.StartHeartbeat(_damage);
        _host.Step();
        _host.Engine.Time.TimeScale = 0f;
        // Three seconds would be enough for further slow beats if the wait ignored the time scale.
        _host.StepSeconds(3.0);

        Assert.Single(Vest.Played);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("gauntlet_fire", true)]
    public void A_vest_event_id_is_true_only_with_a_pattern_name(string? value, bool expected)
    {
        var id = new BhapticsEventID(value);

        bool asBool = id;
        string? asString = id;

        Assert.Equal(expected, asBool);
        Assert.Equal(value, asString);
    }

    private List<KexoHeartbeatManager> FindManagers()
        => _host.Engine.Scenes.ActiveScene!.FindAll<KexoHeartbeatManager>(includeInactive: true).Where(m => !m.IsDestroyed).ToList();

    /// <summary>
    /// Exposes the damage flag, which tests cannot set from outside the base class.
    /// </summary>
    private sealed class FakeDamageManager : PlayerDamageManager
    {
        public void SetDamaged(bool value) => IsDamaged = value;
    }
}
