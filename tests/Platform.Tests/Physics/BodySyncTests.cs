using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

// What the step takes from a moving body's object and colliders before it runs: a shot's own collider following its
// object's scale and parent, and the velocity a contact reports for a body that only now has a solid collider.
public sealed class BodySyncTests : PhysicsScene
{
    public enum Change
    {
        ScaleOwnObject,
        ScaleParent,
        MoveUnderScaledHolder,
    }

    // A shot flying on its own, a trigger sphere on its own object under a holder, written back every step.
    private (Rigidbody Body, SphereCollider Sphere, GameObject Holder) Shot()
    {
        var holder = Place("holder", Vector3.Zero);
        var sphere = AddSphere("shot", Vector3.Zero, 0.5f, trigger: true);
        sphere.Transform.SetParent(holder.Transform);
        var body = sphere.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, -0.5f);
        Host.Step(5);
        return (body, sphere, holder);
    }

    [Theory]
    [InlineData(Change.ScaleOwnObject)]
    [InlineData(Change.ScaleParent)]
    [InlineData(Change.MoveUnderScaledHolder)]
    public void A_shots_own_collider_takes_the_new_world_scale_of_its_object_at_the_next_step(Change change)
    {
        var (body, sphere, holder) = Shot();
        var found = new Collider[4];
        switch (change)
        {
            case Change.ScaleOwnObject:
                sphere.Transform.LocalScale = new Vector3(3f);
                break;
            case Change.ScaleParent:
                holder.Transform.LocalScale = new Vector3(3f);
                break;
            case Change.MoveUnderScaledHolder:
                var big = Place("big holder", Vector3.Zero);
                big.Transform.LocalScale = new Vector3(3f);
                sphere.Transform.SetParent(big.Transform, worldPositionStays: false);
                break;
        }

        Host.Step();

        // 1.2 m from its centre: inside the sphere of 1.5 m, outside the one of 0.5 m.
        var centre = body.Position;
        var count = Physics.OverlapSphereNonAlloc(centre + new Vector3(1.2f, 0f, 0f), 0.01f, found, queryTriggerInteraction: QueryTriggerInteraction.Collide);
        Assert.Equal([sphere], found[..count]);
        Assert.Same(body, sphere.AttachedRigidbody);

        // And it keeps flying as the body it was.
        Host.Step();
        Assert.True(body.Position.Z < centre.Z);
        Assert.Equal(1, Physics.RigidbodyCount);
    }

    public enum Solid
    {
        TriggerCleared,
        ColliderAdded,
        HolderMovedUnderBody,
    }

    // A body with only a trigger, moving down at 3 m/s without gravity, meets the floor with a solid collider it has only
    // from this step on: the contact reports the velocity it had before the step, not one kept from before it had one.
    [Theory]
    [InlineData(Solid.TriggerCleared)]
    [InlineData(Solid.ColliderAdded)]
    [InlineData(Solid.HolderMovedUnderBody)]
    public void A_body_that_only_now_has_a_solid_collider_reports_its_velocity_before_the_step(Solid how)
    {
        AddFloor();
        var sphere = AddSphere("shot", new Vector3(0f, 0.45f, 0f), 0.5f, trigger: true);
        var body = sphere.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -3f, 0f);
        var holder = Place("holder", new Vector3(5f, 0.45f, 0f));
        var blade = holder.AddComponent<BoxCollider>();
        blade.Size = new Vector3(0.5f, 1f, 0.5f);
        var log = (how == Solid.HolderMovedUnderBody ? holder : sphere.GameObject).AddComponent<ContactLog>();
        Host.Step();
        var velocity = body.Velocity;
        Assert.True(velocity.Y < -2.9f, $"still moving down before the change ({velocity})");
        Assert.DoesNotContain(log.Entries, e => e.StartsWith("enter:", StringComparison.Ordinal));

        switch (how)
        {
            case Solid.TriggerCleared:
                sphere.IsTrigger = false;
                break;
            case Solid.ColliderAdded:
                sphere.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
                break;
            case Solid.HolderMovedUnderBody:
                holder.Transform.Position = new Vector3(0.3f, 0.45f, 0f);
                holder.Transform.SetParent(sphere.Transform);
                break;
        }

        Host.Step();

        Assert.Contains("enter:floor", log.Entries);
        Assert.Equal(velocity.Length(), log.EnterRelativeVelocity.Length(), 4);
    }
}
