/*
 * Checks the components that follow, measure or restrain transforms, by running them in a headless
 * game host and stepping it by hand. A test builds objects in the scene made by the constructor,
 * starts a loop or activates a component, then steps the host and compares what was written with
 * what the loop should have read. Nothing moves between steps, so a change made before a step is
 * what the following step sees. Components that take settings are added to an inactive object and
 * activated only once configured.
 */
using System.Numerics;
using App.Utilities;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Navigation;
using Platform.Particles;
using Platform.Tasks;

namespace App.Tests.Core.Followers;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class FollowerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public FollowerTests() => _host.Engine.Scenes.CreateScene("Followers");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_follower_copies_the_target_s_position_from_the_next_frame_and_switches_targets()
    {
        var follower = new GameObject("hand target").Transform;
        // A rotation other than identity is needed here, or the later check could not tell that
        // following leaves rotation alone.
        follower.Rotation = MathUtilQuarter();
        var neck = Placed("neck", new Vector3(1f, 2f, 3f));
        var head = Placed("head", new Vector3(-4f, 0f, 0f));
        var follow = new TargetFollower(follower);

        follow.FollowTo(neck, CancellationToken.None);
        // Starting to follow writes nothing by itself; the first copy comes with the next frame.
        Assert.Equal(Vector3.Zero, follower.Position);
        _host.Step();
        Assert.Equal(neck.Position, follower.Position);
        // The dot product of two unit quaternions is 1 when they match, so a value near 1 accepts
        // rounding errors that exact equality would reject.
        Assert.True(Quaternion.Dot(MathUtilQuarter(), follower.Rotation) > 0.99999f);

        follow.FollowTo(head, CancellationToken.None);
        // The old target moves after the switch. If its loop were still running, it would be
        // writing (9, 9, 9) and could overwrite the head's position.
        neck.Position = new Vector3(9f, 9f, 9f);
        _host.Step(2);
        Assert.Equal(head.Position, follower.Position);

        follow.StopFollow();
        // Moving the target after the stop exposes a loop that is still alive: the follower must
        // keep (-4, 0, 0), not take (0, 1, 0).
        head.Position = Vector3.UnitY;
        _host.Step();
        Assert.Equal(new Vector3(-4f, 0f, 0f), follower.Position);
    }

    /// <summary>
    /// The radius is 2 in each case. A distance of exactly 2 still counts as in range, and 2.001 is
    /// the first case beyond it.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.001f, true)]
    [InlineData(1.5f, false)]
    public void Out_of_range_means_strictly_beyond_the_radius(float distance, bool expected)
    {
        var origin = Placed("origin", Vector3.Zero);
        var head = Placed("head", new Vector3(0f, 0f, distance));
        var detector = new OutOfRangeDetector();

        // The tracking task stays pending while the loop runs, so it is let go here and the
        // results are read from the detector's properties after one frame.
        detector.InvokeRangeTracking(origin, head, 2f, CancellationToken.None).Forget();
        _host.Step();

        Assert.Equal(expected, detector.OnOutOfRange.CurrentValue);
        Assert.Equal(distance, detector.ToOrientDistance.CurrentValue, 5);
    }

    [Fact]
    public void Stopping_the_tracking_keeps_the_last_values_and_restarting_replaces_the_loop()
    {
        var origin = Placed("origin", Vector3.Zero);
        var head = Placed("head", new Vector3(3f, 0f, 0f));
        var detector = new OutOfRangeDetector();
        // The task is kept so that the test can see how the first loop ends. At distance 3 with
        // radius 1 this loop reports out of range, which gives the restart a value to change.
        var first = detector.InvokeRangeTracking(origin, head, 1f, CancellationToken.None).AsTask();
        _host.Step();

        var second = detector.InvokeRangeTracking(origin, head, 5f, CancellationToken.None).AsTask();
        _host.Step();
        // Being replaced ends the first task normally, not as cancelled or faulted, so a caller
        // awaiting it gets no exception. The flag turns false because 3 lies within the new radius
        // of 5.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(detector.OnOutOfRange.CurrentValue);

        detector.StopTrack();
        // A distance of 10 exceeds the radius of 5, so a loop that survived the stop would change
        // both the distance and the flag.
        head.Position = new Vector3(10f, 0f, 0f);
        _host.Step();

        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(3f, detector.ToOrientDistance.CurrentValue);
        Assert.False(detector.OnOutOfRange.CurrentValue);
    }

    /// <summary>
    /// The yaw starts at 30 degrees and is later turned to 60. Reset and restrained gives 0,
    /// because the reset comes before the pinned value is taken; reset but unrestrained lets 60
    /// through; restrained without a reset holds the starting 30.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0f)]
    [InlineData(true, false, false, 60f)]
    [InlineData(false, true, true, 30f)]
    public void A_restrainer_pins_what_it_is_told_to(bool resetAngle, bool restrainRotation, bool restrainScale, float expectedYaw)
    {
        var go = new GameObject("restrained");
        // The object stays inactive until its settings are assigned, because the angle reset is
        // decided on awake and would otherwise run with defaults.
        go.SetActive(false);
        var target = go.Transform;
        target.Position = new Vector3(1f, 1f, 1f);
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        target.LocalScale = new Vector3(2f, 2f, 2f);
        var restrainer = go.AddComponent<TransformRestrainer>();
        restrainer.Target = target;
        restrainer.WillResetAngleOnAwake = resetAngle;
        restrainer.ShouldRestrainPosition = true;
        restrainer.ShouldRestrainRotation = restrainRotation;
        restrainer.ShouldRestrainScale = restrainScale;
        go.SetActive(true);
        _host.Step();

        // All three values are disturbed after the first frame; the next step must undo just those
        // that are restrained. Position is restrained in each case, so X returns from 5 to 1.
        target.Position = new Vector3(5f, 5f, 5f);
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60f * MathF.PI / 180f);
        target.LocalScale = Vector3.One;
        _host.Step();

        Assert.Equal(1f, target.Position.X, 5);
        Assert.Equal(expectedYaw, target.EulerAngles.Y, 3);
        Assert.Equal(restrainScale ? 2f : 1f, target.LocalScale.X);
    }

    [Fact]
    public void The_particle_follower_goes_to_the_first_live_particle_and_stops_for_good_with_its_system()
    {
        var system = new GameObject("sparks").AddComponent<ParticleSystem>();
        var go = new GameObject("light");
        go.SetActive(false);
        var follower = go.AddComponent<ParticleSystemPositionFollower>();
        follower.TargetParticleSystem = system;
        go.SetActive(true);
        _host.Step();
        // With no live particle there is nothing to copy, so the object stays at the origin.
        Assert.Equal(Vector3.Zero, go.Transform.Position);

        system.Emit(new Particle { Position = new Vector3(2f, 0f, 0f), RemainingLifetime = 10f });
        _host.Step();
        Assert.Equal(new Vector3(2f, 0f, 0f), go.Transform.Position);

        // The system is destroyed and frames run before a replacement is assigned, so the follower
        // meets the missing system first. That ends its loop for good: the new particle at X = 7
        // is never followed and the position stays at 2.
        EngineObject.Destroy(system.GameObject);
        _host.Step(2);
        var replacement = new GameObject("more").AddComponent<ParticleSystem>();
        replacement.Emit(new Particle { Position = new Vector3(7f, 0f, 0f), RemainingLifetime = 10f });
        follower.TargetParticleSystem = replacement;
        _host.Step(2);

        Assert.Equal(new Vector3(2f, 0f, 0f), go.Transform.Position);
    }

    [Fact]
    public void A_slow_agent_sets_the_move_parameters_to_exactly_zero()
    {
        var (setter, agent, animator) = MakeCharacter(is2D: true);
        // The agent's next position is a full unit away, so the zeros below come from the low
        // speed and not from a lack of distance.
        agent.Speed = 0.005f;
        // A leftover value of 3 shows that the parameter is actively written to zero and not
        // merely left untouched.
        animator.SetFloat(AgentVelocitySetter.MoveSpeedX, 3f);
        agent.NextPosition = new Vector3(0f, 0f, -1f);
        _host.Step();

        Assert.Equal(0f, animator.GetFloat(AgentVelocitySetter.MoveSpeedX));
        Assert.Equal(0f, animator.GetFloat(AgentVelocitySetter.MoveSpeedY));
        Assert.Equal(Vector2.Zero, setter.Velocity);
    }

    [Fact]
    public void A_far_agent_pulls_the_character_a_tenth_of_the_way_and_feeds_its_local_velocity()
    {
        var (setter, agent, animator) = MakeCharacter(is2D: true);
        agent.Speed = 3f;
        // The agent is 2 units ahead along negative Z. A tenth of that puts the character at -0.2,
        // and the forward velocity is 2 / 0.15, about 13.33; it is positive because negative Z is
        // forward in the character's local space. Dividing by the 0.125 s frame would give 16
        // instead.
        agent.NextPosition = new Vector3(0f, 0f, -2f);
        _host.Step();

        var character = setter.TargetTransform!;
        Assert.Equal(-0.2f, character.Position.Z, 5);
        Assert.Equal(0f, setter.Velocity.X, 5);
        Assert.Equal(2f / 0.15f, setter.Velocity.Y, 3);
        Assert.Equal(setter.Velocity.Y, animator.GetFloat(AgentVelocitySetter.MoveSpeedY));
        Assert.False(agent.UpdatePosition);
    }

    [Fact]
    public void A_near_agent_puts_the_character_at_its_position_and_one_speed_parameter_is_its_length()
    {
        var (setter, agent, animator) = MakeCharacter(is2D: false);
        agent.Speed = 3f;
        // A gap of 0.3 is closed in one frame, where the tenth used for a far agent would move the
        // character only 0.03.
        agent.NextPosition = new Vector3(0.3f, 0f, 0f);
        _host.Step();

        Assert.Equal(new Vector3(0.3f, 0f, 0f), setter.TargetTransform!.Position);
        Assert.Equal(setter.Velocity.Length(), animator.GetFloat(AgentVelocitySetter.MoveSpeed));
    }

    /// <summary>
    /// Builds a character at the origin whose setter drives its own transform. Activation comes
    /// last so that the setter wakes with its transform, animator and velocity mode already in
    /// place.
    /// </summary>
    private (AgentVelocitySetter, NavMeshAgent, Animator) MakeCharacter(bool is2D)
    {
        var go = new GameObject("character");
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        var animator = go.AddComponent<Animator>();
        var setter = go.AddComponent<AgentVelocitySetter>();
        setter.TargetTransform = go.Transform;
        setter.Animator = animator;
        setter.Is2DVelocity = is2D;
        go.SetActive(true);
        return (setter, agent, animator);
    }

    private static Transform Placed(string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        return t;
    }

    private static Quaternion MathUtilQuarter() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
}
