/*
 * Moves agents over a baked floor and checks where they end up: crowding, stopping, pace and
 * warping. Floor, Bake, Agent and Host come from the NavigationScene base, and the floor has to be
 * laid and baked before agents are placed. Destinations take effect as the host is stepped, so
 * positions and speeds are read after that.
 */
using System.Numerics;
using Platform.Clocks;
using Platform.Engine;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class AgentOnMeshTests : NavigationScene
{
    [Fact]
    public void Agents_sent_to_one_point_and_two_placed_on_one_spot_end_apart()
    {
        Floor();
        Bake();
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 6; i++)
        {
            // Spreads six agents evenly on a circle of radius 6: the first starts at (6, 0, 0),
            // the fourth at (-6, 0, 0).
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 6f);
            agents.Add(Agent("a" + i, new Vector3(6f * cos, 0f, 6f * sin)));
        }

        // The twins share one spot and get no destination, so they must be pushed apart without
        // having a path.
        agents.Add(Agent("twin a", new Vector3(-7f, 0f, -7f)));
        agents.Add(Agent("twin b", new Vector3(-7f, 0f, -7f)));
        foreach (var agent in agents.Take(6))
        {
            Assert.True(agent.SetDestination(Vector3.Zero));
        }

        Host.StepSeconds(6);

        // At most a tenth of the two radii may be taken by a crowd still pressing in.
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i].Transform.Position;
                var b = agents[j].Transform.Position;
                var apart = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                // 0.72 is nine tenths of 0.8, the two radii together. Only the horizontal distance
                // counts.
                Assert.True(apart >= 0.72f, $"{agents[i].Name} and {agents[j].Name} are {apart} m apart");
            }
        }

        // They crowd round the point rather than scatter.
        Assert.All(agents.Take(6), a => Assert.True(a.Transform.Position.Length() < 2f, $"{a.Name} stands at {a.Transform.Position}"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.5f, false)]
    public void An_agent_halts_at_its_stopping_distance_slowing_into_it_when_braking(float stoppingDistance, bool autoBraking)
    {
        Floor();
        Bake();
        var agent = Agent("walker", new Vector3(-6f, 0f, 0f));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;
        agent.Acceleration = 8f;
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 0f)));
        var speeds = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            speeds.Add(agent.Velocity.Length());
        }

        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        // The goal is at X = 6, so a stopping distance of 1.5 leaves the agent at 4.5.
        Assert.Equal(6f - stoppingDistance, agent.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(4f, speeds.Max(), 2);

        // The last moving frame: braking comes in slowly, without it the agent stops from full speed.
        var last = speeds.FindLastIndex(s => s > 0f);
        // Tells real braking from an abrupt halt: the top speed is 4, so a last speed above 3
        // means the agent did not slow down.
        Assert.True(autoBraking ? speeds[last] < 1.5f : speeds[last] > 3f, $"the last speed was {speeds[last]}");
    }

    [Fact]
    public void An_agent_walks_at_its_timeline_pace_and_a_flying_one_keeps_its_height()
    {
        Floor();
        Bake();
        // Halves the global clock. Only the agent with a Timeline follows it: 2 m/s × 0.5 × 2 s
        // takes it 2 m, from -8 to -6, while the flyer covers 4 m and reaches -4.
        Host.Engine.Clocks.Add(Timeline.DefaultGlobalClockKey).LocalTimeScale = 0.5f;
        var slow = Agent("slow", new Vector3(-8f, 0f, -2f), speed: 2f);
        // Unlimited acceleration gives full speed at once, so distance is simply speed times time.
        slow.Acceleration = float.PositiveInfinity;
        slow.GameObject.AddComponent<Timeline>();
        var flyer = Agent("flyer", new Vector3(-8f, 0f, 2f), speed: 2f);
        flyer.Acceleration = float.PositiveInfinity;
        flyer.BaseOffset = 3f;
        Assert.True(slow.SetDestination(new Vector3(8f, 0f, -2f)));
        Assert.True(flyer.SetDestination(new Vector3(8f, 0f, 2f)));

        Host.StepSeconds(2);

        Assert.InRange(slow.Transform.Position.X, -6.15f, -5.85f);
        Assert.InRange(flyer.Transform.Position.X, -4.15f, -3.85f);
        Assert.Equal(3f, flyer.Transform.Position.Y, 3);
        // BaseOffset lifts the transform only; the navigation position stays on the mesh, so the
        // flyer still counts as being on it.
        Assert.Equal(0f, flyer.NextPosition.Y, 3);
        Assert.True(flyer.IsOnNavMesh);
    }

    [Fact]
    public void Warping_off_the_mesh_is_refused_and_a_warp_onto_it_drops_the_path()
    {
        Floor();
        Bake();
        var agent = Agent("walker", new Vector3(0f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        // The path is there to check once a step has run.
        Host.Step();
        Assert.True(agent.HasPath);

        // A refused warp must leave the agent's path as it was.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.True(agent.HasPath);
        // The target lies 0.5 above the floor, and the agent is set down on the mesh at Y = 0.
        Assert.True(agent.Warp(new Vector3(-4f, 0.5f, 3f)));

        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 3f), agent.Transform.Position) < 1e-4f, $"the agent stands at {agent.Transform.Position}");
    }
}
