/*
 * Writes its own clips, controller and timeline to a temporary content folder, starts a host on it
 * and checks how `OverwriteAnimator` takes over a rig when the director pauses or stops. `Scene`
 * builds a target rig driven by the timeline and a source rig standing 3 units away in an idle.
 * The tests then step the host and read the arm's angle and the target's place. Steps are fixed at
 * 0.02 s, so a blend of 0.5 s takes 25 of them and the expected values can be worked out by hand.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Playables;
using Platform.Timelines;
using Tolvane.Kirunes.Timelines.AnimatorManagers;
using Tolvane.Kirunes.Timelines.AnimatorManagers.PlayableAssets;

namespace App.Tests.Timelines;

/// <summary>
/// The overwrite animator: while its director is paused or stopped, the timeline's rig blends to the idle rig's pose
/// and place over its duration, then follows it; frames and fixed steps are 0.02 s.
/// </summary>
public sealed class OverwriteAnimatorTests : IDisposable
{
    private const float Step = 0.02f;

    /// <summary>
    /// The GUID gives each test instance its own folder, so cases can't read or delete one
    /// another's content.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorlen-overwrite-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();
    private readonly GameHost _host;

    public OverwriteAnimatorTests()
    {
        // Each clip has a single key and so holds one angle: 90 for the timeline's pose, 0 and -45
        // for the two idles. Any other angle read from the target comes from blending.
        Write("animation/Raise", """{ "length": 1, "curves": [ { "path": "Body/Arm", "property": "rotation.z", "keys": [ { "time": 0, "value": 90 } ] } ] }""");
        Write("animation/IdleA", """{ "length": 1, "loop": true, "curves": [ { "path": "Body/Arm", "property": "rotation.z", "keys": [ { "time": 0, "value": 0 } ] } ] }""");
        Write("animation/IdleB", """{ "length": 1, "loop": true, "curves": [ { "path": "Body/Arm", "property": "rotation.z", "keys": [ { "time": 0, "value": -45 } ] } ] }""");
        Write("animation/Source", """{ "layers": [ { "name": "Base", "states": [ { "name": "IdleA", "clip": "animation/IdleA" }, { "name": "IdleB", "clip": "animation/IdleB" } ] } ] }""");
        // The idle track asks for IdleA from 0 to 1 s and IdleB from 1 to 6 s, while the figure's
        // raised arm lasts the whole timeline.
        Write("timelines/raise", """
            { "duration": 6, "tracks": [
              { "name": "Figure", "kind": "Animation", "clips": [ { "start": 0, "duration": 6, "asset": { "clip": "animation/Raise" } } ] },
              { "name": "Idles", "kind": "KiruneOverwriteAnimator", "clips": [
                { "start": 0, "duration": 1, "asset": { "behaviour": { "changeToIdleMotionClip": "animation/IdleA" } } },
                { "start": 1, "duration": 5, "asset": { "behaviour": { "changeToIdleMotionClip": "animation/IdleB" } } } ] } ] }
            """);
        // The content must be on disk by now, because the host is given that folder as its root.
        _host = GameHost.Create(o =>
        {
            o.ContentRoot = _content;
            o.FrameDelta = Step;
            o.FixedDeltaTime = Step;
            o.ConsoleOutput = _console;
        });
        _host.Engine.Scenes.CreateScene("Overwrite");
        // The track kind `KiruneOverwriteAnimator` named in the timeline's JSON has to be
        // registered before `Scene` loads that timeline.
        new KiruneOverwriteAnimatorKinds().Register(_host.Engine.Timelines.Kinds);
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the folder is
        // deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void A_pause_blends_the_timelines_pose_and_place_to_the_sources_over_the_duration_then_the_target_follows()
    {
        var (director, overwrite, target, source) = Scene(duration: 0.5f);
        _host.Step(10);
        Assert.Equal(90f, Angle(target), 3);

        _host.Run(director.Pause);
        var angles = new List<float>();
        var places = new List<float>();
        // 25 steps of 0.02 s make up the whole 0.5 s blend, so the last sample is its end.
        for (var i = 0; i < 25; i++)
        {
            _host.Step();
            angles.Add(Angle(target));
            places.Add(target.Transform.Position.X);
        }

        // From 90° at the pause to the source's idle (IdleA, 0°) and from the target's place to the source's: 1/25 of the way a step.
        Assert.Equal(90f - (90f / 25f), angles[0], 2);
        Assert.Equal(0f, angles[^1], 2);
        // Equal drops of 3.6° between neighbouring samples show that the blend is linear, not
        // eased.
        Assert.All(angles.Zip(angles.Skip(1)), pair => Assert.Equal(90f / 25f, pair.First - pair.Second, 2));
        Assert.Equal(3f, places[^1], 4);
        Assert.Equal(0.5f, overwrite.InitialTime, 3);

        // With the blend over, a change of the source's state must reach the target directly:
        // IdleB brings -45°.
        _host.Run(() => source.Play("IdleB", 0));
        _host.Step(3);
        Assert.Equal(-45f, Angle(target), 2);
        Assert.DoesNotContain(" : ", _console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_pause_during_a_blend_starts_it_again_from_the_pose_at_that_moment_and_playing_hands_the_rig_back()
    {
        var (director, _, target, _) = Scene(duration: 0.5f);
        _host.Step(10);
        _host.Run(director.Pause);
        _host.Step(10);
        var mid = Angle(target);
        // Ten of 25 steps leave 90 - 10 × 3.6 = 54°.
        Assert.InRange(mid, 50f, 60f);

        // No step runs between resuming and pausing, so the timeline has no frame in which to put
        // the arm back to 90°.
        _host.Run(director.Resume);
        _host.Run(director.Pause);
        _host.Step();
        // The new blend takes its full 25 steps from the held pose: from 54° the first step
        // removes 2.16°, not the 3.6° of the first blend.
        Assert.Equal(mid - (mid / 25f), Angle(target), 2);

        _host.Run(director.Resume);
        _host.Step(2);
        Assert.Equal(90f, Angle(target), 3);
    }

    [Fact]
    public void A_blend_of_no_length_moves_the_target_at_once_and_a_stop_starts_one_too()
    {
        var (director, _, target, _) = Scene(duration: 0f);
        _host.Step(10);

        _host.Run(director.Stop);
        _host.Step();

        Assert.Equal(0f, Angle(target), 3);
        // With a duration of zero, a progress worked out as elapsed time over duration would be
        // 0/0; a NaN would show up in the position.
        Assert.True(float.IsFinite(target.Transform.Position.X));
    }

    [Fact]
    public void The_track_switches_the_sources_idle_motion_while_a_clip_is_at_full_weight()
    {
        var (director, _, _, source) = Scene(duration: 0.5f);
        _host.Step(10);
        Assert.Equal("IdleA", source.GetCurrentStateInfo(0).State!.Name);

        // 0.2 s have run already, so this reaches about 1.4 s, inside the IdleB clip that starts
        // at 1 s.
        _host.StepSeconds(1.2);
        Assert.Equal("IdleB", source.GetCurrentStateInfo(0).State!.Name);
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Theory]
    [InlineData(0.5f, "IdleA")]
    [InlineData(1f, "IdleB")]
    public void An_overwrite_clip_below_full_weight_leaves_the_idle_motion(float weight, string playing)
    {
        // The director stays unplayed, so the hand-built graph below is what can switch the idle.
        var (director, overwrite, _, source) = Scene(duration: 0.5f, play: false);
        _host.Step();
        _host.Run(() =>
        {
            var graph = PlayableGraph.Create("Idles");
            var timeline = director.PlayableAsset!;
            var clips = timeline.FindTrack("Idles")!.Clips;
            var behaviour = new KiruneOverwriteAnimatorMixerBehaviour();
            // The mixer gets the IdleB clip alone, so its input 0 must be that clip's playable;
            // `weight` on that input is the value under test.
            behaviour.Initialize([clips[1]], overwrite);
            var mixer = ScriptPlayable<KiruneOverwriteAnimatorMixerBehaviour>.Create(graph, behaviour, 1).AsPlayable();
            mixer.ConnectInput(0, clips[1].Asset.CreatePlayable(graph, director.GameObject), 0, weight);
            ScriptPlayableOutput.Create(graph, "Idles").SetSourcePlayable(mixer);
            graph.Evaluate();
            graph.Destroy();
        });
        _host.Step();

        Assert.Equal(playing, source.GetCurrentStateInfo(0).State!.Name);
    }

    private static float Angle(Animator rig)
    {
        // Euler angles may be read as 0 to 360, so values above 180 are folded to negative ones:
        // 315 becomes -45.
        var z = rig.Transform.Find("Body/Arm")!.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Builds both rigs and the director inside the host. Starting on awake is turned off and
    /// `Play` comes last, so that the overwrite animator is set up and both tracks are bound before
    /// the timeline runs.
    /// </summary>
    private (PlayableDirector Director, OverwriteAnimator Overwrite, Animator Target, Animator Source) Scene(float duration, bool play = true) => _host.Run(() =>
    {
        var target = Rig("Target", Vector3.Zero);
        var source = Rig("Source", new Vector3(3f, 0f, 0f));
        source.Controller = _host.Engine.GetAnimationAssets().LoadController("animation/Source");
        var go = new GameObject("Director");
        var director = go.AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.PlayableAsset = _host.Engine.Assets.Load<TimelineAsset>("timelines/raise").Asset;
        var overwrite = go.AddComponent<OverwriteAnimator>();
        overwrite.Setup(source, target, director, duration);
        overwrite.Begin();
        director.SetGenericBinding("Figure", target);
        director.SetGenericBinding("Idles", overwrite);
        if (play)
        {
            director.Play();
        }

        return (director, overwrite, target, source);
    });

    private static Animator Rig(string name, Vector3 at)
    {
        // The child names must spell `Body/Arm`, the path used by the clips' curves and by
        // `Angle`.
        var root = new GameObject(name);
        root.Transform.Position = at;
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _ = new GameObject("Arm", body.Transform);
        return root.AddComponent<Animator>();
    }

    private void Write(string address, string json)
    {
        var file = Path.Combine(_content, address + ".json");
        // Addresses contain a folder, such as `animation/Raise`, which must exist before the file
        // can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
