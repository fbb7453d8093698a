/*
 * Tests how a twist bone shares the roll of its wrist, on a straight three-bone arm built in the
 * constructor. The tests turn the wrist with TwistWrist, let the relaxer run, then read the bone's
 * roll back with TwistOf. Relaxing is started in three ways: by a direct call to Relax, by a host
 * frame when no solver is set, and by the solver's event when one is.
 */
using System.Numerics;
using App.Utilities.Avatar;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Core.Avatar;

/// <summary>A forearm along +X: elbow (parent), twist bone, wrist (child). Twists are about +X.</summary>
public sealed class TwistRelaxerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly Transform _elbow;
    private readonly Transform _wrist;
    private readonly KexoTwistRelaxer _relaxer;

    public TwistRelaxerTests()
    {
        _host.Engine.Scenes.CreateScene("Arm");
        _elbow = new GameObject("Elbow").Transform;
        var twist = new GameObject("Twist", _elbow);
        twist.Transform.LocalPosition = new Vector3(0.15f, 0f, 0f);
        _wrist = new GameObject("Wrist", twist.Transform).Transform;
        _wrist.LocalPosition = new Vector3(0.15f, 0f, 0f);
        _relaxer = twist.AddComponent<KexoTwistRelaxer>();
        // Called while the arm is still untwisted, so the later wrist turn is measured against
        // this pose. Presetting after the turn would make the twisted pose the rest pose.
        _relaxer.Preset();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.5f, 1f, 45f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 90f)]
    [InlineData(0.5f, 0.5f, 22.5f)]
    public void The_bone_takes_its_share_of_the_wrists_twist_and_the_wrist_keeps_its_rotation(float crossfade, float weight, float expected)
    {
        var wristRotation = TwistWrist(90f);
        _relaxer.ParentChildCrossfade = crossfade;
        _relaxer.Weight = weight;

        _relaxer.Relax();

        // The expected roll is wrist twist times crossfade times weight: 90 * 0.5 * 0.5 = 22.5.
        // Crossfade 0 leaves the bone with the elbow and 1 takes it all the way to the wrist.
        Assert.Equal(expected, TwistOf(_relaxer.Transform.Rotation), 2);
        AssertSameRotation(wristRotation, _wrist.Rotation);
    }

    [Fact]
    public void With_weight_0_the_bone_is_not_touched()
    {
        TwistWrist(90f);
        var before = _relaxer.Transform.Rotation;
        _relaxer.Weight = 0f;

        _relaxer.Relax();

        Assert.Equal(before, _relaxer.Transform.Rotation);
    }

    [Fact]
    public void Without_a_solver_it_relaxes_after_the_updates_of_each_frame_and_with_one_after_the_solver()
    {
        var wristRotation = TwistWrist(90f);
        _host.Step();
        Assert.Equal(45f, TwistOf(_relaxer.Transform.Rotation), 2);
        AssertSameRotation(wristRotation, _wrist.Rotation);

        var solver = new Solver();
        // The first half left the bone rolled by 45 degrees, so both bones are straightened before
        // the second Preset. The bone must be reset before the wrist, because turning the parent
        // afterwards would carry the wrist with it.
        _relaxer.Transform.LocalRotation = Quaternion.Identity;
        _wrist.Rotation = Quaternion.Identity;
        _relaxer.Ik = solver;
        _relaxer.Preset();
        TwistWrist(90f);
        _host.Step();
        // The frame has passed but the solver has not reported, so the bone must still be
        // unrolled.
        Assert.Equal(0f, TwistOf(_relaxer.Transform.Rotation), 2);

        solver.Update();
        Assert.Equal(45f, TwistOf(_relaxer.Transform.Rotation), 2);
    }

    private Quaternion TwistWrist(float degrees)
    {
        _wrist.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        return _wrist.Rotation;
    }

    // The bone's roll about +X, in degrees.
    private static float TwistOf(Quaternion rotation)
    {
        // Follows where the rotation takes +Y: a roll of 90 degrees sends it to +Z, and atan2(1,
        // 0) gives 90.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;
    }

    /// <summary>
    /// Takes the absolute dot product because a quaternion and its negation describe the same
    /// rotation.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Raises its event only when the test calls Update, which separates the end of the solver from
    /// the end of a frame.
    /// </summary>
    private sealed class Solver : IIKSolverUpdates
    {
        public event Action? OnPostUpdate;

        public void Update() => OnPostUpdate?.Invoke();
    }
}
