/*
 * Runs a NavMeshAgent in a host created afresh for each test, with no mesh baked or added, so the
 * agent is expected to go straight to its destination. A test sets up the agent, gives it a
 * destination and steps the host; expected places come from the speed times 0.125 s a frame.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class NavMeshAgentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public NavMeshAgentTests() => _host.Engine.Scenes.CreateScene("Navigation");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_agent_heads_straight_for_its_destination_and_halts_within_its_stopping_distance()
    {
        var agent = new GameObject("walker").AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        // With no build-up of speed the first frame already runs at full speed: 2 m/s for 0.125 s
        // is 0.25 m.
        agent.Acceleration = float.PositiveInfinity;
        agent.StoppingDistance = 0.5f;
        agent.SetDestination(new Vector3(0f, 0f, -3f));
        _host.Step();

        Assert.Equal(new Vector3(0f, 0f, -0.25f), agent.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, -2f), agent.Velocity);

        // Twenty frames would cover 5 m, but only 2.25 m are left to z = -2.5, which is 0.5 m
        // short of the destination.
        _host.Step(20);

        Assert.Equal(-2.5f, agent.Transform.Position.Z, 5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0.5f, agent.RemainingDistance, 5);
    }

    [Fact]
    public void Without_position_updates_only_the_simulated_position_moves()
    {
        var agent = new GameObject("walker").AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.Speed = 1f;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        _host.Step(4);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // Four frames of 0.125 s at 1 m/s give 0.5 m.
        Assert.Equal(0.5f, agent.NextPosition.X, 5);
    }

    [Fact]
    public void An_agent_goes_along_when_game_code_moves_its_object_and_a_clone_starts_where_it_is_placed()
    {
        var agent = new GameObject("walker").AddComponent<NavMeshAgent>();
        agent.Transform.Position = new Vector3(7f, 0f, 0f);
        _host.Step();
        Assert.Equal(new Vector3(7f, 0f, 0f), agent.Transform.Position);

        agent.Speed = 2f;
        agent.SetDestination(new Vector3(7f, 0f, -10f));
        _host.Step();
        // The next frame's 0.25 m must count from this new place, not from where the simulation
        // had got to, giving z = -4.25.
        agent.Transform.Position = new Vector3(7f, 0f, -4f);
        _host.Step();
        Assert.Equal(new Vector3(7f, 0f, -4.25f), agent.NextPosition);
        Assert.Equal(agent.NextPosition, agent.Transform.Position);

        // A copy that does not move its object still simulates from where it was placed.
        agent.UpdatePosition = false;
        var clone = EngineObject.Instantiate(agent.GameObject, new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        // The destination is dropped so that the frame has no reason to move the clone from x = 5.
        clone.ResetPath();
        _host.Step();
        Assert.Equal(new Vector3(5f, 0f, 0f), clone.Transform.Position);
        Assert.Equal(new Vector3(5f, 0f, 0f), clone.NextPosition);
    }
}
