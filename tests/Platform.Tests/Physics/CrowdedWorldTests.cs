using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

// Triggers, body sweeps and rays in a world of many shapes, where the broadphase tree is deep and most tests meet
// nothing but the asking shape: what they report is checked, step by step, against the world's own overlap, sweep and
// all-hits queries.
public sealed class CrowdedWorldTests : PhysicsScene
{
    private const float ProbeRadius = 0.6f;

    // Eighty shapes scattered over a 20 m square at two heights: boxes and spheres, solid and trigger, on two layers.
    private void ScatterField(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 80; i++)
        {
            var position = new Vector3((random.NextSingle() * 20f) - 10f, random.NextSingle() * 2f, (random.NextSingle() * 20f) - 10f);
            var size = 0.3f + (random.NextSingle() * 0.9f);
            var trigger = i % 5 == 0;
            var layer = i % 3 == 0 ? 2 : 0;
            if (i % 2 == 0)
            {
                AddBox($"box{i}", position, new Vector3(size, size * 0.7f, size * 1.3f), layer, trigger);
            }
            else
            {
                AddSphere($"sphere{i}", position, size * 0.5f, layer, trigger);
            }
        }
    }

    // A wide loop through the field, a different stretch of it each step.
    private static Vector3 Path(int step)
    {
        var t = step * 0.05f;
        return new Vector3(MathF.Sin(t) * 9f, 1f + (MathF.Sin(t * 2.3f) * 0.8f), MathF.Sin(t * 1.7f) * 9f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_trigger_moving_through_a_crowded_world_reports_at_each_step_exactly_what_it_overlaps(int seed)
    {
        ScatterField(seed);
        var probe = AddSphere("probe", Path(0), ProbeRadius, trigger: true);
        var body = probe.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var log = probe.GameObject.AddComponent<ContactLog>();
        Host.Step();
        var found = new Collider[32];
        var steps = 0;
        var touching = 0;

        for (var step = 1; step <= 240; step++)
        {
            probe.Transform.Position = Path(step);
            var before = log.Entries.Count;
            Host.Step();

            var reported = log.Entries.Skip(before)
                .Where(e => e.StartsWith("trigger-enter:", StringComparison.Ordinal) || e.StartsWith("trigger-stay:", StringComparison.Ordinal))
                .Select(e => e[(e.IndexOf(':', StringComparison.Ordinal) + 1)..])
                .Order(StringComparer.Ordinal).ToArray();
            var count = Physics.OverlapSphereNonAlloc(body.Position, ProbeRadius, found, queryTriggerInteraction: QueryTriggerInteraction.Collide);
            var overlapping = found[..count].Select(c => c.Name).Where(n => n != "probe").Order(StringComparer.Ordinal).ToArray();

            Assert.True(overlapping.SequenceEqual(reported), $"step {step}: overlapping [{string.Join(", ", overlapping)}], reported [{string.Join(", ", reported)}]");
            steps++;
            touching += overlapping.Length > 0 ? 1 : 0;
        }

        // The loop spends most steps clear of everything and some in contact, so both cases were met.
        Assert.InRange(touching, 10, steps - 60);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_shots_sweep_in_a_crowded_world_finds_what_the_plain_sweep_finds_or_is_skipped_when_only_the_shot_is_met(int seed)
    {
        ScatterField(seed);
        var shot = AddSphere("shot", Path(0), 0.25f, trigger: true);
        var body = shot.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Host.Step();
        var hits = new RaycastHit[8];
        var plain = new RaycastHit[8];
        var last = body.Position;
        var skipped = 0;
        var met = 0;

        for (var step = 1; step <= 240; step++)
        {
            shot.Transform.Position = Path(step);
            Host.Step();
            var position = body.Position;
            var path = position - last;
            var distance = path.Length();
            var count = Physics.SphereCastNonAlloc(last, 0.25f, path / distance, hits, distance, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, body);
            var plainCount = Physics.SphereCastNonAlloc(last, 0.25f, path / distance, plain, distance, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
            last = position;

            // Skipped only when the plain sweep meets the shot alone; otherwise hit for hit the plain sweep.
            if (count == 0)
            {
                Assert.All(plain[..plainCount], h => Assert.Same(shot, h.Collider));
                skipped++;
            }
            else
            {
                Assert.Equal(plain[..plainCount], hits[..count]);
                met += plain[..plainCount].Any(h => h.Collider != shot) ? 1 : 0;
            }
        }

        Assert.True(skipped > 60 && met > 10, $"skipped {skipped}, met something {met}");
    }

    // Rays from a moving shot in every direction, with and without a reach, every layer or one, triggers or none: the
    // nearest hit is the first of all the hits along the ray, and a ray that meets nothing says so.
    [Theory]
    [InlineData(5, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide)]
    [InlineData(9, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)]
    [InlineData(13, 1 << 2, QueryTriggerInteraction.Collide)]
    [InlineData(21, 1 << 0, QueryTriggerInteraction.Ignore)]
    public void The_nearest_hit_of_a_ray_in_a_crowded_world_is_the_first_of_all_its_hits(int seed, int layerMask, QueryTriggerInteraction triggers)
    {
        ScatterField(seed);
        var shot = AddSphere("shot", Path(0), 0.25f, trigger: true);
        var body = shot.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var random = new Random(seed);
        var all = new RaycastHit[96];
        var hits = 0;
        var misses = 0;

        for (var step = 1; step <= 120; step++)
        {
            shot.Transform.Position = Path(step);
            Host.Step();
            for (var i = 0; i < 6; i++)
            {
                var origin = Path(step) + new Vector3(0f, 0.4f, 0f);
                var direction = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f);
                var reach = i % 2 == 0 ? float.PositiveInfinity : 2f + (random.NextSingle() * 8f);
                var found = Physics.Raycast(origin, direction, out var hit, reach, layerMask, triggers);
                var count = Physics.RaycastNonAlloc(origin, direction, all, reach, layerMask, triggers);

                Assert.Equal(count > 0, found);
                if (found)
                {
                    Assert.Equal(all[0], hit);
                    hits++;
                }
                else
                {
                    misses++;
                }
            }
        }

        Assert.True(hits > 30 && misses > 30, $"hits {hits}, misses {misses}");
    }
}
