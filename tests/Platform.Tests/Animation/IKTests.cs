/*
 * Checks the two-bone arm solver and the head look-at by stepping the engine and reading back the
 * transforms they leave. The arm tests share a builder that makes a straight shoulder, elbow and
 * hand chain with a separate target, then vary the target, hint or weights before a step. The
 * look-at test builds its own character, where weights and a position set on the animator drive
 * the head.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

/// <summary>An arm along +x from the shoulder at the origin: upper arm 0.3 m, forearm 0.25 m.</summary>
public sealed class IKTests : AnimationScene
{
    private const float Upper = 0.3f;
    private const float Lower = 0.25f;

    /// <summary>
    /// The hand can be between 0.3 - 0.25 = 0.05 and 0.3 + 0.25 = 0.55 from the shoulder; the last
    /// two rows lie just inside those limits.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.1f)]
    [InlineData(0.1f, -0.3f, 0.2f)]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0.549f, 0f, 0f)]
    [InlineData(0.06f, 0f, 0f)]
    public void The_hand_reaches_a_target_within_reach_and_the_bones_keep_their_lengths(float x, float y, float z)
    {
        var ik = Arm(new Vector3(x, y, z));

        Host.Step(1);

        AssertNear(new Vector3(x, y, z), ik.Hand!.Position, 1e-3f);
        AssertLengths(ik);
    }

    /// <summary>
    /// With the target on the x axis the elbow could lie anywhere on a circle round that axis, and
    /// the hint picks the point. For a target at 0.35 the elbow sits 0.214 along and 0.21 out,
    /// clear of the 0.1 asked for; multiplying by the side lets one check serve both signs.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_elbow_bends_towards_the_hint(float side)
    {
        var ik = Arm(new Vector3(0.35f, 0f, 0f));
        ik.Hint = Place("hint", new Vector3(0.2f, 0f, side));

        Host.Step(1);

        Assert.True(ik.Forearm!.Position.Z * side > 0.1f, $"elbow at {ik.Forearm.Position}");
        Assert.Equal(0f, ik.Forearm.Position.Y, 4);
        AssertNear(new Vector3(0.35f, 0f, 0f), ik.Hand!.Position, 1e-3f);
    }

    [Theory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(0f, -5f, 0f)]
    [InlineData(-0.3f, 0.3f, 3f)]
    public void Out_of_reach_the_arm_stretches_straight_towards_the_target(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var ik = Arm(target);

        Host.Step(2);

        var toward = Vector3.Normalize(target);
        AssertNear(toward * (Upper + Lower), ik.Hand!.Position, 1e-3f);
        // Looser than for the hand because a nearly straight arm bows easily: a hand only 0.00001
        // short of full reach already puts the elbow about 0.0017 off the line.
        AssertNear(toward * Upper, ik.Forearm!.Position, 2e-3f);
        AssertLengths(ik);
    }

    [Fact]
    public void A_target_at_the_shoulder_or_a_folded_arm_gives_no_broken_pose()
    {
        // This target gives no direction to aim in and is nearer than the 0.05 the hand can get
        // to, so only finite values and bone lengths are checked.
        var ik = Arm(Vector3.Zero);
        Host.Step(1);
        AssertFinite(ik);
        AssertLengths(ik);

        // Folded flat on itself, with the target across the fold.
        ik.Forearm!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // At 0.141 from the shoulder this is within reach, so the hand must arrive even though the
        // folded bones lie on one line and define no bending plane.
        ik.Target!.Position = new Vector3(0.1f, 0.1f, 0f);
        Host.Step(1);
        AssertFinite(ik);
        AssertNear(new Vector3(0.1f, 0.1f, 0f), ik.Hand!.Position, 1e-3f);
    }

    [Fact]
    public void A_partial_weight_moves_the_hand_part_way_from_its_own_pose_and_does_not_creep_over_frames()
    {
        var ik = Arm(new Vector3(0.2f, 0.3f, 0f));
        ik.Weight = 0.5f;
        var solves = 0;
        // Counts solves, to show below that six steps make exactly six.
        ik.OnPostUpdate += () => solves++;

        Host.Step(1);
        var first = ik.Hand!.Position;
        Host.Step(5);

        // Halfway from the straight pose (0.55, 0, 0) to the target is (0.375, 0.15, 0). Blending
        // from the previous frame's result instead would carry the hand closer to the target with
        // each step, which the next check rules out.
        AssertNear(Vector3.Lerp(new Vector3(Upper + Lower, 0f, 0f), new Vector3(0.2f, 0.3f, 0f), 0.5f), first, 1e-3f);
        AssertNear(first, ik.Hand.Position, 1e-4f);
        Assert.Equal(6, solves);

        ik.Weight = 0f;
        Host.Step(1);
        AssertNear(new Vector3(Upper + Lower, 0f, 0f), ik.Hand.Position, 1e-4f);
    }

    [Fact]
    public void The_hand_takes_the_targets_rotation_by_the_rotation_weight()
    {
        var ik = Arm(new Vector3(0.3f, 0.2f, 0f));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        ik.Target!.Rotation = turned;

        Host.Step(1);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.9999
        // allows about 1.6°, while the 0.99 below demands more than 16°.
        Assert.True(Quaternion.Dot(turned, ik.Hand!.Rotation) > 0.9999f);

        ik.RotationWeight = 0f;
        Host.Step(1);
        Assert.True(Quaternion.Dot(turned, ik.Hand.Rotation) < 0.99f);
        Assert.Throws<ArgumentOutOfRangeException>(() => ik.Weight = 2f);
    }

    /// <summary>
    /// The fourth row fixes the order: a clamp of 0.5 limits the turn to 0.5, then the head weight
    /// halves it to 0.25. Clamping after weighting would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0.5f)]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void The_look_at_turns_the_head_by_its_weight_no_further_than_the_clamp(float weight, float headWeight, float clamp, float halfTurns)
    {
        // Looking along −z at a target straight behind (a little to the right, so the turn is about the vertical).
        var character = new GameObject("character");
        var head = new GameObject("head", character.Transform).Transform;
        var lookAt = character.AddComponent<LookAtIK>();
        lookAt.Head = head;
        var animator = character.AddComponent<Animator>();
        animator.SetLookAtWeight(weight, 0f, headWeight, 0f, clamp);
        animator.SetLookAtPosition(new Vector3(0.01f, 0f, 5f));

        Host.Step(3);

        // Rounding can push the dot just past 1 in size, where Acos gives NaN, hence the clamp.
        // Dividing by π turns the angle into half turns; the target's small sideways offset costs
        // about 0.0006, lost at two decimals.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(head.Forward, -Vector3.UnitZ), -1f, 1f)) / MathF.PI;
        Assert.Equal(halfTurns, turned, 2);
        Assert.Equal(0f, head.Forward.Y, 4);
    }

    /// <summary>
    /// Builds the arm at rest with the hand at (0.55, 0, 0), the pose partial weights blend from.
    /// The target has no parent, so moving the bones does not move it.
    /// </summary>
    private TwoBoneIK Arm(Vector3 target)
    {
        var upper = new GameObject("UpperArm");
        var fore = new GameObject("Forearm", upper.Transform);
        fore.Transform.LocalPosition = new Vector3(Upper, 0f, 0f);
        var hand = new GameObject("Hand", fore.Transform);
        hand.Transform.LocalPosition = new Vector3(Lower, 0f, 0f);
        var ik = upper.AddComponent<TwoBoneIK>();
        ik.UpperArm = upper.Transform;
        ik.Forearm = fore.Transform;
        ik.Hand = hand.Transform;
        ik.Target = Place("target", target);
        return ik;
    }

    private static Transform Place(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    private static void AssertLengths(TwoBoneIK ik)
    {
        Assert.Equal(Upper, Vector3.Distance(ik.UpperArm!.Position, ik.Forearm!.Position), 4);
        Assert.Equal(Lower, Vector3.Distance(ik.Forearm.Position, ik.Hand!.Position), 4);
    }

    private static void AssertFinite(TwoBoneIK ik)
    {
        foreach (var bone in new[] { ik.UpperArm!, ik.Forearm!, ik.Hand! })
        {
            var p = bone.Position;
            var q = bone.Rotation;
            // One sum is enough, since a NaN or infinity in any component leaves the total NaN or
            // infinite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W), $"{bone.Name} at {p}, {q}");
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
