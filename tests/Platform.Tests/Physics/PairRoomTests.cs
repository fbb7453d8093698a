using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class PairRoomTests
{
    // Well past the room a world starts with: the room follows the bodies as they come.
    private const int Balls = 300;
    private const int Ignored = 9;

    [Fact]
    public void The_first_step_with_a_touching_pair_for_each_body_allocates_no_more_than_a_steady_step()
    {
        // The first world meets what the runtime makes once for the whole process; the second world is the one measured.
        FirstMeeting();
        var (pairs, first, steady) = FirstMeeting();

        Assert.Equal(Balls, pairs);
        Assert.Equal(steady, first);
    }

    private static (int Pairs, long First, long Steady) FirstMeeting()
    {
        using var host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = 1f / 60f;
            o.FrameDelta = 1f / 60f;
        });
        host.Engine.Scenes.CreateScene("Pairs");
        var physics = host.Engine.GetPhysics();
        for (var i = 0; i < Balls; i++)
        {
            var ball = new GameObject($"ball {i}");
            ball.Transform.Position = new Vector3(i % 20 * 0.5f, 10f, i / 20 * 0.5f);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            var body = ball.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        // A zone on a layer the balls ignore passes over them first, so that the world's candidate list has met them all.
        physics.LayerCollisions.IgnoreLayerCollision(Ignored, 0);
        var ghost = Zone(new Vector3(5f, 10f, 4f), Ignored);
        var zone = Zone(new Vector3(100f, 10f, 0f), 0);
        host.Step(3);
        ghost.Position = new Vector3(-100f, 10f, 0f);
        host.Step(3);
        Assert.Equal(0, physics.ContactPairCount);

        zone.Position = new Vector3(5f, 10f, 4f);
        var first = Allocated(host);
        var pairs = physics.ContactPairCount;
        var steady = Allocated(host);
        return (pairs, first, steady);
    }

    private static Transform Zone(Vector3 position, int layer)
    {
        var zone = new GameObject("zone") { Layer = layer };
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 1f, 12f);
        box.IsTrigger = true;
        return zone.Transform;
    }

    private static long Allocated(GameHost host)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
