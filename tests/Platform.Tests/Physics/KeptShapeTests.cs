using System.Numerics;
using Jitter2.Dynamics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics;

// A pooled fire area lands switched on at its home scale, then grows; switched off, it waits at home scale for its next
// throw. Each landing should find the shapes of both sizes it has had, not make two more.
public sealed class KeptShapeTests : PhysicsScene
{
    [Fact]
    public void A_collider_used_at_two_scales_keeps_both_shapes_and_each_landing_has_its_size()
    {
        var area = AddBox("area", Vector3.Zero, Vector3.One, trigger: true);
        area.Enabled = false;
        var found = new Collider[4];

        // Between the home box's face (0.5) and the grown one's (0.65).
        var probe = new Vector3(0.58f, 0f, 0f);
        object? home = null;
        object? grown = null;
        for (var landing = 0; landing < 3; landing++)
        {
            area.Enabled = true;
            Host.Step();
            Assert.Equal(0, Physics.OverlapSphereNonAlloc(probe, 0.02f, found));
            var atHome = area.Shape;

            area.Transform.LocalScale = new Vector3(1.3f);
            Host.Step();
            Assert.Equal(1, Physics.OverlapSphereNonAlloc(probe, 0.02f, found));
            var atGrown = area.Shape;

            if (landing == 0)
            {
                (home, grown) = (atHome, atGrown);
                Assert.NotSame(home, grown);
            }
            else
            {
                Assert.Same(home, atHome);
                Assert.Same(grown, atGrown);
            }

            area.Enabled = false;
            area.Transform.LocalScale = Vector3.One;
            Host.Step();
        }
    }

    [Fact]
    public void A_shape_prepared_while_switched_off_is_the_one_it_enters_the_world_with_at_its_size()
    {
        // A copy made ahead: switched off from the start, grown as its template is.
        var go = Place("area", Vector3.Zero);
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(1.3f);
        var area = go.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.PrepareShape();
        var prepared = area.ReusableShape.Shape;

        go.SetActive(true);
        Host.Step();

        Assert.NotNull(prepared);
        Assert.Same(prepared, area.Shape);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0.58f, 0f, 0f), 0.02f, new Collider[4]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_switched_on_before_its_body_enters_through_the_static_body_made_ahead(bool bodyOnItsOwnObject)
    {
        // A bottle made ahead: its sphere comes before its body on the object, or hangs below the body's object.
        var bottle = Place("bottle", Vector3.Zero);
        bottle.SetActive(false);
        var holder = bodyOnItsOwnObject ? bottle : Place("glass", Vector3.Zero);
        if (!bodyOnItsOwnObject)
        {
            holder.Transform.SetParent(bottle.Transform, worldPositionStays: false);
        }

        var glass = holder.AddComponent<SphereCollider>();
        var body = bottle.AddComponent<Rigidbody>();
        body.UseGravity = false;
        glass.PrepareShape();
        body.PrepareBody();
        var made = glass.SpareBody;

        bottle.SetActive(true);
        Host.Step();

        Assert.Same(body.Body, glass.Body);
        if (bodyOnItsOwnObject)
        {
            // It was static for a moment on the one made ahead, and keeps it again for the next time.
            Assert.NotNull(made);
            Assert.Same(made, glass.SpareBody);
        }
        else
        {
            Assert.Null(made);
            Assert.Null(glass.SpareBody);
        }
    }

    [Fact]
    public void A_body_prepared_while_switched_off_is_the_one_it_enters_with_and_falls_as_a_fresh_one()
    {
        var fresh = Fall(prepare: false);
        var prepared = Fall(prepare: true);

        Assert.Equal(fresh, prepared);
        Assert.InRange(prepared[^1].Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_geometry_change_while_switched_off_makes_a_new_shape_of_the_new_size()
    {
        var area = AddBox("area", Vector3.Zero, Vector3.One, trigger: true);
        Host.Step();
        var first = area.Shape;
        area.Enabled = false;
        area.Size = new Vector3(1.3f);
        area.Enabled = true;
        Host.Step();

        Assert.NotSame(first, area.Shape);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0.58f, 0f, 0f), 0.02f, new Collider[4]));
    }

    [Fact]
    public void A_prepared_body_takes_the_shapes_of_its_landed_pieces_as_it_takes_them_again()
    {
        // The first copy meets what the world makes once for any body; the second is the one measured.
        Landing(ReadiedBottle("warm-up"));
        var areas = ReadiedBottle("bottle");

        // Landed, the areas' bodies switch off and their volumes become shapes of the bottle's; thrown again, back.
        var first = Landing(areas);
        var second = Landing(areas);

        Assert.Equal(9, areas[0].Transform.Parent!.GameObject.GetComponent<Rigidbody>()!.Body!.Shapes.Count);
        Assert.Equal(second, first);
    }

    // A bottle with four fire areas below it, each on a body of its own, readied as a pool readies its copy (every
    // collider's shape and every body made ahead), then thrown.
    private List<Rigidbody> ReadiedBottle(string name)
    {
        var bottle = Place(name, Vector3.Zero);
        bottle.SetActive(false);
        Kinematic(bottle).GameObject.AddComponent<SphereCollider>().IsTrigger = true;
        var areas = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            var area = Place($"area {i}", new Vector3(i, 0f, 0f));
            area.Transform.SetParent(bottle.Transform, worldPositionStays: true);
            area.AddComponent<SphereCollider>().IsTrigger = true;
            area.AddComponent<BoxCollider>().IsTrigger = true;
            areas.Add(Kinematic(area));
        }

        foreach (var collider in bottle.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.PrepareShape();
        }

        foreach (var body in bottle.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.PrepareBody();
        }

        bottle.SetActive(true);
        Host.Step();
        return areas;
    }

    private long Landing(List<Rigidbody> areas)
    {
        foreach (var area in areas)
        {
            area.Enabled = true;
        }

        Host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var area in areas)
        {
            area.Enabled = false;
        }

        Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Rigidbody Kinematic(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    // A ball dropped on a floor beside a resting crate, in a world of its own, its place at each of 90 steps.
    private static List<Vector3> Fall(bool prepare)
    {
        using var host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = Step;
            o.FrameDelta = Step;
        });
        host.Engine.Scenes.CreateScene("Fall");
        AddFloor();
        AddBox("crate", new Vector3(1f, 0.5f, 0f), Vector3.One).GameObject.AddComponent<Rigidbody>();
        var go = Place("ball", new Vector3(0f, 3f, 0f));
        go.SetActive(false);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var ball = go.AddComponent<Rigidbody>();
        RigidBody? made = null;
        if (prepare)
        {
            ball.PrepareBody();
            collider.PrepareShape();
            made = ball.SpareBody;
            Assert.NotNull(made);
        }

        go.SetActive(true);
        if (prepare)
        {
            Assert.Same(made, ball.Body);
        }

        var places = new List<Vector3>();
        for (var step = 0; step < 90; step++)
        {
            host.Step();
            places.Add(ball.Transform.Position);
        }

        return places;
    }
}
