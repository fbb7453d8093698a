/*
 * Checks two points where avatar code hooks onto an IK component: a twist relaxer that follows a
 * two-bone arm solver's post-update event, and a state machine behaviour that writes look-at
 * weights. The first test builds a small bone chain and steps the host, so solver and relaxer run
 * inside real frames. The second calls the behaviour directly and needs no frame.
 */
using System.Numerics;
using App.Utilities.Avatar;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Core.Avatar;

public sealed class IKSeamTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public IKSeamTests() => _host.Engine.Scenes.CreateScene("Avatar");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_twist_relaxer_on_the_forearm_relaxes_each_time_the_arm_ik_has_posed_the_arm()
    {
        // Shoulder, elbow, a twist bone half way down the forearm, and the wrist; the target turns the hand about its length.
        var shoulder = new GameObject("Shoulder").Transform;
        var elbow = new GameObject("Elbow", shoulder).Transform;
        elbow.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var twist = new GameObject("Twist", elbow);
        twist.Transform.LocalPosition = new Vector3(0.125f, 0f, 0f);
        var wrist = new GameObject("Wrist", twist.Transform).Transform;
        wrist.LocalPosition = new Vector3(0.125f, 0f, 0f);
        var target = new GameObject("Target").Transform;
        // The target lies at 0.3 + 0.125 + 0.125 = 0.55, the arm's full length along X, so the arm
        // stays straight and only the quarter turn of the hand remains to be solved.
        target.Position = new Vector3(0.55f, 0f, 0f);
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var ik = shoulder.GameObject.AddComponent<TwoBoneIK>();
        ik.UpperArm = shoulder;
        ik.Forearm = elbow;
        ik.Hand = wrist;
        ik.Target = target;
        var relaxer = twist.AddComponent<KexoTwistRelaxer>();
        relaxer.Ik = ik.AsSolverUpdates();
        relaxer.Preset();
        var relaxed = 0;
        ik.OnPostUpdate += () => relaxed++;

        _host.Step(2);

        Assert.Equal(2, relaxed);
        var up = Vector3.Transform(Vector3.UnitY, twist.Transform.Rotation);
        Assert.Equal(45f, MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI, 1);
        // The wrist is a child of the twist bone, so it matches the target only if the relaxer
        // restores it after rolling its parent.
        Assert.True(Quaternion.Dot(target.Rotation, wrist.Rotation) > 0.9999f);

        // A relaxer that is gone no longer follows the solver.
        EngineObject.Destroy(relaxer);
        _host.Step(1);
        // Clears the roll by hand, so a relaxer that was still subscribed would turn the bone
        // again in the next step.
        twist.Transform.LocalRotation = Quaternion.Identity;
        _host.Step(1);
        // The counter is subscribed to the solver itself, so it goes on to 2 + 1 + 1 = 4 without
        // the relaxer.
        Assert.Equal(4, relaxed);
        Assert.Equal(Quaternion.Identity, twist.Transform.LocalRotation);
    }

    [Fact]
    public void The_look_at_weight_behaviour_weights_the_animators_look_at()
    {
        var character = new GameObject("character");
        var lookAt = character.AddComponent<LookAtIK>();
        var animator = character.AddComponent<Animator>();

        new SetIKWeightSmb { IkWeight = 0.7f }.OnStateMachineEnter(animator.AsLookAtIK(), 0);

        Assert.Equal((0.7f, 0f, 1f, 0f, 0.5f), (lookAt.Weight, lookAt.BodyWeight, lookAt.HeadWeight, lookAt.EyesWeight, lookAt.ClampWeight));
    }
}
