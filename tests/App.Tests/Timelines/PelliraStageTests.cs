/*
 * Loads three story stage prefabs into a host with the game's startup installer and plays them at
 * 60 frames a second. Each test instantiates a stage, steps the host to chosen moments, and
 * compares bone rotations or animation weights there. Engine objects are mostly reached through
 * `_host.Run`, while stepping is done from outside it. The console output is collected for the
 * whole test, so the closing `AssertNothingFailed` also covers loading and start-up.
 */
using System.Numerics;
using App.Systems.Boot;
using Pellira;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Playables;
using Platform.Timelines;
using Tolvane.Kirunes.Timelines.AnimatorManagers;

namespace App.Tests.Timelines;

/// <summary>The three Pellira stages of the story content, played with the game's registrations: the cast moves, nothing fails.</summary>
public sealed class PelliraStageTests : IDisposable
{
    private readonly StringWriter _console = new();
    private readonly GameHost _host;

    public PelliraStageTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.FrameDelta = 1.0 / 60.0;
            o.ConsoleOutput = _console;
        });
        _host.Engine.Scenes.CreateScene("Story");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_talk_stage_talks_pauses_at_its_pause_point_with_the_idles_moving_and_plays_on_to_its_end()
    {
        var stage = Instantiate("prefabs/story/pellira_talk_stage");
        var controller = _host.Run(() => stage.GetComponentInChildren<PelliraTimelineController>()!);
        // Tweaks and timeline are examined only after the controller reports that it is
        // initialized; the wait is bounded.
        _host.StepUntil(() => controller.IsInitialized.CurrentValue, 10);
        Assert.All(controller.Tweaks, t => Assert.True(t.IsInitialized));
        var (alvaJaw, alvaHead) = _host.Run(() => (Bone(stage, "Alva", "Jaw"), Bone(stage, "Alva", "Head")));

        var jaws = Follow(controller, 3.0, () => alvaJaw.LocalEulerAngles.X);
        // The jaw's pitch must range over more than 3° in the first 3 s, so tiny jitter does not
        // pass for talking.
        Assert.True(jaws.Max() - jaws.Min() > 3f, "Alva's jaw does not move while she talks");

        var pausePoint = _host.Run(() => controller.PlayableDirector!.PlayableAsset!.FindTrack("Stretches")!.Clips[0].End);
        // A frame is about 0.0167 s, less than the 0.02 s margin, so normal playback is caught
        // just before the clip's end and not beyond it.
        _host.StepUntil(() => controller.GetTimelineTime() >= pausePoint - 0.02, 600);
        _host.Run(controller.Pause);
        // The held time is read two frames after pausing, so the pause has taken hold before it
        // becomes the reference.
        _host.Step(2);
        var held = controller.GetTimelineTime();
        var heads = new List<Quaternion>();
        for (var i = 0; i < 90; i++)
        {
            _host.Step();
            heads.Add(alvaHead.LocalRotation);
            Assert.Equal(held, controller.PlayableDirector!.Time, 9);
        }

        // The dot product of two unit quaternions is 1 for equal rotations; below 0.99999 means
        // the head turned by more than about 0.5° between the first and last of 90 frames.
        Assert.True(Quaternion.Dot(heads[0], heads[^1]) < 0.99999f, "Alva's idle does not move while the talk is paused");
        _host.Run(controller.Resume);
        _host.StepSeconds(9.5);

        // After the resume the director must rest exactly at 14 s, even if the 9.5 s stepped would
        // carry it further.
        Assert.Equal(14d, controller.PlayableDirector!.Time, 6);
        Assert.Equal(2, controller.Tweaks.Single(t => t.TweakName == "Dorren").IdleAnimationIndex);
        Assert.Equal(1, controller.Tweaks.Single(t => t.TweakName == "Alva").IdleAnimationIndex);
        AssertNothingFailed();
    }

    [Fact]
    public void The_animator_stage_hands_its_clips_to_the_animators_and_their_idles_follow_the_update_idle_tracks()
    {
        var stage = Instantiate("prefabs/story/pellira_animator_stage");
        // An empty bone name makes `Bone` return the character's root, where the `PelliraAnimator`
        // sits.
        var (alva, dorren) = _host.Run(() => (Bone(stage, "Alva", string.Empty).GetComponent<PelliraAnimator>()!, Bone(stage, "Dorren", string.Empty).GetComponent<PelliraAnimator>()!));
        _host.StepSeconds(2.5);

        var talk = alva.PlayableManager!.AnimationStates[3];
        Assert.Equal(1f, talk.InputWeight, 3);
        Assert.Equal(2, dorren.PlayableManager!.CurrentPrimaryInputIndex);

        // Chosen at 6 s, the second idle takes over once the wave has had the whole weight, and holds after it.
        _host.StepSeconds(7.5);
        Assert.Equal(1, alva.PlayableManager.CurrentPrimaryInputIndex);
        Assert.Equal(1f, alva.PlayableManager.AnimationStates[1].InputWeight, 3);
        Assert.Equal(0f, alva.PlayableManager.AnimationStates[0].InputWeight, 3);
        AssertNothingFailed();
    }

    [Fact]
    public void The_overwrite_stage_blends_the_smith_to_his_twins_idle_when_its_timeline_pauses()
    {
        var stage = Instantiate("prefabs/story/overwrite_animator_stage");
        var (director, overwrite) = _host.Run(() => (stage.GetComponentInChildren<PlayableDirector>()!, stage.GetComponentInChildren<OverwriteAnimator>()!));
        var (arm, twinArm) = _host.Run(() => (Bone(stage, "Dorren", "RightForeArm"), Bone(stage, "DorrenIdleSource", "RightForeArm")));
        _host.StepSeconds(2);
        // Checks the starting point: a dot below 0.99 is a difference of more than about 16°.
        // Without it, the match after the pause could pass with no blend at all.
        Assert.True(Quaternion.Dot(arm.LocalRotation, twinArm.LocalRotation) < 0.99f, "the timeline's gesture should differ from the idle");

        _host.Run(director.Pause);
        _host.StepSeconds(0.8);

        // Above 0.9999 the two arms are within about 1.6° of each other.
        Assert.True(Quaternion.Dot(arm.LocalRotation, twinArm.LocalRotation) > 0.9999f);
        Assert.Equal(stage.Transform.Find("DorrenIdleSource")!.Position, overwrite.TargetAnimator!.Transform.Position);
        Assert.Equal(PlayState.Paused, director.State);
        AssertNothingFailed();
    }

    /// <summary>
    /// Steps first and samples afterwards, so each value belongs to a finished frame. The loop ends
    /// on timeline time, so the director must be running, and it must start before `until` or the
    /// list comes back empty.
    /// </summary>
    private List<float> Follow(PelliraTimelineController controller, double until, Func<float> read)
    {
        var seen = new List<float>();
        while (controller.GetTimelineTime() < until)
        {
            _host.Step();
            seen.Add(read());
        }

        return seen;
    }

    private GameObject Instantiate(string address) => _host.Run(() =>
    {
        // The asset handle is held only while the prefab is instantiated and is released on
        // return.
        using var prefab = _host.Engine.Assets.Load<Prefab>(address);
        return EngineObject.Instantiate(prefab.Asset);
    });

    private static Transform Bone(GameObject stage, string character, string bone)
    {
        var root = stage.Transform.Find(character)!;
        // The search includes inactive objects, and `Single` throws if the name is missing or
        // occurs twice under the character.
        return bone.Length == 0 ? root : root.GetComponentsInChildren<Transform>(true).Single(t => t.Name == bone);
    }

    /// <summary>
    /// Relies on failures being written to the console; "error" is matched in any letter case, so
    /// even a harmless message containing it fails the test.
    /// </summary>
    private void AssertNothingFailed()
    {
        var log = _console.ToString();
        Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
        Assert.DoesNotContain("error", log, StringComparison.OrdinalIgnoreCase);
    }
}
