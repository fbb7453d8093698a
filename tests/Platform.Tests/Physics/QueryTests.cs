/*
 * Pins down what the world's spatial queries return: rays, sphere casts and overlaps, their layer
 * and trigger filters, their buffers, their refusals and their allocations. Each test places
 * colliders through the base class, queries Physics and checks the answer against distances worked
 * out from the placed shapes. xUnit makes a new instance for each case, so each starts with its
 * own host and world. Only the allocation test steps the host; the others query straight after
 * placing, so they also need new colliders to be visible without a step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class QueryTests : PhysicsScene
{
    /// <summary>
    /// The far box is added first, so insertion order cannot give the right answer. The near box's
    /// front face is at z = -3.5, which is 4.5 from the origin at z = 1. The direction has length
    /// 3, yet the distance is still 4.5, so it is measured in world units and not in multiples of
    /// the direction.
    /// </summary>
    [Fact]
    public void Raycast_reports_the_nearest_collider_with_point_normal_distance_and_owner()
    {
        AddBox("far", new Vector3(0f, 0f, -8f), Vector3.One);
        var near = AddBox("near", new Vector3(0f, 0f, -4f), Vector3.One);
        var body = near.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;

        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 1f), -Vector3.UnitZ * 3f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-3.5f, hit.Point.Z, 3);
        Assert.Equal(1f, hit.Normal.Z, 3);
        // A limit of 4.4 ends just short of the face at 4.5. On the next line a zero direction is
        // a plain miss, not an exception.
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 1f), -Vector3.UnitZ, out _, maxDistance: 4.4f));
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 1f), Vector3.Zero, out _));
    }

    [Fact]
    public void Layer_masks_select_layers_by_bit()
    {
        AddBox("three", new Vector3(0f, 0f, -4f), Vector3.One, layer: 3);
        AddBox("five", new Vector3(0f, 0f, -8f), Vector3.One, layer: 5);
        var hits = new RaycastHit[4];
        var found = new Collider[4];

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, layerMask: 1 << 5));
        Assert.Equal("five", hit.Collider.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, layerMask: 0));
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, hits, layerMask: 1 << 3));
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, hits, layerMask: (1 << 3) | (1 << 5)));
        // The sphere spans z from -8.5 to -3.5 and so reaches both boxes; only the mask leaves
        // "five" alone. The box query below also covers both, but bit 4 matches neither layer.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, -6f), 2.5f, found, 1 << 5));
        Assert.Equal("five", found[0].Name);
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(new Vector3(0f, 0f, -6f), new Vector3(3f), found, Quaternion.Identity, 1 << 4));
    }

    /// <summary>
    /// The zone stands in front of the wall, so the name hit tells whether triggers were seen.
    /// Ignore with the global setting on must still give the wall, and Collide with it off must
    /// still give the zone: the global value counts only under UseGlobal.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "zone")]
    [InlineData(QueryTriggerInteraction.Collide, false, "zone")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "wall")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "wall")]
    public void Triggers_are_reported_as_the_query_or_the_global_setting_says(QueryTriggerInteraction interaction, bool global, string expected)
    {
        AddBox("zone", new Vector3(0f, 0f, -4f), Vector3.One, trigger: true);
        AddBox("wall", new Vector3(0f, 0f, -8f), Vector3.One);
        Physics.QueriesHitTriggers = global;
        var found = new Collider[4];

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, queryTriggerInteraction: interaction));
        Assert.Equal(expected, hit.Collider.Name);
        // This sphere spans z from -5 to -3 and the wall starts at -7.5, so the zone is the only
        // possible find and the count is 1 or 0.
        var count = Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, -4f), 1f, found, PhysicsWorld.AllLayers, interaction);
        Assert.Equal(expected == "zone" ? 1 : 0, count);
    }

    /// <summary>
    /// The room reaches 2 to each side of the origin, so the ray starts within it and leaves
    /// through its wall. Neither the single hit nor the buffered form may count that exit.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_report_it()
    {
        AddBox("room", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        AddBox("wall", new Vector3(0f, 0f, -6f), Vector3.One);
        var hits = new RaycastHit[4];

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, hits));
    }

    /// <summary>
    /// Five boxes lie on the ray. A buffer of 3 must hold box3, box5 and box7, not the first three
    /// met; a buffer of 8 gets all five and leaves three slots over.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 5)]
    public void RaycastNonAlloc_keeps_the_nearest_hits_sorted_and_caps_the_count_at_the_buffer(int buffer, int expected)
    {
        // Placed out of order, so that the tree's order is not the answer.
        foreach (var z in new[] { 9f, 3f, 7f, 5f, 11f })
        {
            AddBox("box" + z, new Vector3(0f, 0f, -z), Vector3.One);
        }

        var hits = new RaycastHit[buffer];
        var count = Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, hits);

        Assert.Equal(expected, count);
        // Only the first count slots are results, so the rest of the buffer must not be read.
        var names = hits.Take(count).Select(h => h.Collider.Name).ToArray();
        Assert.Equal(new[] { "box3", "box5", "box7", "box9", "box11" }.Take(expected), names);
        // The nearest box is centred 3 away and is half a metre deep on the near side: 3 - 0.5 =
        // 2.5.
        Assert.Equal(2.5f, hits[0].Distance, 3);
    }

    [Fact]
    public void Overlaps_find_what_touches_the_shape_and_fill_no_more_than_the_buffer()
    {
        AddSphere("a", new Vector3(1f, 0f, 0f), 0.5f);
        AddSphere("b", new Vector3(-1f, 0f, 0f), 0.5f);
        AddBox("c", new Vector3(0f, 1.2f, 0f), Vector3.One);
        AddSphere("far", new Vector3(5f, 0f, 0f), 0.5f);
        var large = new Collider[8];
        var small = new Collider[2];

        // Spheres a and b come within 0.5 of the centre and box c within 0.7, all inside radius 1;
        // "far" stays 4.5 away. The names are sorted because the order of overlaps is not part of
        // what is checked.
        var count = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, large);
        Assert.Equal(["a", "b", "c"], large.Take(count).Select(c => c.Name).Order());

        // With three matches and two slots, any two of them will do, but they must differ and must
        // not include "far".
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, small));
        Assert.Equal(2, small.Distinct().Count());
        Assert.All(small, c => Assert.NotEqual("far", c.Name));

        // Exact shapes, not bounds: the sphere's bounding box reaches the corner the sphere itself does not.
        AddSphere("corner", new Vector3(0.95f, 0.95f, 10f), 0.1f);
        // The small sphere's centre is about 1.34 from the query's centre, so its surface is about
        // 1.24 away, beyond radius 1. Its bounds start at 0.85 on x and y, inside the query's
        // bounds. Placing it at z = 10 keeps the earlier shapes out of the count.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 10f), 1f, large));
    }

    /// <summary>
    /// The box takes half extents, so its long side reaches 3 along z but only 0.25 along x, while
    /// the sphere starts at x = 2.75. A quarter turn about y lays the long side along x, where it
    /// reaches the sphere.
    /// </summary>
    [Fact]
    public void OverlapBox_honours_its_orientation()
    {
        AddSphere("east", new Vector3(3f, 0f, 0f), 0.25f);
        var found = new Collider[4];
        var halfExtents = new Vector3(0.25f, 0.25f, 3f);

        Assert.Equal(0, Physics.OverlapBoxNonAlloc(Vector3.Zero, halfExtents, found, Quaternion.Identity));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, halfExtents, found, turned));
        Assert.Equal("east", found[0].Name);
    }

    /// <summary>
    /// The capsule's radius plus a sphere's is 0.7. "mid" lies 0.6 from the segment and touches;
    /// "beyond" is 1 past the end and "aside" 1.5 off the axis, so both miss.
    /// </summary>
    [Fact]
    public void OverlapCapsule_covers_the_segment_between_its_points()
    {
        AddSphere("mid", new Vector3(0f, 2f, 0.6f), 0.2f);
        AddSphere("beyond", new Vector3(0f, 5f, 0f), 0.2f);
        AddSphere("aside", new Vector3(1.5f, 2f, 0f), 0.2f);
        var found = new Collider[4];

        var count = Physics.OverlapCapsuleNonAlloc(Vector3.Zero, new Vector3(0f, 4f, 0f), 0.5f, found);

        Assert.Equal(1, count);
        Assert.Equal("mid", found[0].Name);
    }

    /// <summary>
    /// The post's side is at x = 0.2, so the thin ray passes it while a sphere of radius 0.5 does
    /// not. The small sphere surrounds the starting point and must be left out of both queries.
    /// </summary>
    [Fact]
    public void SphereCast_finds_what_a_ray_would_miss_and_skips_what_it_starts_in()
    {
        AddBox("post", new Vector3(0.7f, 0f, -5f), Vector3.One);
        AddSphere("start", Vector3.Zero, 0.2f);

        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 20f, PhysicsWorld.AllLayers));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out var hit));

        // The sphere meets the post's near edge (x 0.2, z -4.5) when its centre is 0.5 from it.
        var reach = MathF.Sqrt((0.5f * 0.5f) - (0.2f * 0.2f));
        Assert.Equal("post", hit.Collider.Name);
        // The reach is sqrt(0.25 - 0.04), about 0.458, so the centre travels about 4.042. The
        // normal points from the edge to the centre: x is (0 - 0.2) / 0.5 = -0.4. The limit of 4
        // further down therefore stops just short.
        Assert.Equal(4.5f - reach, hit.Distance, 2);
        Assert.Equal(0.2f, hit.Point.X, 2);
        Assert.Equal(-4.5f, hit.Point.Z, 2);
        Assert.Equal(-0.4f, hit.Normal.X, 2);
        Assert.Equal(reach / 0.5f, hit.Normal.Z, 2);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out _, maxDistance: 4f));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        for (var i = 0; i < 200; i++)
        {
            // Makes a grid of 20 columns by 10 rows. As 20 is a multiple of 4, a column has one
            // layer throughout: x = 5 is layer 1, which the masked ray below picks.
            AddBox("box" + i, new Vector3(i % 20, 0f, -(i / 20)), new Vector3(0.5f), layer: i % 4);
        }

        Host.Step();
        var hits = new RaycastHit[16];
        var found = new Collider[16];
        // Called directly and never turned into a delegate, so capturing the buffers puts no
        // closure on the heap to spoil the measurement.
        void RunAll()
        {
            Physics.Raycast(new Vector3(5f, 0f, 5f), -Vector3.UnitZ, out _, 100f, 1 << 1);
            Physics.RaycastNonAlloc(new Vector3(5f, 0f, 5f), -Vector3.UnitZ, hits, 100f);
            Physics.SphereCast(new Vector3(5.5f, 0f, 5f), 0.3f, -Vector3.UnitZ, out _, 100f);
            Physics.OverlapSphereNonAlloc(new Vector3(5f, 0f, -5f), 2f, found);
            Physics.OverlapBoxNonAlloc(new Vector3(5f, 0f, -5f), Vector3.One, found, Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f));
            Physics.OverlapCapsuleNonAlloc(new Vector3(2f, 0f, -2f), new Vector3(8f, 0f, -8f), 0.5f, found);
        }

        // Warm every path first: the first queries size the tree's search stacks.
        for (var i = 0; i < 5; i++)
        {
            RunAll();
        }

        // A query that allocates does so in every round; the least of three rounds ignores a one-off the runtime
        // makes on this thread while a loaded machine runs other tests beside it.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                RunAll();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    /// <summary>
    /// The parameter name is checked as well as the type, since several arguments share
    /// ArgumentOutOfRangeException. Assert.Throws wants the exact type, so a base exception would
    /// not pass. The default quaternion is all zeros, which is no rotation; identity has W = 1.
    /// </summary>
    [Fact]
    public void Bad_query_input_is_refused_with_the_name_of_the_argument()
    {
        Assert.Equal("results", Assert.Throws<ArgumentNullException>(() => Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, null!)).ParamName);
        Assert.Equal("origin", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitX, out _)).ParamName);
        Assert.Equal("maxDistance", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1f)).ParamName);
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphereNonAlloc(Vector3.Zero, -1f, new Collider[1])).ParamName);
        Assert.Equal("orientation", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, new Collider[1], default)).ParamName);
    }
    /// <summary>
    /// The target spans z from -8.5 to -7.5. From z = 6 the near face is 13.5 away, past the other
    /// box; from z = -10 the far face is 1.5 away. For the misses the distance column is not read.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, -1f, true, 13.5f)]   // through the near box to the far one's near face
    [InlineData(0f, -10f, 1f, true, 1.5f)]   // from behind: its far face
    [InlineData(0f, -8f, -1f, false, 0f)]    // from inside it: not reported
    [InlineData(3f, 6f, -1f, false, 0f)]     // beside it
    public void A_ray_against_one_collider_ignores_every_other_its_layer_and_its_trigger_flag(float x, float z, float along, bool hits, float distance)
    {
        AddBox("near", new Vector3(0f, 0f, -4f), Vector3.One);
        var far = AddBox("far", new Vector3(0f, 0f, -8f), Vector3.One, layer: 5, trigger: true);

        Assert.Equal(hits, Physics.Raycast(far, new Vector3(x, 0f, z), new Vector3(0f, 0f, along), out var hit));

        if (hits)
        {
            Assert.Same(far, hit.Collider);
            Assert.Equal(distance, hit.Distance, 3);
            // The face that is hit looks back at the ray, so its normal is opposite to the
            // direction from either side.
            Assert.Equal(-along, hit.Normal.Z, 3);
        }
    }

    /// <summary>
    /// The box's face is exactly 3.5 away, so the limit is inclusive: 3.5 hits and 3 does not.
    /// Disabling the collider takes effect on the next query, with no step between.
    /// </summary>
    [Fact]
    public void A_ray_against_one_collider_stops_at_its_length_and_misses_a_collider_out_of_the_world()
    {
        var box = AddBox("box", new Vector3(0f, 0f, -4f), Vector3.One);

        Assert.False(Physics.Raycast(box, Vector3.Zero, -Vector3.UnitZ, out _, maxDistance: 3f));
        Assert.True(Physics.Raycast(box, Vector3.Zero, -Vector3.UnitZ, out var hit, maxDistance: 3.5f));
        Assert.Equal(3.5f, hit.Distance, 3);
        box.Enabled = false;
        Assert.False(Physics.Raycast(box, Vector3.Zero, -Vector3.UnitZ, out _));
    }
}
