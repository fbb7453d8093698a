/*
 * Checks how timeline tracks steer a PelliraAnimator: which clip gets which weight and time, and
 * which bones move as a result. Most tests splice timeline JSON from the Track and Linear
 * fragments, let Scene build an animator and a bound, playing director, and use PlayTo to step the
 * host to the moment of interest. Assertions then read the input weights in AnimationStates or the
 * bone positions. The clips put different values on the arm, so a blended position shows which
 * clips took part and how strongly.
 */
using Pellira.Timeline;
using Platform.Animation;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira.Tests;

/// <summary>Pellira animation and update-idle tracks driving a Pellira animator from a timeline, and the timeline utilities.</summary>
public sealed class TrackTests : PelliraScene
{
    /// <summary>
    /// Fields without braces of their own, spliced into a clip's JSON object. Because the mix-in is
    /// a straight line from 0 to 1, a clip easing in over 1 s weighs exactly 0.5 half a second
    /// after its start.
    /// </summary>
    private const string Linear = """ "mixInCurve": [[0, 0], [1, 1]], "mixOutCurve": [[0, 1], [1, 0]] """;

    private readonly AnimationClip _idle;
    private readonly AnimationClip _rest;
    private readonly AnimationClip _talk;
    private readonly Character _hero;

    public TrackTests()
    {
        _idle = Still("Idle", 1f);
        _rest = Still("Rest", 2f);
        // The arm climbs one unit per second from 10, so its position reveals the clip time; the
        // leg's single key holds it at 5, so its position reveals the weight.
        _talk = ClipFile("Talk", """
            { "length": 4, "curves": [
              { "path": "Body/Arm", "property": "position.x", "keys": [ { "time": 0, "value": 10 }, { "time": 4, "value": 14 } ] },
              { "path": "Body/Leg", "property": "position.y", "keys": [ { "time": 0, "value": 5 } ] } ] }
            """);
        _hero = Figure("Hero");
    }

    [Fact]
    public void The_track_hands_its_clips_times_and_weights_to_the_animator_which_gives_the_rest_to_the_clip_showing()
    {
        var (director, animator) = Scene(Track(mask: null));
        // The talk starts at 1 s and eases in for 1 s, so at 1.5 s it stands at 0.5 s with weight
        // 0.5.
        PlayTo(director, 1.5);

        var manager = animator.PlayableManager!;
        // State indices follow the array given to Setup: idle 0, rest 1, talk 2, spare 3.
        var talk = manager.AnimationStates[2];
        Assert.Equal(0.5f, talk.InputWeight, 4);
        Assert.Equal(0.5, talk.ClipPlayable.GetTime(), 6);
        Assert.Equal(0.5f, manager.AnimationStates[0].InputWeight, 4);

        // Half the talk at 0.5 s into it (10.5) over half the idle (1).
        Assert.Equal(5.75f, _hero.Arm.LocalPosition.X, 3);
        Assert.Equal(2.5f, _hero.Leg.LocalPosition.Y, 3);
    }

    [Fact]
    public void Once_nothing_moves_the_track_hands_nothing_over_and_the_animators_own_fade_runs()
    {
        var (director, animator) = Scene(Track(mask: null));
        // The talk ends at 3 s but the timeline runs to 6 s, so the director is still playing
        // while its track has nothing to contribute.
        PlayTo(director, 3.5);
        Assert.Equal(0f, animator.PlayableManager!.AnimationStates[2].InputWeight);

        // Weights written by the track during these steps would compete with the fade; the rest
        // clip has to reach full weight and bring the arm to its 2.
        Host.Run(() => animator.StartCrossFadeOnAnimator(1, 0.2f));
        Host.Step(4);

        Assert.Equal(1f, animator.PlayableManager.AnimationStates[1].InputWeight);
        Assert.Equal(2f, _hero.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void The_update_idle_track_chooses_which_clip_takes_the_weight_the_timeline_leaves()
    {
        // Listed above the animation track, its choice is made before the animation track hands its clips over.
        var timeline = Timeline("idle", $$"""
            { "duration": 6, "tracks": [
              { "name": "Idle", "kind": "PelliraUpdateIdleAnimation", "clips": [ { "name": "待機アニメを更新", "start": 0, "duration": 6, "asset": { "behaviour": { "changeToAnimationId": 1 } } } ] },
              { "name": "Lines", "kind": "PelliraAnimation", "clips": [ { "start": 1, "duration": 2, "easeIn": 1, {{Linear}}, "asset": { "clip": "animation/Talk" } } ] } ] }
            """);
        var (director, animator) = Scene(timeline, bind: (d, a) =>
        {
            d.SetGenericBinding("Lines", a);
            d.SetGenericBinding("Idle", a);
        }, showing: false);

        PlayTo(director, 1.5);

        Assert.Equal(1, animator.PlayableManager!.CurrentPrimaryInputIndex);
        Assert.Equal(0.5f, animator.PlayableManager.AnimationStates[1].InputWeight, 4);
        // Half the talk's 10.5 plus half the rest clip's 2; with the idle taking the remainder it
        // would be 5.75.
        Assert.Equal(6.25f, _hero.Arm.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 3)]
    public void An_update_idle_clip_chooses_only_at_full_weight(float weight, int primary)
    {
        var animator = Animator(showing: true);
        Host.Run(() =>
        {
            // A graph wired by hand lets the test set the input weight directly, without easing
            // curves, and so probe just below 1.
            var graph = PlayableGraph.Create("Idle");
            var mixerBehaviour = new PelliraUpdateIdleAnimationMixerPlayableBehaviour();
            // No track binding supplies the animator here, so the behaviour receives it before the
            // graph is evaluated.
            mixerBehaviour.Initialize(animator);
            var mixer = ScriptPlayable<PelliraUpdateIdleAnimationMixerPlayableBehaviour>.Create(graph, mixerBehaviour, 1).AsPlayable();
            var clip = new PelliraUpdateIdleAnimationPlayableAsset { Behaviour = new PelliraUpdateIdleAnimationPlayableBehaviour { ChangeToAnimationId = 3 } };
            mixer.ConnectInput(0, clip.CreatePlayable(graph, animator.GameObject), 0, weight);
            ScriptPlayableOutput.Create(graph, "Idle").SetSourcePlayable(mixer);
            graph.Evaluate();
            // The graph is gone before the assertion, which therefore reads a choice kept by the
            // animator itself.
            graph.Destroy();
        });

        Assert.Equal(primary, animator.PlayableManager!.CurrentPrimaryInputIndex);
    }

    [Fact]
    public void With_its_mask_applied_the_track_moves_only_the_masked_bones_and_the_idle_keeps_the_rest()
    {
        var (director, _) = Scene(Track(mask: """ "settings": { "applyAvatarMask": true, "avatarMask": [ "Body/Arm" ] }, """));
        PlayTo(director, 2.5);

        // The talk at full weight, 1.5 s in, on the arm; the leg keeps the idle's 0.
        Assert.Equal(11.5f, _hero.Arm.LocalPosition.X, 3);
        Assert.Equal(0f, _hero.Leg.LocalPosition.Y, 4);

        // The same bone list with the flag off shows that the flag decides. This scene needs a
        // named figure because the hero already carries the first scene's PelliraAnimator.
        var (unmasked, _) = Scene(Track(mask: """ "settings": { "applyAvatarMask": false, "avatarMask": [ "Body/Arm" ] }, """), name: "Unmasked");
        PlayTo(unmasked, 2.5);
        // Both figures have a bone called Leg, so the root's name tells them apart.
        Assert.Equal(5f, Host.Run(() => unmasked.GameObject.Scene!.FindAll<Transform>().Single(t => t.Name == "Leg" && t.Root.Name == "Unmasked").LocalPosition.Y), 4);
    }

    [Fact]
    public void A_track_bound_to_something_else_evaluates_and_hands_nothing_over()
    {
        // Binds the platform Animator that sits on the same object as the PelliraAnimator, so the
        // track finds a target of the wrong type.
        var (director, animator) = Scene(Track(mask: null), bind: (d, _) => d.SetGenericBinding("Lines", _hero.Animator));
        PlayTo(director, 2.0);

        Assert.Equal([1f, 0f, 0f, 0f], animator.PlayableManager!.AnimationStates.Select(s => s.InputWeight));
        Assert.Equal(1f, _hero.Arm.LocalPosition.X, 4);
    }

    /// <summary>
    /// At 30 frames a second, 1.01 s is 30.3 frames and counts as 30, or 1 s; 1.05 s counts as 31
    /// frames. A frame rate of 0 leaves the length as it is.
    /// </summary>
    [Theory]
    [InlineData(1.01f, 30f, 1.0)]
    [InlineData(1.05f, 30f, 31.0 / 30.0)]
    [InlineData(1.25f, 0f, 1.25)]
    public void A_pellira_clips_duration_is_its_clips_length_in_whole_frames(float length, float frameRate, double duration)
    {
        var clip = AnimationClip.Build("Frames", new AnimationClipDefinition { Length = length, FrameRate = frameRate });
        var asset = new PelliraAnimationPlayableAsset();
        asset.SetClip(clip);

        Assert.Equal(duration, asset.Duration, 9);
        // Without a clip the asset reports a duration of 0 and creates a null playable instead of
        // throwing.
        asset.Release();
        Assert.Equal(0d, asset.Duration);
        Assert.True(Host.Run(() => asset.CreatePlayable(PlayableGraph.Create("x"), new GameObject("o"))).IsNull);
    }

    [Fact]
    public void A_mask_without_bones_is_refused_when_the_timeline_loads()
    {
        var e = Assert.ThrowsAny<Exception>(() => Timeline("badmask", """
            { "tracks": [ { "name": "Lines", "kind": "PelliraAnimation", "settings": { "applyAvatarMask": true }, "clips": [ ] } ] }
            """));

        Assert.Contains("avatarMask", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_utilities_list_a_tracks_groups_outermost_first_the_tracks_of_a_kind_and_a_scenes_components()
    {
        var timeline = Timeline("groups", """
            { "tracks": [ { "name": "Outer", "kind": "Group", "children": [ { "name": "Inner", "kind": "Group", "children": [
              { "name": "Lines", "kind": "PelliraAnimation", "clips": [ ] } ] } ] },
              { "name": "Idle", "kind": "PelliraUpdateIdleAnimation", "clips": [ ] }, { "name": "Loose", "kind": "PelliraAnimation", "clips": [ ] } ] }
            """);

        Assert.Equal(["Outer", "Inner"], PelliraUtils.GetGroupPath(timeline.FindTrack("Lines")!, recurse: true).Select(t => t.Name));
        Assert.Equal(["Inner"], PelliraUtils.GetGroupPath(timeline.FindTrack("Lines")!, recurse: false).Select(t => t.Name));
        Assert.Empty(PelliraUtils.GetGroupPath(timeline.FindTrack("Idle")!, recurse: true));
        // The search descends into groups and keeps the timeline's order, so the nested track
        // comes before the loose one.
        Assert.Equal(["Lines", "Loose"], PelliraUtils.GetTracks<PelliraAnimationTrack>(timeline).Select(t => t.Name));

        var animator = Animator(showing: true);
        Assert.Equal([animator], Host.Run(() => PelliraUtils.GetComponentsInScene<PelliraAnimator>(animator.GameObject.Scene!).ToArray()));
    }

    /// <summary>
    /// A mask argument is a JSON fragment that must end in a comma, since the clips field follows
    /// it directly.
    /// </summary>
    private static string Track(string? mask) => $$"""
        { "duration": 6, "tracks": [ { "name": "Lines", "kind": "PelliraAnimation", {{mask ?? string.Empty}}
          "clips": [ { "start": 1, "duration": 2, "easeIn": 1, {{Linear}}, "asset": { "clip": "animation/Talk" } } ] } ] }
        """;

    /// <summary>
    /// A random suffix gives each timeline its own name, so one test can build several.
    /// </summary>
    private (PlayableDirector Director, PelliraAnimator Animator) Scene(string json, Action<PlayableDirector, PelliraAnimator>? bind = null, bool showing = true, string? name = null)
        => Scene(Timeline("scene" + Guid.NewGuid().ToString("N")[..6], json), bind, showing, name);

    private (PlayableDirector Director, PelliraAnimator Animator) Scene(TimelineAsset timeline, Action<PlayableDirector, PelliraAnimator>? bind = null, bool showing = true, string? name = null)
    {
        var animator = Animator(showing, name);
        var director = Host.Run(() =>
        {
            var d = new GameObject("Director").AddComponent<PlayableDirector>();
            // Nothing may start by itself: the asset and the bindings have to be in place before
            // Play is called below.
            d.PlayOnAwake = false;
            d.PlayableAsset = timeline;
            (bind ?? ((x, a) => x.SetGenericBinding("Lines", a)))(d, animator);
            d.Play();
            return d;
        });
        return (director, animator);
    }

    // The animator of idle (showing unless told), rest and talk; primary is the idle.
    private PelliraAnimator Animator(bool showing, string? name = null)
    {
        // Without a name the component goes onto the shared hero, so a second animator in one test
        // needs a name.
        var character = name is null ? _hero : Figure(name);
        return Host.Run(() =>
        {
            var animator = character.Animator.GameObject.AddComponent<PelliraAnimator>();
            animator.Setup(character.Animator, [_idle, _rest, _talk, Still("Spare", 0f)], 0);
            animator.Initialize();
            if (!showing)
            {
                // Cancelling the fade as well keeps a running one from raising the idle's weight
                // again.
                animator.PlayableManager!.AnimationStates[0].ForceSetInputWeight(0f, shouldCancelFade: true);
            }

            return animator;
        });
    }

    /// <summary>
    /// The small tolerance lets a sum of frame times that lands a rounding error short of the
    /// target still count as reached.
    /// </summary>
    private void PlayTo(PlayableDirector director, double time) => Host.StepUntil(() => director.Time >= time - 1e-9, 500);
}
