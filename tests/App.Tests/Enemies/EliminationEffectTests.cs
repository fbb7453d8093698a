/*
 * Runs the finishing effect that starts when the watched enemies have fallen, and the two boss
 * sequences that add talk lines, a death and an area move to it. A recording shutter takes the
 * place of the camera filter: it sets the time scale, calls the sender's callbacks and logs its
 * steps. Talk messages and area moves go into the same log, so their order can be checked too.
 * Shutter lines count real seconds from the effect's start, while talk and move lines carry the
 * engine's unscaled time, from which a test must subtract the moment of the fall. Senders are made
 * through the Sender helpers, which step one frame so that watching has begun before an enemy
 * falls.
 */
using System.Globalization;
using App.Characters.Parameters;
using App.Dungeons;
using App.Enemies.Eliminations;
using App.Enemies;
using App.Localizations;
using App.Players.Cameras;
using App.Systems.TextData;
using App.Talks;
using App.Tests.Timelines;
using App.Utilities;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Tests.Enemies;

/// <summary>The finishing effect of fallen enemies and the two boss sequences hooked into its slow motion.</summary>
public sealed class EliminationEffectTests : IDisposable
{
    /// <summary>
    /// A frame lasts a twentieth of a second, so the tolerance of 0.15 s used below is three
    /// frames.
    /// </summary>
    private const double FrameDelta = 0.05;

    private readonly EnemyRig _rig = new(frameDelta: FrameDelta);
    private readonly List<string> _log = new();
    private readonly RecordingShutter _shutter;
    private readonly TaskMessageBroker _broker = new();

    public EliminationEffectTests()
    {
        _shutter = new RecordingShutter(_rig.Host.Engine, _log);
        _broker.Subscribe<HUDTalkMessageRequest>(r =>
        {
            _log.Add($"{Now()} talk {r.ContentsText}");
            return default;
        });
    }

    public void Dispose()
    {
        // The block is global state and a boss sequence leaves it on, so it is lifted here to keep
        // it out of the next test. This needs the host and must come before the rig is disposed.
        _rig.Host.Run(GlobalParameterEffectBlocker.DisableBlock);
        _broker.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void One_enemy_falling_to_its_minimum_starts_the_effect_and_one_destroyed_without_falling_does_not()
    {
        var fallen = _rig.Spawn(EnemyRig.Data());
        var gone = _rig.Spawn(EnemyRig.Data());
        Sender<EliminateEffectSender>(fallen);
        Sender<EliminateEffectSender>(gone);

        // Being destroyed is not enough: the sender reacts to health reaching its minimum, so the
        // log stays empty.
        _rig.Host.Run(() => DestroyWithoutFalling(gone));
        _rig.Host.Step(2);
        Assert.Empty(_log);

        _rig.Host.Run(() => Fall(fallen));
        // No frame is stepped after the fall, so the freeze must begin within the very call that
        // takes the health.
        Assert.StartsWith("0.00 freeze", _log.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void With_three_enemies_the_third_fall_starts_the_effect()
    {
        var enemies = new[] { _rig.Spawn(EnemyRig.Data()), _rig.Spawn(EnemyRig.Data()), _rig.Spawn(EnemyRig.Data()) };
        Sender<EliminateEffectSender>(enemies);

        // The enemies fall out of order, first, third, then second, to show that the effect waits
        // for all of them and not for a certain one.
        _rig.Host.Run(() =>
        {
            Fall(enemies[0]);
            Fall(enemies[2]);
        });
        _rig.Host.Step(2);
        Assert.Empty(_log);

        _rig.Host.Run(() => Fall(enemies[1]));
        Assert.Single(_log);
    }

    [Theory]
    // stop the music -> what the music was told
    [InlineData(false, "")]
    [InlineData(true, "stop")]
    public void The_effect_freezes_then_slows_for_its_real_seconds_from_the_slow_motion_on_and_stops_the_music_only_when_told(bool stopMusic, string music)
    {
        var boss = _rig.Spawn(EnemyRig.Data());
        var sender = Sender<EliminateEffectSender>(boss);
        sender.ShouldStopBgm = stopMusic;
        // These are real seconds. At a tenth of normal speed, two game seconds would have lasted
        // twenty real ones, and the end would not come at 0.5 + 2 = 2.5.
        sender.PlaySlowMotionSecond = 2f;

        _rig.Host.Run(() => Fall(boss));
        // The block is already on before a frame has passed since the fall.
        Assert.True(_rig.Host.Run(() => GlobalParameterEffectBlocker.IsBlocking));
        _rig.Host.StepUntil(() => !sender.IsPlaying);

        // Freeze 0.5 s, then 2 s of slow motion counted from its start.
        Assert.Equal(["0.00 freeze", "0.50 slow", "2.50 end"], _log.Select(Rounded));
        Assert.Equal(music, string.Join(",", _rig.Music));
        Assert.Equal(1f, _rig.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_plain_effect_lifts_the_parameter_block_when_it_ends_and_the_boss_sequences_leave_it_to_their_area_move()
    {
        var set = _rig.Spawn(EnemyRig.Data());
        var plain = Sender<EliminateEffectSender>(set);
        plain.PlaySlowMotionSecond = 0.5f;
        _rig.Host.Run(() => Fall(set));
        _rig.Host.StepUntil(() => !plain.IsPlaying);
        Assert.False(_rig.Host.Run(() => GlobalParameterEffectBlocker.IsBlocking));

        var dragon = _rig.Spawn(EnemyRig.Data());
        var sequencer = Sender<Ep25DragonEliminateEffectSequencer>(dragon);
        sequencer.PlaySlowMotionSecond = 0.5f;
        _rig.Host.Run(() => Fall(dragon));
        _rig.Host.StepUntil(() => !sequencer.IsPlaying);
        // The effect is over, yet the block stays: this sequence hands that duty to its area move,
        // and no area manager is set here to carry one out.
        Assert.True(_rig.Host.Run(() => GlobalParameterEffectBlocker.IsBlocking));
    }

    /// <summary>
    /// In the first row the death comes early, so reading decides: 1.6 + 3 = 4.6. In the second the
    /// reading is over at 1.6 + 0.5 = 2.1 and the move waits for the death at 4.5.
    /// </summary>
    [Theory]
    // game seconds to read the lines, real seconds from the fall to the boss's death -> real seconds from the fall to
    // the move. The effect freezes 0.5 s, then slows time to a tenth for 1 s: the lines, 0.2 game seconds after slow
    // motion begins, come at 1.6 s.
    [InlineData(3f, 1.0, 4.6)]
    [InlineData(0.5f, 4.5, 4.5)]
    public void The_episode_5_boss_moves_on_when_both_the_reading_time_and_her_death_have_come(float read, double deathAt, double movedAt)
    {
        var (makia, area) = Makia(s =>
        {
            s.GotoAreaIndex = 2;
            s.PlaySlowMotionSecond = 1f;
            s.SendTalkMessageDelaySecond = 0.2f;
            s.WaitMessageReadSecond = read;
            s.TalkMessages = [Line("Not yet..."), Line("Remember me.")];
        });

        // The time is read in the same call as the fall, so no frame lies between them and the
        // differences below start exactly there.
        var fellAt = _rig.Host.Run(() =>
        {
            Fall(makia);
            return _rig.Host.Engine.Time.UnscaledTime;
        });
        _rig.Host.StepSeconds(deathAt);
        // Up to the kill there must be no move. In the second row the reading time has long run
        // out by then, so this shows that reading alone is not enough.
        Assert.Equal(0, area.Moves);
        _rig.Host.Run(makia.Kill);
        _rig.Host.StepUntil(() => area.Moves > 0);

        var talk = _log.Where(l => l.Contains(" talk ", StringComparison.Ordinal)).ToArray();
        // Everything up to the first space is the time stamp; cutting it off leaves the word
        // "talk" and the text, which must come in the order given.
        Assert.Equal(["talk Not yet...", "talk Remember me."], talk.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
        // The lines are due 1.6 s after the fall, give or take three frames.
        Assert.InRange(At(talk[0]) - fellAt, 1.45, 1.75);
        var move = _log.Single(l => l.EndsWith("move 2", StringComparison.Ordinal));
        Assert.InRange(At(move) - fellAt, movedAt - 0.15, movedAt + 0.15);
    }

    [Fact]
    public void The_episode_5_boss_left_alive_by_her_tree_is_killed_at_the_time_limit_and_the_sequence_goes_on()
    {
        var (makia, area) = Makia(s =>
        {
            s.PlaySlowMotionSecond = 0.5f;
            s.SendTalkMessageDelaySecond = 0f;
            s.DeathTimeLimitSecond = 3f;
        });

        // The fall brings her health to its minimum but does not destroy her, and the test never
        // calls Kill. Only the time limit can end the wait.
        _rig.Host.Run(() => Fall(makia));
        _rig.Host.StepSeconds(2.5);
        Assert.Equal(0, area.Moves);
        Assert.False(makia.IsDisposed);

        // Two hundred frames are ten seconds, enough for the three-second limit, and they keep a
        // sequence that never moves from running on without end.
        _rig.Host.StepUntil(() => area.Moves > 0, maxFrames: 200);
        Assert.True(makia.IsDisposed);
        // The forced kill must count as one elimination, not none and not two.
        Assert.Single(_rig.Eliminations);
    }

    [Fact]
    public void The_dragon_goes_and_dies_as_slow_motion_begins_and_the_move_follows_its_death_timeline()
    {
        var dragonCore = _rig.Spawn(EnemyRig.Data());
        var area = new RecordingArea(_rig.Host.Engine, _log);
        var body = _rig.Host.Run(() => new GameObject("DragonBody"));
        var timelineObject = GameTimelines.Instantiate(_rig.Host, "prefabs/dungeons/ep25_dragon_death");
        var timeline = timelineObject.GetComponent<KiruneTimelineController>()!;
        var remains = timelineObject.Transform.Find("Remains/Body")!;
        // The body, the enemy core and the timeline are separate references here: the sequence
        // hides the first, kills the second and plays the third.
        Sender<Ep25DragonEliminateEffectSequencer>(
            s =>
            {
                s.Dragon = body;
                s.DragonEnemyCore = dragonCore;
                s.TimelineObject = timelineObject;
                s.TimelineController = timeline;
                s.DungeonAreaManager = area;
                s.GotoAreaIndex = 4;
                s.PlaySlowMotionSecond = 3f;
            },
            dragonCore);
        Assert.True(timeline.IsInitialized);

        _rig.Host.Run(() => Fall(dragonCore));
        // The freeze takes 0.5 s, and one frame more brings the test just past the start of slow
        // motion.
        _rig.Host.StepSeconds(0.55);
        Assert.False(body.ActiveSelf);
        Assert.True(dragonCore.IsDisposed);
        Assert.Single(_rig.Eliminations);
        Assert.True(timelineObject.ActiveSelf);
        Assert.Equal(Ep25DragonEliminateEffectSequencer.DeathClipId, timeline.PlayingClipId);
        // Hiding the body and killing the dragon do not yet bring the move, because the death clip
        // has only begun.
        Assert.Equal(0, area.Moves);

        // The clip's game time runs at a tenth of the speed in slow motion; the remains sink as it runs.
        _rig.Host.StepUntil(() => area.Moves > 0);
        Assert.EndsWith("move 4", _log[^1], StringComparison.Ordinal);
        // The remains have reached their final height by the time of the move, which shows that
        // the clip was played out and not merely started.
        Assert.Equal(-1.6f, remains.LocalPosition.Y, 3);
    }

    // The episode-5 boss watched by her sequence, which moves through a recording area manager.
    private (EnemyCore Makia, RecordingArea Area) Makia(Action<Ep5MakiaEliminateEffectSequencer> configure)
    {
        var makia = _rig.Spawn(EnemyRig.Data());
        var area = new RecordingArea(_rig.Host.Engine, _log);
        Sender<Ep5MakiaEliminateEffectSequencer>(
            s =>
            {
                s.Makia = makia;
                s.DungeonAreaManager = area;
                // Runs after the boss and the area are set but before the sender's first frame, so
                // a test can override either and its timings are in place when watching begins.
                configure(s);
            },
            makia);
        return (makia, area);
    }

    /// <summary>
    /// The same text fills every slot of the table, so the line reads the same whichever language
    /// is in use.
    /// </summary>
    private static HUDTalkMessage Line(string text)
        => new() { TalkMessageTable = new TextTable(new LocalizeStringTable(text, text, text, text, text, text, text, text).ToLarge()) };

    /// <summary>
    /// Takes far more health than the enemies here have, which brings them to their minimum. The
    /// enemy object itself stays until something kills it.
    /// </summary>
    private static void Fall(EnemyCore enemy)
        => enemy.ParameterManager!.ApplyToCurrentParameter(CharacterParameter.HealthOnlyParameter(10_000), CalculateMethodType.Minus, out _);

    /// <summary>
    /// Destroys the object directly and leaves its health alone, so no fall is ever reported.
    /// </summary>
    private static void DestroyWithoutFalling(EnemyCore enemy) => EngineObject.Destroy(enemy.GameObject);

    private static double At(string line) => double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);

    // A step's time rounded to a tenth of a second, so a frame of slack either way reads the same.
    private static string Rounded(string line)
    {
        // Works in tenths: a line "0.52 slow" gives 5.2, which rounds to 5 and reads "0.50 slow".
        // The rest of the line, from the first space on, is kept.
        var rounded = Math.Round(At(line) / 0.1, MidpointRounding.AwayFromZero) * 0.1;
        return rounded.ToString("0.00", CultureInfo.InvariantCulture) + line[line.IndexOf(' ', StringComparison.Ordinal)..];
    }

    /// <summary>
    /// Uses unscaled time, which goes on during the freeze and the slow motion. The value counts
    /// from the engine's start, not from the fall.
    /// </summary>
    private string Now() => _rig.Host.Engine.Time.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture);

    private T Sender<T>(params EnemyCore[] enemies)
        where T : EliminateEffectSender, new()
        => Sender<T>(null, enemies);

    // The sender starts watching in the frame after it is made, with what <paramref name="configure"/> gave it.
    private T Sender<T>(Action<T>? configure, params EnemyCore[] enemies)
        where T : EliminateEffectSender, new()
        => Started(() =>
        {
            var sender = new GameObject(typeof(T).Name).AddComponent<T>();
            sender.EnemyCores = enemies;
            configure?.Invoke(sender);
            // Hands over the music log and the recording shutter; through them the tests see what
            // the effect did.
            sender.Contract(new EnemyRig.MusicLog(_rig.Music), _shutter);
            // Only the episode 5 sequence is given the broker, because its lines go out as talk
            // messages.
            if (sender is Ep5MakiaEliminateEffectSequencer makia)
            {
                makia.Broker = _broker;
            }

            return sender;
        }, step: true);

    private T Started<T>(Func<T> make, bool step)
    {
        var made = _rig.Host.Run(make);
        if (step)
        {
            _rig.Host.Step();
        }

        return made;
    }

    // The shutter as the camera filter runs it, logging each step against real time from the effect's start.
    private sealed class RecordingShutter(Engine engine, List<string> log) : IEnemyEliminateShutter
    {
        private double _start;

        /// <summary>
        /// Keeps the order the senders rely on: freeze, the slow-motion callback, slow motion for
        /// as long as waitTask runs, then normal speed. The sender decides the length through
        /// waitTask.
        /// </summary>
        public async ValueTask ShowEliminateShutter(Func<ValueTask> waitTask, AudioSource? criAtomSource, AudioBank? acb, Func<ValueTask> onStartSlowMotionTask)
        {
            _start = engine.Time.UnscaledTime;
            Log("freeze");
            engine.Time.TimeScale = 0f;
            // The delay must ignore the time scale, which is zero at this point; a delay in game
            // time would never finish.
            await Frame.Delay(0.5, ignoreTimeScale: true);
            // The callback is awaited while time still stands, so what a sequence does before its
            // callback returns comes ahead of the "slow" line.
            await onStartSlowMotionTask();
            engine.Time.TimeScale = 0.1f;
            Log("slow");
            await waitTask();
            engine.Time.TimeScale = 1f;
            Log("end");
        }

        private void Log(string step) => log.Add((engine.Time.UnscaledTime - _start).ToString("0.00", CultureInfo.InvariantCulture) + " " + step);
    }

    private sealed class RecordingArea(Engine engine, List<string> log) : IDungeonAreaManager
    {
        public int Moves { get; private set; }

        public void TryMoveToOtherArea(int moveToAreaIndex)
        {
            // The count lets a test wait for a move, and the log line gives its time and target
            // area.
            Moves++;
            log.Add(engine.Time.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture) + " move " + moveToAreaIndex);
        }
    }
}
