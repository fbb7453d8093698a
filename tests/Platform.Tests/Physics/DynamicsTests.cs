/*
 * Runs small scenes through the host's fixed steps and checks where bodies end up, which colliders
 * belong to them, and when shapes enter or leave the world. Each test builds its objects, mostly
 * through helpers inherited from PhysicsScene, steps the host, then reads transforms, velocities
 * or ray hits. Sixty steps are one simulated second, and the expected distances and speeds are
 * worked out from that. A moved or reparented transform is followed by a step or SyncTransforms
 * before the world is asked about it, while enabling and disabling are checked at once.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class DynamicsTests : PhysicsScene
{
    /// <summary>
    /// The cases differ only in which component comes first: a collider already present must be
    /// taken over by the body, and one added later must join it. The single attached collider at
    /// the end holds for both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_falls_onto_the_static_floor_and_comes_to_rest_on_it(bool colliderFirst)
    {
        AddFloor();
        var box = Place("box", new Vector3(0f, 3f, 0f));
        Rigidbody body;
        if (colliderFirst)
        {
            box.AddComponent<BoxCollider>();
            body = box.AddComponent<Rigidbody>();
        }
        else
        {
            body = box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
        }

        Host.Step(30);
        // The upper bound shows the box has moved from 3 m; the lower one shows it is still in the
        // air, since it would rest at 0.5.
        Assert.InRange(box.Transform.Position.Y, 1f, 2.9f);
        Assert.True(body.Velocity.Y < -1f, "it should be falling half a second in");

        Host.StepSeconds(4);
        // A unit box on a floor whose top is at 0 has its centre at 0.5; the range leaves a few
        // centimetres for contact settling.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.InRange(box.Transform.Position.X, -0.01f, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(body.IsSleeping);
        Assert.Single(body.AttachedColliders);
    }

    [Fact]
    public void Child_colliders_are_shapes_of_the_parent_body()
    {
        AddFloor();
        var root = Place("root", new Vector3(0f, 4f, 0f));
        // The root has no collider of its own, so the only shape holding this body up is the
        // sphere added later on its child.
        var body = root.AddComponent<Rigidbody>();
        var foot = new GameObject("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var sphere = foot.AddComponent<SphereCollider>();

        Host.StepSeconds(4);

        Assert.Same(body, sphere.AttachedRigidbody);
        // The sphere (radius 0.5, one metre below the root) rests on the floor, so the root stands 1.5 m up.
        Assert.InRange(root.Transform.Position.Y, 1.45f, 1.52f);
        Assert.InRange(foot.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Clones_of_a_prototype_are_bodies_of_their_own()
    {
        AddFloor();
        var prototype = GameObject.CreatePrototype("crate", Host.Engine);
        prototype.AddComponent<BoxCollider>();
        prototype.AddComponent<Rigidbody>().Mass = 3f;

        var a = EngineObject.Instantiate(prototype, new Vector3(-2f, 2f, 0f), Quaternion.Identity);
        var b = EngineObject.Instantiate(prototype, new Vector3(2f, 4f, 0f), Quaternion.Identity);
        Host.StepSeconds(4);

        // The floor and two crates make three, so the prototype itself must not be in the world.
        Assert.Equal(3, Physics.ColliderCount);
        Assert.Equal(2, Physics.RigidbodyCount);
        // Checked crosswise: the body of one clone must not be the one the other clone's collider
        // is attached to.
        Assert.NotSame(a.GetComponent<Rigidbody>(), b.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Same(b.GetComponent<Rigidbody>(), b.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(a.Transform.Position.Y, 0.47f, 0.52f);
        Assert.InRange(b.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal(-2f, a.Transform.Position.X, 2);
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void A_collider_moved_under_a_body_becomes_its_shape_and_leaves_it_when_the_body_goes()
    {
        var body = Place("body", new Vector3(0f, 5f, 0f)).AddComponent<Rigidbody>();
        body.UseGravity = false;
        var plank = AddBox("plank", new Vector3(3f, 0f, 0f), Vector3.One);
        Assert.Null(plank.AttachedRigidbody);

        plank.Transform.SetParent(body.Transform);
        Host.Step();
        Assert.Same(body, plank.AttachedRigidbody);

        body.Velocity = new Vector3(0f, 0f, -1f);
        Host.Step(60);
        // One second at 1 m/s carries the plank to z = -1. Its old place covered only z from -0.5
        // to 0.5, so this ray meets it only if it travelled with the body.
        Assert.True(Physics.Raycast(new Vector3(3f, -5f, -1f), Vector3.UnitY, out var hit));
        Assert.Same(plank, hit.Collider);
        // The hit names the plank as collider but gives the transform of the body that owns it.
        Assert.Same(body.Transform, hit.Transform);

        // No step follows: the plank must be released at once and stay in the world without a
        // body.
        body.Enabled = false;
        Assert.Null(plank.AttachedRigidbody);
        Assert.True(plank.IsInWorld);
        Assert.Equal(0, Physics.RigidbodyCount);
    }

    [Fact]
    public void A_collider_whose_holder_is_moved_under_a_body_becomes_its_shape_and_leaves_it_with_the_holder()
    {
        var body = Place("hand", new Vector3(0f, 5f, 0f)).AddComponent<Rigidbody>();
        body.UseGravity = false;
        var holder = Place("sword", new Vector3(10f, 0f, 0f));
        var blade = AddBox("blade", new Vector3(10f, 0f, 0f), Vector3.One);
        blade.Transform.SetParent(holder.Transform);
        // This step lets the blade settle as a collider without a body, so the next one has to
        // notice a change higher up its parent chain.
        Host.Step();
        Assert.Null(blade.AttachedRigidbody);

        // Only the holder changes parent; the blade's own parent stays the same.
        holder.Transform.SetParent(body.Transform, worldPositionStays: false);
        Host.Step();
        Assert.Same(body, blade.AttachedRigidbody);
        Assert.Equal([blade], body.AttachedColliders);

        holder.Transform.SetParent(null);
        Host.Step();
        Assert.Null(blade.AttachedRigidbody);
        Assert.Empty(body.AttachedColliders);
        Assert.True(blade.IsInWorld);
    }

    [Fact]
    public void Without_gravity_a_body_keeps_its_velocity_and_forces_change_it()
    {
        var body = Place("drone", Vector3.Zero).AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Host.Step(60);

        // The impulse is divided by the mass, 4 / 2 = 2 m/s, and one second at that speed covers 2
        // m.
        Assert.Equal(2f, body.Velocity.X, 2);
        Assert.Equal(2f, body.Transform.Position.X, 1);
        Assert.Equal(0f, body.Transform.Position.Y, 3);

        // A force of 2 N on 2 kg for one second adds 1 m/s.
        for (var i = 0; i < 60; i++)
        {
            // A force lasts for one step only, so it is added again before each; its 1 m/s comes
            // on top of the 2 m/s from the impulse.
            body.AddForce(new Vector3(2f, 0f, 0f));
            Host.Step();
        }

        Assert.Equal(3f, body.Velocity.X, 2);
    }

    [Fact]
    public void Static_geometry_follows_its_transform_when_moved()
    {
        var wall = AddBox("wall", new Vector3(0f, 0f, -5f), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));

        wall.Transform.Position = new Vector3(10f, 0f, -5f);
        Host.Step();

        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitZ, out var hit));
        // The box's near face is half a metre in front of its centre: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);

        wall.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        // Brings the new scale into the world without a step. At depth 3 the near face is at 5 -
        // 1.5 = 3.5.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_leave_the_world()
    {
        var wall = AddBox("wall", new Vector3(0f, 0f, -5f), Vector3.One);
        bool Hits() => Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _);

        wall.Enabled = false;
        Assert.False(Hits());
        wall.Enabled = true;
        Assert.True(Hits());

        wall.GameObject.SetActive(false);
        Assert.False(Hits());
        wall.GameObject.SetActive(true);
        Assert.True(Hits());

        EngineObject.Destroy(wall.GameObject);
        // Unlike the switches above, destruction is given a step before the world is asked.
        Host.Step();
        Assert.False(Hits());
        Assert.Equal(0, Physics.ColliderCount);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_and_triggers_never_push()
    {
        AddFloor(layer: 9);
        // The net fills the metre just above the ground. Were it solid, the ball would stop at 1.5
        // instead of 0.5.
        AddBox("net", new Vector3(5f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        AddBox("ground", new Vector3(5f, -0.5f, 0f), new Vector3(2f, 1f, 2f), layer: 9);
        Physics.LayerCollisions.IgnoreLayerCollision(8, 9);

        var ghost = Place("ghost", new Vector3(0f, 2f, 0f), layer: 8);
        ghost.AddComponent<BoxCollider>();
        ghost.AddComponent<Rigidbody>();
        var ball = Place("ball", new Vector3(5f, 3f, 0f));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();

        Host.StepSeconds(2);

        Assert.True(ghost.Transform.Position.Y < -2f, "layer 8 should fall through layer 9");
        // The ball passes the trigger and lands on the ground beneath it.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        // The pair was set as (8, 9) and is read as (9, 8), so the order of layers must not
        // matter; layer 8 still collides with itself.
        Assert.False(Physics.LayerCollisions.Collides(9, 8));
        Assert.True(Physics.LayerCollisions.Collides(8, 8));
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        AddFloor();
        var pusher = Place("pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        var crate = Place("crate", new Vector3(0f, 0.5f, 0f));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        Host.Step(30);

        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 m take the pusher from -2 to 1, its front face to 1.5 and the
            // crate's centre to about 2.
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            Host.Step();
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 1.8f, $"the crate should have been pushed, it is at {crate.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_that_jumps_is_put_there_and_flings_nothing_on_the_way()
    {
        AddFloor();
        // The hand rests against the crate, then jumps to the far side of it.
        var hand = Place("hand", new Vector3(-0.99f, 0.5f, 0f));
        hand.AddComponent<BoxCollider>();
        var body = hand.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var crate = Place("crate", new Vector3(0f, 0.5f, 0f));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        Host.Step(30);
        // Read after settling, because the hand starts 1 cm inside the crate and may nudge it.
        var before = crate.Transform.Position.X;

        // Almost 5 m in one step would be about 300 m/s if taken as motion, enough to throw the
        // crate; the jump must place the hand without such a speed.
        hand.Transform.Position = new Vector3(4f, 0.5f, 0f);
        Host.Step();

        Assert.Equal(4f, body.Position.X, 3);
        Host.Step(30);
        Assert.InRange(crate.Transform.Position.X, before - 0.05f, before + 0.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_and_let_go_in_one_frame_starts_from_where_it_was_moved()
    {
        var shot = Place("shot", Vector3.Zero);
        shot.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = shot.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Host.Step(2);

        shot.Transform.Position = new Vector3(0f, 1f, -3f);
        // No step comes between the move and the release, so the body must take up the new
        // position before its velocity carries it.
        body.IsKinematic = false;
        body.Velocity = new Vector3(0f, 0f, 6f);
        Host.Step(30);

        // Half a second at 6 m/s covers 3 m, from -3 to 0. Starting from the old place would give
        // z = 3 and y = 0.
        Assert.Equal(-3f + 3f, shot.Transform.Position.Z, 1);
        Assert.Equal(1f, shot.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_world_goes_with_its_engine()
    {
        // A second host beside the scene's own, so that its world can be disposed here and the two
        // compared.
        var host = Platform.Hosting.GameHost.Create();
        host.Engine.Scenes.CreateScene("other");
        var physics = host.Engine.GetPhysics();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        Assert.Same(physics, host.Engine.GetPhysics());
        Assert.NotSame(Physics, physics);

        host.Dispose();

        Assert.True(physics.IsDisposed);
        Assert.False(box.IsInWorld);
        Assert.Throws<ObjectDisposedException>(() => physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_name_of_the_setting()
    {
        var body = Place("b", Vector3.Zero).AddComponent<Rigidbody>();
        var box = body.GameObject.AddComponent<BoxCollider>();

        // The setters must report the property's own name, not the "value" a setter's parameter is
        // called.
        Assert.Equal("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f).ParamName);
        Assert.Equal("Drag", Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f).ParamName);
        Assert.Equal("Size", Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1f, float.NaN, 1f)).ParamName);
        Assert.Equal("force", Assert.Throws<ArgumentOutOfRangeException>(() => body.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f))).ParamName);
        // Layers are bits of an int mask, numbered 0 to 31, so 32 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.LayerCollisions.SetCollides(32, 0, false));
    }

    [Fact]
    public void A_kinematic_body_moved_and_made_dynamic_between_two_steps_flies_from_where_it_was_moved()
    {
        var ball = Place("ball", Vector3.Zero);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        Host.Step(1);

        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        body.IsKinematic = false;
        body.Velocity = new Vector3(0f, 0f, -6f);
        Host.Step(10);

        Assert.Equal(5f, ball.Transform.Position.Y, 0.01f);
        // Ten steps at 6 m/s cover 1 m, or 0.1 m each, so the 0.05 tolerance would catch a step
        // lost or gained.
        Assert.Equal(-1f, ball.Transform.Position.Z, 0.05f);
    }
}
