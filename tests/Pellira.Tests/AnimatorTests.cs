/*
 * Checks the weights an animator gives its clips and the pose that results. Every animator gets
 * the same four clips, idle, rest, talk and bow, as states 0 to 3; a test starts a fade or a
 * timeline take-over inside Host.Run, steps frames, and reads the mixer through Weights. The arm's
 * x and the leg's y then show which clip really reaches the character. The primary index is
 * checked separately, because it does not always follow the weights.
 */
using Platform.Animation;

namespace Pellira.Tests;

/// <summary>A Pellira animator: its clip states on a graph of its own, cross-faded by index or name, and taken over by a timeline.</summary>
public sealed class AnimatorTests : PelliraScene
{
    private readonly AnimationClip _idle;
    private readonly AnimationClip _rest;
    private readonly AnimationClip _talk;
    private readonly AnimationClip _bow;
    private readonly Character _hero;

    public AnimatorTests()
    {
        // Each still clip holds the arm at its own x, 1, 2 or 10, so one coordinate tells which
        // clip is showing.
        _idle = Still("Idle", 1f);
        _rest = Still("Rest", 2f);
        _talk = Still("Talk", 10f, legY: 5f);
        // The leg rises from 0 to 4 over two seconds, so its height shows how far this clip has
        // played.
        _bow = ClipFile("Bow", """{ "length": 2, "curves": [ { "path": "Body/Leg", "property": "position.y", "keys": [ { "time": 0, "value": 0 }, { "time": 2, "value": 4 } ] } ] }""");
        _hero = Figure("Hero");
    }

    [Fact]
    public void Initialising_shows_the_default_clip_at_full_weight_and_makes_it_primary()
    {
        var animator = Animator(defaultClip: 1);
        Host.Step();

        Assert.Equal([0f, 1f, 0f, 0f], Weights(animator));
        Assert.Equal(1, animator.PlayableManager!.CurrentPrimaryInputIndex);
        Assert.Equal(2f, _hero.Arm.LocalPosition.X, 4);
        Assert.True(_hero.Animator.IsDrivenByGraph);
        Assert.True(animator.Graph!.IsPlaying);
    }

    /// <summary>
    /// The steps follow from a frame of 0.1 seconds: 0.1 / 0.5 = 0.2 and 0.1 / 0.25 = 0.4 of the
    /// weight per frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.25f, 0.4f)]
    public void A_cross_fade_by_index_moves_the_target_up_and_the_others_down_at_its_speed_and_stops_exactly(float duration, float step)
    {
        var animator = Animator(defaultClip: 0);
        Host.Step();

        Host.Run(() => animator.StartCrossFadeOnAnimator(2, duration));
        var frames = new List<float[]>();
        for (var i = 0; i < 6; i++)
        {
            Host.Step();
            frames.Add(Weights(animator));
        }

        for (var i = 0; i < frames.Count; i++)
        {
            // The cap matters where the step does not divide evenly: at 0.4 the weights go 0.4,
            // 0.8 and then 1, not 1.2. Both fades end before the sixth frame, so the later frames
            // show that the weights stay put.
            var moved = Math.Min(1f, step * (i + 1));
            Assert.Equal(moved, frames[i][2], 5);
            Assert.Equal(1f - moved, frames[i][0], 5);
        }

        // Compared without tolerance: the end of a fade must land on 0 and 1 exactly, with no
        // rounding left over.
        Assert.Equal([0f, 0f, 1f, 0f], frames[^1]);
        Assert.Equal(2, animator.PlayableManager!.CurrentPrimaryInputIndex);
        Assert.All(animator.PlayableManager.AnimationStates, s => Assert.False(s.IsFading));
        Assert.Equal(10f, _hero.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_cross_fade_by_clip_leaves_the_primary_state_and_one_to_a_clip_it_lacks_fades_everything_out()
    {
        var animator = Animator(defaultClip: 0);
        Host.Step();

        Host.Run(() => animator.StartCrossFadeOnAnimator(_rest, 0.2f));
        Host.Step(3);
        Assert.Equal([0f, 1f, 0f, 0f], Weights(animator));
        // Unlike a fade by index, a fade by clip shows the rest clip at full weight while the
        // primary stays 0.
        Assert.Equal(0, animator.PlayableManager!.CurrentPrimaryInputIndex);

        // This clip is not among the four, so no state matches as the target and all of them fade
        // to zero.
        Host.Run(() => animator.StartCrossFadeOnAnimator(Still("Elsewhere", 7f), 0.2f));
        Host.Step(3);
        Assert.Equal([0f, 0f, 0f, 0f], Weights(animator));
    }

    [Fact]
    public void A_one_shot_clip_faded_in_again_restarts_from_its_start()
    {
        var animator = Animator(defaultClip: 3);
        Host.StepSeconds(1.5);
        Assert.InRange(_hero.Leg.LocalPosition.Y, 2.5f, 3.5f);

        // The clip already has full weight, so only its time can change. One frame after the
        // restart the leg should be near 0.2, against about 3 before.
        Host.Run(() => animator.StartCrossFadeOnAnimator(3, 0.1f));
        Host.Step();

        Assert.InRange(_hero.Leg.LocalPosition.Y, 0f, 0.3f);
    }

    [Fact]
    public void A_cross_fade_of_no_length_with_time_stopped_sets_the_weights_at_once_without_nan()
    {
        var animator = Animator(defaultClip: 0);
        Host.Step();
        // With no time passing and no duration, a speed worked out by division would be 0 / 0,
        // which is NaN and would spread into the pose.
        Host.Run(() => Host.Engine.Time.TimeScale = 0f);

        Host.Run(() => animator.StartCrossFadeOnAnimator(1, 0f));
        Host.Step(2);

        Assert.Equal([0f, 1f, 0f, 0f], Weights(animator));
        Assert.Equal(2f, _hero.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_state_removed_then_another_added_takes_a_free_input_and_the_removed_clip_shows_no_more()
    {
        var animator = Animator(defaultClip: 0);
        Host.Step();
        var manager = animator.PlayableManager!;
        var mixer = manager.AnimationMixer.AsPlayable();

        Host.Run(() =>
        {
            manager.RemoveAnimationStateBy(_rest);
            manager.AddAnimationStateBy(Still("Wave", -3f));
        });

        // Removal leaves a hole at input 1, and the added state sits at input 4. From here on,
        // positions in the state list and mixer inputs no longer agree.
        Assert.Equal(5, mixer.InputCount);
        Assert.True(mixer.GetInput(1).IsNull);
        Assert.Equal([0, 2, 3, 4], manager.AnimationStates.Select(s => s.InputIndex));

        // The 3 is a position in the state list, where the new clip now stands. Mixer input 3
        // belongs to the bow clip, which does not move the arm and could not bring it to -3.
        Host.Run(() => manager.StartCrossFade(3, 0.1f));
        Host.Step(2);
        Assert.Equal(-3f, _hero.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_timeline_take_over_pins_its_clips_and_gives_the_rest_to_the_clip_showing_or_else_to_the_primary()
    {
        var animator = Animator(defaultClip: 0);
        Host.Step();
        // Written in full because Animator alone means the helper method in this class.
        var talk = Platform.Animation.Animator.StringToHash("Talk");

        // The timeline claims 0.6 for talk at time 0.5, leaving 1 - 0.6 = 0.4 for the idle clip
        // that was showing.
        Host.Run(() => animator.ForceUpdateStateByTimeline([new PelliraTimelineClipCurrentInfo(0.5, 0.6f, talk, true)], 0.6f));
        Host.Step();
        Assert.Equal([0.4f, 0f, 0.6f, 0f], Weights(animator), new WeightComparer());
        var pinned = animator.PlayableManager!.AnimationStates[2];
        // Pinned means speed 0 at the timeline's time, so the graph does not advance the clip by
        // itself between updates.
        Assert.Equal((0d, 0.5), (pinned.ClipPlayable.GetSpeed(), pinned.ClipPlayable.GetTime()));

        // Nothing but the timeline's clip shows: the primary state takes what it leaves.
        var fresh = Animator(defaultClip: 1, name: "Fresh");
        Host.Step();
        Host.Run(() =>
        {
            // Takes the weight away without changing the primary index, so no state is showing
            // when the timeline takes over. The hash 12345 in the next call matches no clip and
            // must be passed over.
            fresh.PlayableManager!.AnimationStates[1].ForceSetInputWeight(0f, shouldCancelFade: true);
            fresh.ForceUpdateStateByTimeline([new PelliraTimelineClipCurrentInfo(0d, 0.6f, talk, true), new PelliraTimelineClipCurrentInfo(0d, 0f, 12345, true)], 0.6f);
        });
        Host.Step();
        Assert.Equal([0f, 0.4f, 0.6f, 0f], Weights(fresh), new WeightComparer());

        // Handed back: a cross-fade lets the pinned clip run again and fades it out.
        Host.Run(() => animator.StartCrossFadeOnAnimator(0, 0.2f));
        Host.Step(3);
        Assert.Equal([1f, 0f, 0f, 0f], Weights(animator));
        Assert.Equal(1d, pinned.ClipPlayable.GetSpeed());
        Assert.Equal(1f, _hero.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Before_initialisation_the_take_over_and_primary_are_ignored_and_dropping_clips_keeps_the_states()
    {
        // Built by hand because the helper initialises at once, and the first two calls have to
        // come before that.
        var animator = Host.Run(() => _hero.Animator.GameObject.AddComponent<PelliraAnimator>());
        Host.Run(() =>
        {
            animator.ForceUpdateStateByTimeline([new PelliraTimelineClipCurrentInfo(0d, 1f, 1, true)], 1f);
            animator.SetPrimaryInputIndexTo(3);
            animator.Setup(_hero.Animator, [_idle, _rest, _talk, _bow]);
            animator.Initialize();
            // Clips are kept if listed by index or by reference, here 0 and talk. The others
            // become null in place, so the remaining indices do not shift, and the four states
            // already built stay.
            animator.RemoveUnUseClips([0], [_talk]);
        });

        Assert.Equal([_idle, null, _talk, null], animator.ReserveClips);
        Assert.Equal(4, animator.PlayableManager!.AnimationStates.Count);
        Assert.Equal(0, animator.PlayableManager.CurrentPrimaryInputIndex);
    }

    /// <summary>
    /// The last column is the expected primary. Where either text is not a number it stays at the
    /// default 0, because one unreadable field is enough to stop the fade.
    /// </summary>
    [Theory]
    [InlineData("2", "0.2", 2)]
    [InlineData("two", "0.2", 0)]
    [InlineData("2", "soon", 0)]
    public void The_debugger_cross_fades_to_the_index_its_fields_read_and_does_nothing_for_text_that_is_no_number(string index, string duration, int primary)
    {
        var animator = Animator(defaultClip: 0);
        Host.Step();
        Host.Run(() =>
        {
            var go = new Platform.Engine.GameObject("Debugger");
            var indexInput = go.AddComponent<Platform.UI.InputField>();
            var durationInput = new Platform.Engine.GameObject("Duration").AddComponent<Platform.UI.InputField>();
            indexInput.Value.Value = index;
            durationInput.Value.Value = duration;
            var debugger = go.AddComponent<PelliraDebugger>();
            debugger.Setup(animator, indexInput, durationInput, go.AddComponent<Platform.UI.Button>());
            debugger.Execute();
        });
        Host.Step(3);

        Assert.Equal(primary, animator.PlayableManager!.CurrentPrimaryInputIndex);
        Assert.Equal(1f, animator.PlayableManager.AnimationStates[primary].InputWeight);
    }

    /// <summary>
    /// Without a name the shared hero is used; a name builds a separate figure, so a second
    /// animator does not drive the same character. Setup must come before Initialize, and no frame
    /// is stepped here, so tests do that themselves before reading a pose.
    /// </summary>
    private PelliraAnimator Animator(int defaultClip, string? name = null)
    {
        var character = name is null ? _hero : Figure(name);
        return Host.Run(() =>
        {
            var animator = character.Animator.GameObject.AddComponent<PelliraAnimator>();
            animator.Setup(character.Animator, [_idle, _rest, _talk, _bow], defaultClip);
            animator.Initialize();
            return animator;
        });
    }

    /// <summary>
    /// Weights come back in the order of the state list, each looked up through its own input
    /// index, so a gap in the mixer's inputs does not shift the result.
    /// </summary>
    private static float[] Weights(PelliraAnimator animator)
        => [.. animator.PlayableManager!.AnimationStates.Select(s => animator.PlayableManager.AnimationMixer.AsPlayable().GetInputWeight(s.InputIndex))];

    /// <summary>
    /// Needed where a weight is what remains after subtraction: in float, 1 - 0.6 is not exactly
    /// 0.4.
    /// </summary>
    private sealed class WeightComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
