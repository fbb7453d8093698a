/*
 * Builds small playable graphs by hand and checks the pose they leave on a figure. Rig supplies
 * the bones, an animator and an empty graph; a test creates clips, connects nodes and an output
 * inside Host.Run, and reads the bones afterwards. Without a controller a single graph.Evaluate
 * applies the pose, and the test creates its own output. With a controller, Rig supplies the
 * output, and the graph is played and the host stepped so that both sources contribute.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Playables;

namespace Platform.Tests.Animation;

/// <summary>
/// Animation graphs of their own: clips sampled onto a rig at a node's time with the curves' wraps, mixers that
/// normalise or not, layers with masks and additive layers, an output laid over the animator's controller by its
/// weight, and the rewiring of a built graph.
/// </summary>
public sealed class AnimationGraphTests : AnimationScene
{
    /// <summary>
    /// The keys span 0 to 1 s in a clip of 3.5 s, so two wraps are involved: the clip first limits
    /// or loops the node's time, then the curve wraps what lies beyond its keys. With pingPong,
    /// 1.25 s lies a quarter of the way back down, at 7.5. A looping clip turns 5 s into 1.5 s,
    /// which pingPong reads as 5. The last key itself does not wrap: loop at 1 s still gives 10.
    /// </summary>
    [Theory]
    [InlineData("hold", false, 0.5, 5f)]
    [InlineData("hold", false, 1.0, 10f)]
    [InlineData("hold", false, 2.5, 10f)]
    [InlineData("loop", false, 1.0, 10f)]
    [InlineData("loop", false, 1.25, 2.5f)]
    [InlineData("loop", false, 2.75, 7.5f)]
    [InlineData("pingPong", false, 1.25, 7.5f)]
    [InlineData("pingPong", false, 2.5, 5f)]
    [InlineData("pingPong", false, 2.75, 7.5f)]
    [InlineData("pingPong", false, 4.0, 5f)] // past the end of a clip that holds: at 3.5 s, half way back down
    [InlineData("loop", false, 9.0, 5f)] // past the end of a clip that holds: its last moment, 3.5 s, half way into a loop
    [InlineData("hold", true, 4.0, 5f)] // a looping clip starts over past its end
    [InlineData("pingPong", true, 5.0, 5f)]
    public void A_clip_node_poses_the_rig_at_its_time_with_its_curves_wrap_beyond_their_keys(string wrap, bool loopingClip, double time, float expected)
    {
        var clip = AnimationClip.Build("Swing", new AnimationClipDefinition
        {
            Length = 3.5f,
            Loop = loopingClip,
            Curves = [new AnimationCurveDefinition { Path = "Body/Arm", Property = "position.x", PostWrap = wrap, Keys = [new() { Time = 0f, Value = 0f }, new() { Time = 1f, Value = 10f }] }],
        });
        var (graph, arm, _) = Rig();

        Host.Run(() =>
        {
            var node = AnimationClipPlayable.Create(graph, clip).AsPlayable();
            AnimationPlayableOutput.Create(graph, "Pose", arm.Animator).SetSourcePlayable(node);
            // The time has to be set before the evaluation, which samples the clip at the node's
            // current time.
            node.SetTime(time);
            graph.Evaluate();
        });

        Assert.Equal(expected, arm.Arm.LocalPosition.X, 4);
    }

    /// <summary>
    /// The keys run from 1 s to 2 s, and 0.25 s lies 0.75 s before the first. Loop shifts it by one
    /// span to 1.25 s, giving 2.5; pingPong mirrors it around the first key to 1.75 s, giving 7.5;
    /// hold keeps the first value.
    /// </summary>
    [Theory]
    [InlineData("hold", 0.25, 0f)]
    [InlineData("loop", 0.25, 2.5f)]
    [InlineData("pingPong", 0.25, 7.5f)]
    public void A_curve_wraps_before_its_first_key_as_its_pre_wrap_says(string wrap, float time, float expected)
    {
        var curve = AnimationClip.Build("Late", new AnimationClipDefinition
        {
            Length = 2f,
            Curves = [new AnimationCurveDefinition { Property = "position.x", PreWrap = wrap, Keys = [new() { Time = 1f, Value = 0f }, new() { Time = 2f, Value = 10f }] }],
        });
        var (graph, rig, _) = Rig();

        Host.Run(() =>
        {
            var node = AnimationClipPlayable.Create(graph, curve).AsPlayable();
            AnimationPlayableOutput.Create(graph, "Pose", rig.Animator).SetSourcePlayable(node);
            node.SetTime(time);
            graph.Evaluate();
        });

        Assert.Equal(expected, rig.Animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_bad_wrap_mode_names_its_field()
    {
        // The message is not compared, only the field path, which uses the JSON spelling of the
        // name.
        var e = Assert.Throws<AnimationDefinitionException>(() => AnimationClip.Build("Bad", new AnimationClipDefinition
        {
            Length = 1f,
            Curves = [new AnimationCurveDefinition { Property = "position.x", PostWrap = "bounce", Keys = [new() { Time = 0f, Value = 0f }] }],
        }));

        Assert.Equal("curves[0].postWrap", e.Field);
    }

    /// <summary>
    /// The inputs hold the arm at 2 and 6 over a rest of 0. Weights of a quarter each give 0.5 +
    /// 1.5 = 2, or 4 once scaled to a half each. Weights of 0.5 and 1.5 add up to 10, which is
    /// divided by their sum of 2 to give 5 in either mode. Two zero weights must yield the rest
    /// pose even when normalising, where the sum cannot serve as a divisor.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0.25f, 2f)] // the weights sum to a half: half of the blend over the rest pose
    [InlineData(true, 0.25f, 0.25f, 4f)] // scaled to sum to 1
    [InlineData(false, 0.5f, 1.5f, 5f)] // more than 1 in all: the blend, at full strength
    [InlineData(true, 0.5f, 1.5f, 5f)]
    [InlineData(true, 0f, 0f, 0f)] // nothing weighs: the rest pose
    public void A_mixer_adds_its_inputs_by_their_weights_and_a_normalising_one_scales_them_to_sum_to_one(bool normalize, float a, float b, float expected)
    {
        var (graph, rig, _) = Rig();
        var two = Clip("Two", 1f, false, Curve("Body/Arm", "position.x", (0f, 2f)));
        var six = Clip("Six", 1f, false, Curve("Body/Arm", "position.x", (0f, 6f)));

        Host.Run(() =>
        {
            var mixer = AnimationMixerPlayable.Create(graph, 2, normalize).AsPlayable();
            mixer.ConnectInput(0, AnimationClipPlayable.Create(graph, two), 0, a);
            mixer.ConnectInput(1, AnimationClipPlayable.Create(graph, six), 0, b);
            AnimationPlayableOutput.Create(graph, "Pose", rig.Animator).SetSourcePlayable(mixer);
            graph.Evaluate();
        });

        Assert.Equal(expected, rig.Arm.LocalPosition.X, 4);
    }

    /// <summary>
    /// The base layer holds the arm at 10° and the leg at 0, the upper one 30° and 3. Overriding at
    /// half weight gives 20° and 1.5. Adding at full weight gives 10 + 30 = 40° and 3. A bone
    /// outside the mask keeps the base value, as the arm's 10° does under the leg mask.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0.5f, 20f, 1.5f)] // an override layer at half weight over both bones
    [InlineData("Body/Arm", false, 1f, 30f, 0f)] // masked to the arm: the leg keeps the base layer
    [InlineData("Body/Arm", false, 0.5f, 20f, 0f)]
    [InlineData("Body", false, 1f, 30f, 3f)] // a mask covers everything below its bones
    [InlineData(null, true, 1f, 40f, 3f)] // additive: the layer's change from rest added on
    [InlineData("Body/Leg", true, 0.5f, 10f, 1.5f)]
    public void A_layer_mixer_lays_its_layers_over_each_other_within_their_masks(string? mask, bool additive, float weight, float armAngle, float legY)
    {
        var (graph, rig, _) = Rig();
        var standing = Clip("Standing", 1f, false, Curve("Body/Arm", "rotation.z", (0f, 10f)), Curve("Body/Leg", "position.y", (0f, 0f)));
        var waving = Clip("Waving", 1f, false, Curve("Body/Arm", "rotation.z", (0f, 30f)), Curve("Body/Leg", "position.y", (0f, 3f)));

        Host.Run(() =>
        {
            var layers = AnimationLayerMixerPlayable.Create(graph, 2);
            layers.AsPlayable().ConnectInput(0, AnimationClipPlayable.Create(graph, standing), 0, 1f);
            layers.AsPlayable().ConnectInput(1, AnimationClipPlayable.Create(graph, waving), 0, weight);
            // A null mask leaves the layer unrestricted, so it reaches both bones.
            layers.GetBehaviour().SetLayerMaskFromAvatarMask(1, mask is null ? null : new AvatarMask([mask]));
            layers.GetBehaviour().SetLayerAdditive(1, additive);
            AnimationPlayableOutput.Create(graph, "Pose", rig.Animator).SetSourcePlayable(layers);
            graph.Evaluate();
        });

        Assert.Equal(armAngle, Signed(rig.Arm.LocalEulerAngles.Z), 3);
        Assert.Equal(legY, rig.Leg.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_layer_mixer_grown_and_shrunk_keeps_its_layers_and_their_settings_by_index()
    {
        var (graph, rig, _) = Rig();
        var low = Clip("Low", 1f, false, Curve("Body/Leg", "position.y", (0f, 1f)));
        var high = Clip("High", 1f, false, Curve("Body/Leg", "position.y", (0f, 5f)), Curve("Body/Arm", "rotation.z", (0f, 45f)));

        var (layers, behaviour) = Host.Run(() =>
        {
            var l = AnimationLayerMixerPlayable.Create(graph, 1);
            l.AsPlayable().ConnectInput(0, AnimationClipPlayable.Create(graph, low), 0, 1f);
            AnimationPlayableOutput.Create(graph, "Pose", rig.Animator).SetSourcePlayable(l);
            // Growing from one input to four leaves inputs 1 and 2 unconnected; they must
            // contribute nothing to the pose.
            l.AsPlayable().SetInputCount(4);
            l.AsPlayable().ConnectInput(3, AnimationClipPlayable.Create(graph, high), 0, 1f);
            // The upper clip also moves the leg to 5, so a leg that stays at 1 proves that the
            // mask took hold on the new layer.
            l.GetBehaviour().SetLayerMaskFromAvatarMask(3, new AvatarMask(["Body/Arm"]));
            graph.Evaluate();
            return (l.AsPlayable(), l.GetBehaviour());
        });
        Assert.Equal(1f, rig.Leg.LocalPosition.Y);
        Assert.Equal(45f, Signed(rig.Arm.LocalEulerAngles.Z), 3);

        Host.Run(() =>
        {
            layers.SetInputCount(2);
            graph.Evaluate();
        });

        Assert.Equal(2, layers.InputCount);
        // The mask is still stored under index 3 although only two inputs remain, so a layer's
        // settings outlive the input they were made for.
        Assert.NotNull(behaviour.GetLayerMask(3));
        Assert.Equal(1f, rig.Leg.LocalPosition.Y);
    }

    /// <summary>
    /// The arm blends from the controller's 2 to the graph's 6, so half weight gives 4. The
    /// controller has no curve for the leg, so there the graph's 4 blends over the rest position 0
    /// and half weight gives 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f, 4f)]
    [InlineData(0.5f, 4f, 2f)]
    [InlineData(0f, 2f, 0f)]
    public void An_output_overrides_the_animators_controller_by_its_weight(float weight, float x, float y)
    {
        var idle = Clip("Idle", 1f, true, Curve("Body/Arm", "position.x", (0f, 2f)));
        var controller = Controller([], [State("Idle", "Idle")], idle);
        var (graph, rig, output) = Rig(controller);
        var pose = Clip("Pose", 1f, true, Curve("Body/Arm", "position.x", (0f, 6f)), Curve("Body/Leg", "position.y", (0f, 4f)));

        Host.Run(() =>
        {
            output.SetSourcePlayable(AnimationClipPlayable.Create(graph, pose));
            output.SetWeight(weight);
            // Playing the graph lets the host's frames evaluate it together with the controller,
            // where a manual Evaluate would do so only once.
            graph.Play();
        });
        Host.Step(3);

        Assert.Equal(x, rig.Arm.LocalPosition.X, 4);
        Assert.Equal(y, rig.Leg.LocalPosition.Y, 4);
    }

    [Fact]
    public void Lowering_an_outputs_weight_hands_the_rig_back_to_its_controller_without_a_jump()
    {
        var idle = Clip("Idle", 1f, true, Curve("Body/Arm", "position.x", (0f, 2f)));
        var (graph, rig, output) = Rig(Controller([], [State("Idle", "Idle")], idle));
        var pose = Clip("Pose", 1f, true, Curve("Body/Arm", "position.x", (0f, 6f)));
        Host.Run(() =>
        {
            output.SetSourcePlayable(AnimationClipPlayable.Create(graph, pose));
            graph.Play();
        });
        Host.Step(2);

        var seen = new List<float>();
        // Eleven frames take the weight from 1 to 0 in steps of 0.1. The two poses lie 4 apart, so
        // the arm should move by 0.4 per frame.
        for (var frame = 0; frame <= 10; frame++)
        {
            Host.Run(() => output.SetWeight(1f - (frame / 10f)));
            Host.Step();
            seen.Add(rig.Arm.LocalPosition.X);
        }

        Assert.Equal(6f, seen[0], 4);
        Assert.Equal(2f, seen[^1], 4);
        // Compares neighbouring frames; the narrow range catches a jump anywhere along the way,
        // including the last step to weight 0.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.InRange(pair.First - pair.Second, 0.39f, 0.41f));
    }

    [Fact]
    public void Surgery_finds_an_animators_output_moves_its_branch_below_a_new_node_and_gives_it_an_output_of_its_own()
    {
        var (graph, rig, _) = Rig();
        var two = Clip("Two", 1f, false, Curve("Body/Arm", "position.x", (0f, 2f)));
        var six = Clip("Six", 1f, false, Curve("Body/Arm", "position.x", (0f, 6f)));
        Host.Run(() =>
        {
            var other = new GameObject("Other").AddComponent<Animator>();
            var root = Playable.Create(graph, 2);
            // The output reads this node through port 1, so passthrough is what links that port to
            // the input with the same index.
            root.TraversalMode = PlayableTraversalMode.Passthrough;
            var mixer = AnimationMixerPlayable.Create(graph, 2).AsPlayable();
            mixer.ConnectInput(0, AnimationClipPlayable.Create(graph, two), 0, 0.5f);
            mixer.ConnectInput(1, AnimationClipPlayable.Create(graph, six), 0, 0.5f);
            root.ConnectInput(1, mixer, 0, 1f);
            // An output for another animator is created first, so the search has to compare
            // targets and cannot simply take the first output.
            AnimationPlayableOutput.Create(graph, "OtherTrack", other);
            var track = AnimationPlayableOutput.Create(graph, "Track", rig.Animator);
            track.SetSourcePlayable(root, 1);

            var found = AnimationPlayableOutput.FindOutputFor(graph, rig.Animator);
            Assert.Equal(track, found);
            Assert.Equal((root, 1), (found.GetSourcePlayable(), found.GetSourceOutputPort()));
            // The branch belonging to an output is the input of its source node at the output's
            // source port, here the mixer and not the root.
            var branch = found.GetSourcePlayable().GetInput(found.GetSourceOutputPort());
            Assert.Equal(mixer, branch);
            Assert.Equal(root, branch.GetConsumer(out var port));
            Assert.Equal(1, port);

            // A node of its own between the branch and the root, then the branch is lifted out to a new output.
            var over = AnimationMixerPlayable.Create(graph, 1).AsPlayable();
            // Moves whatever is connected to the root's input 1 onto input 0 of the new node with
            // weight 1, which leaves the root's input empty.
            root.MoveInput(1, over, 0, 1f);
            Assert.True(root.GetInput(1).IsNull);
            Assert.Equal(over, mixer.GetConsumer(out _));
            var own = AnimationPlayableOutput.Create(graph, "Pellira2", rig.Animator);
            own.SetSourcePlayable(over);
            // The old output is both disconnected and stripped of its target; while it still had
            // the target, the search below could find it instead of the new output.
            found.SetSourcePlayable(Playable.Null);
            found.SetTarget(null);
            graph.Evaluate();

            Assert.Equal(own, AnimationPlayableOutput.FindOutputFor(graph, rig.Animator));
            Assert.Equal("Pellira2", own.Name);
            Assert.True(AnimationPlayableOutput.FindOutputFor(graph, new GameObject("None").AddComponent<Animator>()).IsNull);
        });

        // The mixer's halves of 2 and 6 still arrive through the new output, so moving the branch
        // preserved its inputs and weights.
        Assert.Equal(4f, rig.Arm.LocalPosition.X, 4);
        Assert.True(rig.Animator.IsDrivenByGraph);
    }

    [Fact]
    public void A_pose_captured_from_one_rig_and_written_onto_another_round_trips_and_two_poses_blend_bone_by_bone()
    {
        var (_, a, _) = Rig();
        var (_, b, _) = Rig();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Host.Run(() =>
        {
            // Moving the whole figure must not show in the captured pose: the body position
            // checked below still has an X of 0.
            a.Animator.Transform.Position = new Vector3(5f, 0f, 0f);
            a.Body.LocalPosition = new Vector3(0f, 1.2f, 0.1f);
            a.Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            a.Arm.LocalRotation = turned;
            a.Leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        });

        var captured = new HierarchyPose();
        var rest = new HierarchyPose();
        var half = new HierarchyPose();
        Host.Run(() =>
        {
            var handlerA = new HierarchyPoseHandler(a.Animator.Transform);
            var handlerB = new HierarchyPoseHandler(b.Animator.Transform);
            // The rest pose has to be read before the captured one is written to the same figure,
            // or the blend would mix two equal poses.
            handlerB.GetPose(rest);
            handlerA.GetPose(captured);
            handlerB.SetPose(captured);
            HierarchyPose.Blend(rest, captured, 0.5f, half);
        });

        // The body is kept apart, as a position and a rotation of its own, so only the bones below
        // it are listed.
        Assert.Equal(["Arm", "Leg"], captured.BoneNames);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.2f, 0.1f), b.Body.LocalPosition) < 1e-5f);
        // A dot product close to 1 means that two unit quaternions describe nearly the same
        // rotation with the same sign, so tiny rounding differences are tolerated.
        Assert.True(Quaternion.Dot(a.Body.LocalRotation, b.Body.LocalRotation) > 0.99999f);
        Assert.True(Quaternion.Dot(turned, b.Arm.LocalRotation) > 0.99999f);
        Assert.True(Quaternion.Dot(a.Leg.LocalRotation, b.Leg.LocalRotation) > 0.99999f);
        Assert.True(captured.TryGetLocalRotation("Arm", out var arm) && Quaternion.Dot(arm, turned) > 0.99999f);

        // Midway between the rest position (0, 1, 0) and the captured (0, 1.2, 0.1). The arm
        // likewise stops at 45°, half of its quarter turn.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 0.05f), half.BodyPosition) < 1e-5f);
        Assert.True(Quaternion.Dot(half.GetLocalRotation(half.IndexOf("Arm")), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f)) > 0.99999f);
        // A new pose has no bones until GetPose or Blend fills it.
        Assert.False(new HierarchyPose().HasBones);
    }

    /// <summary>
    /// Maps angles above 180° to their negative equivalent, so 350 becomes −10, while 180 itself
    /// stays. This lets a small negative turn compare with a value near 0.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // A rig of a body bone with an arm and a leg under it, on an animator; a graph of its own and an output bound to it.
    private (PlayableGraph Graph, (Animator Animator, Transform Body, Transform Arm, Transform Leg) Rig, PlayableOutput Output) Rig(AnimatorController? controller = null)
        => Host.Run(() =>
        {
            // The object names matter: curve and mask paths such as Body/Arm are resolved below
            // the animator's object, so renaming a bone here breaks the clips in the tests.
            var root = new GameObject("Figure");
            var body = new GameObject("Body", root.Transform);
            // Raises the body to height 1, which the pose test relies on as its rest position.
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var arm = new GameObject("Arm", body.Transform);
            var leg = new GameObject("Leg", body.Transform);
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            var graph = PlayableGraph.Create("Test");
            // A figure without a controller gets a null output, so a test that needs one must
            // create it; with a controller the output is ready but still has no source.
            var output = controller is null ? PlayableOutput.Null : AnimationPlayableOutput.Create(graph, "Pose", animator);
            return (graph, (animator, body.Transform, arm.Transform, leg.Transform), output);
        });
}
