/*
 * Steps a game host frame by frame and compares what tween sequences, position shakes and frame
 * phases did with values worked out by hand. Tweens read and write _a and _b through delegates
 * while callbacks append to _events, so a test can check the values and the order of events
 * separately. A sequence is built first, then played, and moves only when the host is stepped. The
 * shake tests share ShakePath, which records one position per frame. GameObjects and tweens belong
 * to the current engine, so a host has to exist before they are made.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>Each frame is 0.125 s; every member runs linearly unless a test says otherwise.</summary>
public sealed class TweenSequenceTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so sums of frames are exact too and most samples can be compared
    /// without a tolerance.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly List<string> _events = new();
    private float _a;
    private float _b;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Appended_members_follow_each_other_and_a_joined_one_runs_beside_the_last_appended()
    {
        var sequence = new TweenSequence()
            .Append(Tweener.Float(() => _a, v => _a = v, 1f, 0.5f, Ease.Linear).OnComplete(() => _events.Add("a")))
            .Append(Tweener.Float(() => _a, v => _a = v, 3f, 0.5f, Ease.Linear).OnComplete(() => _events.Add("a2")))
            .Join(Tweener.Float(() => _b, v => _b = v, 2f, 0.25f, Ease.Linear).OnComplete(() => _events.Add("b")))
            .AppendCallback(() => _events.Add("call"))
            .OnComplete(() => _events.Add("complete"))
            .OnKill(() => _events.Add("kill"));
        // The two appended members take 0.5 s each; the joined one fits inside the second and the
        // callback takes no time.
        Assert.Equal(1f, sequence.Duration);

        sequence.Play();
        // The first sample is taken before any step, so playing alone must not have moved either
        // value.
        var samples = new List<(float A, float B)> { (_a, _b) };
        for (var i = 0; i < 8; i++)
        {
            _host.Step();
            samples.Add((_a, _b));
        }

        // The second member of a starts where the first ended; b waits for it and runs half as long.
        Assert.Equal(
            [(0f, 0f), (0.25f, 0f), (0.5f, 0f), (0.75f, 0f), (1f, 0f), (1.5f, 1f), (2f, 2f), (2.5f, 2f), (3f, 2f)],
            samples);
        // The joined member ends at 0.5 + 0.25 = 0.75 s, ahead of a2 at 1 s. A sequence that runs
        // out is also killed, after its completion callback.
        Assert.Equal(["a", "b", "a2", "call", "complete", "kill"], _events);
        Assert.True(sequence.IsComplete);
        Assert.True(sequence.WaitForEnd().IsCompleted);
    }

    [Theory]
    [InlineData(false, 0.75f, 0f, new[] { "a", "kill" })]
    [InlineData(true, 1f, 2f, new[] { "a", "b", "complete", "kill" })]
    public void Killing_mid_way_stops_where_it_stands_or_runs_every_remaining_member_to_its_end(bool complete, float a, float b, string[] events)
    {
        // The joined member writes nothing; it is there to finish at 0.25 s, so that one callback
        // has already fired before the kill.
        var sequence = new TweenSequence()
            .Append(Tweener.Float(() => _a, v => _a = v, 1f, 1f, Ease.Linear))
            .Join(Tweener.Float(() => _a, _ => { }, 0f, 0.25f, Ease.Linear).OnComplete(() => _events.Add("a")))
            .Append(Tweener.Float(() => _b, v => _b = v, 2f, 1f, Ease.Linear).OnComplete(() => _events.Add("b")))
            .OnComplete(() => _events.Add("complete"))
            .OnKill(() => _events.Add("kill"))
            .Play();
        var ended = sequence.WaitForEnd();
        // Six frames are 0.75 s: _a stands at 0.75 and the member for _b has not begun.
        _host.Step(6);

        // With true, _a goes to 1 and _b to 2, and the callbacks still due fire in order; "a" does
        // not fire a second time.
        sequence.Kill(complete);
        _host.Step(4);

        Assert.Equal((a, b), (_a, _b));
        Assert.Equal(events, _events);
        Assert.Equal(complete, sequence.IsComplete);
        Assert.True(sequence.IsKilled);
        Assert.True(ended.IsCompleted);
        // Killing again must add no event, even when completion is asked for after a plain kill.
        sequence.Kill(true);
        Assert.Equal(events, _events);
    }

    [Fact]
    public void A_cancelled_token_kills_the_sequence_at_the_next_update_and_a_member_read_its_start_only_when_reached()
    {
        using var cts = new CancellationTokenSource();
        _a = 5f;
        var sequence = new TweenSequence()
            .AppendInterval(0.25f)
            .Append(Tweener.Float(() => _a, v => _a = v, 9f, 1f, Ease.Linear))
            .Play(cts.Token);
        // Changed after Play but during the interval, so the member must start from 1 and not from
        // 5.
        _a = 1f;
        // Of the 0.5 s, the interval takes 0.25 and the member gets a quarter of its way: 1 + (9 -
        // 1) * 0.25 = 3. A start of 5 would give 6.
        _host.Step(4);
        Assert.Equal(3f, _a);

        cts.Cancel();
        _host.Step();
        Assert.True(sequence.IsKilled);
        Assert.False(sequence.IsComplete);
        Assert.Equal(3f, _a);
    }

    [Fact]
    public void Members_are_eased_by_the_default_ease_unless_told_and_taken_only_before_play()
    {
        var member = Tweener.Float(() => _a, v => _a = v, 1f, 0.5f);
        Assert.Equal(Tween.DefaultEase, member.Ease);
        var sequence = new TweenSequence().Append(member).Play();
        // Two frames are 0.25 s of 0.5 s, so the progress handed to the ease is 0.5.
        _host.Step(2);

        Assert.Equal(Easing.Evaluate(Tween.DefaultEase, 0.5f), _a, 5);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Tweener.Interval(1f)));
    }

    [Fact]
    public void A_position_shake_with_the_same_seed_takes_the_same_path_and_ends_on_its_start()
    {
        var start = new Vector3(1f, 2f, 3f);
        var first = ShakePath(start, new Random(11));
        var second = ShakePath(start, new Random(11));
        var other = ShakePath(start, new Random(12));

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Equal(start, first[^1]);
        // The offset may not exceed the strength of 0.5; the small extra allows for rounding.
        Assert.All(first, p => Assert.True(Vector3.Distance(p, start) <= 0.5f + 1e-4f));
        // Without this a shake that never moves would pass the other checks.
        Assert.Contains(first, p => Vector3.Distance(p, start) > 0.05f);
    }

    [Fact]
    public void A_shake_without_a_random_draws_from_the_engine_whose_seed_the_host_fixes()
    {
        // Has to run before the second host is created, because new objects go to the current
        // engine.
        var here = ShakePath(Vector3.Zero, null);

        // A second host with the same (default) seed: it is the current engine from its creation on.
        using var other = GameHost.Create(o => o.FrameDelta = 0.125);
        {
            other.Engine.Scenes.CreateScene("There");
            var there = new GameObject("shaken").Transform;
            var path = new List<Vector3>();
            new TweenSequence().Append(Tweener.ShakePosition(there, 1f, 0.5f)).Play();
            for (var i = 0; i < 9; i++)
            {
                // Same duration, strength and nine frames as ShakePath, so the two lists can be
                // compared entry by entry.
                other.Step();
                path.Add(there.LocalPosition);
            }

            Assert.Equal(here, path);
        }
    }

    [Fact]
    public void The_late_sub_phases_run_after_every_update_and_late_update_of_the_frame()
    {
        _host.Engine.Scenes.CreateScene("Phases");
        var probe = new GameObject("probe").AddComponent<PhaseProbe>();
        probe.Events = _events;
        // Lets the probe go through a first frame, whose events are then cleared, so that only the
        // recorded frame is compared.
        _host.Step();
        _events.Clear();
        // Registered out of phase order on purpose: the expected order can then come only from the
        // phases themselves.
        Record(FramePhase.LastPreLateUpdate).Forget();
        Record(FramePhase.LastUpdate).Forget();
        Record(FramePhase.Update).Forget();
        Record(FramePhase.PreLateUpdate).Forget();
        Record(FramePhase.LateUpdate).Forget();
        _host.Step();

        Assert.Equal(["Update", "behaviour update", "LastUpdate", "PreLateUpdate", "behaviour late update", "LastPreLateUpdate", "LateUpdate"], _events);

        async ValueTask Record(FramePhase phase)
        {
            await Frame.Next(phase);
            _events.Add(phase.ToString());
        }
    }

    private List<Vector3> ShakePath(Vector3 start, Random? random)
    {
        // The frame count keeps scene names apart when one test calls this several times, as each
        // call steps nine frames.
        _host.Engine.Scenes.CreateScene("Shake" + _host.Engine.Time.FrameCount);
        var target = new GameObject("shaken").Transform;
        target.LocalPosition = start;
        var sequence = new TweenSequence().Append(Tweener.ShakePosition(target, 1f, 0.5f, random: random)).Play();
        var path = new List<Vector3>();
        // Nine frames are 1.125 s, one frame more than the shake lasts, so the last entry is the
        // resting position.
        for (var i = 0; i < 9; i++)
        {
            _host.Step();
            path.Add(target.LocalPosition);
        }

        Assert.True(sequence.IsComplete);
        return path;
    }

    /// <summary>
    /// Writes into the same list as the awaiting tasks, which places the behaviour callbacks among
    /// the phase names.
    /// </summary>
    private sealed class PhaseProbe : Behaviour
    {
        public List<string> Events { get; set; } = new();

        protected internal override void Update() => Events.Add("behaviour update");

        protected internal override void LateUpdate() => Events.Add("behaviour late update");
    }
}
