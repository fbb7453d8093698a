/*
 * Bakes meshes from box colliders and checks the paths, samples and regions they give, and how
 * agents walk them. A test usually lays out blocks, calls Bake, which also adds the mesh to the
 * navigation system, and then queries the mesh or steps the host to move agents over it. The
 * blocks have to stand before the bake, since the mesh is made from the colliders physics holds.
 * With Bake's default radius, paths keep about 0.4 m off walls and edges.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;

namespace Platform.Tests.Navigation;

public sealed class NavMeshTests : NavigationScene
{
    // An L of walls: one along x at z = 0 from the floor's west edge to x = 3, one along z at x = 3 from z = 0 to 4.
    // From inside the L's corner the way out is south, round the east arm and back north past the end of the long arm.
    private void LWalls()
    {
        Floor();
        Block("long arm", -10f, 3f, -0.25f, 0.25f, 2f);
        // The arms overlap near x = 3, z = 0, so the corner has no gap, and the long arm starts at
        // the floor's edge, so there is no way round to the west.
        Block("short arm", 2.75f, 3.25f, 0f, 4f, 2f);
    }

    [Fact]
    public void A_path_goes_round_an_L_shaped_wall_and_an_agent_walks_it_without_touching_the_walls()
    {
        LWalls();
        var mesh = Bake();
        var start = new Vector3(0f, 0f, 2f);
        var goal = new Vector3(0f, 0f, -3f);
        using var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(start, goal, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.Corners.ToArray();
        Assert.Equal(start, corners[0]);
        Assert.Equal(goal, corners[^1]);
        for (var i = 1; i < corners.Length; i++)
        {
            Assert.False(CrossesWall(corners[i - 1], corners[i]), $"corners {i - 1} and {i} are joined through a wall");
        }

        // Round the short arm's far end (z = 4) and the long arm's end (x = 3), kept the agent's radius off them.
        Assert.Contains(corners, c => c.Z > 4.3f);
        Assert.Contains(corners, c => c.X > 3.6f);
        Assert.True(corners.Length is >= 3 and <= 8, string.Join(" ", corners));
        // Straight through the wall it is 5 m, so a length over 14 m shows the detour, and the
        // upper bound rules out a needlessly long one.
        Assert.True(path.Length > 14f && path.Length < 20f, $"the way round is {path.Length} m");

        var agent = Agent("walker", start);
        Assert.True(agent.SetDestination(goal));
        var closest = float.MaxValue;
        // 200 frames of 0.05 s at 4 m/s are 40 m, twice the longest path accepted above; the limit
        // ends the loop if the agent never arrives.
        for (var frame = 0; frame < 200 && (agent.PathPending || agent.RemainingDistance > 0.01f); frame++)
        {
            Host.Step();
            var p = agent.Transform.Position;
            closest = MathF.Min(closest, MathF.Min(DistanceToBox(p, -10f, 3f, -0.25f, 0.25f), DistanceToBox(p, 2.75f, 3.25f, 0f, 4f)));
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.05f, $"the agent ended at {agent.Transform.Position}");
        Assert.True(closest >= 0.3f, $"the agent came within {closest} m of a wall");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1000, 7)]
    [InlineData(100_000, 1)]
    public void A_surface_bakes_on_start_a_share_of_its_cells_a_frame_into_the_mesh_of_one_bake_and_uses_it_after_the_last(int columnsPerFrame, int frames)
    {
        LWalls();
        var whole = NavMesh.Bake(Host.Engine.GetPhysics(), new NavMeshBuildSettings());
        // The frame counts rest on this number: 6400 columns at 1000 a frame take six full shares
        // and one of 400, so 7 frames. A share of 0 is expected to finish in one frame, as 100,000
        // does.
        Assert.Equal(6400, whole.Width * whole.Depth);

        var surface = Host.Run(() =>
        {
            var s = new GameObject("surface").AddComponent<NavMeshSurface>();
            s.BakeColumnsPerFrame = columnsPerFrame;
            return s;
        });
        var baking = new List<bool>();
        for (var i = 0; i < 9; i++)
        {
            Host.Step();
            // Nine frames cover the longest case, 7 and one more for a late start. If the bake
            // never ended, IndexOf would give -1 and the sum of 0 would fall below the range.
            baking.Add(surface.IsBaking);
        }

        // The start may come after the frame's updates, its first share then in the next frame.
        Assert.InRange(baking.IndexOf(false) + 1, frames, frames + 1);
        Assert.Equal([whole.SpanCount, whole.RegionCount], [surface.NavMesh!.SpanCount, surface.NavMesh.RegionCount]);
        Assert.Contains(surface.NavMesh, Navigation.Meshes);
    }

    [Fact]
    public void A_destination_on_an_island_gives_a_partial_path_to_the_nearest_reachable_point_and_a_point_off_the_mesh_none()
    {
        Block("mainland", -10f, 0f, -5f, 5f, 0f);
        Block("island", 3f, 8f, -5f, 5f, 0f);
        var mesh = Bake();
        Assert.Equal(2, mesh.RegionCount);
        Assert.False(mesh.AreConnected(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f)));
        using var path = new NavMeshPath();

        // A partial path still counts as success; the status tells it from a complete one.
        Assert.True(mesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 1f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        // The shore is at x = 0 and the radius keeps the path's end about 0.4 m inland.
        Assert.InRange(end.X, -1f, -0.3f);
        Assert.InRange(end.Z, 0.5f, 1.5f);

        Assert.False(mesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(-5f, 30f, 0f), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        // An agent sent there walks to the shore and stops, its path marked partial.
        var agent = Agent("swimmer", new Vector3(-5f, 0f, 1f));
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 1f)));
        // Four seconds at 4 m/s are 16 m, far more than the 5 m to the shore, so the agent has had
        // time to stop.
        Host.StepSeconds(4);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.X, -1f, -0.3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(new Vector3(-5f, 30f, 0f)));
    }

    [Theory]
    [InlineData(0.3f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.8f, NavMeshPathStatus.PathPartial)]
    public void A_step_within_the_step_height_is_walked_up_and_a_higher_one_is_not(float height, NavMeshPathStatus expected)
    {
        Block("low floor", -10f, 0f, -5f, 5f, 0f);
        Block("high floor", 0f, 10f, -5f, 5f, height);
        var mesh = Bake();
        using var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, height, 0f), path));

        Assert.Equal(expected, path.Status);
        // A step that can be walked joins both floors into one region; a higher one leaves two.
        Assert.Equal(expected == NavMeshPathStatus.PathComplete ? 1 : 2, mesh.RegionCount);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_ramp_is_walkable_only_up_to_the_slope_limit(float degrees, bool walkable)
    {
        Floor();
        var ramp = Block("ramp", -3f, 3f, -2f, 2f, 0.2f, -0.2f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var mesh = Bake(radius: 0f);
        // Height of the turned top face at x = 1: the slope's rise plus the half thickness of 0.2
        // measured vertically. At 20 degrees that is 0.364 + 0.213 = 0.577, at 60 degrees 1.732 +
        // 0.4 = 2.132. Both are more than the 0.2 m search distance above the floor, so the sample
        // cannot find the floor instead.
        var onSlope = new Vector3(1f, (1f * MathF.Tan(degrees * MathF.PI / 180f)) + (0.2f / MathF.Cos(degrees * MathF.PI / 180f)), 0f);

        Assert.Equal(walkable, mesh.SamplePosition(onSlope, out var hit, 0.2f));
        if (walkable)
        {
            Assert.Equal(onSlope.Y, hit.Position.Y, 1);
        }
    }

    [Fact]
    public void A_floor_under_too_little_headroom_is_not_walkable_but_the_roof_over_it_is()
    {
        Floor();
        Block("low roof", 5f, 9f, 5f, 9f, 1.5f, 1f);
        var mesh = Bake(radius: 0f);

        // Under the roof the floor has a metre of headroom: the nearest walkable points are the floor beyond its
        // edge, 2 m off, and the roof's own top, 1.5 m up.
        Assert.False(mesh.SamplePosition(new Vector3(7f, 0f, 7f), out var underRoof, 1.4f), $"found {underRoof.Position} under the roof");
        Assert.True(mesh.SamplePosition(new Vector3(7f, 0f, 7f), out var onRoof, 1.6f));
        Assert.Equal(1.5f, onRoof.Position.Y, 3);
    }

    [Fact]
    public void Paths_wait_their_turn_a_few_a_frame()
    {
        Floor();
        Bake();
        Navigation.PathsPerFrame = 2;
        var agents = Enumerable.Range(0, 5).Select(i => Agent("a" + i, new Vector3(-6f + (2f * i), 0f, -6f))).ToArray();
        foreach (var agent in agents)
        {
            Assert.True(agent.SetDestination(agent.Transform.Position + new Vector3(0f, 0f, 10f)));
        }

        Assert.All(agents, a => Assert.Equal(float.PositiveInfinity, a.RemainingDistance));
        Host.Step();
        // Requests are served in the order they were made: two in the first frame, two in the
        // second and the fifth in the third.
        Assert.Equal([false, false, true, true, true], agents.Select(a => a.PathPending));
        Host.Step(2);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }

    private static float DistanceToBox(Vector3 p, float x0, float x1, float z0, float z1)
    {
        // Each term is 0 when the point lies within the box's range on that axis, so a point
        // inside the box is at distance 0. For (0, 0, 2) and the short arm, dx is 2.75 and dz is
        // 0, giving 2.75.
        var dx = MathF.Max(MathF.Max(x0 - p.X, 0f), p.X - x1);
        var dz = MathF.Max(MathF.Max(z0 - p.Z, 0f), p.Z - z1);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
