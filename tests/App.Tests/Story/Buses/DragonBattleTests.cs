using System.Reflection;
using App.Characters.Parameters;
using App.Enemies;
using App.Enemies.Eliminations;
using App.Players.Cameras;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Talks;
using App.Tests.Combat;
using App.Tests.Enemies;
using App.Tests.Timelines;
using App.Utilities;
using App.Utilities.Timelines;
using Platform.Audio;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;
using Tolvane.Kirunes.Timelines;

namespace App.Tests.Story.Buses;

/// <summary>
/// The dragon's battle sequence on chapter 7's own timeline, with an enemy made in code (health 100, minimum 20), a
/// seeded random, a broker and a shutter that record, in 0.05 s frames (times are checked to within a few frames: a
/// clip's play is checked at the fixed step, a wait at the update).
/// </summary>
public sealed class DragonBattleTests : IDisposable
{
    private const double Frame = 0.05;
    private const int Seed = 7;

    private readonly EnemyRig _rig = new(Frame);
    private readonly RecordingBroker _broker = new();
    private readonly RecordingShutter _shutter = new();
    private readonly Ep7_dragonMessageBus _bus;
    private readonly EnemyCore _dragon;
    private readonly KiruneTimelineController _timeline;

    public DragonBattleTests()
    {
        // Made on the engine's thread, its parameters take that engine's effect blocker, not the one shared where none runs.
        _dragon = _rig.Host.Run(() => _rig.Spawn(EnemyRig.Data(health: 100f, minimumHealth: 20f)));
        var built = _rig.Host.Run(() =>
        {
            GameTimelines.Teach(_rig.Host.Engine);
            var battle = new GameObject("Battle");
            var director = battle.AddComponent<PlayableDirector>();
            director.PlayOnAwake = false;
            director.PlayableAsset = _rig.Host.Engine.Assets.Load<TimelineAsset>("timelines/story/Ep7_dragon_battle").Asset;
            var timeline = battle.AddComponent<KiruneTimelineController>();
            var finish = new GameObject("Finish").AddComponent<EliminateEffectSender>();
            finish.Contract(new EnemyRig.MusicLog(_rig.Music), _shutter);
            var holder = new GameObject("Bus");
            holder.SetActive(false);
            var bus = holder.AddComponent<Ep7_dragonMessageBus>();
            Set(bus, "_timelineController", timeline);
            Set(bus, "_dragon", _dragon);
            Set(bus, "_dragonDamageablePointManager", _dragon.DamageablePointsManager);
            Set(bus, "_beforeDownMessage", new HUDTalkMessage());
            Set(bus, "_eliminateEffectSender", finish);
            bus.Broker = _broker;
            bus.Random = new Random(Seed);
            holder.SetActive(true);
            return (bus, timeline);
        });
        (_bus, _timeline) = built;
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Above_its_minimum_it_flies_the_seeded_motions_0_to_9_each_once_in_turn_until_the_bus_goes()
    {
        var run = Start();
        var started = Watch(frames: 600, fromStart: true);

        // The same draws as the bus: a motion, then a pause, in turn.
        var random = new Random(Seed);
        var expected = Enumerable.Range(0, started.Count).Select(_ =>
        {
            var id = random.Next(Ep7_dragonMessageBus.BattleClipCount);
            random.NextSingle();
            return id;
        });
        Assert.True(started.Count >= 5, $"Only {started.Count} motions in 30 s.");
        Assert.Equal(expected, started.Select(static s => s.Id));
        Assert.False(run.IsCompleted);

        _rig.Host.Run(() => GameObject.Destroy(_bus.GameObject));
        _rig.Host.Step(3);
        Assert.True(run.IsCompletedSuccessfully && run.Result, "The sequence did not end as cancelled with the bus.");
        Assert.Empty(Watch(frames: 200));
        Assert.Empty(_broker.Lines);
        Assert.Equal(0, _shutter.Calls);
    }

    [Fact]
    public void At_its_minimum_the_line_comes_after_0_5_s_the_fall_after_1_5_s_more_and_only_a_hit_once_it_lies_still_finishes_it()
    {
        var run = Start();
        Watch(frames: 40);
        Hit(90);
        var downAt = _rig.Host.Engine.Time.Time;
        var started = Watch(frames: 90);

        // The motion it was in is cut short; 0.5 s later the line, 1.5 s after that the fall and then the lying still.
        var line = Assert.Single(_broker.Lines);
        Assert.InRange(line - downAt, 0.5 - Frame, 0.5 + (3 * Frame));
        var fall = started.Single(static s => s.Id == Ep7_dragonMessageBus.FallClipId);
        Assert.InRange(fall.At - line, 1.5 - Frame, 1.5 + (4 * Frame));
        Assert.Equal([Ep7_dragonMessageBus.FallClipId, Ep7_dragonMessageBus.DownClipId], started.SkipWhile(static s => s.Id < Ep7_dragonMessageBus.FallClipId).Select(static s => s.Id));

        // A hit while it falls counts for nothing; once it lies still, the next one starts the effect and the last clip.
        Hit(1);
        Watch(frames: 60);
        Assert.Null(_rig.Host.Run(() => _timeline.PlayingClipId));
        Assert.Equal(0, _shutter.Calls);
        Assert.False(run.IsCompleted);
        Hit(1);
        var after = Watch(frames: 20, fromStart: true);
        Assert.Equal(1, _shutter.Calls);
        Assert.Equal(Ep7_dragonMessageBus.AfterFinishClipId, Assert.Single(after).Id);
        _rig.Host.Step(120);
        Assert.True(run.IsCompletedSuccessfully && !run.Result);
        Assert.False(_dragon.IsDisposed);
    }

    [Fact]
    public void A_bus_gone_while_the_dragon_lies_waiting_starts_no_finishing_effect()
    {
        var run = Start();
        Watch(frames: 10);
        Hit(90);
        Watch(frames: 160);
        Assert.Null(_rig.Host.Run(() => _timeline.PlayingClipId));

        _rig.Host.Run(() => GameObject.Destroy(_bus.GameObject));
        _rig.Host.Step(3);
        Assert.True(run.IsCompletedSuccessfully && run.Result);
        Assert.Equal(0, _shutter.Calls);
        Assert.DoesNotContain("stop", _rig.Music);
        Assert.False(_rig.Host.Run(static () => GlobalParameterEffectBlocker.IsBlocking));
    }

    // On the main thread, as a magic's hit lands: what the hit signals goes on there.
    private void Hit(int health) => _rig.Host.Run(() => EnemyRig.Hit(_dragon, CombatRig.OneShot(health)));

    [Fact]
    public void Codes_other_than_0_are_done_at_once()
        => Assert.All(new[] { -1, 1, 12 }, code => Assert.True(_rig.Host.Run(() => _bus.GetTask(code)).IsCompletedSuccessfully));

    [Theory]
    [InlineData("_timelineController", "timelineController")]
    [InlineData("_dragon", "dragon")]
    [InlineData("_dragonDamageablePointManager", "dragonDamageablePointManager")]
    [InlineData("_beforeDownMessage", "beforeDownMessage")]
    [InlineData("_eliminateEffectSender", "eliminateEffectSender")]
    public void A_scene_that_leaves_a_field_unset_fails_as_it_loads_naming_the_object_and_the_field(string member, string field)
    {
        _rig.Host.Run(() =>
        {
            var holder = new GameObject("Unset");
            holder.SetActive(false);
            var bus = holder.AddComponent<Ep7_dragonMessageBus>();
            foreach (var (name, value) in new (string, object?)[]
            {
                ("_timelineController", _timeline), ("_dragon", _dragon), ("_dragonDamageablePointManager", _dragon.DamageablePointsManager),
                ("_beforeDownMessage", new HUDTalkMessage()), ("_eliminateEffectSender", _bus.EliminateEffectSender),
            })
            {
                Set(bus, name, name == member ? null : value);
            }

            holder.SetActive(true);
        });

        // The engine reports a component's failed awakening on its console, as a scene's load does.
        Assert.Contains($"object 'Unset' (Ep7_dragonMessageBus): the field '{field}' is not set", _rig.Console.ToString(), StringComparison.Ordinal);
    }

    private Task<bool> Start() => _rig.Host.Run(() => _bus.PlayBattleTimelineSequence(_bus.DestroyCancellationToken).AsTask());

    // Steps the frames, noting each clip the timeline starts (a clip id new since the frame before, or the one playing
    // already when counted from the start) and when.
    private List<(int Id, double At)> Watch(int frames, bool fromStart = false)
    {
        var started = new List<(int, double)>();
        int? last = fromStart ? null : _rig.Host.Run(() => _timeline.IsDestroyed ? null : _timeline.PlayingClipId);
        for (var i = 0; i < frames; i++)
        {
            _rig.Host.Step();
            var (id, at) = _rig.Host.Run(() => (_timeline.IsDestroyed ? null : _timeline.PlayingClipId, _rig.Host.Engine.Time.Time));
            if (id is { } playing && id != last)
            {
                started.Add((playing, at));
            }

            last = id;
        }

        return started;
    }

    private static void Set(object target, string field, object? value)
        => (target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic) ?? throw new InvalidOperationException($"no field {field}")).SetValue(target, value);

    private sealed class RecordingBroker : ITaskMessagePublisher
    {
        public List<double> Lines { get; } = [];

        public ValueTask PublishAsync<T>(T message)
        {
            if (message is HUDTalkMessageRequest)
            {
                Lines.Add(EngineContext.Current.Time.Time);
            }

            return default;
        }
    }

    // The shutter's freeze and slow motion are the camera filter's; here it only counts its calls.
    private sealed class RecordingShutter : IEnemyEliminateShutter
    {
        public int Calls { get; private set; }

        public ValueTask ShowEliminateShutter(Func<ValueTask> waitTask, AudioSource? source, AudioBank? bank, Func<ValueTask> onStartSlowMotionTask)
        {
            Calls++;
            return default;
        }
    }
}
