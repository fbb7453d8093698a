/*
 * Moves objects with the Seek, Patrol, Flee and RotateTowards tasks and checks where they end up,
 * what their agent is doing and how the tree answers. Walker builds a tree on an object with a
 * position and usually a NavMeshAgent, Place creates the objects to walk to or from, and
 * StepUntilDone steps until the tree answers. Variables that refer to objects are filled in from
 * code before the first step. A step lasts 0.125 seconds, from which the expected distances and
 * angles follow.
 */
using System.Numerics;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Navigation;

namespace Platform.Tests.BehaviourTrees;

/// <summary>The navigation moves and the turn, with the engine's agent (straight lines where there is no mesh).</summary>
public sealed class MovementTests : TreeFixture
{
    /// <summary>
    /// Only kinds are given, because a tree file cannot hold a GameObject; the tests set the
    /// values.
    /// </summary>
    private const string Places = """{ "Target": "Object", "Points": "ObjectList" }""";

    /// <summary>
    /// The caller's action runs last, so it finds the position set and the agent, if wanted,
    /// already added. Passing agent: false gives a tree whose object cannot navigate.
    /// </summary>
    private BehaviourTree Walker(string task, Vector3 at, Action<BehaviourTree>? before = null, bool agent = true)
        => Run(TreeOf(task, Places), before: t =>
        {
            t.Transform.Position = at;
            if (agent)
            {
                t.GameObject.AddComponent<NavMeshAgent>();
            }

            before?.Invoke(t);
        });

    private static GameObject Place(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// The limit keeps a tree that never finishes from hanging the test; it then returns with the
    /// status still Running, so callers check the status themselves. The tree must be Running on
    /// entry, otherwise no frame is stepped and 0 is returned.
    /// </summary>
    private int StepUntilDone(BehaviourTree tree, int limit = 200)
    {
        var frames = 0;
        while (tree.Status == TreeStatus.Running && frames < limit)
        {
            Host.Step();
            frames++;
        }

        return frames;
    }

    [Fact]
    public void Seek_walks_to_its_target_at_its_speed_facing_the_way_and_succeeds_on_arrival()
    {
        var goal = Place("Goal", new Vector3(3f, 0f, 0f));
        var tree = Walker("""{ "type": "Seek", "target": { "variable": "Target" }, "speed": 2, "angularSpeed": 720 }""", Vector3.Zero,
            t => t.Variables.SetValue<GameObject?>("Target", goal));
        // At 720 degrees a second one step can turn 90 degrees, the whole way from the starting
        // direction, -Z, to the goal on +X.
        Host.Step(2);
        var agent = tree.GetComponent<NavMeshAgent>()!;
        Assert.Equal(2f, agent.Speed);
        Assert.Equal(1f, Vector3.Dot(tree.Transform.Forward, Vector3.UnitX), 3);

        var frames = StepUntilDone(tree);

        Assert.Equal(TreeStatus.Success, tree.Status);
        // A step covers at most 0.25 units at speed 2, so 3 units take about twelve steps, less
        // the two already made and the last stretch that arrival leaves out.
        Assert.InRange(frames, 8, 12);
        Assert.True(Vector3.Distance(tree.Transform.Position, goal.Transform.Position) <= 0.21f);
        // Arriving must also clear the agent's path, or it would go on steering after the task has
        // ended.
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Seek_follows_a_moving_target_and_goes_to_a_position_when_the_target_is_empty()
    {
        var goal = Place("Goal", new Vector3(0f, 0f, -10f));
        var tree = Walker("""{ "type": "Seek", "target": { "variable": "Target" }, "speed": 4 }""", Vector3.Zero, t => t.Variables.SetValue<GameObject?>("Target", goal));
        Host.Step(2);
        // The goal jumps after the walk toward -Z has begun, so arriving here requires Seek to
        // read the target's position again while running.
        goal.Transform.Position = new Vector3(2f, 0f, 0f);
        StepUntilDone(tree);
        Assert.True(Vector3.Distance(tree.Transform.Position, goal.Transform.Position) <= 0.21f);

        var home = Walker("""{ "type": "Seek", "target": { "variable": "Target" }, "targetPosition": [ 0, 0, 2 ], "speed": 4 }""", Vector3.Zero);
        StepUntilDone(home);
        Assert.Equal(TreeStatus.Success, home.Status);
        Assert.True(Vector3.Distance(home.Transform.Position, new Vector3(0f, 0f, 2f)) <= 0.21f);

        // lost has neither a target nor a position and stuck has no agent; both must fail in their
        // first frame instead of waiting.
        var lost = Walker("""{ "type": "Seek", "target": { "variable": "Target" } }""", Vector3.Zero);
        var stuck = Walker("""{ "type": "Seek", "targetPosition": [ 0, 0, 2 ] }""", Vector3.Zero, agent: false);
        Host.Step();
        Assert.Equal(TreeStatus.Failure, lost.Status);
        Assert.Equal(TreeStatus.Failure, stuck.Status);
    }

    [Fact]
    public void Patrol_goes_round_its_points_from_the_nearest_resting_at_each_on_the_tree_clock()
    {
        var points = new[] { Place("P0", new Vector3(0f, 0f, 0f)), Place("P1", new Vector3(2f, 0f, 0f)), Place("P2", new Vector3(2f, 0f, 2f)) };
        // The start lies about 0.28 units from P1, 1.8 from P2 and 2.2 from P0, so the round
        // begins at P1 although P0 is first in the list.
        var tree = Walker("""{ "type": "Patrol", "waypoints": { "variable": "Points" }, "speed": 8, "waypointPauseDuration": 0.25 }""", new Vector3(2.2f, 0f, 0.2f),
            t => t.Variables.GetValue<List<GameObject>>("Points").AddRange(points));
        var agent = tree.GetComponent<NavMeshAgent>()!;
        var visits = new List<string>();
        for (var frame = 0; frame < 40; frame++)
        {
            Host.Step();
            // The comparison is exact, and a destination that matches no point gives -1, which
            // makes the lookup below throw. The agent must therefore be heading for one of the
            // points from the first frame on.
            var at = Array.FindIndex(points, p => p.Transform.Position == agent.Destination);
            // Only changes are recorded, so the frames spent walking or resting do not repeat a
            // name.
            if (visits.Count == 0 || visits[^1] != points[at].Name)
            {
                visits.Add(points[at].Name);
            }
        }

        Assert.Equal(["P1", "P2", "P0", "P1", "P2", "P0"], visits.Take(6));
        Assert.Equal(TreeStatus.Running, tree.Status);

        // A point that goes is passed over.
        EngineObject.Destroy(points[2]);
        visits.Clear();
        for (var frame = 0; frame < 30; frame++)
        {
            Host.Step();
            // The destroyed point is not read here. Both names have to turn up within the 30
            // frames, so the agent must keep changing its destination after the loss.
            visits.Add(agent.Destination == points[0].Transform.Position ? "P0" : "P1");
        }

        Assert.Equal(["P0", "P1"], visits.Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_random_patrol_never_picks_the_point_it_stands_at()
    {
        var points = Enumerable.Range(0, 4).Select(i => Place($"P{i}", new Vector3(i * 3f, 0f, 0f))).ToArray();
        var tree = Walker("""{ "type": "Patrol", "waypoints": { "variable": "Points" }, "randomPatrol": true, "speed": 30 }""", Vector3.Zero,
            t => t.Variables.GetValue<List<GameObject>>("Points").AddRange(points));
        var agent = tree.GetComponent<NavMeshAgent>()!;
        var destinations = new List<Vector3>();
        for (var frame = 0; frame < 60; frame++)
        {
            Host.Step();
            // A destination is added only when it differs from the last one, so a patrol that
            // stalls at a point shows up as too few entries.
            if (destinations.Count == 0 || destinations[^1] != agent.Destination)
            {
                destinations.Add(agent.Destination);
            }
        }

        Assert.True(destinations.Count >= 8);
        Assert.True(destinations.Distinct().Count() >= 3);

        // With no points in the list there is nowhere to go, and the task fails in its first
        // frame.
        var empty = Walker("""{ "type": "Patrol", "waypoints": { "variable": "Points" } }""", Vector3.Zero);
        Host.Step();
        Assert.Equal(TreeStatus.Failure, empty.Status);
    }

    [Fact]
    public void Flee_walks_away_from_its_target_until_far_enough()
    {
        var threat = Place("Threat", Vector3.Zero);
        // The threat is at the origin and the walker one unit along -Z, so the way out is straight
        // down that axis: Z must pass -4 while X stays 0.
        var tree = Walker("""{ "type": "Flee", "target": { "variable": "Target" }, "fleedDistance": 4, "lookAheadDistance": 2, "speed": 4 }""", new Vector3(0f, 0f, -1f),
            t => t.Variables.SetValue<GameObject?>("Target", threat));
        StepUntilDone(tree);

        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.True(tree.Transform.Position.Z < -4f);
        Assert.Equal(0f, tree.Transform.Position.X, 4);
    }

    [Fact]
    public void A_paused_tree_holds_its_agent_and_lets_it_go_on_when_resumed()
    {
        var goal = Place("Goal", new Vector3(0f, 0f, -20f));
        var tree = Walker("""{ "type": "Seek", "target": { "variable": "Target" } }""", Vector3.Zero, t => t.Variables.SetValue<GameObject?>("Target", goal));
        Host.Step(2);
        var agent = tree.GetComponent<NavMeshAgent>()!;

        tree.Pause();
        // Taken after the pause and before the steps, so any drift of the agent during the three
        // paused frames would show.
        var held = tree.Transform.Position;
        Host.Step(3);
        Assert.True(agent.IsStopped);
        Assert.Equal(held, tree.Transform.Position);

        tree.Resume();
        Host.Step();
        Assert.False(agent.IsStopped);
        // Z decreases toward the goal at -20, so a smaller Z in the first frame after resuming
        // means the agent has picked up its walk again.
        Assert.True(tree.Transform.Position.Z < held.Z);
    }

    [Fact]
    public void Rotate_towards_turns_at_its_angular_speed_on_the_tree_clock()
    {
        // The mark is 3 units up, yet the final direction is expected to be level along +X, so the
        // turn ignores height.
        var mark = Place("Mark", new Vector3(5f, 3f, 0f));
        var tree = Walker("""{ "type": "RotateTowards", "target": { "variable": "Target" }, "angularSpeed": 90 }""", Vector3.Zero,
            t => t.Variables.SetValue<GameObject?>("Target", mark), agent: false);
        Host.Step(7);
        Assert.Equal(TreeStatus.Running, tree.Status);
        // 90 degrees a second over 0.125 seconds is 11.25 degrees a step, and seven steps make
        // 78.75.
        Assert.Equal(78.75f, Targets.AngleBetween(-Vector3.UnitZ, tree.Transform.Forward), 2);

        // The eighth step completes the 90 degrees, and the task succeeds in that same frame.
        Host.Step();
        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal(1f, Vector3.Dot(tree.Transform.Forward, Vector3.UnitX), 4);
    }
}
