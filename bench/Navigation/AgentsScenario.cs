/*
 * Builds a walled level from seeded random draws, bakes a navigation mesh over it and keeps 30
 * agents walking, so that the cost of one frame can be measured. The constructor's order matters:
 * the colliders come first because the bake reads them from the physics world, then the mesh, then
 * agents placed with its help, then ten seconds of walking. From there each frame gives arrived
 * agents a new destination and steps the host once. The benchmark class builds the scenario in its
 * setup, which keeps the bake and the walking-in out of the timing.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Hosting;
using Platform.Navigation;
using Platform.Physics;

namespace Bench.Navigation;

/// <summary>
/// A 50 × 50 m level with 60 walls, baked at 0.25 m cells, and 30 agents that each walk to a random point and, on
/// arriving, are sent to another: paths are worked out all the time, a few a frame, while the agents walk and keep apart.
/// </summary>
public sealed class AgentsScenario : IFrameScenario
{
    public const int AgentCount = 30;
    private const float Half = 25f;

    private readonly GameHost _host;
    /// <summary>
    /// The fixed seed repeats the same sequence of draws each run; adding or reordering one changes
    /// everything drawn after it.
    /// </summary>
    private readonly Random _random = new(4321);
    private readonly NavMeshAgent[] _agents = new NavMeshAgent[AgentCount];

    public AgentsScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = 1f / 72f;
            o.FrameDelta = 1f / 72f;
        });
        _host.Engine.Scenes.CreateScene("navigation bench");
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(2f * Half, 1f, 2f * Half);
        for (var i = 0; i < 60; i++)
        {
            var wall = new GameObject("wall" + i);
            // Centres lie within 22.5 m of the middle on each axis (25 × 0.9), and at y = 1 a wall
            // 2 m high stands on the floor, whose top is at y = 0.
            wall.Transform.Position = new Vector3(Spread(0.9f), 1f, Spread(0.9f));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i % 2 == 0 ? 0f : MathF.PI / 2f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f + (5f * _random.NextSingle()), 2f, 0.4f);
        }

        var watch = Stopwatch.StartNew();
        Mesh = NavMesh.Bake(_host.Engine.GetPhysics(), new NavMeshBuildSettings { AgentRadius = 0.4f, CellSize = 0.25f });
        BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        _host.Engine.GetNavigation().AddMesh(Mesh);
        for (var i = 0; i < AgentCount; i++)
        {
            var go = new GameObject("agent" + i);
            go.Transform.Position = RandomPoint();
            var agent = go.AddComponent<NavMeshAgent>();
            // The same radius as the bake was given, so the clearance left around walls fits these
            // agents.
            agent.Radius = 0.4f;
            agent.Speed = 3.5f;
            _agents[i] = agent;
        }

        // Ten seconds: every agent has walked and been sent on a few times.
        Frames(720);
    }

    public NavMesh Mesh { get; }

    public double BakeMilliseconds { get; }

    /// <summary>Destinations given since the start.</summary>
    public int Sent { get; private set; }

    public void Frame() => Frames(1);

    public void Dispose() => _host.Dispose();

    private void Frames(int count)
    {
        for (var f = 0; f < count; f++)
        {
            foreach (var agent in _agents)
            {
                // An agent still waiting for its path is passed over, so that it gets no second
                // destination before the first is worked out.
                if (!agent.PathPending && agent.RemainingDistance <= 0.5f)
                {
                    agent.SetDestination(RandomPoint());
                    Sent++;
                }
            }

            _host.Step();
        }
    }

    /// <summary>
    /// Draws up to 20 points until one has mesh within 0.5 m, and returns the point as drawn, not
    /// the nearest spot on the mesh. If all 20 miss, the middle of the level is returned unchecked.
    /// </summary>
    private Vector3 RandomPoint()
    {
        for (var tries = 0; tries < 20; tries++)
        {
            var p = new Vector3(Spread(0.95f), 0f, Spread(0.95f));
            if (Mesh is null || Mesh.SamplePosition(p, out _, 0.5f))
            {
                return p;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>
    /// Maps a draw from [0, 1) to ±(25 × share) metres: with share 0.9, a draw of 0.75 gives 0.5 ×
    /// 25 × 0.9 = 11.25.
    /// </summary>
    private float Spread(float share) => ((_random.NextSingle() * 2f) - 1f) * Half * share;
}

[MemoryDiagnoser]
public class AgentsBenchmark
{
    private AgentsScenario? _scenario;

    [GlobalSetup]
    public void Setup() => _scenario = new AgentsScenario();

    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(Description = "one frame of 30 agents pathing in a 50 x 50 m level")]
    public void OneFrame() => _scenario!.Frame();
}
