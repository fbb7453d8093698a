/*
 * Checks sphere and capsule sweeps against small scenes whose hit distances can be worked out by
 * hand. Each test places its colliders through the PhysicsScene base class and then queries
 * Physics at once, without stepping the host itself. The buffered forms return a count, and only
 * that many leading entries of the array are read as hits. The single forms return whether
 * something was hit and give one hit.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class SweepTests : PhysicsScene
{
    // Along −z from the origin: a trigger at 3, a wall at 6 on layer 2, a wall at 9 on layer 0.
    private void PlaceCorridor()
    {
        // Each box is 0.2 thick and centred on its z, so the faces towards the origin lie at -2.9,
        // -5.9 and -8.9.
        AddBox("zone", new Vector3(0f, 0f, -3f), new Vector3(2f, 2f, 0.2f), trigger: true);
        AddBox("near wall", new Vector3(0f, 0f, -6f), new Vector3(2f, 2f, 0.2f), layer: 2);
        AddBox("far wall", new Vector3(0f, 0f, -9f), new Vector3(2f, 2f, 0.2f));
    }

    /// <summary>
    /// The mask holds one bit per layer: 1 is layer 0 alone, which keeps the far wall and drops the
    /// near wall on layer 2.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, PhysicsWorld.AllLayers, new[] { "zone", "near wall", "far wall" })]
    [InlineData(QueryTriggerInteraction.Ignore, PhysicsWorld.AllLayers, new[] { "near wall", "far wall" })]
    [InlineData(QueryTriggerInteraction.Ignore, 1, new[] { "far wall" })]
    public void A_sphere_swept_from_a_shots_last_position_to_its_current_one_reports_what_it_passed_nearest_first(
        QueryTriggerInteraction triggers, int mask, string[] expected)
    {
        PlaceCorridor();
        var last = new Vector3(0.5f, 0.5f, 0f);
        var current = new Vector3(0.5f, 0.5f, -12f);
        var hits = new RaycastHit[8];

        // The direction is passed with its full length of 12, yet the distances expected below are
        // in world units, so its length must not scale them.
        var count = Physics.SphereCastNonAlloc(last, 0.25f, current - last, hits, (current - last).Length(), mask, triggers);

        Assert.Equal(expected, hits[..count].Select(h => h.Collider.Name));
        var first = hits[0];
        // The centre stops one radius short of the face. For the zone the face is at -2.9 and the
        // distance 2.9 - 0.25 = 2.65; for the near wall it is 5.65.
        var face = first.Collider.Transform.Position.Z + 0.1f;
        Assert.Equal(-face - 0.25f, first.Distance, 3);
        Assert.Equal(face, first.Point.Z, 2);
        Assert.Equal(1f, first.Normal.Z, 3);
    }

    [Fact]
    public void A_short_sweep_stops_at_its_distance_and_a_full_buffer_keeps_the_nearest()
    {
        PlaceCorridor();
        var hits = new RaycastHit[2];

        // The near wall is met at 5.9 - 0.2 = 5.7, within 7, but the far wall only at 8.7, so here
        // the distance limits the count.
        Assert.Equal(2, Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, -Vector3.UnitZ, hits, 7f, queryTriggerInteraction: QueryTriggerInteraction.Collide));
        Assert.Equal(["zone", "near wall"], hits.Select(h => h.Collider.Name));
        // With no distance given all three are in reach, and now the two slots set the limit: the
        // count is what was written, not what was met.
        Assert.Equal(2, Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, -Vector3.UnitZ, hits, queryTriggerInteraction: QueryTriggerInteraction.Collide));
        Assert.Equal(["zone", "near wall"], hits.Select(h => h.Collider.Name));
        // A zero direction or an empty buffer gives a count of 0 and no exception.
        Assert.Equal(0, Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, Vector3.Zero, hits));
        Assert.Equal(0, Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, -Vector3.UnitZ, []));
    }

    [Fact]
    public void What_a_sweep_starts_inside_is_reported_at_distance_zero_by_the_buffered_forms_only()
    {
        AddSphere("enemy", new Vector3(0f, 0f, -0.3f), 0.5f);
        AddBox("wall", new Vector3(0f, 0f, -5f), new Vector3(2f, 2f, 0.2f));
        var hits = new RaycastHit[4];
        var direction = -Vector3.UnitZ;

        // The centres are 0.3 apart and the radii add up to 0.75, so the sweep begins inside the
        // enemy. Having no surface to report, such a hit takes the reversed direction as its
        // normal.
        var count = Physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, direction, hits, 10f);
        Assert.Equal(2, count);
        Assert.Equal("enemy", hits[0].Collider.Name);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(-direction, hits[0].Normal);
        Assert.Equal(Vector3.Zero, hits[0].Point);

        // The single forms pass over the collider they start in and give the first one met beyond
        // it.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.25f, direction, out var single, 10f));
        Assert.Equal("wall", single.Collider.Name);
        Assert.True(Physics.CapsuleCast(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.25f, direction, out single, 10f));
        Assert.Equal("wall", single.Collider.Name);
    }

    // A shot sweeping its own path passes over its own collider: with nothing else in reach the sweep is skipped, with
    // anything else the hits are the full sweep's, its own collider at distance 0 still taking a slot.
    [Theory]
    [InlineData("nothing", PhysicsWorld.AllLayers, new string[0])]
    [InlineData("a wall the mask leaves out", 1, new string[0])]
    [InlineData("a wall", PhysicsWorld.AllLayers, new[] { "shot", "wall" })]
    public void A_shots_sweep_of_its_own_path_skips_only_when_nothing_but_itself_is_in_reach(string near, int mask, string[] expected)
    {
        // The sweep starts 0.3 from the shot's centre, less than the two radii of 0.25 together,
        // so the shot's own collider is a hit at distance 0.
        var shot = AddSphere("shot", new Vector3(0f, 0f, -0.3f), 0.25f, trigger: true);
        var body = shot.GameObject.AddComponent<Rigidbody>();
        if (near != "nothing")
        {
            // The wall's face is at -0.5 and the swept sphere reaches -0.3 - 0.25 = -0.55, so the
            // wall is only just in reach. Layer 2 keeps it out of mask 1.
            AddBox("wall", new Vector3(0f, 0f, -0.6f), new Vector3(2f, 2f, 0.2f), layer: 2);
        }

        var hits = new RaycastHit[2];
        var plain = new RaycastHit[2];
        var direction = -Vector3.UnitZ;

        // Only this call names the shot's own body; the one after it is the same sweep without it,
        // for comparison.
        var count = Physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, direction, hits, 0.3f, mask, QueryTriggerInteraction.Collide, body);
        var plainCount = Physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, direction, plain, 0.3f, mask, QueryTriggerInteraction.Collide);

        Assert.Equal(expected, hits[..count].Select(h => h.Collider.Name));
        // Without the body the shot always finds itself, even where the first sweep is skipped and
        // returns nothing.
        Assert.Equal(expected.Length == 0 ? ["shot"] : expected, plain[..plainCount].Select(h => h.Collider.Name));
        Assert.Equal(plain[..count], hits[..count]);
    }

    [Fact]
    public void A_capsule_sweep_meets_with_its_whole_length()
    {
        // A bar across the path, above where a sphere at the capsule's lower end would pass.
        AddBox("bar", new Vector3(3f, 1.8f, 0f), new Vector3(0.2f, 0.2f, 4f));
        // The wall spans y -1 to 3, so the whole capsule meets it, while the bar spans only 1.7 to
        // 1.9.
        AddBox("wall", new Vector3(6f, 1f, 0f), new Vector3(0.2f, 4f, 4f));
        var bottom = new Vector3(0f, 0.3f, 0f);
        var top = new Vector3(0f, 1.7f, 0f);
        var hits = new RaycastHit[4];

        Assert.True(Physics.CapsuleCast(bottom, top, 0.3f, Vector3.UnitX, out var hit));
        Assert.Equal("bar", hit.Collider.Name);
        // The capsule's upper centre, at 1.7, is level with the bar's lower edge, so it strikes
        // the front face squarely at 2.9 - 0.3 = 2.6.
        Assert.Equal(2.9f - 0.3f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);

        var count = Physics.CapsuleCastNonAlloc(bottom, top, 0.3f, Vector3.UnitX, hits, 10f);
        Assert.Equal(["bar", "wall"], hits[..count].Select(h => h.Collider.Name));
        Assert.Equal(5.9f - 0.3f, hits[1].Distance, 2);

        // A sphere at the lower end reaches up to 0.6 and passes under the bar; it would meet the
        // wall at 5.6, beyond the 5 allowed.
        Assert.False(Physics.SphereCast(bottom, 0.3f, Vector3.UnitX, out hit, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.CapsuleCast(bottom, top, -1f, Vector3.UnitX, out _));
    }
}
