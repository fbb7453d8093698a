/*
 * Checks how slow motion drives the enemy, player and world clocks, and how a character's own
 * clock takes and gives back a time scale. A request to SlowMotionController first stops a clock
 * for a number of frames, then eases it back over some seconds along a curve, each clock by its
 * own parameter. The tests step the host frame by frame and read LocalTimeScale after each step,
 * so durations are counted in host frames. The helpers at the end build the settings and count
 * those frames.
 */
using App.Chronos;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Player;

/// <summary>Slow motion on the enemy, player and world clocks, and a character's own clock. Frames are 0.125 s.</summary>
public sealed class SlowMotionTests : IDisposable
{
    /// <summary>
    /// 0.125 s is exact in binary, so adding up frames brings no rounding error into the counts.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public SlowMotionTests()
    {
        // The global clocks have to be registered before the properties below can look them up.
        _host.Engine.Clocks.RegisterGlobalClocks();
        _host.Engine.Scenes.CreateScene("Field");
    }

    public void Dispose() => _host.Dispose();

    private GlobalClock Enemy => _host.Engine.Clocks.GetEnemyGlobalClock();

    private GlobalClock Player => _host.Engine.Clocks.GetPlayerGlobalClock();

    private GlobalClock World => _host.Engine.Clocks.GetWorldWithoutPlayerGlobalClock();

    /// <summary>
    /// Stop frames are counted at 60 per second whatever the host's rate: 30 are 0.5 s, which is 4
    /// host frames of 0.125 s, and 120 are 2 s or 16 frames. A stop of 0 still holds the clock for
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 2)]
    [InlineData(30, 4)]
    [InlineData(120, 16)]
    public void A_full_stop_lasts_its_frames_at_the_pseudo_frame_rate(int stopFrames, int stoppedFrames)
    {
        var controller = Controller(stop: stopFrames, seconds: 0f);

        controller.RequestSlowMotion(RequestType.Parry);
        // The scale is tested before the first step, so the clock must already stand still when
        // the request returns.
        var stopped = StepWhile(() => Enemy.LocalTimeScale == 0f);

        Assert.Equal(stoppedFrames, stopped);
        Assert.Equal(1f, Enemy.LocalTimeScale);
    }

    [Fact]
    public void A_full_stop_counts_unscaled_time_whatever_the_game_s_time_scale()
    {
        var controller = Controller(stop: 120, seconds: 0f);
        // Scaled time would run at a quarter of the speed and stretch the stop from 16 frames to
        // 64.
        _host.Engine.Time.TimeScale = 0.25f;

        controller.RequestSlowMotion(RequestType.Parry);

        Assert.Equal(16, StepWhile(() => Enemy.LocalTimeScale == 0f));
    }

    [Fact]
    public void Each_clock_follows_its_own_settings_and_the_slow_down_eases_back_over_its_seconds()
    {
        // The curve falls from 1 to 0, and the clock's scale is 1 - 0.9 x curve. With 0.5 s, a
        // frame advances p by 0.25, so the first eased value is 1 - 0.9 x 0.75 = 0.325.
        var slow = new SlowMotionParameter(FloatCurve.Linear(1f, 0f), 0, 0.5f);
        // A clock with 0 seconds has no slow-down and so needs no curve. Its 8 stop frames are
        // over well before the seven steps end.
        var still = new SlowMotionParameter(null, 8, 0f);
        // The order is enemy, player, world: the player gets the plain stop, the other two the
        // slow-down.
        var controller = new SlowMotionController(Database(new SlowMotionConfiguration(slow, still, slow)));
        var enemy = new List<float>();

        controller.RequestSlowMotion(RequestType.JustAvoid);
        for (var i = 0; i < 7; i++)
        {
            _host.Step();
            enemy.Add(Enemy.LocalTimeScale);
        }

        // stop, then p = 0.25, 0.5, 0.75, 1, 1.25 (the last set above 1), then normal speed
        Assert.Equal([1f, 0.325f, 0.55f, 0.775f, 1f, 1f, 1f], enemy, new Near());
        Assert.Equal(World.LocalTimeScale, Enemy.LocalTimeScale);
        Assert.Equal(1f, Player.LocalTimeScale);
    }

    [Fact]
    public void A_second_request_in_the_same_frame_holds_the_clocks_in_its_own_stop()
    {
        var controller = Controller(stop: 30, seconds: 0f);

        controller.RequestSlowMotion(RequestType.Parry);
        _host.Step();
        // One frame of the first stop has passed, leaving three. The count of 4 shows that the
        // second request starts its own full stop and that the first one's end does not release
        // the clock.
        controller.RequestSlowMotion(RequestType.OverHeat);

        Assert.Equal(4, StepWhile(() => Enemy.LocalTimeScale == 0f));
    }

    [Fact]
    public void A_request_during_a_slow_down_is_not_undone_when_the_old_slow_down_sees_its_cancellation()
    {
        var controller = Controller(stop: 0, seconds: 2f, stopFor: RequestType.OverHeat, stopFrames: 30);

        controller.RequestSlowMotion(RequestType.Parry);
        _host.Step(4);
        // Makes sure the slow-down is really running; otherwise the next request would have
        // nothing to cancel.
        Assert.InRange(Enemy.LocalTimeScale, 0.1f, 0.99f);
        controller.RequestSlowMotion(RequestType.OverHeat);

        // If the cancelled slow-down still wrote its scale on the way out, the clock would leave 0
        // early and the count would fall short of 4.
        Assert.Equal(4, StepWhile(() => Enemy.LocalTimeScale == 0f));
    }

    [Fact]
    public void A_request_that_is_no_moment_throws_and_leaves_the_running_one_to_end()
    {
        var controller = Controller(stop: 30, seconds: 0f);
        controller.RequestSlowMotion(RequestType.Parry);

        // The bad value has to be rejected before the running request is cancelled, so the first
        // stop still lasts its whole 4 frames.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => controller.RequestSlowMotion((RequestType)9));

        Assert.Equal("requestType", error.ParamName);
        Assert.Equal(4, StepWhile(() => Enemy.LocalTimeScale == 0f));
    }

    [Theory]
    [InlineData(GlobalClockKeyName.Magic)]
    [InlineData(GlobalClockKeyName.Root)]
    public void Clocks_a_moment_does_not_drive_get_no_settings(GlobalClockKeyName key)
    {
        // The configuration itself holds 5 frames and 1 second, so the zeros below cannot have
        // come from it.
        var parameter = SlowMotionController.GetParameterBy(Database(Config(5, 1f)).Contents.Parry, key);

        Assert.Equal((0, 0f, 0), (parameter.OnStartStopFrame, parameter.DurationSecond, parameter.DurationCurve.Keys.Length));
        // A known key that is not driven gets an empty parameter, but a value outside the enum is
        // an error.
        Assert.Throws<ArgumentOutOfRangeException>(() => SlowMotionController.GetParameterBy(Database(Config(5, 1f)).Contents.Parry, (GlobalClockKeyName)40));
    }

    [Fact]
    public void A_character_s_clock_keeps_the_latest_change_while_overlapping_changes_run_and_returns_to_its_default_after_the_last()
    {
        var (manager, clock) = Chronos<PlayerChronosManager>();
        using var cancel = new CancellationTokenSource();

        // Both changes are started without waiting, so they overlap: 0.5 for 2 s and 0.7 for 1 s.
        var longer = manager.WaitApplyTimeScaleTo(0.5f, 2f).AsTask();
        var shorter = manager.WaitApplyTimeScaleTo(0.7f, 1f, cancel.Token).AsTask();
        _host.Step(2);
        cancel.Cancel();
        _host.Await(shorter);
        // Ending one change must not restore the default of 1 while the other still runs; the
        // clock holds that one's 0.5.
        Assert.Equal(0.5f, clock.LocalTimeScale);

        _host.Await(longer);
        Assert.Equal(1f, clock.LocalTimeScale);
    }

    [Fact]
    public void An_enemy_whose_clock_is_gone_is_left_alone_and_the_player_s_manager_needs_its_clock()
    {
        var (enemy, clock) = Chronos<EnemyChronosManager>();
        EngineObject.DestroyImmediate(clock);

        // Already complete without a frame being stepped: with no clock there is nothing to
        // change, so the 3 s are not waited out.
        Assert.True(enemy.WaitApplyTimeScaleTo(0.5f, 3f).IsCompletedSuccessfully);
        // This manager is added without the Chronos helper, so no clock was ever assigned to it.
        Assert.Throws<InvalidOperationException>(() => new GameObject("player").AddComponent<PlayerChronosManager>().WaitApplyTimeScaleTo(0.5f, 1f));
    }

    [Fact]
    public void An_enemy_s_base_time_scale_is_that_of_the_difficulty_in_force()
    {
        // The containers go easy, normal, hard. Easy's 0.8 and Hard's 1.25 differ, so picking the
        // wrong one would show.
        var data = new App.Enemies.EnemyMasterData(new App.Enemies.EnemyParameterContainer(0.8f), new App.Enemies.EnemyParameterContainer(), new App.Enemies.EnemyParameterContainer(1.25f));
        App.Systems.GameMaster.Instance.SetDifficulty(App.Systems.GameDifficulty.Hard);

        Assert.Equal(1.25f, new EnemyTimeScaleManager(data).EnemyTimeScale);
    }

    private (T Manager, LocalClock Clock) Chronos<T>()
        where T : BaseChronosManager, new()
    {
        var go = new GameObject(typeof(T).Name);
        var clock = go.AddComponent<LocalClock>();
        var manager = go.AddComponent<T>();
        // The manager is handed its clock explicitly; being on the same object is not relied on
        // here.
        manager.LocalClock = clock;
        return (manager, clock);
    }

    private SlowMotionController Controller(int stop, float seconds, RequestType? stopFor = null, int stopFrames = 0)
    {
        var config = Config(stop, seconds);
        var special = Config(stopFrames, 0f);
        // The first two places belong to Parry and OverHeat, and only those can take the special
        // stop. Any other stopFor leaves all four moments on the common settings.
        return new SlowMotionController(new SlowMotionDatabase(new SlowMotionConfigurationDictionary(
            stopFor == RequestType.Parry ? special : config,
            stopFor == RequestType.OverHeat ? special : config,
            config,
            config)));
    }

    private static SlowMotionConfiguration Config(int stop, float seconds)
    {
        // A flat curve at 1 keeps the scale at its lowest, 1 - 0.9 = 0.1, for the whole slow-down
        // instead of easing it.
        var parameter = new SlowMotionParameter(FloatCurve.Linear(1f, 1f), stop, seconds);
        return new SlowMotionConfiguration(parameter, parameter, parameter);
    }

    private static SlowMotionDatabase Database(SlowMotionConfiguration config) => new(new SlowMotionConfigurationDictionary(config, config, config, config));

    private int StepWhile(Func<bool> condition)
    {
        var frames = 0;
        // The limit of 100 frames makes a clock that never recovers fail the count instead of
        // hanging the test.
        while (condition() && frames < 100)
        {
            _host.Step();
            frames++;
        }

        return frames;
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values that are nearly equal must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
