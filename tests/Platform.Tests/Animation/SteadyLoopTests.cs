/*
 * Compares an animator whose single looping clip takes a shortened frame with a twin that is
 * forced through the full one. The builders make both from the same clips and differ only in a
 * second layer of zero weight; a test steps the shared host, disturbs both alike, and
 * AssertSamePose compares state, clock and objects bit for bit. IsLooping is asserted beside the
 * comparison, as two animators on the same path would agree without proving anything. The other
 * tests cover what must still break into or end the short path: exit times, events, material
 * values, missing objects, copies and new handlers.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Animation;

/// <summary>
/// A looping clip played alone plays without the animator's full frame. Frame for frame it must pose its objects, move
/// its clock and take its transitions exactly as a twin does whose controller has a second layer of no weight (which
/// changes nothing of the pose but always plays full frames), whatever is done to both.
/// </summary>
public sealed class SteadyLoopTests : AnimationScene
{
    /// <summary>
    /// Each case names a change for Disturb to make at frame 7, after nine steps in all, which
    /// leaves 33 compared frames for its effects to show.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("burst set")]
    [InlineData("burst played")]
    [InlineData("faded to burst")]
    [InlineData("rebound")]
    [InlineData("rate raised")]
    [InlineData("run backwards")]
    [InlineData("scale set")]
    [InlineData("spark switched off")]
    [InlineData("paused")]
    [InlineData("on real time")]
    [InlineData("culled")]
    public void A_steady_loop_poses_as_a_full_frame_does(string disturbance)
    {
        // At half scale a frame of 0.125 s moves scaled time by 0.0625 s. Without this the "on
        // real time" case would change nothing, as both clocks would run alike.
        Host.Engine.Time.TimeScale = 0.5f;
        var pulse = Pulse(weightlessLayer: false);
        var twin = Pulse(weightlessLayer: true);
        Host.Step(2);
        // Guards the comparison: the two must really be on different paths before their poses are
        // compared.
        Assert.True(pulse.IsLooping);
        Assert.False(twin.IsLooping);

        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 7)
            {
                // Done before the step, so the frame compared right below is already the first to
                // feel the change.
                Disturb(pulse, disturbance);
                Disturb(twin, disturbance);
            }

            Host.Step(1);
            AssertSamePose(twin, pulse, frame);
        }
    }

    /// <summary>
    /// None of these is set off by a call from the test, so a short path that only watched for
    /// changes from outside would miss them. Each shape adds one such thing to the same swelling
    /// loop.
    /// </summary>
    [Theory]
    [InlineData("an exit time with no condition")]
    [InlineData("an event")]
    [InlineData("a material value")]
    public void What_time_alone_brings_to_a_looping_state_still_comes(string shape)
    {
        var swell = Curve("Core", "scale.x", (0f, 1f), (0.3f, 2f));
        var cycle = AnimationClip.Build("Cycle", new AnimationClipDefinition
        {
            Length = 0.3f,
            Loop = true,
            Curves = shape == "a material value" ? [swell, Curve("Core", "material._Glow", (0f, 0f), (0.3f, 3f))] : [swell],
            Events = shape == "an event" ? [new AnimationEventDefinition { Time = 0.1f, Function = "Beat" }] : [],
        });
        // An exit time of 4 means four loops, 1.2 s into play. Nine frames reach 1.125 s and the
        // tenth 1.25 s, so the state is left in the last frame.
        var leave = shape == "an exit time with no condition" ? new[] { To("Still", exitTime: 4f) } : [];
        var animator = Animate(Controller([], [State("Cycle", "Cycle", leave), State("Still")], cycle), "pulse");
        var core = new GameObject("Core", animator.Transform);
        var renderer = core.AddComponent<MeshRenderer>();
        renderer.Mesh = OpeningSquare();
        renderer.SharedMaterial = new Material();
        var log = animator.GameObject.AddComponent<EventLog>();
        log.Known.Add("Beat");

        // 1.25 s: four loops of the clip and a sixth of the fifth; the exit time is passed in the last frame.
        Host.Step(10);

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        switch (shape)
        {
            case "an exit time with no condition":
                Assert.Equal("Still", Playing(animator));
                break;
            case "an event":
                // The event at 0.1 s comes round at 0.1, 0.4, 0.7 and 1.0 s; the next, at 1.3 s,
                // lies past the end of the run.
                Assert.Equal(4, log.Entries.Count);
                break;
            default:
                // 1.25 s is 0.05 s into the fifth loop, a sixth of the way from 0 to 3, hence 0.5.
                Assert.Equal(0.5f, block.GetFloat("_Glow"), 3);
                break;
        }
    }

    /// <summary>
    /// The ring is destroyed before the first step, so it is already gone when the animators find
    /// their objects.
    /// </summary>
    [Fact]
    public void A_loop_missing_one_of_its_objects_poses_the_others_as_a_full_frame_does()
    {
        var pulse = Pulse(weightlessLayer: false);
        var twin = Pulse(weightlessLayer: true);
        foreach (var animator in new[] { pulse, twin })
        {
            EngineObject.DestroyImmediate(animator.Transform.Find("Ring")!.GameObject);
        }

        for (var frame = 0; frame < 6; frame++)
        {
            Host.Step(1);
            // The parts are named because the default set includes the ring, which can no longer
            // be found.
            AssertSamePose(twin, pulse, frame, "Core", "Spark");
        }

        // With an object missing the animator has to stay on full frames, and the comparison above
        // holds on that path.
        Assert.False(pulse.IsLooping);
    }

    /// <summary>
    /// A copy that kept its source's bound objects would drive the source and leave its own still.
    /// Comparing both pairs in each frame catches either side of that.
    /// </summary>
    [Fact]
    public void A_copy_of_a_looping_animator_poses_its_own_objects()
    {
        var pulse = Pulse(weightlessLayer: false);
        var twin = Pulse(weightlessLayer: true);
        Host.Step(3);

        // Copied at the same point of the same loop, both copies start from the same pose and time.
        var copy = EngineObject.Instantiate(pulse.GameObject).GetComponent<Animator>()!;
        var twinCopy = EngineObject.Instantiate(twin.GameObject).GetComponent<Animator>()!;
        Host.Step(2);
        // The copy must have got onto the short path by itself, or the comparison would only test
        // full frames.
        Assert.True(copy.IsLooping);
        for (var frame = 0; frame < 8; frame++)
        {
            Host.Step(1);
            AssertSamePose(twin, pulse, frame);
            AssertSamePose(twinCopy, copy, frame);
        }
    }

    /// <summary>
    /// The held case plays a clip of 0.25 s that does not loop, so after four frames it has long
    /// ended and the animator is holding its last pose. Both quiet paths have to notice a handler
    /// that arrives later.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_added_to_a_looping_or_held_animator_is_called_from_the_next_frame(bool looping)
    {
        var animator = looping
            ? Pulse(weightlessLayer: false)
            : Animate(Controller([], [State("Open", "Open")], Clip("Open", 0.25f, false, Curve("scale.y", (0f, 0f), (0.25f, 1f)))));
        Host.Step(4);
        Assert.True(looping ? animator.IsLooping : animator.IsHolding);

        var handler = animator.GameObject.AddComponent<CountingHandler>();
        Host.Step(3);
        // Three frames follow the handler's arrival, so each of its two calls must come exactly
        // three times: once a frame, with none missed in the first.
        Assert.Equal((3, 3), (handler.Moves, handler.IKs));
        // Four frames before and three after make 7 × 0.125 = 0.875 s. The same figure holds for
        // both cases, though the pulse's state has a speed of its own: this clock counts the
        // animator's time, not the state's.
        Assert.Equal(7 * Frame, animator.PlaybackTime, 6);
    }

    // A loop that moves one object on two of its axes and keeps another shown is stepped from what it writes, gathered
    // once: it must still pose as the full frame does, whatever is done to it.
    [Theory]
    [InlineData("nothing")]
    [InlineData("burst set")]
    [InlineData("rebound")]
    [InlineData("rate raised")]
    [InlineData("run backwards")]
    [InlineData("scale set")]
    [InlineData("moved")]
    [InlineData("spark switched off")]
    [InlineData("paused")]
    [InlineData("on real time")]
    public void A_steady_loop_of_one_moving_part_poses_as_a_full_frame_does(string disturbance)
    {
        // As in the pulse test, scaled and real time must differ for the "on real time" case to
        // mean anything.
        Host.Engine.Time.TimeScale = 0.5f;
        var bob = Bob(weightlessLayer: false);
        var twin = Bob(weightlessLayer: true);
        Host.Step(2);
        Assert.True(bob.IsLooping);
        // A narrower condition than looping, and the one this test is for. If a change to the
        // bob's clip makes this fail, alter the clip rather than drop the check.
        Assert.True(bob.IsSteady);

        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 7)
            {
                foreach (var animator in new[] { bob, twin })
                {
                    if (disturbance == "moved")
                    {
                        // Handled here because Disturb has no such case. The loop writes x and y
                        // but not z, so a z of 3 gathered before the move and written back would
                        // show against the 6 set here.
                        animator.Transform.Find("Core")!.LocalPosition = new Vector3(4f, 5f, 6f);
                    }
                    else
                    {
                        Disturb(animator, disturbance);
                    }
                }
            }

            Host.Step(1);
            AssertSamePose(twin, bob, frame, "Core", "Spark");
        }
    }

    // Channels of one even swell share a curve's keys: each still takes its own value, and a curve of the same keys
    // read another way (straight, or a key apart) gives its own.
    [Fact]
    public void A_loop_of_curves_that_repeat_each_other_poses_as_a_full_frame_does()
    {
        (float, float)[] keys = [(0f, 1f), (0.15f, 1.4f), (0.3f, 1f)];
        // The ring has the near misses: x has the same keys read straight, and z the same times
        // but 1.5 in place of 1.4 in the middle. Sharing a result by key times alone, or without
        // regard to the interpolation, would give one of them a wrong value.
        var swell = Clip("Swell", 0.3f, true,
            SmoothCurve("Core", "scale.x", keys), SmoothCurve("Core", "scale.y", keys), SmoothCurve("Core", "scale.z", keys),
            Curve("Ring", "position.x", keys), SmoothCurve("Ring", "position.y", keys),
            SmoothCurve("Ring", "position.z", (0f, 1f), (0.15f, 1.5f), (0.3f, 1f)), SmoothCurve("Spark", "scale.x", keys));
        // Builds its own controller because this loop needs no burst; the twin gets the same
        // weightless layer as elsewhere.
        Animator Make(bool weightlessLayer)
        {
            var layers = new List<AnimatorLayerDefinition> { new() { Name = "Base", States = [State("Swell", "Swell")] } };
            if (weightlessLayer)
            {
                layers.Add(new AnimatorLayerDefinition { Name = "Nothing", Weight = 0f, States = [State("Rest")] });
            }

            var animator = Animate(Controller([], [.. layers], swell), "swell");
            new GameObject("Core", animator.Transform).Transform.LocalScale = new Vector3(0.5f, 0.5f, 2f);
            new GameObject("Ring", animator.Transform);
            new GameObject("Spark", animator.Transform);
            return animator;
        }

        var pulse = Make(weightlessLayer: false);
        var twin = Make(weightlessLayer: true);
        Host.Step(2);
        Assert.True(pulse.IsLooping);
        for (var frame = 0; frame < 20; frame++)
        {
            Host.Step(1);
            AssertSamePose(twin, pulse, frame);
        }
    }

    // The pulse: a core that swells, a ring that turns and bobs, a spark kept on; "Burst" (the trigger or reaching the
    // exit time once "Rate" is over 3) leaves it for a burst that hides the spark.
    private static Animator Pulse(bool weightlessLayer)
    {
        // The core's depth is in no curve here, only in the burst's, so the loop has to leave it
        // alone. The curves mix smooth and straight ones with a constant one, and the ring turns
        // as well as moves.
        var pulse = Clip("Pulse", 0.3f, true,
            SmoothCurve("Core", "scale.x", (0f, 1f), (0.15f, 1.4f), (0.3f, 1f)),
            SmoothCurve("Core", "scale.y", (0f, 1f), (0.15f, 0.7f), (0.3f, 1f)),
            Curve("Ring", "rotation.y", (0f, 0f), (0.3f, 120f)),
            Curve("Ring", "position.y", (0f, 0.25f), (0.1f, 0.5f), (0.3f, 0.25f)),
            Curve("Spark", "active", (0f, 1f)));
        var animator = Animate(LoopAndBurst(pulse, weightlessLayer), "pulse");
        // The objects are added after the animator but before any step, which is when their paths
        // are looked up. Their starting values differ from the curves', so a pose that lost them
        // would show.
        new GameObject("Core", animator.Transform).Transform.LocalScale = new Vector3(0.5f, 0.5f, 2f);
        new GameObject("Ring", animator.Transform).Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        new GameObject("Spark", animator.Transform);
        return animator;
    }

    // The bob: a core rising and swaying on two axes of one curve (its depth left as it stands) and a spark kept on,
    // with the pulse's burst.
    private static Animator Bob(bool weightlessLayer)
    {
        (float, float)[] keys = [(0f, 0.25f), (0.1f, 0.5f), (0.3f, 0.25f)];
        // The two position curves have the same keys on purpose, and the spark's curve never
        // changes its value. That leaves one moving object, which the steady path depends on.
        var bob = Clip("Bob", 0.3f, true, SmoothCurve("Core", "position.x", keys), SmoothCurve("Core", "position.y", keys), Curve("Spark", "active", (0f, 1f)));
        var animator = Animate(LoopAndBurst(bob, weightlessLayer), "bob");
        new GameObject("Core", animator.Transform).Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        new GameObject("Spark", animator.Transform);
        return animator;
    }

    // The looping clip's state at three quarters' weight, left for a burst that swells the core's depth and hides the
    // spark on "Burst" or at its exit time once "Rate" is over 3; with a second layer of no weight for a twin.
    private static AnimatorController LoopAndBurst(AnimationClip loop, bool weightlessLayer)
    {
        // Does not loop, and drives the core's depth, which neither loop touches, so leaving the
        // loop shows in the pose as well as in the state's name.
        var burst = Clip("Burst", 0.5f, false, Curve("Core", "scale.z", (0f, 1f), (0.5f, 3f)), Curve("Spark", "active", (0f, 0f)));
        var layers = new List<AnimatorLayerDefinition>
        {
            new()
            {
                Name = "Base",
                Weight = 0.75f,
                States =
                [
                    new AnimatorStateDefinition
                    {
                        Name = loop.Name,
                        Clip = loop.Name,
                        Speed = 1.5f,
                        SpeedParameter = "Rate",
                        Transitions = [To("Burst", exitTime: 0.5f, conditions: When("Rate", "greater", 3f))],
                    },
                    State("Burst", "Burst"),
                ],
                AnyStateTransitions = [To("Burst", conditions: When("Burst", "if"))],
            },
        };
        // The second layer's state has no clip and its weight is zero, so it adds nothing to the
        // pose; its presence alone keeps the twin on full frames.
        if (weightlessLayer)
        {
            layers.Add(new AnimatorLayerDefinition { Name = "Nothing", Weight = 0f, States = [State("Rest")] });
        }

        // "Rate" starts at 0.8, under the 3 its condition asks for, so the exit time alone does
        // not end the loop. The "rate raised" case sets it to 4.
        return Controller([Parameter("Burst", "trigger"), Parameter("Rate", "float", 0.8f)], [.. layers], loop, burst);
    }

    /// <summary>
    /// Takes the plain definition and changes only how it is read between its keys, so a smooth and
    /// a straight curve can be built from the same numbers.
    /// </summary>
    private static AnimationCurveDefinition SmoothCurve(string path, string property, params (float Time, float Value)[] keys)
    {
        var curve = Curve(path, property, keys);
        curve.Interpolation = "smooth";
        return curve;
    }

    /// <summary>
    /// Must be called on both animators before the same step. A name without a case here does
    /// nothing, which "nothing" relies on; a new name therefore needs its case, or its test passes
    /// without testing anything.
    /// </summary>
    private static void Disturb(Animator animator, string disturbance)
    {
        switch (disturbance)
        {
            case "burst set":
                animator.SetTrigger("Burst");
                break;
            case "burst played":
                animator.Play("Burst");
                break;
            case "faded to burst":
                animator.CrossFade("Burst", 0.3f);
                break;
            case "rebound":
                animator.Rebind();
                break;
            case "rate raised":
                animator.SetFloat("Rate", 4f);
                break;
            case "run backwards":
                animator.Speed = -0.5f;
                break;
            case "scale set":
                // The pulse writes the core's x and y scale but not z, while the bob writes none
                // of them, so this touches both driven and undriven axes.
                animator.Transform.Find("Core")!.LocalScale = new Vector3(3f, 3f, 3f);
                break;
            case "spark switched off":
                // Works against the loop, whose curve keeps the spark's active value at 1.
                animator.Transform.Find("Spark")!.GameObject.SetActive(false);
                break;
            case "paused":
                animator.Speed = 0f;
                break;
            case "on real time":
                // The step grows from 0.0625 s to 0.125 s, as the host's time scale no longer
                // counts.
                animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
                break;
            case "culled":
                // No camera sees it.
                animator.CullingMode = AnimatorCullingMode.CullCompletely;
                break;
        }
    }

    /// <summary>
    /// Checks the first layer's state and the clocks first, then each named part, or all three when
    /// none is named. The named parts must exist under both animators.
    /// </summary>
    private static void AssertSamePose(Animator expected, Animator actual, int frame, params string[] parts)
    {
        var info = expected.GetCurrentStateInfo(0);
        var seen = actual.GetCurrentStateInfo(0);
        // Written as a condition with its own message so that a failure tells the frame and both
        // states, which a plain comparison would not.
        Assert.True(info.State?.Name == seen.State?.Name, $"frame {frame}: {seen.State?.Name} against {info.State?.Name}");
        Assert.Equal(Bits(info.NormalizedTime), Bits(seen.NormalizedTime));
        Assert.Equal(expected.IsInTransition(0), actual.IsInTransition(0));
        Assert.Equal(expected.PlaybackTime, actual.PlaybackTime);
        // The short frame has to count as an evaluation too, so the tally cannot be used to tell
        // the two apart.
        Assert.Equal(expected.EvaluationCount, actual.EvaluationCount);
        Assert.Equal(expected.IsCulled, actual.IsCulled);
        foreach (var part in parts.Length > 0 ? parts : ["Core", "Ring", "Spark"])
        {
            var a = expected.Transform.Find(part)!;
            var b = actual.Transform.Find(part)!;
            // The four parts of the quaternion are compared as stored, so the same rotation with
            // its signs turned would fail. The message prints both poses, but rounding in print
            // can make values look equal when their bits are not.
            Assert.True(Same(a.LocalPosition, b.LocalPosition) && Same(a.LocalScale, b.LocalScale)
                        && Same(new Vector3(a.LocalRotation.X, a.LocalRotation.Y, a.LocalRotation.Z), new Vector3(b.LocalRotation.X, b.LocalRotation.Y, b.LocalRotation.Z))
                        && Bits(a.LocalRotation.W) == Bits(b.LocalRotation.W),
                $"frame {frame}, {part}: {b.LocalPosition} {b.LocalScale} {b.LocalRotation} against {a.LocalPosition} {a.LocalScale} {a.LocalRotation}");
            Assert.Equal(a.GameObject.ActiveSelf, b.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// One component takes both roles, so a single AddComponent tests the move and the IK call
    /// together.
    /// </summary>
    private sealed class CountingHandler : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
    {
        public int Moves { get; private set; }

        public int IKs { get; private set; }

        public void OnAnimatorMove(Animator animator) => Moves++;

        public void OnAnimatorIK(Animator animator, int layerIndex) => IKs++;
    }

    private static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    /// <summary>
    /// Comparing bits allows no tolerance: 0 and -0 count as different, though == calls them equal,
    /// and a NaN matches one of the same pattern.
    /// </summary>
    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
}
