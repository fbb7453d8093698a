using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Physics;

namespace Platform.Tests.Physics;

// The ray walk's own box test stands in for the tree's: it must say the same, and enter at the same distance, for every
// box and ray, or the walk would visit the tree otherwise and could pick another of two equal hits.
public sealed class RayBoxTests
{
    private static void AssertSame(TreeBox box, JVector origin, JVector direction)
    {
        var expected = box.RayIntersect(origin, direction, out var expectedEnter);
        var actual = new PhysicsWorld.RaySlabs(origin, direction).Enters(box, out var enter);

        Assert.True(expected == actual, $"box {box}, ray {origin} along {direction}: the tree says {expected}");
        if (expected)
        {
            Assert.Equal(expectedEnter, enter);
        }
    }

    private static TreeBox Box(float x0, float y0, float z0, float x1, float y1, float z1) => new(new JVector(x0, y0, z0), new JVector(x1, y1, z1));

    [Theory]
    [InlineData(-5f, 0.5f, 0.5f, 1f, 0f, 0f)] // straight along x, the other axes still: inside their slabs
    [InlineData(-5f, 2f, 0.5f, 1f, 0f, 0f)] // straight along x beside the box
    [InlineData(-5f, 1f, 0.5f, 1f, 0f, 0f)] // along its top face
    [InlineData(0.5f, 0.5f, 0.5f, 0.3f, -0.4f, 0.2f)] // from inside
    [InlineData(5f, 0.5f, 0.5f, 1f, 0f, 0f)] // the box behind the origin
    [InlineData(5f, 0.5f, 0.5f, -1f, 1e-13f, 0f)] // barely moving along y: taken as still
    [InlineData(5f, 0.5f, 0.5f, -1f, 2e-12f, -3e-12f)] // just moving along y and z
    [InlineData(-3f, -3f, -3f, 1f, 1f, 1f)] // through a corner
    [InlineData(-3f, -3f, -2f, 1f, 1f, 1f)] // past a corner
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)] // no direction at all, on the box's corner
    [InlineData(1f, 0.5f, 0.5f, 0f, 1f, 0f)] // up along a side face
    public void A_box_test_says_what_the_trees_box_test_says(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        AssertSame(Box(0f, 0f, 0f, 1f, 1f, 1f), new JVector(ox, oy, oz), new JVector(dx, dy, dz));
        AssertSame(Box(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f), new JVector(ox, oy, oz), new JVector(dx, dy, dz));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_boxes_and_rays_including_still_axes_and_origins_on_faces_are_judged_the_same(int seed)
    {
        var random = new Random(seed);
        float Coordinate() => (random.NextSingle() - 0.5f) * 40f;
        for (var i = 0; i < 50_000; i++)
        {
            var a = new JVector(Coordinate(), Coordinate(), Coordinate());
            var size = new JVector(random.NextSingle() * 6f, random.NextSingle() * 6f, random.NextSingle() * 6f);
            var box = new TreeBox(a, a + size);
            var origin = new JVector(Coordinate(), Coordinate(), Coordinate());
            var direction = new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);

            // A ray along a plane of the box, and axes it does not move along at all or barely.
            switch (i % 7)
            {
                case 1:
                    origin.Y = box.Min.Y;
                    break;
                case 2:
                    direction.X = 0f;
                    break;
                case 3:
                    direction.Y = 0f;
                    direction.Z = 1e-13f;
                    origin.Y = a.Y + (size.Y * random.NextSingle());
                    break;
                case 4:
                    direction = new JVector(0f, 0f, direction.Z);
                    origin.X = a.X + (size.X * random.NextSingle());
                    origin.Y = a.Y + (size.Y * random.NextSingle());
                    break;
                case 5:
                    origin = a + (size * 0.5f);
                    break;
            }

            AssertSame(box, origin, direction);
        }
    }
}
