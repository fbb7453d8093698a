/*
 * Checks the animation and activation tracks by playing or evaluating small JSON timelines and
 * reading the scene objects afterwards. The constructor writes three animation clips that the
 * timelines refer to by path, so it has to run before a timeline is loaded. Figure builds the
 * scene for the animation tests: an animator with a "Door" child, and a director bound to the
 * track named "Figure". Tests either set the director's time and call Evaluate for one exact pose,
 * or play and step the host.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Platform.Tests.Timelines;

/// <summary>The tracks every timeline has: animation (with override tracks) posing an animator, activation showing an object.</summary>
public sealed class BuiltInTrackTests : TimelineScene
{
    public BuiltInTrackTests()
    {
        // The values run evenly between keys: Rise lifts the door 2 units a second, Slide moves it
        // 3 units along negative x in a second, and Nod turns it 90 degrees a second and loops.
        Write("animation/Rise", """{ "length": 2, "curves": [ { "path": "Door", "property": "position.y", "keys": [ { "time": 0, "value": 0 }, { "time": 2, "value": 4 } ] } ] }""");
        Write("animation/Slide", """{ "length": 1, "curves": [ { "path": "Door", "property": "position.x", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": -3 } ] } ] }""");
        Write("animation/Nod", """{ "length": 1, "loop": true, "curves": [ { "path": "Door", "property": "rotation.x", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } ] }""");
    }

    /// <summary>
    /// Rise starts at 1 s, so at 2.0 it is 1 s in and y is 2; from 3 s on it holds 4. Slide starts
    /// at 3 s at half speed, so at 3.5 it is 0.25 s in and x is -0.75; it reaches -3 at 5 s and
    /// holds. Slide has no y curve, so the parent track's height shows through.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0f, 0f)]
    [InlineData(2.0, 2f, 0f)]
    [InlineData(3.5, 4f, -0.75f)]
    [InlineData(6.0, 4f, -3f)]
    public void An_animation_track_poses_its_animators_objects_where_its_clips_put_them_and_its_override_lays_over_it(double at, float y, float x)
    {
        var timeline = Load("timelines/door", """
            { "duration": 6, "tracks": [ { "name": "Figure", "kind": "Animation",
                "clips": [ { "start": 1, "asset": { "clip": "animation/Rise" }, "postExtrapolation": "Hold" } ],
                "children": [ { "name": "Slide", "kind": "Animation",
                    "clips": [ { "start": 3, "duration": 2, "timeScale": 0.5, "asset": { "clip": "animation/Slide" }, "postExtrapolation": "Hold" } ] } ] } ] }
            """);
        var (director, animator, door) = Figure(timeline);

        Host.Run(() =>
        {
            director.Time = at;
            director.Evaluate();
        });

        Assert.Equal(new Vector3(x, y, 0f), door.LocalPosition);
        Assert.True(animator.IsDrivenByGraph);
    }

    [Fact]
    public void A_played_animation_ends_where_its_clip_ends_and_stays_after_the_stop_while_the_animator_is_its_own_again()
    {
        var timeline = Load("timelines/rise", """{ "tracks": [ { "name": "Figure", "kind": "Animation", "clips": [ { "start": 0, "asset": { "clip": "animation/Rise" }, "easeIn": 0.5 } ] } ] }""");
        var (director, animator, door) = Figure(timeline);

        Host.Run(director.Play);
        Host.Step(6);
        // At full weight this range stands for 0.45 to 0.55 s of the clip, about where the ease-in
        // ends.
        Assert.InRange(door.LocalPosition.Y, 0.9f, 1.1f);
        Host.StepSeconds(2);
        Assert.Equal(4f, door.LocalPosition.Y, 4);

        Host.Run(director.Stop);
        Host.Step(2);
        // The door keeps its last pose after the graph lets go of the animator.
        Assert.Equal(4f, door.LocalPosition.Y, 4);
        Assert.False(animator.IsDrivenByGraph);
    }

    [Fact]
    public void A_looping_clip_repeats_within_its_clip()
    {
        var timeline = Load("timelines/nod", """{ "tracks": [ { "name": "Figure", "kind": "Animation", "clips": [ { "start": 0, "duration": 3, "asset": { "clip": "animation/Nod" } } ] } ] }""");
        var (director, _, door) = Figure(timeline);

        Host.Run(() =>
        {
            // Nod lasts 1 s, so 2.5 s is half way through its third round: 45 degrees.
            director.Time = 2.5;
            director.Evaluate();
        });

        Assert.Equal(45f, door.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_tracks_mixer_moved_to_an_output_of_its_own_below_the_root_still_gets_its_clips_weights_and_times()
    {
        var timeline = Load("timelines/rewired", """{ "tracks": [ { "name": "Figure", "kind": "Animation", "clips": [ { "start": 0, "asset": { "clip": "animation/Rise" } } ] } ] }""");
        var (director, animator, door) = Figure(timeline);

        Host.Run(() =>
        {
            // The first evaluation builds the graph, which the next line relies on.
            director.Evaluate();
            var graph = director.PlayableGraph!;
            var old = graph.GetOutputByKind(PlayableOutputKind.Animation, 0);
            var root = old.GetSourcePlayable();
            var port = old.GetSourceOutputPort();
            // Fetched before the disconnect, since the root's input is the way to reach the mixer.
            var mixer = root.GetInput(port);
            root.DisconnectInput(port);
            AnimationPlayableOutput.Create(graph, "Moved", animator).SetSourcePlayable(mixer);
            // The old output is emptied and unbound, leaving "Moved" as the one that poses the
            // animator.
            old.SetSourcePlayable(Playable.Null);
            old.SetTarget(null);
            director.Time = 1;
            director.Evaluate();
        });

        // One second into Rise gives a height of 2, so the clip's weight and time still reach a
        // mixer that no longer hangs below the root.
        Assert.Equal(2f, door.LocalPosition.Y, 4);
        Assert.True(animator.IsDrivenByGraph);
    }

    /// <summary>
    /// The stop comes after the clip, when the track has the object hidden. LeaveAsIs keeps it
    /// hidden, Revert brings back the active state it had before play, and the other two set the
    /// state they name.
    /// </summary>
    [Theory]
    [InlineData(ActivationPostPlayback.LeaveAsIs, false)]
    [InlineData(ActivationPostPlayback.Revert, true)]
    [InlineData(ActivationPostPlayback.Active, true)]
    [InlineData(ActivationPostPlayback.Inactive, false)]
    public void An_activation_track_shows_its_object_during_its_clips_and_leaves_it_at_the_stop_as_it_says(ActivationPostPlayback post, bool afterStop)
    {
        // With two dollar signs single braces stay plain JSON, and only the doubled ones insert
        // the value.
        var timeline = Load("timelines/show", $$"""{ "duration": 3, "tracks": [ { "name": "Show", "kind": "Activation", "settings": { "postPlaybackState": "{{post}}" }, "clips": [ { "start": 1, "duration": 1 } ] } ] }""");
        var (director, shown) = Host.Run(() =>
        {
            var go = new GameObject("Stage");
            var d = go.AddComponent<PlayableDirector>();
            d.PlayOnAwake = false;
            d.PlayableAsset = timeline;
            var target = new GameObject("Shown");
            d.SetGenericBinding(timeline.FindTrack("Show")!, target);
            return (d, target);
        });
        var seen = new List<bool>();

        Host.Run(director.Play);
        // One time before the clip, one inside its span from 1 to 2 s, and one after it but before
        // the timeline's end at 3 s, so the director is still playing when it is stopped.
        foreach (var at in new[] { 0.5, 1.5, 2.5 })
        {
            Host.StepUntil(() => director.Time >= at);
            seen.Add(shown.ActiveSelf);
        }

        Host.Run(director.Stop);

        Assert.Equal([false, true, false], seen);
        Assert.Equal(afterStop, shown.ActiveSelf);
    }

    private (PlayableDirector Director, Animator Animator, Transform Door) Figure(TimelineAsset timeline) => Host.Run(() =>
    {
        var figure = new GameObject("Figure");
        // The name must match the "Door" path in the clips' curves, which is looked up below the
        // animator's object.
        var door = new GameObject("Door", figure.Transform);
        var animator = figure.AddComponent<Animator>();
        var director = new GameObject("Stage").AddComponent<PlayableDirector>();
        // Keeps the director still until a test plays or evaluates it.
        director.PlayOnAwake = false;
        director.PlayableAsset = timeline;
        director.SetGenericBinding(timeline.FindTrack("Figure")!, animator);
        return (director, animator, door.Transform);
    });
}
