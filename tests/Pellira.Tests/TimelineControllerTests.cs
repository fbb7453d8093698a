/*
 * Runs the controller, the director tweak and the fader together in a stepped host and reads the
 * results from mixer weights, bone positions and the director's time. Talk writes a timeline, Play
 * builds a stage from it and by default steps one frame so that the controller initialises, and
 * PlayTo steps on to a given time. Pause, Resume and SetTimelineTime are then called through
 * Host.Run and take effect in later steps. The weights seen after a step belong to the time before
 * it, so expected values often lie one 0.1 s frame behind the director's time.
 */
using Pellira.Timeline;
using Platform.Animation;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira.Tests;

/// <summary>
/// A timeline whose character's track runs through a director tweak: the timeline weighs against idle animations
/// between its sections, a pause pins the time while the idle animations keep moving, and cue markers switch them.
/// </summary>
public sealed class TimelineControllerTests : PelliraScene
{
    private const string Linear = """ "mixInCurve": [[0, 0], [1, 1]], "mixOutCurve": [[0, 1], [1, 0]] """;

    private readonly AnimationClip[] _idles;
    private readonly Character _hero;

    public TimelineControllerTests()
    {
        // The array order gives the ids that cues use and the mixer's first inputs. Idle0 moves
        // the arm one unit a second, or 0.1 a frame, so its motion can be measured; Idle1 holds it
        // at -2.
        _idles = [Sweep("Idle0", 0f, 4f, length: 4f), Still("Idle1", -2f)];
        // Talk raises the leg to 5, which neither idle does, so the leg's height shows the
        // timeline's share of the pose.
        Still("Talk", 10f, legY: 5f, length: 4f, loop: false);
        _hero = Figure("Hero");
    }

    [Fact]
    public void Initialising_puts_a_pellira_mixer_under_a_new_output_and_leaves_the_old_one_empty()
    {
        var stage = Play(Talk());

        Assert.True(stage.Controller.IsInitialized.CurrentValue);
        var tweak = stage.Tweak;
        Assert.True(tweak.IsInitialized);
        Assert.Equal(PelliraPlayableDirectorTweak.State.Playing, tweak.CurrentState);
        Assert.Equal("Pellira2", tweak.Output.Name);
        Assert.Equal(tweak.MixerPlayable, tweak.Output.GetSourcePlayable());
        // Two idle clips take inputs 0 and 1, and the timeline's own mixer comes after them at
        // input 2. The weight checks below rely on this order.
        Assert.Equal(3, tweak.MixerPlayable.InputCount);
        Assert.Equal(tweak.GeneratedMixerPlayable, tweak.MixerPlayable.GetInput(2));
        var graph = stage.Director.PlayableGraph!;
        // The track's first output stays in the graph under the track's name but must lose both
        // target and source, leaving the new output to drive the animator.
        var old = Enumerable.Range(0, graph.GetOutputCountByKind(PlayableOutputKind.Animation)).Select(i => graph.GetOutputByKind(PlayableOutputKind.Animation, i)).Single(o => o.Name == "Hero");
        Assert.Null(old.GetTarget());
        Assert.True(old.GetSourcePlayable().IsNull);
        Assert.True(_hero.Animator.IsDrivenByGraph);
    }

    [Fact]
    public void Each_frame_the_timeline_takes_the_faders_weight_and_the_idle_animation_the_rest()
    {
        var stage = Play(Talk());
        var mixer = stage.Tweak.MixerPlayable;

        var seen = new List<(double Time, float Idle, float Timeline)>();
        while (stage.Director.Time < 6.5)
        {
            // The time is read before the step because the step sets its weights from that time
            // and then moves the director on.
            var before = stage.Director.Time;
            Host.Step();
            seen.Add((before, mixer.GetInputWeight(0), mixer.GetInputWeight(2)));
        }

        foreach (var (time, idle, timeline) in seen)
        {
            // The nearer clip edge decides the weight: 1 s gives -1, clamped to 0; 2.5 s gives
            // 0.5; 4 s gives 2, clamped to 1. The idle animation gets what is left.
            var w = Math.Clamp(Math.Min(time - 2.0, 6.0 - time), 0.0, 1.0);
            Assert.Equal(w, timeline, 4);
            Assert.Equal(1.0 - w, idle, 4);
        }

        Host.Run(() => stage.Controller.SetTimelineTime(4.0));
        Host.Step(2);
        Assert.Equal((10f, 5f), (_hero.Arm.LocalPosition.X, _hero.Leg.LocalPosition.Y));
    }

    /// <summary>
    /// An overrun of n takes n + 1 updates: with 2, the controller is still unpaused after two
    /// steps and paused after the third. With 0, the first check comes before any step.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void A_pause_takes_effect_after_its_overrun_of_updates(int overrun, int updates)
    {
        var stage = Play(Talk(), overrun: overrun);
        PlayTo(stage, 1.0);

        Host.Run(stage.Controller.Pause);
        Host.Step(updates - 1);
        Assert.False(stage.Controller.IsPaused);
        Host.Step();

        Assert.True(stage.Controller.IsPaused);
        Assert.Equal(PelliraPlayableDirectorTweak.State.Paused, stage.Tweak.CurrentState);
    }

    [Fact]
    public void While_paused_the_time_holds_and_the_idle_animation_keeps_moving_then_resume_runs_on_from_the_held_time()
    {
        var stage = Play(Talk());
        // At 6.5 s the clip is over and the idle animation has the full weight, so the arm shows
        // its motion undiluted.
        PlayTo(stage, 6.5);
        Host.Run(stage.Controller.Pause);
        Host.Step();
        var held = stage.Director.Time;

        var arms = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Host.Step();
            arms.Add(_hero.Arm.LocalPosition.X);
            Assert.Equal(held, stage.Director.Time, 9);
        }

        // A pause leaves the director playing and pins its time instead. The graph therefore goes
        // on being evaluated, which is what keeps the idle animation moving.
        Assert.Equal(PlayState.Playing, stage.Director.State);
        Assert.All(arms.Zip(arms.Skip(1)), pair => Assert.Equal(0.1f, pair.Second - pair.First, 3));
        Assert.Equal(held, Host.Run(stage.Controller.GetTimelineTime), 9);

        Host.Run(stage.Controller.Resume);
        Host.Step(3);
        Assert.False(stage.Controller.IsPaused);
        Assert.Equal(PelliraPlayableDirectorTweak.State.Playing, stage.Tweak.CurrentState);
        // Three steps add 0.2 s and not 0.3 s: the first step after the resume still stands at the
        // held time.
        Assert.Equal(held + 0.2, stage.Director.Time, 6);
    }

    [Fact]
    public void A_pause_in_an_ease_out_holds_the_timelines_pose_at_its_weight_over_the_moving_idle()
    {
        var stage = Play(Talk());
        PlayTo(stage, 5.5);
        Host.Run(stage.Controller.Pause);
        Host.Step(2);
        var mixer = stage.Tweak.MixerPlayable;
        var (idle, timeline) = (mixer.GetInputWeight(0), mixer.GetInputWeight(2));

        Host.Step(4);

        // The exact weight depends on the frame in which the pause lands, so a range is enough
        // here; what counts is that it lies inside the ease and then stays put.
        Assert.InRange(timeline, 0.3f, 0.7f);
        Assert.Equal(1f, idle + timeline, 5);
        Assert.Equal((idle, timeline), (mixer.GetInputWeight(0), mixer.GetInputWeight(2)));
        // The idle clip has no leg curve and the leg rests at 0, so its height is 5 times the
        // timeline's weight: a weight of 0.5 would give 2.5.
        Assert.Equal(5f * timeline, _hero.Leg.LocalPosition.Y, 4);
    }

    [Fact]
    public void Resume_during_the_countdown_calls_the_pause_off()
    {
        var stage = Play(Talk(), overrun: 3);
        PlayTo(stage, 1.0);

        Host.Run(stage.Controller.Pause);
        Host.Step();
        Host.Run(stage.Controller.Resume);
        // An overrun of 3 would pause on the fourth update. One was used before the resume, so
        // five more would reach the pause if the countdown were still running.
        Host.Step(5);

        Assert.False(stage.Controller.IsPaused || stage.Controller.IsPausing);
        Assert.True(stage.Director.Time > 1.5);
    }

    [Fact]
    public void Setting_the_time_while_paused_moves_the_held_time()
    {
        var stage = Play(Talk());
        PlayTo(stage, 1.0);
        Host.Run(stage.Controller.Pause);
        Host.Step();

        Host.Run(() => stage.Controller.SetTimelineTime(4.0));
        // Several steps are taken to show that the hold keeps the new time and does not write back
        // the one at which the pause began.
        Host.Step(3);

        Assert.Equal(4.0, stage.Director.Time, 9);
        Assert.Equal(4.0, Host.Run(stage.Controller.GetTimelineTime), 9);
    }

    [Fact]
    public void A_cue_marker_cross_fades_the_idle_animation_over_its_mixing_duration()
    {
        var stage = Play(Talk(cue: """{ "changeToAnimationId": 1, "baseMixingDuration": 0.5, "targetTweakName": "Hero" }"""));
        var tweak = stage.Tweak;
        var mixer = tweak.MixerPlayable;
        PlayTo(stage, 7.0);
        // While a cross-fade runs, the current index stays at the old clip and the next index
        // names the new one. They become equal again when the fade ends.
        Assert.Equal((0, 1), (tweak.IdleAnimationIndex, tweak.NextIdleAnimationIndex));

        PlayTo(stage, 7.3);
        var (from, to) = (mixer.GetInputWeight(0), mixer.GetInputWeight(1));
        // The fade runs from 7 s to 7.5 s, so both idles have a share at 7.3 s. The timeline's
        // weight is 0 after 6 s, which is why the two sum to 1.
        Assert.InRange(to, 0.2f, 0.8f);
        Assert.Equal(1f, from + to, 5);

        PlayTo(stage, 7.8);
        Assert.Equal((1, 1), (tweak.IdleAnimationIndex, tweak.NextIdleAnimationIndex));
        Assert.Equal((0f, 1f), (mixer.GetInputWeight(0), mixer.GetInputWeight(1)));
        Assert.Equal(-2f, _hero.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Moving_the_timeline_back_before_the_cue_calls_the_change_off()
    {
        var stage = Play(Talk(cue: """{ "changeToAnimationId": 1, "baseMixingDuration": 2, "targetTweakName": "Hero" }"""));
        PlayTo(stage, 7.5);

        Host.Run(() => stage.Controller.SetTimelineTime(6.5));
        // Two steps from 6.5 s reach 6.7 s at most, short of the cue at 7 s, so it cannot fire
        // again and start a new change.
        Host.Step(2);

        Assert.Equal((0, 0), (stage.Tweak.IdleAnimationIndex, stage.Tweak.NextIdleAnimationIndex));
        Assert.Equal((1f, 0f), (stage.Tweak.MixerPlayable.GetInputWeight(0), stage.Tweak.MixerPlayable.GetInputWeight(1)));
    }

    /// <summary>
    /// Zero and negative durations follow the same rule: the new idle has the full weight at once,
    /// with no mixed frame between.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void A_cue_of_no_mixing_duration_switches_at_once(double duration)
    {
        var stage = Play(Talk(cue: $$"""{ "changeToAnimationId": 1, "baseMixingDuration": {{F(duration)}}, "targetTweakName": "Hero" }"""));
        PlayTo(stage, 7.0);
        Host.Step();

        Assert.Equal(1, stage.Tweak.IdleAnimationIndex);
        Assert.Equal((0f, 1f), (stage.Tweak.MixerPlayable.GetInputWeight(0), stage.Tweak.MixerPlayable.GetInputWeight(1)));
    }

    [Fact]
    public void Cues_for_the_idle_showing_or_another_tweak_are_ignored_and_one_before_initialisation_waits_for_it()
    {
        var stage = Play(Talk(), start: false);
        var tweak = stage.Tweak;
        // The duration is left unset so that the marker's default of 0.3 s applies, which the
        // later times depend on.
        var cue = new PelliraCueIdleAnimationMarker { ChangeToAnimationId = 1, TargetTweakName = "Hero" };

        Host.Run(() =>
        {
            tweak.OnNotify(Playable.Null, new PelliraCueIdleAnimationMarker { ChangeToAnimationId = 0, TargetTweakName = "Hero" }, null);
            tweak.OnNotify(Playable.Null, new PelliraCueIdleAnimationMarker { ChangeToAnimationId = 1, TargetTweakName = "Other" }, null);
            tweak.OnNotify(Playable.Null, cue, null);
        });
        Assert.False(tweak.IsInitialized);
        // Even the accepted cue leaves the index alone until the tweak is initialised; the next
        // step does both.
        Assert.Equal(0, tweak.NextIdleAnimationIndex);
        Assert.Equal(0.3f, cue.BaseMixingDuration);

        Host.Step();
        Assert.Equal(1, tweak.NextIdleAnimationIndex);

        // The default cross-fade: 0.3 s of timeline time from the moment of initialisation.
        PlayTo(stage, 0.3);
        Assert.Equal(0, tweak.IdleAnimationIndex);
        PlayTo(stage, 0.5);
        Assert.Equal(1, tweak.IdleAnimationIndex);
    }

    [Fact]
    public void At_and_past_the_timelines_end_the_idle_animation_has_all_the_weight()
    {
        // The clip now ends together with the timeline, so its ease-out runs from 9 s to 10 s and
        // has to reach 0 at the very end.
        var stage = Play(Talk(clipEnd: 10));
        PlayTo(stage, 10.0);
        Host.Step(2);

        Assert.Equal((1f, 0f), (stage.Tweak.MixerPlayable.GetInputWeight(0), stage.Tweak.MixerPlayable.GetInputWeight(2)));
    }

    [Fact]
    public void A_track_with_an_override_track_is_mixed_below_the_layer_mixer_and_its_overrides_follow_the_override_weight()
    {
        // Point has a curve for the arm and none for the leg, so an override at full weight moves
        // the arm to -2 and lets Talk's leg height of 5 through.
        ClipFile("Point", """{ "length": 1, "curves": [ { "path": "Body/Arm", "property": "position.x", "keys": [ { "time": 0, "value": -2 } ] } ] }""");
        var stage = Play(Timeline("override", $$"""
            { "duration": 10, "tracks": [ { "name": "Pellira", "kind": "Group", "children": [
              { "name": "Hero", "kind": "Animation", "clips": [ { "start": 2, "duration": 4, {{Linear}}, "asset": { "clip": "animation/Talk" } } ],
                "children": [ { "name": "HeroFace", "kind": "Animation",
                  "clips": [ { "start": 3, "duration": 2, "easeIn": 1, {{Linear}}, "asset": { "clip": "animation/Point" } } ] } ] } ] } ] }
            """));
        var tweak = stage.Tweak;
        var layers = tweak.GeneratedMixerPlayable;
        Assert.True(tweak.IsOverrideTrackAvailable);
        // With an override track the layer mixer stays the output's source. Its first two inputs
        // are empty, the Pellira mixer sits at 2 and the override at 3.
        Assert.Equal(4, layers.InputCount);
        Assert.True(layers.GetInput(0).IsNull && layers.GetInput(1).IsNull);
        Assert.Equal(tweak.MixerPlayable, layers.GetInput(2));
        Assert.Equal(layers, tweak.Output.GetSourcePlayable());

        PlayTo(stage, 3.5);
        // The override eases in from 3 s over one second. At 3.5 s the weights still belong to 3.4
        // s, which gives 0.4.
        Assert.Equal(0.4f, layers.GetInputWeight(3), 4);
        PlayTo(stage, 4.5);
        Assert.Equal(-2f, _hero.Arm.LocalPosition.X, 4);
        Assert.Equal(5f, _hero.Leg.LocalPosition.Y, 4);
    }

    [Fact]
    public void Without_idle_clips_the_only_input_is_the_timelines()
    {
        // An empty array means no idles, whereas null would select the default pair. The timeline
        // then moves to input 0, and its weight still follows the ease instead of being raised to
        // 1.
        var stage = Play(Talk(), idles: []);
        PlayTo(stage, 2.5);

        Assert.Equal(1, stage.Tweak.MixerPlayable.InputCount);
        Assert.Equal(0.4f, stage.Tweak.MixerPlayable.GetInputWeight(0), 4);
    }

    [Fact]
    public void A_tweak_whose_character_no_track_animates_leaves_the_controller_uninitialised_and_time_requests_warn()
    {
        // Without the binding no track leads to the character. Initialisation then fails with a
        // console message, time requests return 0 or do nothing but warn, and the wait ends with
        // false rather than an exception.
        var stage = Play(Talk(), bindHero: false);

        Assert.False(stage.Controller.IsInitialized.CurrentValue);
        Assert.Contains("AnimationTrackが見つかりませんでした", Console.ToString(), StringComparison.Ordinal);
        Assert.Equal(0d, Host.Run(stage.Controller.GetTimelineTime));
        Host.Run(stage.Controller.Pause);
        Assert.Contains("PelliraTimelineControllerが初期化される前にアニメーションの制御が要求されました。", Console.ToString(), StringComparison.Ordinal);

        var waited = Host.Run(() => stage.Controller.WaitForInitializationAsync(TimeSpan.FromSeconds(0.5), CancellationToken.None).AsTask());
        Host.StepUntil(() => waited.IsCompleted, 20);
        Assert.False(waited.Result);
    }

    [Fact]
    public void The_initialised_signal_can_be_awaited()
    {
        // No frame is stepped yet, so the wait begins before initialisation and is completed by
        // it.
        var stage = Play(Talk(), start: false);
        var waited = Host.Run(() => stage.Controller.WaitForInitializationAsync(TimeSpan.FromSeconds(5), CancellationToken.None).AsTask());

        Host.StepUntil(() => waited.IsCompleted, 20);

        Assert.True(waited.Result);
        Assert.True(stage.Controller.IsInitialized.CurrentValue);
    }

    [Fact]
    public void A_director_that_does_not_play_on_awake_starts_held_at_its_time_until_resumed()
    {
        // Not playing on awake counts as a pause from the start: the controller still initialises,
        // but the time stays at 0 until Resume.
        var stage = Play(Talk(), playOnAwake: false);
        Host.Step(5);

        Assert.True(stage.Controller.IsPaused);
        Assert.Equal(PelliraPlayableDirectorTweak.State.Paused, stage.Tweak.CurrentState);
        Assert.Equal(0d, stage.Director.Time);

        Host.Run(stage.Controller.Resume);
        Host.Step(5);
        Assert.True(stage.Director.Time > 0.3);
    }

    // The talk: Hero's clip in the Pellira group from 2 s to 6 s (or to clipEnd), easing a second each way; a cue at 7 s.
    private TimelineAsset Talk(string? cue = null, double clipEnd = 6)
    {
        // The marker track is a sibling of the Pellira group, hence the leading comma. Its cue at
        // 7 s lies after the default clip, where the idles hold the whole weight.
        var marker = cue is null ? string.Empty : $$""", { "name": "Cues", "kind": "PelliraCueIdleAnimation", "markers": [ { "kind": "PelliraCueIdleAnimation", "time": 7, "data": {{cue}} } ] }""";
        // The random suffix gives each call its own file and asset name. The duration is counted
        // from the start at 2 s, so a clipEnd of 10 writes 8.
        return Timeline("talk" + Guid.NewGuid().ToString("N")[..6], $$"""
            { "duration": 10, "tracks": [ { "name": "Pellira", "kind": "Group", "children": [
              { "name": "Hero", "kind": "Animation", "clips": [ { "start": 2, "duration": {{F(clipEnd - 2)}}, "easeIn": 1, "easeOut": 1, {{Linear}}, "asset": { "clip": "animation/Talk" } } ] } ] }{{marker}} ] }
            """);
    }

    /// <summary>
    /// With start false no frame is stepped, so a test can act on the stage before the controller
    /// and tweak are initialised.
    /// </summary>
    private Stage Play(TimelineAsset timeline, int overrun = 0, bool bindHero = true, bool playOnAwake = true, AnimationClip[]? idles = null, bool start = true)
    {
        var stage = Director(timeline, d =>
        {
            if (bindHero)
            {
                d.SetGenericBinding("Hero", _hero.Animator);
            }
        }, playOnAwake, overrun, (_hero, idles ?? _idles));
        if (start)
        {
            Host.Step();
        }

        return stage;
    }

    /// <summary>
    /// The small tolerance absorbs rounding: ten additions of 0.1 fall just short of 1, and an
    /// exact comparison would run one frame too far. The limit of 500 steps bounds the wait if the
    /// time stands still.
    /// </summary>
    private void PlayTo(Stage stage, double time) => Host.StepUntil(() => stage.Director.Time >= time - 1e-9, 500);
}
